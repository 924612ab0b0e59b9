using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Services;

/// <summary>How the last remote-settings fetch went.</summary>
public enum FetchStatus { Pending, Success, Failure }

/// <summary>
/// The game's analytics: every event is kept with its time, mode and level in the local store
/// (<see cref="AnalyticsStore"/>, beside the profile) 1 to 5 seconds after it happens, and at start
/// the remote settings are fetched and copied into the profile, where the game reads them with its
/// built-in defaults. Answers from the worker only set flags; the hub's frame ticks do the rest.
/// </summary>
public sealed partial class AnalyticsManager
{
    public static AnalyticsManager Instance { get; } = new();

    /// <summary>The profile switch for collecting events (1, the default, collects; 0 keeps nothing).</summary>
    public const string CollectKey = PrefKeys.AnalyticsCollect;

    /// <summary>Seconds an event waits before it is handed over, and the most it waits for the store.</summary>
    public const float FirstWait = 1f, MaxWait = 5f;

    /// <summary>The store is open and collecting.</summary>
    public volatile bool isReady;
    /// <summary>A remote-settings fetch has succeeded.</summary>
    public volatile bool check;
    public volatile FetchStatus result = FetchStatus.Pending;
    /// <summary>The outcome of the store's readiness check ("Available", or what went wrong).</summary>
    public volatile string dependencyStatus = "";

    /// <summary>The service hub that owns this manager.</summary>
    public MasterControl? hub;

    /// <summary>Where the store is kept; null: beside the profile.</summary>
    public static string? StorePath { get; set; }

    private readonly List<string> _events = new();
    private readonly List<Pending> _pending = new();
    private readonly object _gate = new();
    private AnalyticsStore? _store;
    private bool _collect = true;
    private bool _fetchStarted, _applied, _initStarted;
    private Dictionary<string, string>? _fetched;

    private sealed record Pending(float At, DateTime Time, string Name, string? Mode, int? Level, string? Parameters);

    /// <summary>Every event logged this run (newest last).</summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>Events waiting for their delivery time.</summary>
    public int PendingCount { get { lock (_gate) return _pending.Count; } }

    /// <summary>A level number as events write it: at least three digits ("007", "042", "275", "1234").</summary>
    public static string GetLevel(int level) =>
        level <= 9 ? "00" + level.ToString(CultureInfo.InvariantCulture)
        : level <= 99 ? "0" + level.ToString(CultureInfo.InvariantCulture)
        : level.ToString(CultureInfo.InvariantCulture);

    public void Clear() => _events.Clear();

    /// <summary>A new run of the game: nothing pending, not ready, nothing fetched.</summary>
    public void Restart()
    {
        Flush();
        lock (_gate)
        {
            _pending.Clear();
            _store?.Dispose();
            _store = null;
        }
        isReady = false;
        check = false;
        result = FetchStatus.Pending;
        dependencyStatus = "";
        _fetchStarted = _applied = _initStarted = false;
        _fetched = null;
    }

    public void Init() => DelayInit();

