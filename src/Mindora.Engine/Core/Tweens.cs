/*
 * Runs timed changes to positions, scales, angles, colours and plain numbers. A factory method
 * such as Move wraps its target in two callbacks, one that reads the start value and one that
 * writes a blend, and registers the tween in shared static lists. The host's call to Update then
 * steps the listed tweens, turning elapsed time into eased progress and passing it to the write
 * callback. Setters return the tween so they can be chained after creation. Ending a tween just
 * clears its IsActive flag; its list entry goes at the end of a later Update.
 */
using System.Numerics;

namespace Mindora.Engine;

/// <summary>Easing curves. The default for every tween is <see cref="OutQuad"/>.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InOutSine, OutSine, InSine, OutBack, InBack, OutBounce, OutElastic }

/// <summary>Anything with a tintable colour (sprites, images, labels).</summary>
public interface IColorTarget
{
    Color color { get; set; }
    GameObject gameObject { get; }
}

/// <summary>A running interpolation over a duration.</summary>
public sealed class Tween
{
    internal GameObject? Owner;
    /// <summary>
    /// Elapsed counts seconds within the current pass and starts only when Delay, which counts
    /// down, has run out.
    /// </summary>
    internal float Duration, Elapsed, Delay;
    internal Ease EaseKind = Tweens.DefaultEase;
    internal bool Unscaled;
    internal Action? Begin;
    /// <summary>
    /// Receives eased progress: 0 is the start value and 1 the end value, though the back and
    /// elastic curves go briefly outside that range.
    /// </summary>
    internal Action<float> Apply = _ => { };
    internal Action? Complete;
    internal int Loops = 1; // -1 forever
    internal bool Yoyo;
    /// <summary>
    /// Passes finished so far. With Yoyo, an odd number means the tween is on its way back.
    /// </summary>
    internal int LoopIndex;
    internal bool Begun;
    internal object? Id;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; internal set; } = true;

    public Tween SetEase(Ease ease) { EaseKind = ease; return this; }
    /// <summary>
    /// A negative delay becomes zero.
    /// </summary>
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }

    /// <summary>With true the tween runs on real time and keeps going while the game is frozen.</summary>
    public Tween SetUpdate(bool unscaledTime) { Unscaled = unscaledTime; return this; }
    /// <summary>
    /// Actions add up and run in the order given, once after the last pass rather than after each
    /// loop.
    /// </summary>
    public Tween OnComplete(Action action) { Complete += action; return this; }
    /// <summary>
    /// Zero loops is taken as one, and any negative number repeats until the tween is killed or its
    /// owner destroyed.
    /// </summary>
    public Tween SetLoops(int loops, bool yoyo = false) { Loops = loops == 0 ? 1 : loops; Yoyo = yoyo; return this; }
    public Tween SetId(object id) { Id = id; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        // EnsureBegun comes first because a tween still in its delay has not read its start value
        // yet. An even, finite number of yoyo passes ends where it began, so Loops = 2 applies 0
        // and Loops = 3 applies 1.
        if (complete) { EnsureBegun(); Apply(Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f); Complete?.Invoke(); }
    }

    /// <summary>
    /// Reached from both Step and Kill; the flag keeps the start value from being read again on
    /// later frames or loops.
    /// </summary>
    internal void EnsureBegun() { if (!Begun) { Begun = true; Begin?.Invoke(); } }

    internal void Step()
    {
        if (!IsActive) return;
        // Checked before any callback runs, so nothing is written to a destroyed object.
        if (Owner != null && (Owner.IsDestroyed)) { IsActive = false; return; }
        var dt = Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        // Time left over from the delay goes into the first pass: with Delay 0.1 and a frame of
        // 0.25, the tween starts with 0.15 already elapsed.
        if (Delay > 0) { Delay -= dt; if (Delay > 0) return; dt = -Delay; Delay = 0; }
        EnsureBegun();
        Elapsed += dt;
        // A zero duration takes this branch at once, which also keeps it away from the division
        // below.
        if (Duration <= 0f || Elapsed >= Duration)
        {
            LoopIndex++;
            bool more = Loops < 0 || LoopIndex < Loops;
            // A yoyo loop ends back at the start every second pass.
            Apply(Yoyo && LoopIndex % 2 == 0 ? 0f : 1f);
            // The overshoot carries into the next pass to keep loops in time: Duration 1 and
            // Elapsed 1.25 continue from 0.25. At most one pass ends per step.
            if (more) { Elapsed = Duration > 0 ? Elapsed - Duration : 0; return; }
            // Cleared before the completion call, so a callback that kills this tween or asks
            // IsTweening already sees it as ended.
            IsActive = false;
            Complete?.Invoke();
            return;
        }
        var t = Elapsed / Duration;
        // Time is mirrored before easing, so the way back retraces the same curve in reverse.
        if (Yoyo && LoopIndex % 2 == 1) t = 1f - t;
        Apply(Tweens.Evaluate(EaseKind, t));
    }
}

