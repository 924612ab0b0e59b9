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
/// <para>Damage: a file that is not a readable SQLite database, fails its integrity check, gives
/// SQLite's corruption or I/O errors, or has a table of another shape is renamed to
/// <c>profile.db.corrupt-yyyyMMdd-HHmmss</c> (kept, never deleted), a warning goes to the log, and a
/// fresh profile starts; from a table of another shape every row that still reads cleanly is
/// carried over, and the others are named in the log. Damage found later, in the middle of a read
/// or a write, is handled the same way and the call is repeated on the fresh file. A row the store
/// cannot read answers the default with a warning. A place where the file cannot be created or
/// written (a folder, a device, a pipe, a dangling link, a read-only file or folder) raises
/// <see cref="PreferenceStoreException"/> naming the path.</para>
/// <para>Batches: <see cref="Batch"/> runs several writes as one event; the file holds all of them
/// or none, whatever happens in between.</para>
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

    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>The one table, as this store creates it.</summary>
    private const string TableSql =
        "CREATE TABLE prefs (" +
        "key TEXT PRIMARY KEY NOT NULL, " +
        "kind TEXT NOT NULL CHECK (kind IN ('int', 'float', 'text')), " +
        "value) WITHOUT ROWID";

    private readonly object _gate = new();
    private readonly bool _inMemory;
    private readonly HashSet<string> _reportedMismatches = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _read;
    private SqliteCommand? _write;
    private SqliteCommand? _has;
    private SqliteCommand? _delete;
    private bool _disposed;

    /// <summary>The writes of the batch running on this thread, kept until the batch ends.</summary>
    private readonly ThreadLocal<PendingBatch?> _batch = new();

    /// <summary>Rows read out of a table of another shape, written into the fresh file.</summary>
    private List<(string Key, string Kind, object? Value)>? _salvage;

    private sealed class PendingBatch
    {
        /// <summary>Key to (kind, value); a null kind is a deletion.</summary>
        public readonly Dictionary<string, (string? Kind, object? Value)> Writes = new(StringComparer.Ordinal);
        public readonly List<string> Order = new();
        public bool ClearedAll;

        public void Put(string key, string? kind, object? value)
        {
            if (!Writes.ContainsKey(key)) Order.Add(key);
            Writes[key] = (kind, value);
        }
    }

    /// <summary>
    /// For fault tests: called with the key just before each write reaches the file (inside the
    /// batch's transaction for a batch). An exception it throws fails that write.
    /// </summary>
    public Action<string>? BeforeWrite { get; set; }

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
        ReportMismatch(key, kind, KindInt, value);
        return defaultValue;
    }

    /// <summary>The float under <paramref name="key"/> (an integer is converted), or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        var (kind, value) = Read(key);
        if (kind is null) return defaultValue;
        if (kind == KindFloat)
        {
            switch (value)
            {
                case double d: return (float)d;
                case long l: return l;
                case null: return float.NaN; // SQLite keeps NaN as NULL
                default: ReportMismatch(key, kind, KindFloat, value); return defaultValue;
            }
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
        ReportMismatch(key, kind, KindText, value);
        return defaultValue;
    }

    /// <summary>Whether anything is stored under <paramref name="key"/>, whatever its type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var batch = _batch.Value;
        if (batch != null)
        {
            if (batch.Writes.TryGetValue(key, out var w)) return w.Kind != null;
            if (batch.ClearedAll) return false;
        }
        return Run(() =>
        {
            _has!.Parameters["$k"].Value = key;
            return _has.ExecuteScalar() is not null;
        }, "check", key);
    }

    /// <summary>Every stored key, in ordinal order.</summary>
    public IReadOnlyList<string> Keys()
    {
        var stored = Run(() =>
        {
            using var cmd = _connection!.CreateCommand();
            cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
            var keys = new List<string>();
            using var r = cmd.ExecuteReader();
            while (r.Read()) if (r.GetValue(0) is string k) keys.Add(k);
            return keys;
        }, "list", "(all keys)");
        var batch = _batch.Value;
        if (batch == null) return stored;
        var all = new SortedSet<string>(batch.ClearedAll ? [] : stored, StringComparer.Ordinal);
        foreach (var (k, w) in batch.Writes) { if (w.Kind != null) all.Add(k); else all.Remove(k); }
        return all.ToList();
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
        if (_batch.Value is { } batch) { batch.Put(key, null, null); return; }
        Run(() =>
        {
            BeforeWrite?.Invoke(key);
            _delete!.Parameters["$k"].Value = key;
            _delete.ExecuteNonQuery();
            return 0;
        }, "delete", key);
    }

    /// <summary>Remove every key.</summary>
    public void DeleteAll()
    {
        if (_batch.Value is { } batch)
        {
            batch.Writes.Clear();
            batch.Order.Clear();
            batch.ClearedAll = true;
            return;
        }
        Run(() =>
        {
            BeforeWrite?.Invoke("(all keys)");
            using var cmd = _connection!.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs";
            cmd.ExecuteNonQuery();
            return 0;
        }, "delete", "(all keys)");
        lock (_gate) _reportedMismatches.Clear();
    }

    /// <summary>
    /// Runs <paramref name="body"/> as one event: its writes (and deletions) are kept aside, and
    /// reads inside it see them; when it ends they go to the file in one transaction, so the file
    /// holds all of them or none (a crash, a kill or a failed write in between leaves none). If
    /// the body throws, none of its writes are stored. A batch inside a batch joins the outer one.
    /// Other threads see the writes only once the batch has ended.
    /// </summary>
    public void Batch(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (_batch.Value != null) { body(); return; }
        var batch = new PendingBatch();
        _batch.Value = batch;
        try { body(); }
        finally { _batch.Value = null; }
        if (batch.Order.Count == 0 && !batch.ClearedAll) return;
        Run(() =>
        {
            using var tx = _connection!.BeginTransaction();
            try
            {
                if (batch.ClearedAll)
                {
                    BeforeWrite?.Invoke("(all keys)");
                    using var cmd = _connection.CreateCommand();
                    cmd.Transaction = tx;
                    cmd.CommandText = "DELETE FROM prefs";
                    cmd.ExecuteNonQuery();
                }
                _write!.Transaction = tx;
                _delete!.Transaction = tx;
                foreach (var key in batch.Order)
                {
                    var (kind, value) = batch.Writes[key];
                    BeforeWrite?.Invoke(key);
                    if (kind == null)
                    {
                        _delete.Parameters["$k"].Value = key;
                        _delete.ExecuteNonQuery();
                    }
                    else
                    {
                        _write.Parameters["$k"].Value = key;
                        _write.Parameters["$t"].Value = kind;
                        _write.Parameters["$v"].Value = value ?? DBNull.Value;
                        _write.ExecuteNonQuery();
                    }
                }
                tx.Commit();
            }
            finally
            {
                if (_write != null) _write.Transaction = null;
                if (_delete != null) _delete.Transaction = null;
            }
            return 0;
        }, "write", batch.Order.Count == 1 ? batch.Order[0] : $"a batch of {batch.Order.Count} keys");
        if (batch.ClearedAll) lock (_gate) _reportedMismatches.Clear();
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
        var batch = _batch.Value;
        if (batch != null)
        {
            if (batch.Writes.TryGetValue(key, out var w)) return w;
            if (batch.ClearedAll) return (null, null);
        }
        var (kind, value, readable) = Run(() =>
        {
            _read!.Parameters["$k"].Value = key;
            using var r = _read.ExecuteReader();
            if (!r.Read()) return ((string?)null, (object?)null, true);
            var k = r.IsDBNull(0) ? null : r.GetValue(0) as string;
            var v = r.IsDBNull(1) ? null : r.GetValue(1);
            return (k, v, k is KindInt or KindFloat or KindText);
        }, "read", key);
        if (readable) return (kind, value);
        bool first;
        lock (_gate) first = _reportedMismatches.Add(key + "\n(unreadable)");
        if (first) MyDebug.Warn($"Profile key '{key}' in '{Path}' has an unreadable kind ({(kind == null ? "none" : "'" + kind + "'")}); the default is used.");
        return (null, null);
    }

    private void Write(string key, string kind, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_batch.Value is { } batch) { batch.Put(key, kind, value); return; }
        Run(() =>
        {
            BeforeWrite?.Invoke(key);
            _write!.Parameters["$k"].Value = key;
            _write.Parameters["$t"].Value = kind;
            _write.Parameters["$v"].Value = value ?? DBNull.Value;
            _write.ExecuteNonQuery();
            return 0;
        }, "write", key);
    }

    private void ReportMismatch(string key, string stored, string asked, object? value = null)
    {
        bool first;
        lock (_gate) first = _reportedMismatches.Add(key + "\n" + asked);
        if (!first) return;
        if (stored == asked)
            MyDebug.Warn($"Profile key '{key}' is marked {stored} but holds {Describe(value)}; the default is used.");
        else
            MyDebug.Warn($"Profile key '{key}' holds a value of type {stored} but was read as {asked}; the default is used.");
    }

    private static string Describe(object? value) => value switch
    {
        null => "no value",
        long => "an integer",
        double => "a real number",
        string => "a text",
        byte[] b => $"{b.Length} bytes of binary data",
        _ => "a " + value.GetType().Name,
    };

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
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteIoError;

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
        CheckPlainFile();

        for (var attempt = 0; ; attempt++)
        {
            string? damage;
            try
            {
                damage = TryOpen();
                if (damage is null) { WriteSalvage(); return; }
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

    /// <summary>
    /// The profile must be a plain file (or not exist yet): a pipe would block every read, a device
    /// such as /dev/null would swallow every write, and a dangling link would create a file
    /// somewhere else.
    /// </summary>
    private void CheckPlainFile()
    {
        FileSystemInfo info = new FileInfo(Path);
        if (info.LinkTarget != null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null || !target.Exists)
                throw new PreferenceStoreException($"The profile path '{Path}' is a link to '{info.LinkTarget}', which does not exist.", Path);
            info = target;
        }
        if (!info.Exists || OperatingSystem.IsWindows()) return;
        var full = info.FullName;
        if (full.StartsWith("/dev/", StringComparison.Ordinal) || full.StartsWith("/proc/", StringComparison.Ordinal) || full.StartsWith("/sys/", StringComparison.Ordinal))
            throw new PreferenceStoreException($"The profile path '{Path}' is a device, not a file.", Path);
        try
        {
            // Opening for reading and writing never blocks, even on a pipe; only a plain file can seek.
            using var fs = new FileStream(full, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            if (!fs.CanSeek)
                throw new PreferenceStoreException($"The profile path '{Path}' is not a plain file (a pipe, a socket or a device).", Path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new PreferenceStoreException($"The profile '{Path}' cannot be written (read-only file or folder): {e.Message}", Path, e);
        }
        catch (IOException e)
        {
            throw new PreferenceStoreException($"The profile '{Path}' cannot be opened: {e.Message}", Path, e);
        }
    }

    /// <summary>Open the connection and check the file. Returns null when sound, else what is wrong.</summary>
    private string? TryOpen()
    {
        var cut = CutShort();
        if (cut != null) return cut;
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
            var sql = Scalar("SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") as string;
            if (Normalise(sql) != Normalise(TableSql))
            {
                // Without its key, constraints or checks the table cannot be trusted: the rows that
                // still read cleanly go into a fresh file, and the old one is kept aside.
                _salvage = ReadSalvage();
                return "the prefs table has another shape: " + (sql ?? "(none)");
            }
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
                cmd.CommandText = TableSql + $"; PRAGMA user_version = {SchemaVersion};";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }

        // A file that reads but cannot take a write (a read-only folder that cannot hold the
        // journal) is found now, not at the first win.
        try { Scalar($"PRAGMA user_version = {SchemaVersion}"); }
        catch (SqliteException e) when (!IsDamage(e))
        {
            throw new PreferenceStoreException($"The profile '{Path}' cannot be written: {e.Message}", Path, e);
        }

        Prepare();
        return null;
    }

    /// <summary>
    /// SQLite writes its file in whole pages; a file that ends part-way through a page lost its
    /// end (a torn copy, a full disk), even when SQLite itself would read on past it.
    /// </summary>
    private string? CutShort()
    {
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists || info.Length < 100) return null;
            var header = new byte[18];
            using (var fs = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                fs.ReadExactly(header);
            if (!header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return null;
            var pageSize = (header[16] << 8) | header[17];
            if (pageSize == 1) pageSize = 65536;
            if (pageSize < 512 || info.Length % pageSize == 0) return null;
            return $"the file is cut short ({info.Length} bytes, not a whole number of {pageSize}-byte pages)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Normalise(string? sql) =>
        string.Join(' ', (sql ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)).Replace("( ", "(").Replace(" )", ")").ToLowerInvariant();

    /// <summary>Every row of a table of another shape that holds a key, a known kind and a value of that kind (the last one of a key wins).</summary>
    private List<(string Key, string Kind, object? Value)> ReadSalvage()
    {
        var rows = new Dictionary<string, (string Kind, object? Value)>(StringComparer.Ordinal);
        int skipped = 0;
        try
        {
            using var cmd = _connection!.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value FROM prefs";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var key = r.IsDBNull(0) ? null : r.GetValue(0) as string;
                var kind = r.IsDBNull(1) ? null : r.GetValue(1) as string;
                var value = r.IsDBNull(2) ? null : r.GetValue(2);
                var fits = kind switch
                {
                    KindInt => value is long,
                    KindFloat => value is double or long or null,
                    KindText => value is string,
                    _ => false,
                };
                if (string.IsNullOrEmpty(key) || !fits) { skipped++; continue; }
                rows[key] = (kind!, value);
            }
        }
        catch (SqliteException e)
        {
            MyDebug.Warn($"The profile '{Path}': its rows could not all be read ({e.Message}).");
        }
        if (skipped > 0) MyDebug.Warn($"The profile '{Path}': {skipped} row(s) without a key, a known kind or a value of that kind are left behind.");
        return rows.Select(kv => (kv.Key, kv.Value.Kind, kv.Value.Value)).ToList();
    }

    /// <summary>Writes the rows carried over from a table of another shape into the fresh file.</summary>
    private void WriteSalvage()
    {
        var rows = _salvage;
        _salvage = null;
        if (rows == null || rows.Count == 0) return;
        using var tx = _connection!.BeginTransaction();
        _write!.Transaction = tx;
        foreach (var (key, kind, value) in rows)
        {
            _write.Parameters["$k"].Value = key;
            _write.Parameters["$t"].Value = kind;
            _write.Parameters["$v"].Value = value ?? DBNull.Value;
            _write.ExecuteNonQuery();
        }
        tx.Commit();
        _write.Transaction = null;
        MyDebug.Warn($"The profile '{Path}': {rows.Count} value(s) were carried over from the file kept aside.");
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
