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
/// Calls into presentation pieces that may be missing from a build (skeletal animation players, the
/// effect pool): each call finds the operation by name on the given component, so a behaviour works
/// headless and without the piece, and does nothing when it is absent.
/// </summary>
public static class PresentationCalls
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> _methods = new();

    private static MethodInfo? Find(Type t, string name, params Type[] args) =>
        _methods.GetOrAdd((t, name + "|" + string.Join(",", args.Select(a => a.Name)), args.Length),
            _ => t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, args, null));

    /// <summary>Plays a named skeletal animation at once through the component's <c>ChangeAnim(name)</c>.</summary>
    public static void ChangeAnim(Component? anim, string name)
    {
        if (anim == null || anim.IsDestroyed || string.IsNullOrEmpty(name)) return;
        Find(anim.GetType(), "ChangeAnim", typeof(string))?.Invoke(anim, new object[] { name });
    }

    /// <summary>The name of the animation the component plays now, or "" when it cannot tell.</summary>
    public static string CurrentAnimName(Component? anim)
    {
        if (anim == null || anim.IsDestroyed) return "";
        var t = anim.GetType();
        foreach (var name in new[] { "CurrentAnimName", "GetCurrentAnimName", "CurrentAnimation", "GetCurrentAnimation" })
        {
            var m = Find(t, name);
            if (m != null && m.ReturnType == typeof(string)) return (string?)m.Invoke(anim, null) ?? "";
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (p != null && p.PropertyType == typeof(string)) return (string?)p.GetValue(anim) ?? "";
        }
        return "";
    }

    /// <summary>Takes a free effect of <paramref name="type"/> from the effect pool and plays it at <paramref name="position"/>.</summary>
    public static void PlayEffect(int type, Vector3 position)
    {
        var pool = EffectManager.Instance;
        if (pool == null || pool.IsDestroyed) return;
        var get = Find(pool.GetType(), "Get", typeof(int));
        var fx = get?.Invoke(pool, new object[] { type });
        if (fx == null) return;
        Find(fx.GetType(), "Active", typeof(Vector3))?.Invoke(fx, new object[] { position });
    }

    /// <summary>Lets a sprite show outside the masks that clipped it, where the renderer supports masks.</summary>
    public static void StopMasking(GameObject go)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            var p = c.GetType().GetField("maskInteraction", BindingFlags.Instance | BindingFlags.Public);
            if (p != null && p.FieldType.IsEnum) p.SetValue(c, Enum.ToObject(p.FieldType, 0));
            var q = c.GetType().GetProperty("maskInteraction", BindingFlags.Instance | BindingFlags.Public);
            if (q != null && q.CanWrite && q.PropertyType.IsEnum) q.SetValue(c, Enum.ToObject(q.PropertyType, 0));
        }
    }
}