/// <summary>Starts and steps tweens. Tweens on a destroyed object end quietly, without their completion call.</summary>
public static class Tweens
{
    public const Ease DefaultEase = Ease.OutQuad;
    private static readonly List<Tween> _active = new();
    private static readonly List<Tween> _adding = new();
    private static bool _stepping;

    /// <summary>
    /// Killed tweens still count here until Update removes them.
    /// </summary>
    public static int ActiveCount => _active.Count + _adding.Count;

    public static Tween Add(Tween t)
    {
        // A callback may start a tween in the middle of Update; it waits in _adding and takes its
        // first step on the next Update.
        if (_stepping) _adding.Add(t); else _active.Add(t);
        return t;
    }

    /// <summary>Steps every tween by this frame's time; called once per frame by the host.</summary>
    public static void Update()
    {
        _stepping = true;
        for (int i = 0; i < _active.Count; i++) _active[i].Step();
        _stepping = false;
        _active.RemoveAll(static t => !t.IsActive);
        if (_adding.Count > 0) { _active.AddRange(_adding); _adding.Clear(); }
    }

    /// <summary>Drops every tween (a new host).</summary>
    public static void Clear() { _active.Clear(); _adding.Clear(); }

    /// <summary>Stops every tween of an object; with <paramref name="complete"/> they jump to their ends.</summary>
    public static int Kill(GameObject owner, bool complete = false)
    {
        int n = 0;
        // Loops over a copy, because a completion action may start new tweens and change the list.
        foreach (var t in _active.ToArray()) if (t.Owner == owner && t.IsActive) { t.Kill(complete); n++; }
        foreach (var t in _adding.ToArray()) if (t.Owner == owner && t.IsActive) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>
    /// Works on the whole GameObject, so tweens started through its other components stop too.
    /// </summary>
    public static int Kill(Component owner, bool complete = false) => Kill(owner.gameObject, complete);

    public static int KillById(object id, bool complete = false)
    {
        int n = 0;
        // Ids are compared with Equals, so two separate but equal strings or boxed numbers match.
        foreach (var t in _active.Concat(_adding).ToArray()) if (Equals(t.Id, id) && t.IsActive) { t.Kill(complete); n++; }
        return n;
    }

    internal static void KillObject(GameObject go)
    {
        // Runs no callbacks and only sets flags, so the lists can be walked without a copy, even
        // during Update.
        foreach (var t in _active) if (t.Owner == go) t.IsActive = false;
        foreach (var t in _adding) if (t.Owner == go) t.IsActive = false;
    }

    public static bool IsTweening(GameObject owner)
    {
        // A tween still waiting out its delay counts as tweening.
        foreach (var t in _active) if (t.Owner == owner && t.IsActive) return true;
        foreach (var t in _adding) if (t.Owner == owner && t.IsActive) return true;
        return false;
    }

    private static Tween Make(GameObject? owner, float duration, Action begin, Action<float> apply) =>
        Add(new Tween { Owner = owner, Duration = duration, Begin = begin, Apply = apply });

    // ---- transform tweens -----------------------------------------------------------------

    public static Tween Move(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        // The start is read when the tween begins, not when it is created, so a delayed move sets
        // off from wherever the object is by then.
        return Make(t.gameObject, duration, () => from = t.position, k => t.position = Vector3.Lerp(from, to, k));
    }

    public static Tween MoveLocal(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Make(t.gameObject, duration, () => from = t.localPosition, k => t.localPosition = Vector3.Lerp(from, to, k));
    }

    public static Tween MoveX(Transform t, float x, float duration)
    {
        float from = 0;
        // Re-reads the position each frame and replaces X alone, so a MoveY on the same object can
        // run alongside.
        return Make(t.gameObject, duration, () => from = t.position.X, k => { var p = t.position; p.X = Mathf.LerpUnclamped(from, x, k); t.position = p; });
    }

    public static Tween MoveY(Transform t, float y, float duration)
    {
        float from = 0;
        return Make(t.gameObject, duration, () => from = t.position.Y, k => { var p = t.position; p.Y = Mathf.LerpUnclamped(from, y, k); t.position = p; });
    }

    public static Tween MoveLocalX(Transform t, float x, float duration)
    {
        float from = 0;
        return Make(t.gameObject, duration, () => from = t.localPosition.X, k => { var p = t.localPosition; p.X = Mathf.LerpUnclamped(from, x, k); t.localPosition = p; });
    }

    public static Tween MoveLocalY(Transform t, float y, float duration)
    {
        float from = 0;
        return Make(t.gameObject, duration, () => from = t.localPosition.Y, k => { var p = t.localPosition; p.Y = Mathf.LerpUnclamped(from, y, k); t.localPosition = p; });
    }

    public static Tween Scale(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Make(t.gameObject, duration, () => from = t.localScale, k => t.localScale = Vector3.Lerp(from, to, k));
    }

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

    /// <summary>Turns to local Euler angles (degrees), the short or long way as the numbers say.</summary>
    public static Tween RotateLocal(Transform t, Vector3 toEuler, float duration)
    {
        Vector3 from = default;
        // Blends each angle as a plain number: from 350 to 10 turns back through 340 degrees.
        return Make(t.gameObject, duration, () => from = t.localEulerAngles, k => t.localEulerAngles = Vector3.Lerp(from, toEuler, k));
    }

    /// <summary>Turns about the view axis to a local angle (degrees), taking the numbers literally (360 spins once).</summary>
    public static Tween RotateZ(Transform t, float toDegrees, float duration)
    {
        float from = 0;
        return Make(t.gameObject, duration, () => from = t.localAngle, k => t.localAngle = Mathf.LerpUnclamped(from, toDegrees, k));
    }

    // ---- colour tweens --------------------------------------------------------------------

    public static Tween ColorTo(IColorTarget c, Color to, float duration)
    {
        Color from = default;
        return Make(c.gameObject, duration, () => from = c.color, k => c.color = LerpUnclamped(from, to, k));
    }

    public static Tween Fade(IColorTarget c, float alpha, float duration)
    {
        float from = 0;
        // Only alpha is replaced; red, green and blue keep whatever other code sets meanwhile.
        return Make(c.gameObject, duration, () => from = c.color.a, k => c.color = c.color.WithAlpha(Mathf.LerpUnclamped(from, alpha, k)));
    }

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, reported every frame.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, GameObject? owner = null) =>
        Make(owner, duration, () => { }, k => setter(Mathf.LerpUnclamped(from, to, k)));

