using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Mindora.Services;

/// <summary>One stored event: when it happened, its name, the mode and level it belongs to, and its parameters (JSON, or null).</summary>
public sealed record StoredEvent(long Id, DateTime Time, string Name, string? Mode, int? Level, string? Parameters);

/// <summary>
/// The local analytics store: an SQLite file of its own (<c>analytics.db</c> beside the profile, never
/// the profile itself) with one table of events, readable with <c>sqlite3</c>. Every value goes in
/// as a parameter.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    public const string FileName = "analytics.db";

    public const string Schema = """
        CREATE TABLE IF NOT EXISTS events (
          id     INTEGER PRIMARY KEY,
          time   TEXT NOT NULL,      -- local time the event happened, yyyy-MM-dd HH:mm:ss.fff
          name   TEXT NOT NULL,
          mode   TEXT,               -- GameMode name, when the event belongs to a level
          level  INTEGER,
          params TEXT                -- JSON object of the event's parameters, or NULL
        );
        CREATE INDEX IF NOT EXISTS events_level ON events (mode, level);
        """;

    private readonly SqliteConnection _connection;

    public string Path { get; }

    private AnalyticsStore(string path, bool readOnly)
    {
        Path = path;
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        _connection = new SqliteConnection(cs);
        _connection.Open();
        if (readOnly) return;
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=2000;" + Schema;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Opens (creating when needed) the store at <paramref name="path"/>.</summary>
    public static AnalyticsStore Open(string path)
    {
        if (path == InMemory) return new AnalyticsStore(path, readOnly: false);
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var store = new AnalyticsStore(path, readOnly: false);
        store.WarmUp();
        return store;
    }

    /// <summary>
    /// Runs an insert and takes it back, so that the first event of the run is written at the
    /// speed of the others (the store is opened on a worker; the first insert sets up a lot).
    /// </summary>
    private void WarmUp() =>
        Insert(new[] { (DateTime.UnixEpoch, "", (string?)null, (int?)null, (string?)null) }, keep: false);

    /// <summary>Opens an existing store for reading only.</summary>
    public static AnalyticsStore OpenReadOnly(string path) => new(path, readOnly: true);

    /// <summary>The path of a store kept in memory only (the one of a profile in memory).</summary>
    public const string InMemory = ":memory:";

    /// <summary>The store's file for a profile file: beside it; a profile in memory keeps its events in memory too.</summary>
    public static string PathBeside(string profilePath) => profilePath == InMemory ? InMemory :
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(profilePath)) ?? ".", FileName);

    /// <summary>Appends events in one transaction.</summary>
    public void Append(IReadOnlyList<(DateTime time, string name, string? mode, int? level, string? parameters)> events) =>
        Insert(events, keep: true);

    private void Insert(IReadOnlyList<(DateTime time, string name, string? mode, int? level, string? parameters)> events, bool keep)
    {
        if (events.Count == 0) return;
        using var tx = _connection.BeginTransaction();
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO events (time, name, mode, level, params) VALUES ($t, $n, $m, $l, $p)";
        var t = cmd.Parameters.Add("$t", SqliteType.Text);
        var n = cmd.Parameters.Add("$n", SqliteType.Text);
        var m = cmd.Parameters.Add("$m", SqliteType.Text);
        var l = cmd.Parameters.Add("$l", SqliteType.Integer);
        var p = cmd.Parameters.Add("$p", SqliteType.Text);
        foreach (var e in events)
        {
            t.Value = e.time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            n.Value = e.name;
            m.Value = (object?)e.mode ?? DBNull.Value;
            l.Value = (object?)e.level ?? DBNull.Value;
            p.Value = (object?)e.parameters ?? DBNull.Value;
            cmd.ExecuteNonQuery();
        }
        if (keep) tx.Commit();
        else tx.Rollback();
    }

    /// <summary>Every event in the order it was stored.</summary>
    public List<StoredEvent> ReadAll()
    {
        var list = new List<StoredEvent>();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT id, time, name, mode, level, params FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            DateTime.TryParseExact(r.GetString(1), "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out var time);
            list.Add(new StoredEvent(r.GetInt64(0), time, r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3),
                r.IsDBNull(4) ? null : r.GetInt32(4), r.IsDBNull(5) ? null : r.GetString(5)));
        }
        return list;
    }

    public void Dispose() => _connection.Dispose();
}
