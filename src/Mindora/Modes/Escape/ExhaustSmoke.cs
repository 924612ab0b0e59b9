using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Modes.Escape;

/// <summary>
/// Exhaust smoke: while playing, grey puffs leave the object's position every <see cref="interval"/>
/// seconds, drift back and up, grow and fade out over <see cref="life"/> seconds. The puffs are left
/// in the world where they were born, so a car driving off leaves its smoke behind.
/// </summary>
public class ExhaustSmoke : Component
{
    public float interval = 0.07f;
    public float life = 0.6f;
    public Vector2 drift = new(-0.45f, 0.25f);
    public int sortingOrder = 8;

    [NonSerializedState] public bool isPlaying;
    [NonSerializedState] private float _next;
    [NonSerializedState] private readonly List<GameObject> _puffs = new();

    /// <summary>Puffs alive now.</summary>
    public int PuffCount => _puffs.Count(p => !p.IsDestroyed);

    [ContentCallable]
    public void Play()
    {
        isPlaying = true;
        _next = 0f;
    }

    [ContentCallable]
    public void Stop() => isPlaying = false;

    public override void Update()
    {
        if (!isPlaying) return;
        _next -= Time.deltaTime;
        if (_next > 0f) return;
        _next = interval;
        Spawn();
    }

    private void Spawn()
    {
        _puffs.RemoveAll(p => p.IsDestroyed);
        var puff = new GameObject("Puff");
        var sr = puff.AddComponent<SpriteRenderer>();
        sr.sprite = EscapeArt.Puff();
        sr.sortingOrder = sortingOrder;
        // Puffs live in the level so they go when the level goes.
        var home = Mindora.Core.LevelMap.Current?.transform ?? transform.root;
        puff.transform.SetParent(home, false);
        var start = transform.position;
        puff.transform.position = start;
        puff.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        float spread = SharedRandom.Range(-0.12f, 0.12f);
        Tweens.Move(puff.transform, start + new Vector3(drift.X, drift.Y + spread, 0), life);
        Tweens.Scale(puff.transform, 1.4f, life);
        Tweens.Fade(sr, 0f, life).OnComplete(() => { if (!puff.IsDestroyed) EngineObject.Destroy(puff); });
        _puffs.Add(puff);
    }

    public override void OnDisable() => isPlaying = false;
}
