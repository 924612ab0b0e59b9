using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Mindora.Core;
using Mindora.Engine;

namespace Mindora.Toolkit;

/// <summary>
/// What every level behaviour asks of the finger: where it is in the world, what lies under it, and
/// whether the level takes input at all (not over the interface, level lock open, map not finished).
/// </summary>
public static class LevelInput
{
    /// <summary>How far the "what is under the finger" ray looks.</summary>
    public const float RayLength = 100f;

    /// <summary>The touch point in world coordinates (depth 0).</summary>
    public static Vector2 TouchPoint()
    {
        var cam = Camera.main;
        if (cam != null && !cam.IsDestroyed)
        {
            var w = cam.ScreenToWorldPoint(Input.mousePosition);
            return new Vector2(w.X, w.Y);
        }
        return Physics2D.ScreenToWorld(Input.pointerPosition);
    }

    /// <summary>The first collider under the point on the layers of <paramref name="mask"/>, or null.</summary>
    public static Collider2D? HitAt(Vector2 point, int mask) =>
        Physics2D.Raycast(point, Vector2.Zero, RayLength, mask).collider;

    /// <summary>True while the pointer is over an interface element.</summary>
    public static bool OverUI => Controller.IsPointerOverUIObject();

    /// <summary>False while the level lock is closed (a panel froze the level).</summary>
    public static bool LockOpen => GameController.Instance?.canTap ?? true;

    /// <summary>True once the loaded map has been won or lost.</summary>
    public static bool MapFinished => LevelMap.CurrentFinished;

    /// <summary>Level input is taken: not over the interface, lock open, map not finished.</summary>
    public static bool Accepting => !OverUI && LockOpen && !MapFinished;

    /// <summary>The map of the level being played (the one the lifecycle knows).</summary>
    public static LevelMap? CurrentMap => GameController.Instance?.levelManager?.selectedLevelMap ?? LevelMap.Current;
}

/// <summary>
/// Automatic moves. A move of x and y leaves the depth as it is at each frame; every move of an object
/// carries the same id, so a grab can cancel the object's running moves without touching its other tweens.
/// </summary>
public static class Motion
{
    private sealed class Key { }
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, Key> _keys = new();

    /// <summary>The id of every move tween of <paramref name="t"/>.</summary>
    public static object MoveId(Transform t) => _keys.GetValue(t, static _ => new Key());

    /// <summary>Moves x and y to <paramref name="to"/> over <paramref name="seconds"/>; the depth is untouched.</summary>
    public static Tween MoveXY(Transform t, Vector2 to, float seconds)
    {
        bool begun = false;
        Vector2 from = default;
        return Tweens.Value(0f, 1f, seconds, k =>
        {
            var p = t.position;
            if (!begun) { begun = true; from = new Vector2(p.X, p.Y); }
            t.position = new Vector3(Vector2.Lerp(from, to, k), p.Z);
        }, t.gameObject).SetId(MoveId(t));
    }

    /// <summary>Moves all three coordinates to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float seconds) =>
        Tweens.Move(t, to, seconds).SetId(MoveId(t));

    /// <summary>Stops the running moves of <paramref name="t"/> where they are.</summary>
    public static void Stop(Transform t) => Tweens.KillById(MoveId(t));

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}

/// <summary>Sets a collider on or off when it exists.</summary>
internal static class ColliderSwitch
{
    public static void Set(Collider2D? c, bool on) { if (c != null && !c.IsDestroyed) c.enabled = on; }
}

/// <summary>
/// Calls into the presentation pieces levels drive: skeletal animation adapters (the game's
/// <see cref="AnimSkeletonControl"/>, or any component with a callable <c>ChangeAnim(name)</c>), the effect
/// pool and sprite masks. Each does nothing when the piece is absent, so behaviours work headless.
/// </summary>
public static class PresentationCalls
{
    /// <summary>Plays a named skeletal animation at once.</summary>
    public static void ChangeAnim(Component? anim, string name)
    {
        if (anim == null || anim.IsDestroyed || string.IsNullOrEmpty(name)) return;
        if (anim is AnimSkeletonControl skeleton) { skeleton.ChangeAnim(name); return; }
        // Any other animation player is reached only through a ChangeAnim marked callable from content.
        Mindora.Engine.Content.ActionOps.ForCall(anim.GetType(), "ChangeAnim", true, name)?.Invoke(anim, new object[] { name });
    }

    /// <summary>The name of the animation the component plays now, or "" when it cannot tell.</summary>
    public static string CurrentAnimName(Component? anim)
    {
        switch (anim)
        {
            case null: return "";
            case AnimSkeletonControl skeleton:
                return (skeleton.anim ?? skeleton.GetComponent<SkeletonAnimation>())?.CurrentAnimationName ?? "";
            case SkeletonAnimation sa: return sa.CurrentAnimationName;
        }
        var p = anim.GetType().GetProperty("CurrentAnimName", BindingFlags.Instance | BindingFlags.Public)
             ?? anim.GetType().GetProperty("CurrentAnimationName", BindingFlags.Instance | BindingFlags.Public);
        return p != null && p.PropertyType == typeof(string) ? (string?)p.GetValue(anim) ?? "" : "";
    }

    /// <summary>Takes a free effect of <paramref name="type"/> from the effect pool and plays it at <paramref name="position"/>.</summary>
    public static void PlayEffect(int type, Vector3 position)
    {
        var pool = EffectManager.Instance;
        if (pool == null || pool.IsDestroyed) return;
        pool.Get(type)?.Active(position);
    }

    /// <summary>Lets the object's sprites show outside the masks that clipped them.</summary>
    public static void StopMasking(GameObject go)
    {
        foreach (var sr in go.GetComponents<SpriteRenderer>()) sr.maskInteraction = SpriteMaskInteraction.None;
    }
}

/// <summary>How a level reads the device's motion, for the interface's key hint.</summary>
[Flags]
public enum MotionKind { None = 0, Shake = 1, Tilt = 2 }

/// <summary>A level component that reads the device's motion (a shake, a tilt); on the desktop the keys stand in for it.</summary>
public interface IDeviceMotionReader
{
    MotionKind Motion { get; }
}
