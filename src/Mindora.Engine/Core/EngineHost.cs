using System.Numerics;

namespace Mindora.Engine;

/// <summary>What a host runs on: a window, or nothing at all.</summary>
public interface IPlatform
{
    /// <summary>Time since the last frame in real seconds.</summary>
    float FrameTime { get; }
    bool ShouldClose { get; }
    IInputSource InputSource { get; }
    void BeginFrame();
    void Render(Scene? scene);
    void EndFrame();
}

/// <summary>A platform whose window can lose the focus or be minimised (the desktop's way of pausing an app).</summary>
public interface IWindowState
{
    bool IsFocused { get; }
    bool IsMinimized { get; }
}

/// <summary>Places where engine modules plug into the frame.</summary>
public static class FrameHooks
{
    /// <summary>One physics step of <see cref="Time.FixedStep"/> after the fixed updates.</summary>
    public static event Action<float>? PhysicsStep;

    /// <summary>The interface's turn at the pointer, after input is polled and before <see cref="PointerDispatch"/>.</summary>
    public static event Action? UIPointerDispatch;

    /// <summary>Pointer routing to colliders, after input is polled and before updates.</summary>
    public static event Action? PointerDispatch;

    /// <summary>After routines and tweens, before late updates (animators, particles, lines).</summary>
    public static event Action? Animate;

    /// <summary>Raised by modules that keep per-host state, when a fresh host starts.</summary>
    public static event Action? HostReset;

    internal static void RunPhysics(float dt) => PhysicsStep?.Invoke(dt);
    internal static void RunPointer() { UIPointerDispatch?.Invoke(); PointerDispatch?.Invoke(); }
    internal static void RunAnimate() => Animate?.Invoke();
    internal static void RunReset() => HostReset?.Invoke();
}

/// <summary>
/// The frame loop, the same with a window and without one. Each frame: poll input, fixed steps,
/// pointer notifications, updates, delayed calls and routines, tweens and animation, late updates,
/// drawing, end-of-frame routines, destructions, scene switches.
/// </summary>
public sealed class EngineHost
{
    private float _fixedAccumulator;
    private bool _inBackground, _everFocused;
    public IPlatform Platform { get; }

    /// <summary>At most this many physics steps catch up in one frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public EngineHost(IPlatform platform)
    {
        Platform = platform;
        Time.Reset();
        Input.Reset();
        Tweens.Clear();
        SceneManager.Reset();
        SwipeGestures.Reset();
        FrameHooks.RunReset();
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var stats = FrameStats.Current;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Platform.BeginFrame();
        WatchWindow();
        Time.Advance(Math.Clamp(Platform.FrameTime, 0f, 0.25f));
        Input.BeginFrame(Platform.InputSource);
        SwipeGestures.Update();
        var scene = Scene.Current;
        if (scene != null)
        {
            scene.RunStarts();
            _fixedAccumulator += Time.deltaTime;
            int steps = 0;
            while (_fixedAccumulator >= Time.FixedStep - 1e-6f && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= Time.FixedStep;
                steps++;
                Time.SetFixedDelta(true);
                scene.RunFixedUpdate();
                FrameHooks.RunPhysics(Time.FixedStep);
                Time.SetFixedDelta(false);
                scene.Routines.Tick(endOfFrame: false, afterFixed: true);
            }
            if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;
            FrameHooks.RunPointer();
            scene.RunStarts();
            scene.RunUpdate();
            scene.RunInvokes();
            scene.Routines.Tick(endOfFrame: false);
            Tweens.Update();
            FrameHooks.RunAnimate();
            scene.RunLateUpdate();
        }
        Platform.Render(scene);
        if (scene != null)
        {
            scene.Routines.Tick(endOfFrame: true);
            scene.FlushDestroys();
        }
        SceneManager.EndOfFrame();
        // The game's own time ends here: what follows is the wait for the display.
        stats?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        Platform.EndFrame();
        FrameStats.Presented();
        // Memory given back after a level is cleared is the game's own work too: it counts with the frame.
        long released = System.Diagnostics.Stopwatch.GetTimestamp();
        if (MemoryRelease.RunPending()) stats?.AddToLast(System.Diagnostics.Stopwatch.GetElapsedTime(released).TotalMilliseconds);
    }

    /// <summary>
    /// Losing the focus or being minimised pauses the app (focus false, then pause true); coming back
    /// resumes it (focus true, then pause false). Each change is told once.
    /// </summary>
    private void WatchWindow()
    {
        if (Platform is not IWindowState w) return;
        // A window that never had the focus (a virtual display with no window manager) is not paused.
        if (w.IsFocused) _everFocused = true;
        if (!_everFocused) return;
        bool background = !w.IsFocused || w.IsMinimized;
        if (background == _inBackground) return;
        _inBackground = background;
        if (background) { NotifyFocus(false); NotifyPause(true); }
        else { NotifyFocus(true); NotifyPause(false); }
    }

    /// <summary>Runs until the platform asks to close.</summary>
    public void Run()
    {
        while (!Platform.ShouldClose) Step();
    }

    /// <summary>Tells every live component that the application paused or resumed.</summary>
    public static void NotifyPause(bool paused) => Scene.Current?.Broadcast(c => c.SafeCall(() => c.OnApplicationPause(paused), nameof(Component.OnApplicationPause)));

    public static void NotifyFocus(bool focused) => Scene.Current?.Broadcast(c => c.SafeCall(() => c.OnApplicationFocus(focused), nameof(Component.OnApplicationFocus)));
}

