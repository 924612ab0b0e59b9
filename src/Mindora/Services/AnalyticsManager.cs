using Mindora.Engine;

namespace Mindora.Services;

/// <summary>
/// The analytics bridge. On the desktop there is no analytics service: events go to the debug log and
/// are kept in memory, so tests and the support log can see what was reported.
/// </summary>
public sealed class AnalyticsManager
{
    public static AnalyticsManager Instance { get; } = new();

    private readonly List<string> _events = new();

    /// <summary>Every event logged since start (newest last).</summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>A level number as events write it: three digits with leading zeros ("007").</summary>
    public static string GetLevel(int level) => level.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    public void LogEvent(string name)
    {
        _events.Add(name);
        if (_events.Count > 2000) _events.RemoveRange(0, 1000);
        MyDebug.Log("EVENT: " + name);
    }

    public void Clear() => _events.Clear();

    /// <summary>The service hub that owns this manager.</summary>
    public MasterControl? hub;

    public void DelayInit() => MyDebug.Log("ANALYTICS INIT");

    /// <summary>A paid impression, sent directly.</summary>
    public void LogImpression(string platform, string source, string unit, string format, double value)
    {
        _events.Add("ad_impression");
        MyDebug.Log("LOG EVENT:ad_impression " + platform + " " + source + " " + unit + " " + format + " USD " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
