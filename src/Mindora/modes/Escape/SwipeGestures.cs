using System.Numerics;
using Mindora.Core;
using Mindora.Engine;

namespace Mindora.Modes.Escape;

/// <summary>The way a swipe is heading: its larger movement axis and sign since it started.</summary>
public enum SwipeDirection { None, Left, Right, Up, Down }

/// <summary>One swipe event: the touch point on screen and in the world, and the way the swipe heads.</summary>
public readonly record struct SwipeInfo(Vector2 Screen, Vector2 World, Vector2 StartWorld, SwipeDirection Direction);

/// <summary>
/// The touch-gesture service of the escape board: a swipe starts when the primary pointer goes down,
/// is updated every frame it stays down and ends when it is lifted. Listeners subscribe to the three
/// events while enabled. A swipe does not start while the pointer is over the interface, while level
/// input is closed or after the level has ended; while the game is paused no updates are sent.
/// </summary>
public static class SwipeGestures
{
    public static event Action<SwipeInfo>? OnSwipeStart;
    public static event Action<SwipeInfo>? OnSwipe;
    public static event Action<SwipeInfo>? OnSwipeEnd;

    /// <summary>Movement below this many world units has no direction yet.</summary>
    public const float DeadZone = 1e-3f;

    private static bool _down;
    private static Vector2 _startWorld;
    private static int _lastFrame = -1;

    static SwipeGestures()
    {
        FrameHooks.HostReset += Reset;
    }

    /// <summary>Forgets a swipe under way (a new host).</summary>
    public static void Reset()
    {
        _down = false;
        _lastFrame = -1;
    }

    /// <summary>The direction of a movement: its larger axis and sign, or none when it is too small.</summary>
    public static SwipeDirection DirectionOf(Vector2 delta)
    {
        if (MathF.Abs(delta.X) < DeadZone && MathF.Abs(delta.Y) < DeadZone) return SwipeDirection.None;
        if (MathF.Abs(delta.X) >= MathF.Abs(delta.Y)) return delta.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return delta.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }

    private static bool InputOpen()
    {
        if (GameController.Instance is { } gc && !gc.canTap) return false;
        if (LevelMap.CurrentFinished) return false;
        return !Controller.IsPointerOverUIObject();
    }

    /// <summary>Reads the pointer once per frame and raises the events; further calls in the same frame do nothing.</summary>
    public static void Poll()
    {
        if (Time.frameCount == _lastFrame) return;
        _lastFrame = Time.frameCount;
        var screen = Input.pointerPosition;
        var world = ToWorld(screen);
        if (Input.GetMouseButtonDown(0))
        {
            if (!InputOpen()) { _down = false; return; }
            _down = true;
            _startWorld = world;
            OnSwipeStart?.Invoke(new SwipeInfo(screen, world, world, SwipeDirection.None));
        }
        else if (_down && Input.GetMouseButton(0))
        {
            if (Time.timeScale <= 0f || GameController.Instance is { canTap: false }) return;
            OnSwipe?.Invoke(new SwipeInfo(screen, world, _startWorld, DirectionOf(world - _startWorld)));
        }
        else if (_down && !Input.GetMouseButton(0))
        {
            _down = false;
            OnSwipeEnd?.Invoke(new SwipeInfo(screen, world, _startWorld, DirectionOf(world - _startWorld)));
        }
    }

    private static Vector2 ToWorld(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null || cam.IsDestroyed)
        {
            float size = 5f, aspect = (float)Mindora.Engine.Screen.width / Mindora.Engine.Screen.height;
            return new((screen.X / Mindora.Engine.Screen.width - 0.5f) * 2 * size * aspect, (screen.Y / Mindora.Engine.Screen.height - 0.5f) * 2 * size);
        }
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }
}
