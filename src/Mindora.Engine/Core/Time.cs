namespace Mindora.Engine;

/// <summary>
/// The frame clock. Scaled time stops while <see cref="timeScale"/> is 0; unscaled time never stops.
/// </summary>
public static class Time
{
    /// <summary>The fixed physics step, in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    public static float timeScale { get; set; } = 1f;
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float fixedDeltaTime => FixedStep;
    public static int frameCount { get; private set; }
    public static float realtimeSinceStartup => unscaledTime;

    /// <summary>Frames per second the shell aims for; -1 means as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>True while fixed-step callbacks are running (deltaTime then reads the fixed step).</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Advance(float unscaledDt)
    {
        unscaledDeltaTime = unscaledDt;
        deltaTime = unscaledDt * timeScale;
        time += deltaTime;
        unscaledTime += unscaledDt;
        frameCount++;
    }

    internal static void SetFixedDelta(bool inFixed)
    {
        InFixedStep = inFixed;
    }

    /// <summary>Back to frame 0 at time 0 with a scale of 1 (a new host).</summary>
    public static void Reset()
    {
        timeScale = 1f; deltaTime = 0; unscaledDeltaTime = 0; time = 0; unscaledTime = 0; frameCount = 0;
        targetFrameRate = 60; InFixedStep = false;
    }
}
