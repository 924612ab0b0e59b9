using System.Globalization;
using System.Numerics;
using System.Text;
using Mindora.Engine;

namespace Mindora.Shell;

/// <summary>
/// Watches the input of every frame as it reaches the game and turns what the player did into
/// walkthrough steps: taps, drags with their paths and durations, a long press as press, wait,
/// release, keys, shakes (a one-sided jolt keeps its side) and tilts (the phone held tilted, as an
/// arrow key held past the jolt of a short press does), with the waits between them in game time. A touch made while the phone is
/// held tilted is written after the tilt. It sits between the window's input and the game, changing nothing.
/// </summary>
public sealed class WalkthroughRecorder : IInputSource
{
    /// <summary>A press that moves less than this (world units) and ends within <see cref="TapSeconds"/> is a tap.</summary>
    public const float TapSlop = 0.12f;
    public const float TapSeconds = 0.35f;

    /// <summary>Points of a drag's path closer than this to the last kept one are left out.</summary>
    public const float PathSpacing = 0.08f;

    /// <summary>A drag in which the finger rests this long is written as press, moves, waits and release.</summary>
    public const float RestSeconds = 0.25f;

    /// <summary>Sideways acceleration (g) beyond which the device counts as shaken.</summary>
    public const float ShakeThreshold = 0.05f;

    /// <summary>Keys that move the device (a jolt, a tilt or a shake) rather than being pressed for the game.</summary>
    public static readonly KeyCode[] MotionKeys = { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D, KeyCode.S };

    private readonly IInputSource? _inner;
    private readonly List<string> _steps = new();
    private bool _started;
    private float _lastEnd;
    private readonly HashSet<KeyCode> _keysBefore = new();

    // the gesture in progress
    private bool _down;
    private float _downTime, _downUnscaled;
    private readonly List<(float t, Vector2 p)> _samples = new();

    // the shake in progress
    private bool _shaking;
    private float _shakeStart, _shakeLastActive, _shakeMax, _shakeFirstSign;
    private bool _shakeBothSides;

    // the tilt in progress: the side its key holds the phone to, since when (game and real time)
    private float _tiltSide;
    private float _tiltStart, _tiltStartUnscaled;

    /// <summary>A recorder that passes on the input of <paramref name="inner"/> (none: only <see cref="Observe"/> feeds it).</summary>
    public WalkthroughRecorder(IInputSource? inner = null) => _inner = inner;

    /// <summary>The steps written so far, each one JSON object.</summary>
    public IReadOnlyList<string> Steps => _steps;

    /// <summary>Starts recording now (the level has just started).</summary>
    public void Start()
    {
        _started = true;
        _lastEnd = Time.time;
        _steps.Clear();
        _down = false;
        _shaking = false;
        _tiltSide = 0;
        _keysBefore.Clear();
    }

    public void Poll(InputFrame frame)
    {
        _inner?.Poll(frame);
        if (_started) Observe(frame);
    }

    /// <summary>Takes one frame's input (called after the clock moved to this frame).</summary>
    public void Observe(InputFrame frame)
    {
        float now = Time.time, unscaled = Time.unscaledTime;
        var world = ToWorld(frame.PointerPosition);

        foreach (var k in frame.KeysTapped.Concat(frame.KeysHeld).Distinct().ToList())
        {
            bool fresh = frame.KeysTapped.Contains(k) || !_keysBefore.Contains(k);
            if (!fresh || Array.IndexOf(MotionKeys, k) >= 0) continue;
            Emit(now, $"{{\"key\": \"{k}\"}}");
            _lastEnd = now;
        }
        _keysBefore.Clear();
        foreach (var k in frame.KeysHeld) _keysBefore.Add(k);

        var side = frame.TiltHeld;
        if (side != _tiltSide)
        {
            if (_tiltSide != 0) EndTilt(now, unscaled);
            _tiltSide = side;
            _tiltStart = now; _tiltStartUnscaled = unscaled;
        }

        // The lean of a held tilt is the tilt's; what is left over is a jolt or a shake.
        var x = frame.Acceleration.X - frame.Tilt;
        if (MathF.Abs(x) > ShakeThreshold)
        {
            if (!_shaking)
            {
                _shaking = true; _shakeStart = now; _shakeMax = 0; _shakeFirstSign = MathF.Sign(x); _shakeBothSides = false;
            }
            if (MathF.Sign(x) != _shakeFirstSign) _shakeBothSides = true;
            _shakeMax = MathF.Max(_shakeMax, MathF.Abs(x));
            _shakeLastActive = now;
        }
        else if (_shaking && now - _shakeLastActive > 0.1f) EndShake();

        if (frame.PointerHeld && !_down)
        {
            _down = true; _downTime = now; _downUnscaled = unscaled;
            _samples.Clear();
            _samples.Add((unscaled, world));
        }
        else if (frame.PointerHeld && _down) _samples.Add((unscaled, world));
        else if (!frame.PointerHeld && _down)
        {
            _down = false;
            EndGesture(now, unscaled);
        }
    }

    /// <summary>A tilt key let go: held long enough to lean the phone it is a tilt step (a shorter press was a jolt, seen as a shake).</summary>
    private void EndTilt(float now, float unscaled)
    {
        var held = unscaled - _tiltStartUnscaled;
        if (held < DeviceMotion.TiltDelay) return;
        Emit(_tiltStart, $"{{\"tilt\": {{\"side\": {F(_tiltSide)}, \"duration\": {F(held)}}}}}");
        // The replayed step goes on until the phone is level again.
        _lastEnd = now + DeviceMotion.TiltSeconds;
    }

