using System.Numerics;

namespace Mindora.Engine;

/// <summary>
/// The desktop stand-in for the phone's accelerometer. Holding the left or right arrow key (or A and
/// D) tilts the "phone" that way: the sideways acceleration eases towards <see cref="TiltStrength"/>
/// while the key is held and back to 0 once it is let go, never faster than <see cref="TiltStepLimit"/>
/// a frame, so a tilt never reads as a shake. A short press (let go within <see cref="TiltDelay"/>)
/// jolts the phone sideways for a few frames instead, and holding the shake key (S) shakes it back and
/// forth. At rest it reads (0, -1, 0).
/// </summary>
public sealed class DeviceMotion
{
    /// <summary>Sideways acceleration of one jolt, in g.</summary>
    public const float JoltStrength = 3f;

    /// <summary>Frames a jolt lasts.</summary>
    public const int JoltFrames = 4;

    /// <summary>Sideways acceleration of the phone held fully tilted, in g (about 35 degrees).</summary>
    public const float TiltStrength = 0.7f;

    /// <summary>Seconds the tilt takes to reach <see cref="TiltStrength"/> from level, and back.</summary>
    public const float TiltSeconds = 0.3f;

    /// <summary>Seconds a tilt key is held before the phone starts to lean; a shorter press is a jolt.</summary>
    public const float TiltDelay = 0.15f;

    /// <summary>The most the tilt changes in one frame, in g, whatever the frame rate: well below a shake's 0.2.</summary>
    public const float TiltStepLimit = 0.1f;

    private float _jolt;
    private int _joltLeft;
    private int _shakeFrame;
    private float _tilt;
    private int _heldSide;
    private float _heldFor;

    /// <summary>The part of the sideways acceleration that comes from holding the phone tilted, in g.</summary>
    public float Tilt => _tilt;

    /// <summary>
    /// Advances one frame of <paramref name="dt"/> seconds: <paramref name="tiltSide"/> is the side a
    /// tilt key is held to (−1 left, 1 right, 0 none; in between, a part tilt), the pressed flags are
    /// key presses seen this frame (also one already let go), <paramref name="shakeHeld"/> the shake
    /// key. Answers the acceleration.
    /// </summary>
    public Vector3 Step(float dt, float tiltSide, bool leftPressed, bool rightPressed, bool shakeHeld)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        if (!float.IsFinite(tiltSide)) tiltSide = 0;
        tiltSide = Math.Clamp(tiltSide, -1f, 1f);
        int side = MathF.Sign(tiltSide);
        if (side != _heldSide)
        {
            // A key let go (or turned round) before the phone began to lean was a short press: a jolt.
            if (_heldSide != 0 && _heldFor < TiltDelay - 1e-5f) Jolt(_heldSide);
        }
        else if (side == 0)
        {
            // Pressed and let go inside one frame.
            if (leftPressed && !rightPressed) Jolt(-1);
            else if (rightPressed && !leftPressed) Jolt(1);
        }
        float x = EaseTilt(dt, tiltSide);
        if (shakeHeld)
        {
            // Back and forth every three frames: what a hand shaking a phone reads as.
            x += (_shakeFrame / 3 % 2 == 0 ? 1 : -1) * JoltStrength;
            _shakeFrame++;
        }
        else _shakeFrame = 0;
        if (_joltLeft > 0) { x += _jolt; _joltLeft--; }
        return new Vector3(x, -1, 0);
    }

    /// <summary>
    /// Advances only the tilt by one frame of <paramref name="dt"/> seconds with the phone held towards
    /// <paramref name="tiltSide"/> (−1 left … 1 right, 0 level): after <see cref="TiltDelay"/> held it eases
    /// towards <paramref name="tiltSide"/> × <see cref="TiltStrength"/>, and back to 0 when let go. Answers the tilt in g.
    /// </summary>
    public float EaseTilt(float dt, float tiltSide)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        if (!float.IsFinite(tiltSide)) tiltSide = 0;
        tiltSide = Math.Clamp(tiltSide, -1f, 1f);
        int side = MathF.Sign(tiltSide);
        if (side != _heldSide) { _heldSide = side; _heldFor = 0; }
        float target = 0;
        if (side != 0)
        {
            _heldFor += dt;
            if (_heldFor >= TiltDelay - 1e-5f) target = tiltSide * TiltStrength;
        }
        var rate = TiltStrength / TiltSeconds * dt;
        _tilt = Mathf.MoveTowards(_tilt, target, MathF.Min(rate, TiltStepLimit));
        return _tilt;
    }

    /// <summary>The phone back at rest, level and still.</summary>
    public void Reset()
    {
        _jolt = 0; _joltLeft = 0; _shakeFrame = 0; _tilt = 0; _heldSide = 0; _heldFor = 0;
    }

    private void Jolt(int side) { _jolt = side * JoltStrength; _joltLeft = JoltFrames; }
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
