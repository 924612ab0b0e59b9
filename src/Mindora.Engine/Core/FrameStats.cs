using System.Diagnostics;
using System.Globalization;

namespace Mindora.Engine;

/// <summary>
/// Figures of the frames a host runs: the game's own CPU time per frame (input, updates, physics,
/// animation and the drawing handed to the graphics driver, but not the wait for the display),
/// garbage collections, bytes allocated, the time from the start of the process to the first frame
/// shown, and the peak resident memory. The frame loop records into <see cref="Current"/> when it is set;
/// <see cref="FirstFrameSeconds"/> is measured always.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames taking longer than this (in game CPU time) miss a 60 Hz display.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>
    /// The figures being recorded by the frame loops of this thread, or null when nobody asked for
    /// them. Per thread, so that a host stepped on another thread records nothing into them.
    /// </summary>
    public static FrameStats? Current { get => _current; set => _current = value; }

    [ThreadStatic] private static FrameStats? _current;

    /// <summary>Seconds from the start of the process to the end of the first frame shown; null before it.</summary>
    public static double? FirstFrameSeconds { get; private set; }

    /// <summary>Called once, right after the first frame is shown, with its seconds since the process started.</summary>
    public static event Action<double>? FirstFrameShown;

    private double[] _frameMs = new double[4096];
    private int _count;
    private readonly int[] _gcStart = new int[3];
    private readonly long _allocatedStart;
    private readonly long _started = Stopwatch.GetTimestamp();

    public FrameStats()
    {
        for (int g = 0; g < 3; g++) _gcStart[g] = GC.CollectionCount(g);
        _allocatedStart = GC.GetTotalAllocatedBytes(false);
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _count;

    /// <summary>The game CPU time of frame <paramref name="index"/> (from 0), in milliseconds.</summary>
    public double FrameMs(int index) => _frameMs[index];

    /// <summary>Adds one frame's game CPU time.</summary>
    public void Add(double milliseconds)
    {
        if (_count == _frameMs.Length) Array.Resize(ref _frameMs, _count * 2);
        _frameMs[_count++] = milliseconds;
    }

    /// <summary>Adds game work done after the frame was shown (memory given back) to that frame's time.</summary>
    public void AddToLast(double milliseconds)
    {
        if (_count > 0) _frameMs[_count - 1] += milliseconds;
    }

    /// <summary>The frame loop's mark that a frame has been shown (the first one sets <see cref="FirstFrameSeconds"/>).</summary>
    internal static void Presented()
    {
        if (FirstFrameSeconds != null) return;
        double seconds = SecondsSinceProcessStart();
        FirstFrameSeconds = seconds;
        FirstFrameShown?.Invoke(seconds);
    }

    private static readonly List<(string Phase, double Seconds)> StartMarks = new();

    /// <summary>
    /// Notes that a phase of the start-up (up to the first frame shown) ended now; the report lists
    /// the phases with the time each took. Later marks are ignored.
    /// </summary>
    public static void MarkStartUp(string phase)
    {
        if (FirstFrameSeconds != null) return;
        lock (StartMarks) StartMarks.Add((phase, SecondsSinceProcessStart()));
    }

    /// <summary>"runtime and game code 0.120 s, window 0.210 s, …": each start-up phase and its length.</summary>
    public static string StartUpPhases()
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        double last = 0;
        lock (StartMarks)
        {
            foreach (var (phase, at) in StartMarks)
            {
                parts.Add(string.Create(inv, $"{phase} {at - last:0.000} s"));
                last = at;
            }
        }
        if (FirstFrameSeconds is double first) parts.Add(string.Create(inv, $"first frame {first - last:0.000} s"));
        return string.Join(", ", parts);
    }

    /// <summary>Real seconds since the operating system started this process.</summary>
    public static double SecondsSinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return Environment.TickCount64 / 1000.0; // no process start time here: time since boot is all there is
        }
    }

    /// <summary>The peak resident memory of the process so far, in bytes (0 when the system does not say).</summary>
    public static long PeakResidentBytes()
    {
        if (OperatingSystem.IsLinux())
        {
            // The kernel's high-water mark of the resident set, exact to the kilobyte.
            try
            {
                foreach (string line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    /// <summary>The resident memory of the process right now, in bytes.</summary>
    public static long ResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    /// <summary>The value at fraction <paramref name="q"/> (0..1) of the sorted times, nearest rank.</summary>
    private static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// "median 0.42 ms, p99 3.10 ms, max 40.20 ms, 1 over 16.7 ms" for the frames recorded from
    /// frame <paramref name="fromFrame"/> (from 0) on: the figures of one level of a playthrough.
    /// </summary>
    public string Summary(int fromFrame)
    {
        fromFrame = Math.Clamp(fromFrame, 0, _count);
        double[] part = _frameMs.AsSpan(fromFrame, _count - fromFrame).ToArray();
        if (part.Length == 0) return "no frames";
        Array.Sort(part);
        int over = part.Count(ms => ms > BudgetMs);
        return string.Create(CultureInfo.InvariantCulture,
            $"median {Quantile(part, 0.5):0.00} ms, p99 {Quantile(part, 0.99):0.00} ms, max {part[^1]:0.00} ms, {over} over {BudgetMs:0.0} ms");
    }

    /// <summary>The figures as lines of text, for printing at exit.</summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        double[] sorted = _frameMs.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        int worst = 0;
        var over = new List<int>();
        for (int i = 0; i < _count; i++)
        {
            if (_frameMs[i] > _frameMs[worst]) worst = i;
            if (_frameMs[i] > BudgetMs) over.Add(i + 1);
        }
        long allocated = GC.GetTotalAllocatedBytes(false) - _allocatedStart;
        var lines = new List<string>
        {
            string.Create(inv, $"frame stats: {_count} frames in {Stopwatch.GetElapsedTime(_started).TotalSeconds:0.0} s"),
            _count == 0 ? "  game CPU per frame   no frames"
                : string.Create(inv, $"  game CPU per frame   median {Quantile(sorted, 0.5):0.00} ms, p99 {Quantile(sorted, 0.99):0.00} ms, max {sorted[^1]:0.00} ms (frame {worst + 1})"),
            string.Create(inv, $"  frames over {BudgetMs:0.0} ms  {over.Count}")
                + (over.Count == 0 ? "" : " (frame " + string.Join(", ", over.Take(12)) + (over.Count > 12 ? ", …" : "") + ")"),
            string.Create(inv, $"  garbage collections gen0 {GC.CollectionCount(0) - _gcStart[0]}, gen1 {GC.CollectionCount(1) - _gcStart[1]}, gen2 {GC.CollectionCount(2) - _gcStart[2]}"),
            string.Create(inv, $"  allocated           {(_count == 0 ? 0 : allocated / (double)_count) / 1024:0.0} KiB per frame ({allocated / (1024.0 * 1024):0.0} MiB in all)"),
            FirstFrameSeconds is double first
                ? string.Create(inv, $"  first frame shown   {first:0.000} s after the process started ({StartUpPhases()})")
                : "  first frame shown   none",
            string.Create(inv, $"  peak resident       {PeakResidentBytes() / (1024.0 * 1024):0.0} MiB (now {ResidentBytes() / (1024.0 * 1024):0.0} MiB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024):0.0} MiB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024):0.0} MiB)"),
        };
        return string.Join(Environment.NewLine, lines);
    }
}
