using System.Collections;

namespace Mindora.Engine;

/// <summary>Wait a number of game seconds (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds { public readonly float Seconds; public WaitForSeconds(float seconds) => Seconds = seconds; }

/// <summary>Wait a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime { public readonly float Seconds; public WaitForSecondsRealtime(float seconds) => Seconds = seconds; }

/// <summary>Resume after every frame update has run, before the frame is drawn.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }

/// <summary>Resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil { public readonly Func<bool> Condition; public WaitUntil(Func<bool> condition) => Condition = condition; }

/// <summary>Resume in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile { public readonly Func<bool> Condition; public WaitWhile(Func<bool> condition) => Condition = condition; }

/// <summary>A running timed routine, owned by a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal object? Waiting;
    internal float WaitUntilTime;
    internal int YieldFrame;

    public bool IsRunning { get; internal set; }

    /// <summary>A routine that has already ended (returned when nothing could start).</summary>
    public static Routine Finished { get; } = new();
}

/// <summary>Steps every running routine of a scene.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _buffer = new();

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, IsRunning = true };
        r.Stack.Push(body);
        _running.Add(r);
        Advance(r); // runs to its first wait at once
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsRunning = false;
        r.Stack.Clear();
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) Stop(r);
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var r in _running) if (r.Owner?.gameObject == go) Stop(r);
    }

    /// <summary>Resumes the routines whose waits are over. <paramref name="endOfFrame"/> selects the end-of-frame pass.</summary>
    internal void Tick(bool endOfFrame, bool afterFixed = false)
    {
        _buffer.Clear();
        _buffer.AddRange(_running);
        foreach (var r in _buffer)
        {
            if (!r.IsRunning) continue;
            var owner = r.Owner;
            if (owner == null || owner.IsDestroyed || !owner.gameObject.activeInHierarchy) { Stop(r); continue; }
            if (Ready(r, endOfFrame, afterFixed)) Advance(r);
        }
        _running.RemoveAll(static r => !r.IsRunning);
    }

    private static bool Ready(Routine r, bool endOfFrame, bool afterFixed)
    {
        switch (r.Waiting)
        {
            case WaitForEndOfFrame: return endOfFrame;
            case WaitForFixedUpdate: return afterFixed;
            case null: return !endOfFrame && !afterFixed && Time.frameCount > r.YieldFrame;
        }
        if (endOfFrame || afterFixed) return false;
        if (Time.frameCount <= r.YieldFrame) return false; // never resume in the frame that waited
        switch (r.Waiting)
        {
            case WaitForSeconds: return Time.time >= r.WaitUntilTime;
            case WaitForSecondsRealtime: return Time.unscaledTime >= r.WaitUntilTime;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case Routine inner: return !inner.IsRunning;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (!EngineErrors.Rethrow)
            {
                if (r.Owner != null) EngineErrors.Report(r.Owner, "a routine", e);
                Stop(r);
                return;
            }
            if (!r.IsRunning) return;
            if (!moved) { r.Stack.Pop(); continue; }
            var y = top.Current;
            r.YieldFrame = Time.frameCount;
            switch (y)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    r.Waiting = s; r.WaitUntilTime = Time.time + s.Seconds; return;
                case WaitForSecondsRealtime rs:
                    r.Waiting = rs; r.WaitUntilTime = Time.unscaledTime + rs.Seconds; return;
                case WaitUntil u when u.Condition():
                    continue;
                case WaitWhile w when !w.Condition():
                    continue;
                case Routine inner when !inner.IsRunning:
                    continue;
                default:
                    r.Waiting = y; return;
            }
        }
        if (r.Stack.Count == 0) r.IsRunning = false;
    }
}
