/*
 * Checks PreferenceStore, a typed key/value store kept in one SQLite file: round trips, agreement
 * between two open stores, reads of the wrong type, recovery from damaged or foreign files, path
 * errors and the table layout. Each test works in the folder of its own TempProfile, and the
 * theories pass boxed values through the Store and Load helpers, which choose the typed call.
 * Tests that replace the profile file dispose the store first. Those that check the name of a file
 * set aside freeze WallClock before the open that moves it, because the time becomes part of that
 * name.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Xunit;

namespace Mindora.Tests.Core;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because the frozen clock
/// and the environment variables changed here are shared by the whole process.
/// </summary>
[Collection(ProfileCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so this
    /// profile is built and disposed once per case.
    /// </summary>
    private readonly TempProfile _p = new();

    public void Dispose() => _p.Dispose();

    [Fact]
    public void Absent_keys_answer_the_callers_default_and_are_not_created()
    {
        // The same missing key is read with and without a default: without one, GetInt gives 0 and
        // GetString gives an empty string. The empty key list at the end shows that a read does
        // not insert the default it returned.
        var s = _p.Store;
        Assert.Equal(7, s.GetInt("Coin", 7));
        Assert.Equal(85.0f, s.GetFloat("IQ", 85.0f));
        Assert.Equal("en", s.GetString("Language", "en"));
        Assert.Equal(0, s.GetInt("Coin"));
        Assert.Equal("", s.GetString("Language"));
        Assert.False(s.HasKey("Coin"));
        Assert.False(s.HasKey("IQ"));
        Assert.Empty(s.Keys());
    }

    /// <summary>
    /// Edge values for each type. "01" would come back as "1" if the column turned numeric text
    /// into a number, and NaN needs care because SQLite has no stored form for it. The other
    /// strings carry quotes, markup, non-ASCII text and an embedded NUL.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        0, 1, -1, int.MaxValue, int.MinValue,
        0f, 85.0f, 0.35f, -1e-30f, float.MaxValue, float.Epsilon, float.PositiveInfinity, float.NaN,
        "", "01", "a|b", "日本語 <sprite=0> {0}", "'; DROP TABLE prefs; --", "line\nbreak\0nul",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_type_round_trips_and_survives_a_reopen(object value)
    {
        // The quotes, semicolon and comment mark would break any SQL statement that had the key
        // pasted into its text.
        const string key = "k'ey\"; --";
        Store(_p.Store, key, value);
        Assert.Equal(value, Load(_p.Store, key, value));
        Assert.True(_p.Store.HasKey(key));

        // The reads above could be answered from memory; the same answer after a reopen has to
        // come from the file.
        var again = _p.Reopen();
        Assert.Equal(value, Load(again, key, value));
        Assert.Equal([key], again.Keys());
    }

    [Fact]
    public void A_second_connection_sees_every_latest_write_without_a_reopen()
    {
        // Both stores are open on one file. Every change made through one is read at once through
        // the other, so a value cached without a check would show up as 10 where 11 is expected.
        using var reader = PreferenceStore.Open(_p.ProfilePath);
        var writer = _p.Store;

        writer.SetInt("Coin", 10);
        Assert.Equal(10, reader.GetInt("Coin"));
        writer.SetInt("Coin", 11);
        Assert.Equal(11, reader.GetInt("Coin"));
        // Overwriting an int with a string must replace the kind together with the value, or the
        // string read would be taken as a mismatch.
        writer.SetString("Coin", "now text");
        Assert.Equal("now text", reader.GetString("Coin"));
        writer.DeleteKey("Coin");
        Assert.False(reader.HasKey("Coin"));

        reader.SetFloat("IQ", 90.5f);
        Assert.Equal(90.5f, writer.GetFloat("IQ"));
        writer.DeleteAll();
        Assert.Equal(85f, reader.GetFloat("IQ", 85f));
    }

    [Fact]
    public void Delete_removes_one_key_and_delete_all_every_key()
    {
        var s = _p.Store;
        s.SetInt("a", 1);
        s.SetFloat("b", 2f);
        s.SetString("c", "3");
        s.DeleteKey("b");
        // Deleting an absent key is allowed and leaves the others alone.
        s.DeleteKey("never there");
        Assert.Equal(["a", "c"], s.Keys());
        s.DeleteAll();
        Assert.Empty(s.Keys());
        Assert.Equal(-1, s.GetInt("a", -1));
    }

    /// <summary>
    /// Only int to float converts. A float of 7.9 read as int gives the default 42, not a truncated
    /// 7, and the text "12" is not parsed.
    /// </summary>
    public static TheoryData<string, string, object, object> Mismatches => new()
    {
        // stored kind, read kind, stored value, answer (default is 42 / 4.5 / "dflt")
        { "int", "float", 7, 7f },
        { "float", "int", 7.9f, 42 },
        { "text", "int", "12", 42 },
        { "text", "float", "1.5", 4.5f },
        { "int", "text", 12, "dflt" },
        { "float", "text", 1.5f, "dflt" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_read_of_another_type_converts_int_to_float_and_otherwise_answers_the_default(
        string storedKind, string readKind, object stored, object expected)
    {
        Store(_p.Store, "k", stored);
        // The arms have no common type, so each result is boxed as its own type: GetInt yields a
        // boxed int and GetFloat a boxed float, which the comparison with the expected object
        // relies on.
        object got = readKind switch
        {
            "int" => _p.Store.GetInt("k", 42),
            "float" => _p.Store.GetFloat("k", 4.5f),
            _ => _p.Store.GetString("k", "dflt"),
        };
        Assert.Equal(expected, got);
        Assert.True(_p.Store.HasKey("k"));
        // the stored value is untouched by the mismatched read
        Assert.Equal(stored, Load(_p.Store, "k", stored));
        // Every pair except int read as float must leave a warning with the key in single quotes
        // and the stored kind.
        if (!(storedKind == "int" && readKind == "float"))
            Assert.Contains(_p.Warnings, w => w.Contains("'k'") && w.Contains(storedKind));
    }

    /// <summary>
    /// The first case is a fixed formula, not random: the cast keeps the low byte, so it starts 7,
    /// 138, 13 and is the same on every run. The last case has 16 + 11 = 27 bytes, well short of
    /// SQLite's 100-byte header.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "random bytes", Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 + 7)).ToArray() },
        { "a text file", Encoding.UTF8.GetBytes("Coin=10\nHint=3\n") },
        { "a torn header", [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. new byte[] { 0x10, 0, 1, 1, 0, 0x40, 0x20, 0x20, 9, 9, 9 }] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_and_a_fresh_profile_starts(string what, byte[] garbage)
    {
        // The store must let go of the file before it is overwritten. The write-ahead log and
        // shared-memory files go too, so that the garbage is all SQLite finds; File.Delete accepts
        // a missing file.
        _p.Store.Dispose();
        File.Delete(_p.ProfilePath + "-wal");
        File.Delete(_p.ProfilePath + "-shm");
        File.WriteAllBytes(_p.ProfilePath, garbage);
        // Single-digit parts show the padding: 9 March 2024, 14:05:06 becomes 20240309-140506.
        WallClock.Freeze(new DateTime(2024, 3, 9, 14, 5, 6));

        using var fresh = PreferenceStore.Open(_p.ProfilePath);

        var aside = _p.ProfilePath + ".corrupt-20240309-140506";
        Assert.Equal(aside, fresh.MovedAsidePath);
        // The damaged file must be kept byte for byte, so its contents can still be examined or
        // salvaged.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Empty(fresh.Keys());
        fresh.SetInt("Coin", 3);
        Assert.Equal(3, fresh.GetInt("Coin"));
        Assert.Contains(_p.Warnings, w => w.Contains(aside) && w.Contains(_p.ProfilePath));
        Assert.True(File.Exists(aside), what);
    }

    [Fact]
    public void A_database_of_something_else_is_not_taken_over()
    {
        _p.Store.Dispose();
        var other = Path.Combine(_p.Directory, "other.db");
        // Pooling is off so that disposing the connection really closes the file, leaving it free
        // to be renamed.
        using (var c = new SqliteConnection($"Data Source={other};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // This is a sound SQLite database without a prefs table, so being readable by SQLite
            // is not enough for a file to be used as a profile.
            cmd.CommandText = "CREATE TABLE photos (id INTEGER); INSERT INTO photos VALUES (1);";
            cmd.ExecuteNonQuery();
        }
        WallClock.Freeze(new DateTime(2024, 1, 2, 3, 4, 5));

        using var s = PreferenceStore.Open(other);

        Assert.Equal(other + ".corrupt-20240102-030405", s.MovedAsidePath);
        Assert.True(File.Exists(s.MovedAsidePath));
        Assert.Empty(s.Keys());
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_are_both_kept()
    {
        // With the clock frozen, both opens build the same name. The second must add "-1" instead
        // of overwriting the first file.
        WallClock.Freeze(new DateTime(2024, 1, 2, 3, 4, 5));
        _p.Store.Dispose();
        File.WriteAllText(_p.ProfilePath, "first garbage, long enough to be no database at all");
        PreferenceStore.Open(_p.ProfilePath).Dispose();
        File.Delete(_p.ProfilePath + "-wal");
        File.Delete(_p.ProfilePath + "-shm");
        File.WriteAllText(_p.ProfilePath, "second garbage, long enough to be no database at all");
        using var s = PreferenceStore.Open(_p.ProfilePath);

        Assert.Equal(_p.ProfilePath + ".corrupt-20240102-030405-1", s.MovedAsidePath);
        Assert.StartsWith("first", File.ReadAllText(_p.ProfilePath + ".corrupt-20240102-030405"));
        Assert.StartsWith("second", File.ReadAllText(s.MovedAsidePath!));
    }

    [Fact]
    public void A_path_that_cannot_hold_a_file_gives_an_error_naming_it()
    {
        // A regular file stands where a folder is needed, so nothing can be created beneath it.
        // The error must carry the full path, and the blocking file must keep its content.
        var blocker = Path.Combine(_p.Directory, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var path = Path.Combine(blocker, "mindora", "profile.db");

        var e = Assert.Throws<PreferenceStoreException>(() => PreferenceStore.Open(path));

        Assert.Contains(path, e.Message);
        Assert.Equal(path, e.ProfilePath);
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_gives_an_error_naming_it()
    {
        // Unlike a damaged file, a folder is not moved aside: opening throws and the folder stays
        // where it was.
        var path = Path.Combine(_p.Directory, "folder.db");
        Directory.CreateDirectory(path);
        var e = Assert.Throws<PreferenceStoreException>(() => PreferenceStore.Open(path));
        Assert.Contains(path, e.Message);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void The_default_path_follows_XDG_DATA_HOME()
    {
        // The variable belongs to the process, so the finally block restores it even when an
        // assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/mindora/profile.db", PreferenceStore.DefaultPath);
            // A relative value is ignored and gives the same fallback under the home folder as an
            // unset variable.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/not/allowed");
            Assert.EndsWith("/.local/share/mindora/profile.db", PreferenceStore.DefaultPath);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/mindora/profile.db"),
                PreferenceStore.DefaultPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void The_file_runs_in_wal_mode_with_full_sync_and_a_readable_layout()
    {
        _p.Store.SetInt("Coin", 12);
        _p.Store.SetFloat("IQ", 85.5f);
        _p.Store.SetString("Language", "jp");
        // A separate plain connection reads the file while the store is still open, so the rows
        // are seen as any SQLite tool would see them.
        using var c = new SqliteConnection($"Data Source={_p.ProfilePath};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        // WAL mode is recorded in the database file, so this connection reports it without setting
        // it.
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT key || '=' || kind || ':' || value || ':' || typeof(value) FROM prefs ORDER BY key";
        var rows = new List<string>();
        using (var r = cmd.ExecuteReader()) while (r.Read()) rows.Add(r.GetString(0));
        // 85.5 has an exact binary form, so widening the float to SQLite's 8-byte real adds no
        // stray digits.
        Assert.Equal(["Coin=int:12:integer", "IQ=float:85.5:real", "Language=text:jp:text"], rows);
    }

    /// <summary>
    /// Calls the setter that matches the boxed value's runtime type. An unsupported type throws, so
    /// a new theory row cannot pass without being stored.
    /// </summary>
    private static void Store(PreferenceStore s, string key, object value)
    {
        switch (value)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            case string t: s.SetString(key, t); break;
            default: throw new ArgumentException(value.GetType().Name);
        }
    }

    /// <summary>
    /// Only the type of like matters, not its value. The defaults 12345 and "absent" occur in none
    /// of the theory data, so a missing row cannot pass for a stored one.
    /// </summary>
    private static object Load(PreferenceStore s, string key, object like) => like switch
    {
        int => s.GetInt(key, 12345),
        float => s.GetFloat(key, 12345f),
        _ => s.GetString(key, "absent"),
    };
}
