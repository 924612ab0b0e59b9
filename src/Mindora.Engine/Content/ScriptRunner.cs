using System.Numerics;

namespace Mindora.Engine.Content;

/// <summary>Reads stored values for pref expectations (the profile store plugs in here).</summary>
public interface IPrefReader
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
}

/// <summary>
/// What scripts ask of modules the engine does not know: where a UI element is on screen, what a
/// label reads, what the profile holds, and named conditions the game defines ("won"). A runner
/// uses its own settings first and these after.
/// </summary>
public static class ScriptHooks
{
    /// <summary>The screen position of a UI element by path, in reference pixels (origin bottom-left, y up, as <see cref="Input.mousePosition"/>), or null.</summary>
    public static Func<string, Vector2?>? UiScreenPosition { get; set; }

    /// <summary>The text a label shows, by path, or null when there is no such label.</summary>
    public static Func<string, string?>? LabelText { get; set; }

    public static IPrefReader? Prefs { get; set; }

    /// <summary>The game's own lookup of an object path, tried after the runner's root and before the scene's roots.</summary>
    public static Func<string, GameObject?>? FindObject { get; set; }

    private static readonly Dictionary<string, Func<bool>> _conditions = new(StringComparer.Ordinal);

    public static void RegisterCondition(string name, Func<bool> holds) { lock (_conditions) _conditions[name] = holds; }
    public static void UnregisterCondition(string name) { lock (_conditions) _conditions.Remove(name); }

    public static Func<bool>? Condition(string name) { lock (_conditions) return _conditions.GetValueOrDefault(name); }

    public static void Reset()
    {
        UiScreenPosition = null; LabelText = null; Prefs = null; FindObject = null;
        lock (_conditions) _conditions.Clear();
    }
}

/// <summary>
/// A platform whose input comes from a script: it wraps a real platform (a window) and keeps its
/// clock, drawing and close request, so the same steps run with a window as without one.
/// </summary>
public sealed class ScriptedPlatform : IPlatform
{
    public IPlatform Inner { get; }
    public ScriptedInput Script { get; } = new();

    public ScriptedPlatform(IPlatform inner) => Inner = inner;

    public float FrameTime => Inner.FrameTime;
    public bool ShouldClose => Inner.ShouldClose;
    public IInputSource InputSource => Script;
    public void BeginFrame() => Inner.BeginFrame();
    public void Render(Scene? scene) => Inner.Render(scene);
    public void EndFrame() => Inner.EndFrame();
}

/// <summary>How a script run ended.</summary>
public sealed class ScriptResult
{
    public bool Passed { get; init; }
    public int StepsRun { get; init; }
    public int StepCount { get; init; }

    /// <summary>The 1-based number of the step that failed, or 0.</summary>
    public int FailedStep { get; init; }

    /// <summary>"passed: 7 steps", or "step 4 of 7 (expect active 'Door'): expected ..."</summary>
    public string Message { get; init; } = "";

    public override string ToString() => Message;
}

/// <summary>
/// Plays script steps on a host, one frame at a time: waits, taps, presses, drags, swipes, keys,
/// shakes and expectations. Pointer steps drive a <see cref="ScriptedInput"/>, so it works on the
/// headless host and on a window (through <see cref="ScriptedPlatform"/>) alike. Timed gestures
/// follow the real frame time, so a drag takes its duration whatever the frame rate. An unmet
/// expectation stops the run with a message naming the step and what was expected versus found.
/// </summary>
public sealed class ScriptRunner
{
    private readonly EngineHost _host;
    private readonly ScriptedInput _input;

    public ScriptRunner(HeadlessHost host) : this(host.Host, host.Script) { }

    public ScriptRunner(EngineHost host, ScriptedInput input)
    {
        _host = host;
        _input = input;
    }

    /// <summary>A runner over a real platform (a window): its input is replaced by the script's.</summary>
    public static ScriptRunner OnPlatform(IPlatform platform)
    {
        var scripted = new ScriptedPlatform(platform);
        return new ScriptRunner(new EngineHost(scripted), scripted.Script);
    }

