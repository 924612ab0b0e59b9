using System.Numerics;
using Mindora.Engine;

namespace Mindora.Toolkit;

/// <summary>Which way a tilt must go to count.</summary>
public enum TiltSide { Either, Left, Right }

/// <summary>How far the phone is tilted, read from the device's acceleration.</summary>
public static class DeviceTilt
{
    /// <summary>
    /// The phone's lean in degrees from upright about the view axis: 0 held level, positive with its
    /// right side down (loose things roll right), negative with its left side down.
    /// </summary>
    public static float Degrees(Vector3 acceleration)
    {
        var d = MathF.Atan2(acceleration.X, -acceleration.Y) * (180f / MathF.PI);
        return float.IsFinite(d) ? d : 0f;
    }

    /// <summary>The lean of the device now.</summary>
    public static float Now => Degrees(Input.acceleration);

    /// <summary>The lean counts for <paramref name="side"/>: past <paramref name="angle"/> degrees that way (either way for Either).</summary>
    public static bool Past(float lean, TiltSide side, float angle) => side switch
    {
        TiltSide.Left => lean <= -angle,
        TiltSide.Right => lean >= angle,
        _ => MathF.Abs(lean) >= angle,
    };
}

/// <summary>
/// While active, the physics world's gravity leans with the phone: held tilted, balls and other loose
/// bodies roll and slide to the low side. The lean is kept within <see cref="maxAngle"/> degrees, so a
/// jolt or a shake only nudges them. The world's own gravity comes back when it is switched off or the
/// level goes.
/// </summary>
public class TiltGravity : Component, IDeviceMotionReader, IContentChecked
{
    public MotionKind Motion => MotionKind.Tilt;

    public bool isActive = true;

    /// <summary>The most the gravity leans, in degrees either way (0 to 90).</summary>
    public float maxAngle = 45f;

    /// <summary>The gravity leans this many times as far as the phone (1: as far, 2: twice as far, within <see cref="maxAngle"/>).</summary>
    public float follow = 1f;

    /// <summary>A picture of the phone (optional): shown while the phone leans, turned as it is, so the tilt is seen on a desktop too.</summary>
    public Transform? phone;

    [NonSerializedState] public float angle;
    [NonSerializedState] public Vector2 baseGravity;
    [NonSerializedState] public bool leaning;

    public (string Field, string Reason)? CheckFields()
    {
        if (!(maxAngle > 0 && maxAngle <= 90)) return ("maxAngle", $"the lean is kept within 0 to 90 degrees (more than 0), found {Shown(maxAngle)}");
        if (!(follow > 0 && follow <= 10)) return ("follow", $"the gravity follows the phone more than 0 and at most 10 times as far, found {Shown(follow)}");
        return null;
    }

    internal static string Shown(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    public override void Start() => baseGravity = Physics2D.gravity;

    public override void Update()
    {
        if (!isActive) { Level(); ShowPhone(0); return; }
        if (!leaning) { baseGravity = Physics2D.gravity; leaning = true; }
        ShowPhone(DeviceTilt.Now);
        var lean = Math.Clamp(DeviceTilt.Now * follow, -maxAngle, maxAngle);
        if (lean == angle) return;
        angle = lean;
        Physics2D.gravity = Lean(baseGravity, angle);
        // Bodies at rest sleep and would not feel the new pull.
        WakeBodies();
    }

    /// <summary><paramref name="gravity"/> turned towards the low side of a phone leaning <paramref name="degrees"/> (positive: right side down).</summary>
    public static Vector2 Lean(Vector2 gravity, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        // Turning the phone right turns its picture left: the world's down swings to the right.
        return new Vector2(gravity.X * c - gravity.Y * s, gravity.X * s + gravity.Y * c);
    }

    /// <summary>Switches the leaning on or off (off puts the world's gravity back).</summary>
    [ContentCallable]
    public void SetTilting(bool on)
    {
        isActive = on;
        if (!on) Level();
    }

    private void ShowPhone(float degrees)
    {
        if (phone == null || phone.gameObject.IsDestroyed) return;
        // A phone tilted right (its right side down) turns clockwise; a jolt shows as a full tilt for its few frames.
        var shown = Math.Clamp(degrees, -DeviceTiltMax, DeviceTiltMax);
        var tilted = MathF.Abs(shown) > 1f;
        if (phone.gameObject.activeSelf != tilted) phone.gameObject.SetActive(tilted);
        var e = phone.localEulerAngles;
        phone.localEulerAngles = new Vector3(e.X, e.Y, -shown);
    }

    private const float DeviceTiltMax = 40f;

    public override void OnDisable() => Level();
    public override void OnDestroy() => Level();

    private void Level()
    {
        if (!leaning) return;
        leaning = false;
        angle = 0;
        Physics2D.gravity = baseGravity;
        WakeBodies();
    }

    private static void WakeBodies()
    {
        foreach (var rb in GameObject.FindObjectsOfType<Rigidbody2D>())
            if (rb.bodyType == RigidbodyType2D.Dynamic && rb.IsSleeping()) rb.WakeUp();
    }
}

/// <summary>
/// Fires its action once when the phone has been held tilted past <see cref="angle"/> degrees to
/// <see cref="side"/> for <see cref="holdTime"/> seconds in a row; tilting back first starts the count
/// again. A jolt or a shake is over too soon to count. It waits while the level is frozen or finished.
/// </summary>
public class CheckTilt : Component, IDeviceMotionReader, IContentChecked
{
    public MotionKind Motion => MotionKind.Tilt;

    public bool isActive = true;
    public TiltSide side = TiltSide.Either;

    /// <summary>Degrees past which the phone counts as tilted (more than 0, less than 90).</summary>
    public float angle = 20f;

    /// <summary>Seconds it must stay tilted.</summary>
    public float holdTime = 0.5f;
    public ActionList action = new();

    [NonSerializedState] public float timer;

    /// <summary>The side the count runs for (−1, 1), 0 when not tilted: a shake turns it round every few frames.</summary>
    [NonSerializedState] public int timerSide;

    public (string Field, string Reason)? CheckFields()
    {
        if (!(angle > 0 && angle < 90)) return ("angle", $"the tilt angle is more than 0 and less than 90 degrees, found {TiltGravity.Shown(angle)}");
        if (!(holdTime >= 0 && holdTime <= 600)) return ("holdTime", $"the hold time is 0 to 600 seconds, found {TiltGravity.Shown(holdTime)}");
        return null;
    }

    public override void Update()
    {
        if (!isActive) return;
        if (!LevelInput.LockOpen || LevelInput.MapFinished) { Calm(); return; }
        var lean = DeviceTilt.Now;
        if (!DeviceTilt.Past(lean, side, angle)) { Calm(); return; }
        // Held one way: tilted back and forth (a shake) starts the count again every turn.
        var now = lean < 0 ? -1 : 1;
        if (now != timerSide) { timerSide = now; timer = 0; }
        timer += Time.deltaTime;
        if (timer < holdTime - 1e-5f) return;
        isActive = false;
        action.Invoke();
    }

    private void Calm() { timer = 0; timerSide = 0; }

    /// <summary>Arms it again (or not): a level may ask for a second tilt.</summary>
    [ContentCallable]
    public void SetActive(bool on)
    {
        isActive = on;
        Calm();
    }
}
