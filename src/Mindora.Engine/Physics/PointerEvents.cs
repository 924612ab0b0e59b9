using System.Numerics;

namespace Mindora.Engine;

/// <summary>Whether the pointer is over the user interface; while it is, presses do not reach colliders.</summary>
public static class PointerBlock
{
    private static Func<bool> _isBlocked = static () => false;

    /// <summary>Set by the user-interface layer; the default never blocks.</summary>
    public static Func<bool> IsBlocked
    {
        get => _isBlocked;
        set => _isBlocked = value ?? (static () => false);
    }
}

/// <summary>
/// Sends pointer notifications to the object under the pointer: <see cref="Component.OnMouseDown"/>
/// to the top-most collider's object when the pointer goes down (triggers count), then
/// <see cref="Component.OnMouseDrag"/> every following frame while it is held, and on release
/// <see cref="Component.OnMouseUp"/>, plus <see cref="Component.OnMouseUpAsButton"/> when the
/// pointer is still over the same object. Colliders on "Ignore Raycast" are never picked.
/// </summary>
internal static class PointerRouter
{
    private static GameObject? _pressed;

    internal static void Reset() => _pressed = null;

    internal static void Dispatch()
    {
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = null;
            if (PointerBlock.IsBlocked()) return;
            _pressed = PickUnderPointer();
            if (_pressed != null) Send(_pressed, static c => c.OnMouseDown(), nameof(Component.OnMouseDown));
            return;
        }
        if (_pressed == null) return;
        if (_pressed.IsDestroyed) { _pressed = null; return; }
        if (Input.GetMouseButton(0))
        {
            Send(_pressed, static c => c.OnMouseDrag(), nameof(Component.OnMouseDrag));
            return;
        }
        if (Input.GetMouseButtonUp(0))
        {
            var pressed = _pressed;
            _pressed = null;
            Send(pressed, static c => c.OnMouseUp(), nameof(Component.OnMouseUp));
            if (PickUnderPointer() == pressed) Send(pressed, static c => c.OnMouseUpAsButton(), nameof(Component.OnMouseUpAsButton));
            return;
        }
        _pressed = null;
    }

    private static GameObject? PickUnderPointer()
    {
        var world = PhysicsWorld2D.Current;
        if (world == null) return null;
        world.Sync();
        var point = Physics2D.ScreenToWorld(Input.pointerPosition);
        var hits = world.QueryPoint(point, Physics2D.AllLayers & ~Physics2D.IgnoreRaycastLayer, triggers: true);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    private static readonly List<Component> _targets = new();

    /// <summary>Sends a pointer notification to the live components of an object (no garbage: it runs every held frame).</summary>
    private static void Send(GameObject go, Action<Component> call, string what)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        _targets.Clear();
        _targets.AddRange(go._components);
        foreach (var c in _targets)
            if (c.isActiveAndEnabled) c.SafeCall(call, what);
        _targets.Clear();
    }
}