    public EngineHost Host => _host;

    /// <summary>Object paths are looked up below this first (a level's root), then from the scene's roots.</summary>
    public Transform? Root { get; set; }

    public Func<string, Vector2?>? UiScreenPosition { get; set; }
    public Func<string, string?>? LabelText { get; set; }
    public IPrefReader? Prefs { get; set; }

    /// <summary>Conditions of this run; <see cref="ScriptHooks"/> supplies the rest.</summary>
    public Dictionary<string, Func<bool>> Conditions { get; } = new(StringComparer.Ordinal);

    /// <summary>A wait fails when the game clock has not moved for this many real seconds (time frozen).</summary>
    public float StallSeconds { get; set; } = 10f;

    /// <summary>The run fails once it has played this many seconds of unscaled game time.</summary>
    public float GameSecondsLimit { get; set; } = float.PositiveInfinity;

    /// <summary>The run fails once it has taken this many seconds of wall time.</summary>
    public float WallSecondsLimit { get; set; } = float.PositiveInfinity;

    private float _startedAt;
    private System.Diagnostics.Stopwatch? _wall;

    /// <summary>Called before each step (tracing).</summary>
    public Action<ScriptStep>? BeforeStep { get; set; }

    private sealed class StepFailure : Exception { public StepFailure(string m) : base(m) { } }