/// <summary>A platform with no window: fixed frame time, scripted input, nothing drawn.</summary>
public sealed class HeadlessPlatform : IPlatform, IWindowState
{
    /// <summary>The pretend window's focus and minimised state (tests switch them to pause the app).</summary>
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }

    public float FrameTime { get; set; } = 1f / 60f;
    public bool ShouldClose { get; set; }
    public ScriptedInput Script { get; } = new();

    /// <summary>Another source to read input from (one that passes the script's input on, such as a recorder).</summary>
    public IInputSource? InputOverride { get; set; }
    public IInputSource InputSource => InputOverride ?? Script;
    public Action<Scene?>? OnRender { get; set; }
    public void BeginFrame() { }
    public void Render(Scene? scene) => OnRender?.Invoke(scene);
    public void EndFrame() { }
}

/// <summary>
/// The headless host tests drive: step by frames or seconds, and scripted taps, drags, swipes,
/// keys and device motion in world or screen coordinates.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessPlatform Platform { get; } = new();
    public EngineHost Host { get; }
    public ScriptedInput Script => Platform.Script;

    public HeadlessHost(float frameTime = 1f / 60f)
    {
        Platform.FrameTime = frameTime;
        Host = new EngineHost(Platform);
    }

    public float FrameTime => Platform.FrameTime;

    public void Frames(int n) { for (int i = 0; i < n; i++) Host.Step(); }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Platform.FrameTime - 1e-4f);
        Frames(Math.Max(0, n));
    }

    /// <summary>Runs frames until the condition holds or the time is up; answers whether it held.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        int n = (int)MathF.Ceiling(maxSeconds / Platform.FrameTime);
        for (int i = 0; i < n; i++) { if (condition()) return true; Host.Step(); }
        return condition();
    }

    public static Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Camera.main;
        if (cam == null || cam.IsDestroyed)
        {
            // No camera yet: the default view (half-height 5 centred on the origin).
            float size = 5f, aspect = (float)Screen.width / Screen.height;
            return new((world.X / (2 * size * aspect) + 0.5f) * Screen.width, (world.Y / (2 * size) + 0.5f) * Screen.height);
        }
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new(s.X, s.Y);
    }

    public void PressScreen(Vector2 screen) { Script.Press(screen); Frames(1); }
    public void MoveScreen(Vector2 screen) { Script.Move(screen); Frames(1); }
    public void Release() { Script.Release(); Frames(1); }

    public void Press(Vector2 world) => PressScreen(WorldToScreen(world));
    public void Move(Vector2 world) => MoveScreen(WorldToScreen(world));

    /// <summary>A tap: down for one frame, then up.</summary>
    public void TapScreen(Vector2 screen) { PressScreen(screen); Release(); }
    public void Tap(Vector2 world) => TapScreen(WorldToScreen(world));

    /// <summary>Presses at the first point, moves through the path at even speed over the duration, releases at the last point.</summary>
    public void Drag(IReadOnlyList<Vector2> worldPath, float duration, bool release = true)
    {
        if (worldPath.Count == 0) return;
        Press(worldPath[0]);
        var length = 0f;
        for (int i = 1; i < worldPath.Count; i++) length += Vector2.Distance(worldPath[i - 1], worldPath[i]);
        int frames = Math.Max(1, (int)MathF.Ceiling(duration / Platform.FrameTime));
        for (int f = 1; f <= frames; f++)
        {
            var d = length * f / frames;
            Move(PointAlong(worldPath, d));
        }
        if (release) Release();
    }

    /// <summary>The point at <paramref name="distance"/> along the path (the last point beyond its end).</summary>
    public static Vector2 PointAlong(IReadOnlyList<Vector2> path, float distance)
    {
        if (path.Count == 1) return path[0];
        for (int i = 1; i < path.Count; i++)
        {
            var seg = Vector2.Distance(path[i - 1], path[i]);
            if (distance <= seg || i == path.Count - 1)
                return seg <= 0 ? path[i] : Vector2.Lerp(path[i - 1], path[i], Math.Clamp(distance / seg, 0f, 1f));
            distance -= seg;
        }
        return path[^1];
    }

    public void Swipe(Vector2 fromWorld, Vector2 toWorld, float duration) => Drag(new[] { fromWorld, toWorld }, duration);

    /// <summary>A key press seen for one frame.</summary>
    public void Key(KeyCode k) { Script.TapKey(k); Frames(1); }

    /// <summary>Holds the phone tilted to <paramref name="side"/> (−1 … 1) for a while, as the tilt key does, then lets go until it is level.</summary>
    public void Tilt(float side, float duration)
    {
        var motion = new DeviceMotion();
        int frames = Math.Max(1, (int)MathF.Ceiling(duration / Platform.FrameTime - 1e-4f));
        Script.TiltHeld = side;
        for (int i = 0; i < frames; i++)
        {
            var x = motion.EaseTilt(Platform.FrameTime, side);
            Script.Acceleration = new Vector3(x, -1, 0);
            Script.Tilt = x;
            Frames(1);
        }
        Script.TiltHeld = 0;
        for (int guard = 0; motion.Tilt != 0 && guard < 100000; guard++)
        {
            var x = motion.EaseTilt(Platform.FrameTime, 0);
            Script.Acceleration = new Vector3(x, -1, 0);
            Script.Tilt = x;
            Frames(1);
        }
        Script.Acceleration = new Vector3(0, -1, 0);
        Script.Tilt = 0;
    }

    /// <summary>Holds a sideways acceleration for a while (a shake), then rests.</summary>
    public void Shake(float x, float duration)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(duration / Platform.FrameTime));
        for (int i = 0; i < frames; i++)
        {
            Script.Acceleration = new Vector3(i % 2 == 0 ? x : -x, -1, 0);
            Frames(1);
        }
        Script.Acceleration = new Vector3(0, -1, 0);
    }
}
