using System.Collections;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;

namespace Mindora.Levels;

/// <summary>
/// The water level 104 (and the snake level 119): wins through <see cref="CheckNew"/> or a finish point,
/// and tells every listener when the player loses so the characters can react.
/// </summary>
public class Lv104Control : IGame
{
    public static Lv104Control? Instance { get; private set; }

    /// <summary>Called when the player loses, before the loss is reported.</summary>
    public static readonly List<Action> showLose = new();

    public ActionList onWin = new();
    public bool isNotWin;
    public bool isDeactive;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    [ContentCallable]
    public void CheckNew()
    {
        if (!isNotWin) OnFinish();
    }

    public override void OnFinish()
    {
        isDeactive = true;
        onWin.Invoke();
        base.OnFinish();
    }

    public override void OnLose()
    {
        foreach (var l in showLose.ToArray()) l();
        base.OnLose();
    }

    [ContentCallable]
    public void OnAction() => onWin.Invoke();
}

/// <summary>Where the object of level 104 must arrive: it plays "win" there, or "lose" when the player loses.</summary>
public class Lv104FinishPoint : Component
{
    public SkeletonAnimation? anim;
    public PcmClip? winClip;
    public ActionList action = new();
    private Action? _onLose;

    public override void OnEnable()
    {
        _onLose ??= () => SkeletonTracks.Play(anim, "lose", true);
        Lv104Control.showLose.Add(_onLose);
    }

    public override void OnDisable() { if (_onLose != null) Lv104Control.showLose.Remove(_onLose); }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (!other.CompareTag("Object")) return;
        SoundManager.Instance?.PlaySFX(winClip, 0.7f, 0f);
        action.Invoke();
        SkeletonTracks.Play(anim, "win", true);
        other.SetActive(false);
        if (gameObject.activeInHierarchy) StartCoroutine(FinishLater());
    }

    private static IEnumerator FinishLater()
    {
        yield return new WaitForSeconds(0.5f);
        Lv104Control.Instance?.OnFinish();
    }
}

/// <summary>The water of level 104: the object falling in is lost, and the level with it.</summary>
public class Lv104Water : Component
{
    public float timeDelay = 0.5f;
    public bool isFinish;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isFinish || !other.gameObject.CompareTag("Object")) return;
        other.gameObject.SetActive(false);
        isFinish = true;
        if (gameObject.activeInHierarchy) StartCoroutine(LoseLater());
    }

    private IEnumerator LoseLater()
    {
        yield return new WaitForSeconds(timeDelay);
        Lv104Control.Instance?.OnLose();
    }
}