    private void EndShake()
    {
        _shaking = false;
        var x = _shakeFirstSign * MathF.Round(_shakeMax, 2);
        // One side only is a jolt that way: one frame of it. Back and forth is a shake for as long as it lasted.
        var duration = _shakeBothSides ? MathF.Max(0.02f, _shakeLastActive - _shakeStart) : 0.02f;
        Emit(_shakeStart, $"{{\"shake\": {{\"x\": {F(x)}, \"duration\": {F(duration)}}}}}");
        _lastEnd = _shakeLastActive;
    }

    private void EndGesture(float now, float unscaled)
    {
        var first = _samples[0].p;
        var last = _samples[^1].p;
        float far = 0;
        foreach (var (_, p) in _samples) far = MathF.Max(far, Vector2.Distance(first, p));
        var held = _samples[^1].t - _downUnscaled;
        if (far < TapSlop)
        {
            if (held < TapSeconds) Emit(_downTime, $"{{\"tap\": {P(first)}}}");
            else
            {
                Emit(_downTime, $"{{\"press\": {P(first)}}}");
                _steps.Add($"{{\"wait\": {F(held)}}}");
                _steps.Add("{\"release\": true}");
            }
            _lastEnd = now;
            return;
        }
        if (HasRest())
        {
            Emit(_downTime, $"{{\"press\": {P(first)}}}");
            var t = _samples[0].t;
            var kept = _samples[0].p;
            for (int i = 1; i < _samples.Count; i++)
            {
                var (ti, pi) = _samples[i];
                bool lastOne = i == _samples.Count - 1;
                if (!lastOne && Vector2.Distance(kept, pi) < PathSpacing) continue;
                if (ti - t > 0.05f) _steps.Add($"{{\"wait\": {F(ti - t)}}}");
                _steps.Add($"{{\"move\": {P(pi)}}}");
                kept = pi; t = ti;
            }
            _steps.Add("{\"release\": true}");
        }
        else
        {
            var path = new List<Vector2> { first };
            foreach (var (_, p) in _samples)
                if (Vector2.Distance(path[^1], p) >= PathSpacing) path.Add(p);
            if (path[^1] != last) path.Add(last);
            path = Simplify(path, PathTolerance);
            var sb = new StringBuilder();
            sb.Append("{\"drag\": {\"path\": [");
            sb.Append(string.Join(", ", path.Select(P)));
            sb.Append("], \"duration\": ").Append(F(MathF.Max(0.02f, held))).Append("}}");
            Emit(_downTime, sb.ToString());
        }
        _lastEnd = now;
    }

    /// <summary>Points of a drag's path that lie within this of the line through their neighbours are left out.</summary>
    public const float PathTolerance = 0.03f;

    /// <summary>The path with the points that add nothing to its shape left out (its ends are kept).</summary>
    public static List<Vector2> Simplify(List<Vector2> path, float tolerance)
    {
        if (path.Count <= 2) return path;
        var keep = new bool[path.Count];
        keep[0] = keep[^1] = true;
        var stack = new Stack<(int a, int b)>();
        stack.Push((0, path.Count - 1));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            float worst = 0; int at = -1;
            for (int i = a + 1; i < b; i++)
            {
                var d = DistanceToSegment(path[i], path[a], path[b]);
                if (d > worst) { worst = d; at = i; }
            }
            if (at >= 0 && worst > tolerance) { keep[at] = true; stack.Push((a, at)); stack.Push((at, b)); }
        }
        var result = new List<Vector2>();
        for (int i = 0; i < path.Count; i++) if (keep[i]) result.Add(path[i]);
        return result;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return Vector2.Distance(p, a);
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private bool HasRest()
    {
        int start = 0;
        for (int i = 1; i < _samples.Count; i++)
        {
            if (Vector2.Distance(_samples[start].p, _samples[i].p) > 0.02f) { start = i; continue; }
            if (_samples[i].t - _samples[start].t >= RestSeconds && i < _samples.Count - 1) return true;
        }
        return false;
    }

    private void Emit(float at, string step)
    {
        var gap = at - _lastEnd;
        if (gap > 0.005f) _steps.Add($"{{\"wait\": {F(gap)}}}");
        _steps.Add(step);
    }

    /// <summary>Closes what is in progress and answers the walkthrough as JSON text (with the win check when the level was won).</summary>
    public string Finish(bool won)
    {
        if (_down) { _down = false; EndGesture(Time.time, Time.unscaledTime); }
        if (_shaking) EndShake();
        if (_tiltSide != 0) { EndTilt(Time.time, Time.unscaledTime); _tiltSide = 0; }
        var all = new List<string>(_steps);
        if (won) all.Add("{\"expect\": {\"condition\": \"won\", \"within\": 3}}");
        return "[\n  " + string.Join(",\n  ", all) + "\n]";
    }

    private static Vector2 ToWorld(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam != null && !cam.IsDestroyed)
        {
            var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
            return new Vector2(w.X, w.Y);
        }
        return Physics2D.ScreenToWorld(screen);
    }

    private static string F(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
    private static string P(Vector2 p) => $"[{F(p.X)}, {F(p.Y)}]";
}
