using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Mindora.Engine.Storage;

/// <summary>
/// The player's persistent key-value preferences: 32-bit integers, 32-bit floats and texts under
/// text keys, kept in one SQLite file.
/// </summary>
/// <remarks>
/// <para>Layout: one table <c>prefs(key TEXT PRIMARY KEY, kind TEXT, value)</c>; <c>kind</c> is
/// 'int', 'float' or 'text' and <c>value</c> holds an INTEGER, a REAL or a TEXT to match.
/// The file's <c>user_version</c> is <see cref="SchemaVersion"/>.</para>
/// <para>Durability: the file runs in WAL mode with <c>synchronous=FULL</c>, and every write is
/// its own transaction, so a value is on disk when the setter returns. Every read asks the file,
/// so any connection sees the latest committed write.</para>
/// <para>Types: a key holds one type at a time; writing it with another setter replaces the type.
/// A read with the stored type returns the value. Reading an 'int' key as a float converts it
/// (exact up to 2^24). Every other mismatch (float read as int, text read as a number, a number
/// read as text) returns the caller's default and logs one warning per key. Reads never create
/// a key.</para>
/// <para>Damage: a file that is not a readable SQLite database, fails its integrity check, or
/// has a table this code does not know is renamed to <c>profile.db.corrupt-yyyyMMdd-HHmmss</c>
/// (kept, never deleted), a warning goes to the log, and a fresh profile starts. Damage found
/// later, in the middle of a read or a write, is handled the same way and the call is repeated
/// on the fresh file. A place where the file cannot be created or written raises
/// <see cref="PreferenceStoreException"/> naming the path.</para>
/// <para>All members are safe to call from several threads.</para>
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>The layout version written to the file's <c>user_version</c>.</summary>
    public const int SchemaVersion = 1;

    /// <summary>The file name of the profile inside <see cref="DefaultDirectory"/>.</summary>
    public const string DefaultFileName = "profile.db";

    private const string KindInt = "int";
    private const string KindFloat = "float";
    private const string KindText = "text";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly object _gate = new();
    private readonly bool _inMemory;
    private readonly HashSet<string> _reportedMismatches = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _read;
    private SqliteCommand? _write;
    private SqliteCommand? _has;
    private SqliteCommand? _delete;
    private bool _disposed;

    /// <summary>
    /// Open (or create) the profile at <paramref name="path"/>, or at <see cref="DefaultPath"/>
    /// when null.
    /// </summary>
    /// <exception cref="PreferenceStoreException">the file cannot be created, opened or written.</exception>
    public PreferenceStore(string? path = null)
    {
        Path = System.IO.Path.GetFullPath(path ?? DefaultPath);
        OpenFile();
    }

    private PreferenceStore(bool inMemory)
    {
        _inMemory = inMemory;
        Path = ":memory:";
        _connection = new SqliteConnection("Data Source=:memory:");
        _connection.Open();
        Prepare();
    }

    /// <summary>Open (or create) a profile file; the default file when <paramref name="path"/> is null.</summary>
    public static PreferenceStore Open(string? path = null) => new(path);

    /// <summary>A profile that lives only in memory and is lost on exit (the game's last resort).</summary>
    public static PreferenceStore OpenInMemory() => new(inMemory: true);

    /// <summary>
    /// The folder of the profile and the log: <c>$XDG_DATA_HOME/mindora</c>, or
    /// <c>~/.local/share/mindora</c> when XDG_DATA_HOME is unset or not an absolute path; on Windows
    /// <c>%LOCALAPPDATA%\Mindora</c> and on macOS <c>~/Library/Application Support/Mindora</c>, where
    /// those desktops keep a program's own files.
    /// </summary>
    public static string DefaultDirectory
    {
        get
        {
            if (OperatingSystem.IsWindows())
            {
                var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                if (!string.IsNullOrEmpty(local)) return System.IO.Path.Combine(local, "Mindora");
            }
            if (OperatingSystem.IsMacOS())
            {
                var home0 = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (!string.IsNullOrEmpty(home0)) return System.IO.Path.Combine(home0, "Library", "Application Support", "Mindora");
            }
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, "mindora");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
            return System.IO.Path.Combine(home, ".local", "share", "mindora");
        }
    }

    /// <summary>The default profile file.</summary>
    public static string DefaultPath => System.IO.Path.Combine(DefaultDirectory, DefaultFileName);

    /// <summary>The full path of this profile (":memory:" for a profile in memory).</summary>
    public string Path { get; }

    /// <summary>Where the last damaged file was moved, or null when none was found.</summary>
    public string? MovedAsidePath { get; private set; }

    // ---- reads --------------------------------------------------------------------------

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        var (kind, value) = Read(key);
        if (kind is null) return defaultValue;
        if (kind == KindInt && value is long l) return unchecked((int)l);
        ReportMismatch(key, kind, KindInt);
        return defaultValue;
    }

    /// <summary>The float under <paramref name="key"/> (an integer is converted), or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        var (kind, value) = Read(key);
        if (kind is null) return defaultValue;
        if (kind == KindFloat)
        {
            return value switch
            {
                double d => (float)d,
                long l => l,
                null => float.NaN, // SQLite keeps NaN as NULL
                _ => defaultValue,
            };
        }
        if (kind == KindInt && value is long i) return i;
        ReportMismatch(key, kind, KindFloat);
        return defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        var (kind, value) = Read(key);
        if (kind is null) return defaultValue;
        if (kind == KindText && value is string s) return s;
        ReportMismatch(key, kind, KindText);
        return defaultValue;
    }

    /// <summary>Whether anything is stored under <paramref name="key"/>, whatever its type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Run(() =>
        {
            _has!.Parameters["$k"].Value = key;
            return _has.ExecuteScalar() is not null;
        }, "check", key);
    }

    /// <summary>Every stored key, in ordinal order.</summary>
    public IReadOnlyList<string> Keys()
    {
        return Run(() =>
        {
            using var cmd = _connection!.CreateCommand();
            cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
            var keys = new List<string>();
            using var r = cmd.ExecuteReader();
            while (r.Read()) keys.Add(r.GetString(0));
            return (IReadOnlyList<string>)keys;
        }, "list", "(all keys)");
    }

    // ---- writes -------------------------------------------------------------------------

    /// <summary>Store an integer; durable when the call returns.</summary>
    public void SetInt(string key, int value) => Write(key, KindInt, (long)value);

    /// <summary>Store a float; durable when the call returns.</summary>
    public void SetFloat(string key, float value) => Write(key, KindFloat, float.IsNaN(value) ? null : (double)value);

    /// <summary>Store a text; durable when the call returns.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, KindText, value);
    }

    /// <summary>Remove <paramref name="key"/>; nothing happens when it is absent.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Run(() =>
        {
            _delete!.Parameters["$k"].Value = key;
            _delete.ExecuteNonQuery();
            return 0;
        }, "delete", key);
    }

    /// <summary>Remove every key.</summary>
    public void DeleteAll()
    {
        Run(() =>
        {
            using var cmd = _connection!.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs";
            cmd.ExecuteNonQuery();
            return 0;
        }, "delete", "(all keys)");
        lock (_gate) _reportedMismatches.Clear();
    }

    /// <summary>Close the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            CloseConnection();
        }
    }

    // ---- inner working ------------------------------------------------------------------

    private (string? Kind, object? Value) Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Run(() =>
        {
            _read!.Parameters["$k"].Value = key;
            using var r = _read.ExecuteReader();
            if (!r.Read()) return ((string?)null, (object?)null);
            var kind = r.GetString(0);
            var value = r.IsDBNull(1) ? null : r.GetValue(1);
            return (kind, value);
        }, "read", key);
    }

    private void Write(string key, string kind, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Run(() =>
        {
            _write!.Parameters["$k"].Value = key;
            _write.Parameters["$t"].Value = kind;
            _write.Parameters["$v"].Value = value ?? DBNull.Value;
            _write.ExecuteNonQuery();
            return 0;
        }, "write", key);
    }

    private void ReportMismatch(string key, string stored, string asked)
    {
        bool first;
        lock (_gate) first = _reportedMismatches.Add(key + "\n" + asked);
        if (first)
            MyDebug.Warn($"Profile key '{key}' holds a value of type {stored} but was read as {asked}; the default is used.");
    }

    /// <summary>
    /// Run one statement under the lock. Damage found on the way moves the file aside and the
    /// statement runs once more on a fresh profile; any other failure becomes a clear error.
    /// </summary>
    private T Run<T>(Func<T> statement, string action, string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                return statement();
            }
            catch (SqliteException e) when (IsDamage(e) && !_inMemory)
            {
                MyDebug.Warn($"The profile '{Path}' turned out damaged during a {action} of '{key}' ({e.Message}).");
                CloseConnection();
                MoveAside(e.Message);
                OpenFile();
                try { return statement(); }
                catch (SqliteException again) { throw Failure(action, key, again); }
            }
            catch (SqliteException e)
            {
                throw Failure(action, key, e);
            }
        }
    }

    private PreferenceStoreException Failure(string action, string key, SqliteException e) =>
        new($"Cannot {action} '{key}' in the profile '{Path}': {e.Message}", Path, e);

    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private void OpenFile()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new PreferenceStoreException(
                $"Cannot create the folder '{dir}' for the profile '{Path}': {e.Message}", Path, e);
        }
        if (Directory.Exists(Path))
            throw new PreferenceStoreException($"The profile path '{Path}' is a folder, not a file.", Path);

        for (var attempt = 0; ; attempt++)
        {
            string? damage;
            try
            {
                damage = TryOpen();
                if (damage is null) return;
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                damage = e.Message;
            }
            catch (SqliteException e)
            {
                CloseConnection();
                throw new PreferenceStoreException($"Cannot open the profile '{Path}': {e.Message}", Path, e);
            }
            catch (PreferenceStoreException)
            {
                CloseConnection();
                throw;
            }

            CloseConnection();
            if (attempt > 0)
                throw new PreferenceStoreException(
                    $"The profile '{Path}' is still unreadable after the damaged file was moved aside: {damage}", Path);
            MoveAside(damage);
        }
    }

    /// <summary>Open the connection and check the file. Returns null when sound, else what is wrong.</summary>
    private string? TryOpen()
    {
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        };
        _connection = new SqliteConnection(csb.ToString());
        _connection.Open();

        if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
            throw new PreferenceStoreException($"The profile '{Path}' cannot be written (read-only file or folder).", Path);

        var mode = Scalar("PRAGMA journal_mode=WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            MyDebug.Warn($"The profile '{Path}' could not switch to WAL mode (it runs in '{mode}' mode).");
        Scalar("PRAGMA synchronous=FULL");

        var check = Scalar("PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            return "integrity check failed: " + check;

        var version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        var hasTable = Scalar("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") is not null;
        if (hasTable)
        {
            if (version != SchemaVersion)
                return $"unknown profile layout version {version}";
            var columns = new List<string>();
            using (var cmd = _connection.CreateCommand())
            {
                cmd.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
                using var r = cmd.ExecuteReader();
                while (r.Read()) columns.Add(r.GetString(0));
            }
            if (!columns.SequenceEqual(["key", "kind", "value"]))
                return "the prefs table has the columns (" + string.Join(", ", columns) + ")";
        }
        else
        {
            var others = Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table'");
            if (Convert.ToInt64(others, CultureInfo.InvariantCulture) != 0)
                return "the file is a database of something else (no prefs table)";
            using var tx = _connection.BeginTransaction();
            using (var cmd = _connection.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText =
                    "CREATE TABLE prefs (" +
                    "key TEXT PRIMARY KEY NOT NULL, " +
                    "kind TEXT NOT NULL CHECK (kind IN ('int', 'float', 'text')), " +
                    "value) WITHOUT ROWID;" +
                    $"PRAGMA user_version = {SchemaVersion};";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }

        Prepare();
        return null;
    }

    private void Prepare()
    {
        var c = _connection!;
        _read = Command(c, "SELECT kind, value FROM prefs WHERE key = $k", "$k");
        _has = Command(c, "SELECT 1 FROM prefs WHERE key = $k", "$k");
        _delete = Command(c, "DELETE FROM prefs WHERE key = $k", "$k");
        _write = Command(c,
            "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$k", "$t", "$v");
        if (_inMemory)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText =
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, " +
                "kind TEXT NOT NULL CHECK (kind IN ('int', 'float', 'text')), value) WITHOUT ROWID";
            cmd.ExecuteNonQuery();
        }
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params string[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p, DBNull.Value));
        return cmd;
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void CloseConnection()
    {
        foreach (var cmd in new[] { _read, _write, _has, _delete }) cmd?.Dispose();
        _read = _write = _has = _delete = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Rename the damaged file (and its WAL companions) out of the way, keeping it.</summary>
    private void MoveAside(string why)
    {
        var stamp = WallClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(Path)) File.Move(Path, target);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(
                $"The profile '{Path}' is damaged ({why}) and could not be moved aside: {e.Message}", Path, e);
        }
        MovedAsidePath = target;
        MyDebug.Warn($"The profile '{Path}' could not be read ({why}); it was kept as '{target}' and a fresh profile starts.");
    }
}

/// <summary>The profile file cannot be used; the message names the file and the cause.</summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string message, string path, Exception? inner = null)
        : base(message, inner) => ProfilePath = path;

    /// <summary>The profile file concerned.</summary>
    public string ProfilePath { get; }
}
