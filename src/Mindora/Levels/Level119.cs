using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>The snake of level 119: swallows the object that reaches it, which loses the level, and gloats.</summary>
public class Lv119Snake : Component
{
    public SkeletonAnimation? anim;
    private Action? _onLose;

    public override void OnEnable()
    {
        _onLose ??= () => SkeletonTracks.Play(anim, "win", true);
        Lv104Control.showLose.Add(_onLose);
    }

    public override void OnDisable() { if (_onLose != null) Lv104Control.showLose.Remove(_onLose); }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Object")) return;
        other.gameObject.SetActive(false);
        Lv104Control.Instance?.OnLose();
    }
}