    /// <summary>A call after a delay, as a tween (so it can run on real time and be killed with its owner).</summary>
    public static Tween Delay(float seconds, Action action, GameObject? owner = null) =>
        Make(owner, seconds, () => { }, _ => { }).OnComplete(action).SetEase(Ease.Linear);

    /// <summary>
    /// Progress is not clamped, so overshooting curves carry through: from 0 to 1 at t = 1.1 gives
    /// 1.1.
    /// </summary>
    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    // ---- curves ---------------------------------------------------------------------------

    public static float Evaluate(Ease e, float t)
    {
        // Only the input is clamped; the result may still leave 0 to 1.
        t = Math.Clamp(t, 0f, 1f);
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // Both halves give 0.5 at t = 0.5, so the curve has no jump.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : (t - 1f) * (2f * t - 2f) * (2f * t - 2f) + 1f;
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            // Overshoots before settling: t = 0.5 already gives about 1.09.
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1f; var u = t - 1f; return 1f + c3 * u * u * u + c1 * u * u; }
            // Dips below the start first: t = 0.5 gives about -0.09.
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1f; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutBounce:
            {
                // Four arcs of one parabola, each shifted so that neighbours meet at 1. The second
                // spans about 0.36 to 0.73 and dips to 0.75 in its middle; the later dips are
                // shallower, at 0.9375 and 0.984375.
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1f / d1) return n1 * t * t;
                if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            }
            case Ease.OutElastic:
                // The formula gives about 1.0005 at t = 1, so the ends are returned exactly.
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default: return t;
        }
    }
}
