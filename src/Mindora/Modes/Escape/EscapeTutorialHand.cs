using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Modes.Escape;

/// <summary>
/// A picture of the escape tutorial (a pointing hand or an arrow) that glides back and forth along
/// <see cref="swing"/> to show which way to swipe. It draws the picture named by <see cref="art"/>.
/// </summary>
public class EscapeTutorialHand : Component
{
    /// <summary>Content path of the picture, e.g. "art/emoji/backhand_index_pointing_up".</summary>
    [ContentPath] public string art = "";

    /// <summary>How far and which way the picture swings, in world units.</summary>
    public Vector2 swing = new(0f, 0.3f);

    /// <summary>Seconds of one swing out and back.</summary>
    public float period = 1.2f;

    public int sortingOrder = 30;

    [NonSerializedState] private Vector3 _home;
    [NonSerializedState] private float _clock;

    public override void Awake()
    {
        var sr = GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();
        if (sr.sprite == null && !string.IsNullOrEmpty(art)) sr.sprite = Sprite.Load(art);
        sr.sortingOrder = sortingOrder;
    }

    public override void OnEnable()
    {
        _home = transform.localPosition;
        _clock = 0f;
    }

    public override void OnDisable() => transform.localPosition = _home;

    public override void Update()
    {
        if (period <= 0f) return;
        _clock += Time.unscaledDeltaTime;
        float k = 0.5f - 0.5f * MathF.Cos(_clock / period * 2f * MathF.PI);
        transform.localPosition = _home + new Vector3(swing * k, 0f);
    }
}