    public ScriptResult Run(IReadOnlyList<ScriptStep> steps)
    {
        _startedAt = Time.unscaledTime;
        _wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            BeforeStep?.Invoke(step);
            try { Execute(step); }
            catch (StepFailure f)
            {
                return new ScriptResult
                {
                    Passed = false, StepsRun = i, StepCount = steps.Count, FailedStep = i + 1,
                    Message = $"step {i + 1} of {steps.Count} ({step}): {f.Message}",
                };
            }
        }
        return new ScriptResult { Passed = true, StepsRun = steps.Count, StepCount = steps.Count, Message = $"passed: {steps.Count} steps" };
    }

    // ---- frames and time ------------------------------------------------------------------

    private void Frame()
    {
        if (_host.Platform.ShouldClose) throw new StepFailure("the window was closed");
        if (Time.unscaledTime - _startedAt >= GameSecondsLimit)
            throw new StepFailure($"the run reached its limit of {ScriptStep.F(GameSecondsLimit)} s of game time");
        if (_wall != null && _wall.Elapsed.TotalSeconds >= WallSecondsLimit)
            throw new StepFailure($"the run reached its limit of {ScriptStep.F(WallSecondsLimit)} s of wall time");
        _host.Step();
    }

    /// <summary>The expected length of the next frame: the platform's frame time, or a 60 Hz frame.</summary>
    private float NextFrameTime()
    {
        var f = _host.Platform.FrameTime;
        return f > 0 && float.IsFinite(f) ? Math.Min(f, 0.25f) : 1f / 60f;
    }

    private void Execute(ScriptStep s)
    {
        switch (s.Kind)
        {
            case ScriptStepKind.Wait: Wait(s.Seconds); break;
            case ScriptStepKind.Frames: for (int i = 0; i < s.Count; i++) Frame(); break;
            case ScriptStepKind.Tap: TapScreen(ToScreen(s.Point)); break;
            case ScriptStepKind.TapScreen: TapScreen(new Vector2(s.Point.X, Screen.height - s.Point.Y)); break;
            case ScriptStepKind.TapObject:
            {
                var go = FindObject(s.Target) ?? throw new StepFailure($"found no object at '{s.Target}' to tap");
                if (!go.activeInHierarchy) throw new StepFailure($"'{s.Target}' is inactive; it cannot be tapped");
                TapScreen(ToScreen(go.transform.position.ToV2()));
                break;
            }
            case ScriptStepKind.TapUI:
            {
                var resolve = UiScreenPosition ?? ScriptHooks.UiScreenPosition
                    ?? throw new StepFailure("no UI lookup is registered, so UI elements cannot be found");
                var at = resolve(s.Target) ?? throw new StepFailure($"found no UI element at '{s.Target}' to tap");
                TapScreen(at);
                break;
            }
            case ScriptStepKind.Press: _input.Press(ToScreen(s.Point)); Frame(); break;
            case ScriptStepKind.Move: _input.Move(ToScreen(s.Point)); Frame(); break;
            case ScriptStepKind.Release: _input.Release(); Frame(); break;
            case ScriptStepKind.Drag: Drag(s.Path, s.Seconds); break;
            case ScriptStepKind.Swipe: Drag(new[] { s.Point, s.To }, s.Seconds); break;
            case ScriptStepKind.Key: _input.TapKey(s.Key); Frame(); break;
            case ScriptStepKind.Shake: Shake(s.ShakeX, s.Seconds); break;
            case ScriptStepKind.Tilt: Tilt(s.TiltSide, s.Seconds); break;
            case ScriptStepKind.Expect: Expect(s.Expectation!); break;
        }
    }

    private static Vector2 ToScreen(Vector2 world) => HeadlessHost.WorldToScreen(world);

    private void TapScreen(Vector2 screen)
    {
        _input.Press(screen);
        Frame();
        _input.Release();
        Frame();
    }

    private void Wait(float seconds)
    {
        var start = Time.time;
        var last = Time.time;
        var still = 0f;
        while (Time.time - start < seconds - 1e-5f)
        {
            Frame();
            if (Time.time == last)
            {
                still += Time.unscaledDeltaTime;
                if (still >= StallSeconds)
                    throw new StepFailure($"the game clock stood still for {ScriptStep.F(still)} s (time scale {ScriptStep.F(Time.timeScale)}), so the wait cannot end");
            }
            else { still = 0; last = Time.time; }
        }
    }

    /// <summary>Presses at the first point, moves along the path at even speed over the duration, releases at the last point.</summary>
    private void Drag(IReadOnlyList<Vector2> path, float duration)
    {
        if (path.Count == 0) return;
        _input.Press(ToScreen(path[0]));
        Frame();
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector2.Distance(path[i - 1], path[i]);
        float elapsed = 0;
        while (true)
        {
            var t = duration <= 0 ? 1f : Math.Min(1f, (elapsed + NextFrameTime()) / duration);
            if (t > 1f - 1e-4f) t = 1f;
            _input.Move(ToScreen(PointAlong(path, length * t)));
            Frame();
            elapsed += Time.unscaledDeltaTime;
            if (t >= 1f) break;
        }
        _input.Release();
        Frame();
    }

    /// <summary>The point at <paramref name="distance"/> along the path (the last point beyond its end).</summary>
    public static Vector2 PointAlong(IReadOnlyList<Vector2> path, float distance) => HeadlessHost.PointAlong(path, distance);

    private void Shake(float x, float duration)
    {
        float elapsed = 0;
        int i = 0;
        do
        {
            _input.Acceleration = new Vector3(i++ % 2 == 0 ? x : -x, -1, 0);
            Frame();
            elapsed += Time.unscaledDeltaTime;
        } while (elapsed < duration - 1e-5f);
        _input.Acceleration = new Vector3(0, -1, 0);
    }

    /// <summary>
    /// Holds the phone tilted to <paramref name="side"/> for <paramref name="duration"/> seconds, as the
    /// tilt key does (it leans after <see cref="DeviceMotion.TiltDelay"/>, easing in), then lets go and
    /// runs on until it is level again.
    /// </summary>
    private void Tilt(float side, float duration)
    {
        var motion = new DeviceMotion();
        float elapsed = 0;
        _input.TiltHeld = side;
        while (elapsed < duration - 1e-5f)
        {
            Lean(motion.EaseTilt(NextFrameTime(), side));
            Frame();
            elapsed += Time.unscaledDeltaTime;
        }
        _input.TiltHeld = 0;
        for (int guard = 0; motion.Tilt != 0 && guard < 100000; guard++)
        {
            Lean(motion.EaseTilt(NextFrameTime(), 0));
            Frame();
        }
        Lean(0);
    }

    private void Lean(float x)
    {
        _input.Acceleration = new Vector3(x, -1, 0);
        _input.Tilt = x;
    }

    // ---- expectations ---------------------------------------------------------------------

    private void Expect(ScriptExpectation e)
    {
        var (ok, why) = Check(e);
        if (ok) return;
        float waited = 0;
        while (waited < e.Within - 1e-5f)
        {
            Frame();
            waited += Time.unscaledDeltaTime;
            (ok, why) = Check(e);
            if (ok) return;
        }
        throw new StepFailure(why + (e.Within > 0 ? $" after {ScriptStep.F(e.Within)} s" : ""));
    }

    /// <summary>The object at a path: below <see cref="Root"/>, by the game's lookup, then from the scene's roots (inactive ones too).</summary>
    public GameObject? FindObject(string path)
    {
        var t = Root?.Find(path);
        if (t != null && !t.gameObject.IsDestroyed) return t.gameObject;
        var g = ScriptHooks.FindObject?.Invoke(path);
        if (g != null && !g.IsDestroyed) return g;
        g = Scene.Current?.FindPath(path);
        return g != null && !g.IsDestroyed ? g : null;
    }

    private (bool ok, string why) Check(ScriptExpectation e)
    {
        switch (e.Kind)
        {
            case ExpectKind.Active:
            case ExpectKind.Inactive:
            {
                var go = FindObject(e.Path);
                if (go == null) return (false, $"expected '{e.Path}' to be {(e.Kind == ExpectKind.Active ? "active" : "inactive")}, found no such object");
                var active = go.activeInHierarchy;
                if (e.Kind == ExpectKind.Active)
                    return (active, $"expected '{e.Path}' to be active, found it inactive" + (go.activeSelf ? " (a parent is inactive)" : ""));
                return (!active, $"expected '{e.Path}' to be inactive, found it active");
            }
            case ExpectKind.Exists:
                return (FindObject(e.Path) != null, $"expected an object at '{e.Path}', found none");
            case ExpectKind.Missing:
                return (FindObject(e.Path) == null, $"expected no object at '{e.Path}', found one");
            case ExpectKind.Label:
            {
                var read = LabelText ?? ScriptHooks.LabelText;
                if (read == null) return (false, "no label lookup is registered, so label texts cannot be read");
                var text = read(e.Path);
                if (text == null) return (false, $"expected label '{e.Path}' to read \"{e.Text}\", found no such label");
                return (text == e.Text, $"expected label '{e.Path}' to read \"{e.Text}\", found \"{text}\"");
            }
            case ExpectKind.Pref:
            {
                var prefs = Prefs ?? ScriptHooks.Prefs;
                if (prefs == null) return (false, "no profile reader is registered, so stored values cannot be read");
                var stored = prefs.HasKey(e.PrefKey);
                object found = e.PrefValue switch
                {
                    int => prefs.GetInt(e.PrefKey, 0),
                    float => prefs.GetFloat(e.PrefKey, 0f),
                    _ => prefs.GetString(e.PrefKey, ""),
                };
                var same = found is float f && e.PrefValue is float w ? MathF.Abs(f - w) <= 1e-5f * Math.Max(1f, MathF.Abs(w)) : Equals(found, e.PrefValue);
                return (same, $"expected pref '{e.PrefKey}' = {ScriptExpectation.Show(e.PrefValue)}, found {ScriptExpectation.Show(found)}{(stored ? "" : " (not stored)")}");
            }
            case ExpectKind.Condition:
            {
                var holds = Conditions.GetValueOrDefault(e.Condition) ?? ScriptHooks.Condition(e.Condition);
                if (holds == null) return (false, $"no condition named '{e.Condition}' is registered");
                return (holds(), $"expected condition '{e.Condition}' to hold, it does not");
            }
        }
        return (false, "unknown expectation");
    }
}
