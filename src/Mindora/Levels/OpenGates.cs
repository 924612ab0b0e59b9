/*
 * After SetRotateOn, each Update turns both gates in opposite directions, and the second gate's
 * angle alone ends the motion.
 */
using System.Numerics;
using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>Two gates that swing open, 0.3° a frame each way, until the second stands at 345°.</summary>
public class OpenGates : Component
{
    public Transform? Gate1;
    public Transform? Gate2;
    [NonSerializedState] public bool isRotating;

    [ContentCallable]
    public void SetRotateOn() => isRotating = true;

    public override void Update()
    {
        if (!isRotating || Gate1 == null || Gate2 == null) return;
        var a2 = Normal(Gate2.localEulerAngles.Z);
        // Rounding gives a 1° window that 0.3° steps cannot jump: from 0°, gate two stops near
        // 345.3° after 49 steps.
        if ((int)MathF.Round(a2) % 360 == 345) { isRotating = false; return; }
        var e1 = Gate1.localEulerAngles;
        Gate1.localEulerAngles = new Vector3(e1.X, e1.Y, Normal(e1.Z + 0.3f));
        var e2 = Gate2.localEulerAngles;
        Gate2.localEulerAngles = new Vector3(e2.X, e2.Y, Normal(e2.Z - 0.3f));
    }

    /// <summary>
    /// Wraps into 0 to 360, since % keeps the sign: -0.3 becomes 359.7.
    /// </summary>
    private static float Normal(float a) => ((a % 360f) + 360f) % 360f;
}