    /// <summary>Checks on a worker that the store can be opened; when it can, collection starts.</summary>
    public void DelayInit()
    {
        if (_initStarted) return;
        _initStarted = true;
        MyDebug.Log("ANALYTICS: checking the store");
        _collect = Prefs.GetInt(CollectKey, 1) != 0;
        string path;
        try { path = StorePath ?? AnalyticsStore.PathBeside(Prefs.Store.Path); }
        catch (Exception e) { dependencyStatus = e.Message; MyDebug.Error("ANALYTICS UNAVAILABLE: " + e.Message); return; }
        _ = Task.Run(() =>
        {
            try
            {
                var store = AnalyticsStore.Open(path);
                lock (_gate) _store = store;
                dependencyStatus = "Available";
                MyDebug.Log(_collect ? "Enabling data collection." : "Data collection is switched off in the profile.");
                isReady = true;
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
            {
                dependencyStatus = e.Message;
                MyDebug.Error("ANALYTICS UNAVAILABLE: " + path + ": " + e.Message);
            }
        });
    }

    /// <summary>Logs an event: it is kept 1 to 5 seconds from now.</summary>
    public void LogEvent(string eventName) => Log(eventName, null);

    private void Log(string eventName, string? parameters)
    {
        _events.Add(eventName);
        if (_events.Count > 4000) _events.RemoveRange(0, 2000);
        MyDebug.Log("LOG " + eventName);
        var (mode, level) = LevelOf(eventName);
        lock (_gate) _pending.Add(new Pending(Time.unscaledTime, WallClock.Now, eventName, mode, level, parameters));
    }

    /// <summary>Logs the start of a level: "LEVEL_PLAY_" L in the main mode, "LEVEL_PLAY_MODE_" number "_" L in the others.</summary>
    public void LogLevel(int level, int mode) =>
        LogEvent(mode == 0 ? "LEVEL_PLAY_" + GetLevel(level) : "LEVEL_PLAY_MODE_" + mode.ToString(CultureInfo.InvariantCulture) + "_" + GetLevel(level));

    /// <summary>
    /// Makes the event writer ready on a worker (the loading screen's time): the first event written
    /// would otherwise pay for setting up the JSON writer in the middle of a frame.
    /// </summary>
    public static void WarmUp()
    {
        _ = JsonSerializer.Serialize(new Dictionary<string, object> { ["n"] = 1, ["t"] = "", ["x"] = 0.5, ["b"] = true });
        _ = LevelOf("LEVEL_PLAY_MODE_1_001");
        _ = LevelOf("LEVEL_START_MODE_Snake_LV_001");
    }

    /// <summary>An event sent at once, without the delivery wait, with named text or number parameters.</summary>
    public void SendNow(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        _events.Add(eventName);
        var json = JsonSerializer.Serialize(parameters);
        MyDebug.Log("LOG EVENT:" + eventName + " " + json);
        var (mode, level) = LevelOf(eventName);
        Write(new[] { new Pending(Time.unscaledTime, WallClock.Now, eventName, mode, level, json) });
    }

    /// <summary>A paid impression of an ad, sent directly.</summary>
    public void LogImpression(string platform, string source, string unit, string format, double value) =>
        SendNow("ad_impression", new Dictionary<string, object>
        {
            ["ad_platform"] = platform, ["ad_source"] = source, ["ad_unit_name"] = unit, ["ad_format"] = format,
            ["currency"] = "USD", ["value"] = value,
        });

    /// <summary>Counts a launch: "COUNT_SESSION_" n, the new count stored, and "LEVEL_MAX" sent at once.</summary>
    public void LogSession()
    {
        int n = Prefs.GetInt(PrefKeys.CountSession, 0);
        LogEvent("COUNT_SESSION_" + GetLevel(n));
        Prefs.SetInt(PrefKeys.CountSession, n + 1);
        int u = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz);
        SendNow("LEVEL_MAX", new Dictionary<string, object> { ["LEVEL_MAX"] = GetLevel(u) });
        MyDebug.Log("LOG SESSION: " + GetLevel(n + 1) + "_LEVEL_MAX: " + GetLevel(u));
    }

    private bool _sessionDue;

