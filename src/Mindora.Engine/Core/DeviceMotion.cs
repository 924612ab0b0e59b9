using System.Numerics;

namespace Mindora.Engine;

/// <summary>
/// The desktop stand-in for the phone's accelerometer: the left and right arrow keys (or A and D) jolt
/// the "phone" sideways, and holding the shake key (S) shakes it back and forth. At rest it reads (0, -1, 0).
/// </summary>
public sealed class DeviceMotion
{
    /// <summary>Sideways acceleration of one jolt, in g.</summary>
    public const float JoltStrength = 3f;

    /// <summary>Frames a jolt lasts.</summary>
    public const int JoltFrames = 4;

    private float _jolt;
    private int _joltLeft;
    private int _shakeFrame;

    /// <summary>Advances one frame from the keys pressed and held in it and answers the acceleration.</summary>
    public Vector3 Step(bool leftPressed, bool rightPressed, bool shakeHeld)
    {
        if (leftPressed) { _jolt = -JoltStrength; _joltLeft = JoltFrames; }
        if (rightPressed) { _jolt = JoltStrength; _joltLeft = JoltFrames; }
        float x = 0;
        if (shakeHeld)
        {
            // Back and forth every three frames: what a hand shaking a phone reads as.
            x = (_shakeFrame / 3 % 2 == 0 ? 1 : -1) * JoltStrength;
            _shakeFrame++;
        }
        else _shakeFrame = 0;
        if (_joltLeft > 0) { x += _jolt; _joltLeft--; }
        return new Vector3(x, -1, 0);
    }
}

/// <summary>Which way a swipe went.</summary>
public enum SwipeDirection { None, Left, Right, Up, Down }

/// <summary>
/// Swipe gestures from the primary pointer: a start when the finger goes down, an update every frame
/// it moves, and an end when it lifts, with the overall direction (None for a tap).
/// </summary>
public static class SwipeGestures
{
    /// <summary>Movement in reference pixels below which a gesture is a tap, not a swipe.</summary>
    public const float MinDistance = 30f;

    public static event Action<Vector2>? Started;
    public static event Action<Vector2, Vector2>? Updated;
    public static event Action<Vector2, Vector2, float, SwipeDirection>? Ended;

    public static bool IsSwiping { get; private set; }
    public static Vector2 StartPosition { get; private set; }
    private static float _startTime;
    private static Vector2 _last;

    /// <summary>The direction of a move from <paramref name="from"/> to <paramref name="to"/> (screen pixels, y up).</summary>
    public static SwipeDirection DirectionOf(Vector2 from, Vector2 to)
    {
        var d = to - from;
        if (d.Length() < MinDistance) return SwipeDirection.None;
        return MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X > 0 ? SwipeDirection.Right : SwipeDirection.Left) : (d.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down);
    }

    /// <summary>Reads this frame's pointer; the host calls it once per frame.</summary>
    public static void Update()
    {
        var p = Input.pointerPosition;
        if (Input.GetMouseButtonDown(0))
        {
            IsSwiping = true;
            StartPosition = _last = p;
            _startTime = Time.unscaledTime;
            Started?.Invoke(p);
        }
        else if (IsSwiping && Input.GetMouseButton(0))
        {
            if (p != _last) { Updated?.Invoke(StartPosition, p); _last = p; }
        }
        else if (IsSwiping && Input.GetMouseButtonUp(0))
        {
            IsSwiping = false;
            Ended?.Invoke(StartPosition, p, Time.unscaledTime - _startTime, DirectionOf(StartPosition, p));
        }
    }

    public static void Reset() { IsSwiping = false; Started = null; Updated = null; Ended = null; }
}