    /// <summary>Once per frame on the game thread: hands over the events whose time has come, starts the fetch, applies its values.</summary>
    public void Tick()
    {
        float now = Time.unscaledTime;
        List<Pending>? due = null;
        lock (_gate)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                float age = now - p.At;
                if (age >= FirstWait && (isReady || age >= MaxWait)) (due ??= new()).Add(p);
            }
            if (due != null) _pending.RemoveAll(due.Contains);
        }
        if (due != null)
        {
            foreach (var p in due) MyDebug.Log("LOG EVENT:" + p.Name);
            Write(due);
        }
        if (isReady && !_fetchStarted) Fetch();
        if (_sessionDue) { _sessionDue = false; LogSession(); }
        else if (check && !_applied) { _applied = true; ApplyFetched(); }
    }

    /// <summary>Hands over every waiting event now (the game is closing).</summary>
    public void Flush()
    {
        List<Pending> all;
        lock (_gate) { all = new(_pending); _pending.Clear(); }
        Write(all);
    }

    private void Write(IReadOnlyList<Pending> events)
    {
        if (events.Count == 0 || !_collect) return;
        lock (_gate)
        {
            if (_store == null) return;
            try { _store.Append(events.Select(p => (p.Time, p.Name, p.Mode, p.Level, p.Parameters)).ToList()); }
            catch (Microsoft.Data.Sqlite.SqliteException e) { MyDebug.Warn($"{_store.Path}: events not kept: {e.Message}"); }
        }
    }

    // ---- remote settings ---------------------------------------------------------------

    /// <summary>Fetches the remote settings on a worker; the answer sets <see cref="result"/> and, on success, <see cref="check"/>.</summary>
    public void Fetch()
    {
        _fetchStarted = true;
        MyDebug.Log("Fetching data...");
        var source = RemoteSettings.Source();
        if (string.IsNullOrWhiteSpace(source))
        {
            result = FetchStatus.Failure;
            MyDebug.Log("FAIL TO LOAD (no remote-settings source)");
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                _fetched = await RemoteSettings.FetchAsync(source).ConfigureAwait(false);
                check = true;
                result = FetchStatus.Success;
            }
            catch (RemoteSettingsException e)
            {
                MyDebug.Log("FAIL TO LOAD");
                MyDebug.Warn("Remote settings refused: " + e.Message);
                result = FetchStatus.Failure;
            }
        });
    }

    /// <summary>
    /// Copies the fetched values into the profile in the fixed key order; an empty value leaves the
    /// stored one. A value that does not fit its key stops the copy there: the later keys, the
    /// pacing reload and the launch count wait for the next launch.
    /// </summary>
    public void ApplyFetched()
    {
        var values = _fetched ?? new Dictionary<string, string>();
        MyDebug.Log("ACTIVATE FETCHED VALUES");
        // The values that fit go into the profile together, in one write.
        var ints = new List<(string key, int value)>();
        var texts = new List<(string key, string value)>();
        Exception? failure = null;
        foreach (var key in RemoteSettings.Keys)
        {
            values.TryGetValue(key, out var v);
            v ??= "";
            MyDebug.Log(key + ": " + v);
            if (v.Length == 0) continue;
            try
            {
                if (RemoteSettings.IntegerKeys.Contains(key)) ints.Add((key, int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture)));
                else if (RemoteSettings.IsNumberList(v)) texts.Add((key, v));
                else throw new FormatException($"'{key}' is \"{v}\", not a comma-separated list of whole numbers");
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                failure = e;
                break;
            }
        }
        Prefs.Batch(() =>
        {
            foreach (var (k, n) in ints) Prefs.SetInt(k, n);
            foreach (var (k, t) in texts) Prefs.SetString(k, t);
        });
        if (failure != null)
        {
            MyDebug.Error("Remote settings: " + failure.Message);
            return;
        }
        (hub ?? MasterControl.Instance)?.adsController?.LoadRule();
        // The launch is counted in the next frame: the first events of a run and the copy together
        // would hold one frame up.
        _sessionDue = true;
    }

    // ---- which level an event belongs to -------------------------------------------------

    [GeneratedRegex(@"^LEVEL_PLAY_MODE_(\d+)_(\d{3,})$")]
    private static partial Regex PlayModeName();

    [GeneratedRegex(@"_MODE_([A-Za-z]+)_(?:LV|LEVEL)_(\d{3,})$")]
    private static partial Regex ModeLevelName();

    [GeneratedRegex(@"^(?:LEVEL_|REWARDAD_HINT_|REWARDAD_SKIP_)[A-Z_]*?(\d{3,})$")]
    private static partial Regex LevelName();

    /// <summary>The mode and level an event belongs to, read from its name (the mode in play when the name has none).</summary>
    public static (string? mode, int? level) LevelOf(string name)
    {
        var m = PlayModeName().Match(name);
        if (m.Success && int.TryParse(m.Groups[1].Value, out var mi) && Enum.IsDefined((GameMode)mi))
            return (((GameMode)mi).ToString(), Num(m.Groups[2].Value));
        m = ModeLevelName().Match(name);
        if (m.Success && Enum.TryParse<GameMode>(m.Groups[1].Value, out var gm)) return (gm.ToString(), Num(m.Groups[2].Value));
        m = LevelName().Match(name);
        if (m.Success)
        {
            var mode = name.StartsWith("LEVEL_PLAY_", StringComparison.Ordinal) ? GameMode.BrainQuiz : GameController.Instance?.currentMode ?? GameMode.BrainQuiz;
            return (mode.ToString(), Num(m.Groups[1].Value));
        }
        return (null, null);
    }

    private static int? Num(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
