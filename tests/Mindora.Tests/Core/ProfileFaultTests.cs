/*
 * Puts profiles into states the store must survive: tables of another shape, a file cut short,
 * paths that cannot hold a database, and batches that fail part-way. Some tests open
 * PreferenceStore directly on a prepared file, others go through Program.Run with a --profile
 * argument and then look at Prefs.Store, the error output and the log files. Program.Run may
 * replace the shared Prefs.Store, so Dispose puts the temporary one back before the profile is
 * cleaned up.
 */
using Microsoft.Data.Sqlite;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Xunit;

namespace Mindora.Tests.Core;

/// <summary>Profiles damaged or misplaced in the ways a disk or a careless hand leaves them.</summary>
[Collection(ProfileCollection.Name)]
public sealed class ProfileFaultTests : IDisposable
{
    private readonly TempProfile _p = new();

    public void Dispose()
    {
        // Prefs.Store is static, so a store left there by Program.Run would otherwise outlive this
        // test.
        Prefs.Store = _p.Store;
        _p.Dispose();
    }

    /// <summary>
    /// Replaces the profile with a database built by the given SQL. The store is closed and its
    /// side files are deleted first, so nothing of the old database remains. The SQL needs no
    /// closing semicolon, and user_version is set to 1 in every case, so the cases differ only in
    /// their table.
    /// </summary>
    private void WriteFile(string sql)
    {
        _p.Store.Dispose();
        foreach (var f in new[] { _p.ProfilePath, _p.ProfilePath + "-wal", _p.ProfilePath + "-shm" }) File.Delete(f);
        using var c = new SqliteConnection($"Data Source={_p.ProfilePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql + "; PRAGMA user_version = 1;";
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Both tables lack constraints that the store's writes and reads depend on, and each holds one
    /// good Coin value of 40 beside rows that cannot be used as they are.
    /// </summary>
    public static TheoryData<string, string> HostileTables => new()
    {
        { "no NOT NULL, a row without a kind",
          "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind TEXT, value); INSERT INTO prefs VALUES ('Coin', 'int', 40), ('Hint', NULL, 3)" },
        { "no primary key, a key written twice",
          "CREATE TABLE prefs (key TEXT, kind TEXT, value); INSERT INTO prefs VALUES ('Coin', 'int', 10), ('Coin', 'int', 40), (NULL, 'int', 1)" },
    };

    [Theory]
    [MemberData(nameof(HostileTables))]
    public void A_table_of_another_shape_is_kept_aside_and_its_readable_rows_carried_over(string what, string sql)
    {
        WriteFile(sql);

        using var s = PreferenceStore.Open(_p.ProfilePath);

        Assert.NotNull(s.MovedAsidePath);
        Assert.True(File.Exists(s.MovedAsidePath), what);
        // In the second case Coin is stored as 10 and then as 40; the later row wins.
        Assert.Equal(40, s.GetInt("Coin"));
        // The row with a NULL kind is dropped, not guessed to be an int, so the default 1 comes
        // back and not the stored 3.
        Assert.Equal(1, s.GetInt("Hint", 1));
        // Writing a key twice shows that the new table has a unique key: the second write must
        // replace the first. The key list then holds Hint once, and the row with a NULL key is
        // gone.
        s.SetInt("Hint", 5);
        s.SetInt("Hint", 6);
        Assert.Equal(6, s.GetInt("Hint"));
        Assert.Equal(new[] { "Coin", "Hint" }, s.Keys());
        Assert.Contains(_p.Warnings, w => w.Contains("another shape") && w.Contains(s.MovedAsidePath!));
    }

    [Fact]
    public void A_file_cut_short_is_kept_aside_and_a_fresh_profile_starts()
    {
        // Two hundred values of 100 characters give the file real content to lose.
        for (int i = 0; i < 200; i++) _p.Store.SetString("Key" + i, new string('x', 100));
        _p.Store.Dispose();
        // Fold the write-ahead log into the file, then lose its last byte.
        using (var c = new SqliteConnection($"Data Source={_p.ProfilePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(_p.ProfilePath);
        // An SQLite file is a whole number of pages, so one missing byte is enough to show that it
        // was cut.
        File.WriteAllBytes(_p.ProfilePath, bytes[..^1]);

        using var s = PreferenceStore.Open(_p.ProfilePath);
        s.SetInt("Coin", 3);

        Assert.NotNull(s.MovedAsidePath);
        // The kept file is still one byte short, so it was moved as found and not repaired or
        // padded.
        Assert.Equal(bytes.Length - 1, new FileInfo(s.MovedAsidePath!).Length);
        Assert.Equal(3, s.GetInt("Coin"));
    }

    /// <summary>
    /// None of these can be opened as a profile, and each fails in its own way. They are strings so
    /// that each shows up as a named test case.
    /// </summary>
    public static TheoryData<string> UnusablePlaces => new() { "folder", "under a file", "dangling link", "pipe", "device" };

    [Theory]
    [MemberData(nameof(UnusablePlaces))]
    public void An_unusable_profile_path_runs_on_a_profile_in_memory_and_says_so_beside_it(string what)
    {
        var dir = Path.Combine(_p.Directory, "place");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "profile.db");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // The path is moved below a plain file, so neither the profile nor a log beside it can
            // be created.
            case "under a file": File.WriteAllText(Path.Combine(dir, "file"), "x"); path = Path.Combine(dir, "file", "profile.db"); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(dir, "gone.db")); break;
            case "pipe":
                if (OperatingSystem.IsWindows()) return;
                // Waits until the pipe exists before the program runs. Opening a pipe for reading
                // normally blocks until a writer appears, so an attempt to read it as a file could
                // hang the test.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
            case "device": path = OperatingSystem.IsWindows() ? "NUL" : "/dev/null"; break;
        }
        // Kept so that the test can tell a newly made memory store from the one already in place.
        var before = Prefs.Store;
        var o = new StringWriter();
        var e = new StringWriter();

        // Exit code 0 shows that the puzzle is still solved when the profile cannot be used.
        var code = Mindora.Program.Run(new[] { "--profile", path, "--solve", "H(2,0,2) V(2,3,2) H(4,3,2)", "--size", "5" }, o, e);

        Assert.Equal(0, code);
        Assert.Equal(":memory:", Prefs.Store.Path);
        Assert.NotSame(before, Prefs.Store);
        // Exactly one line may mention the fallback, so reporting it twice fails as well.
        var line = Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("in memory"));
        Assert.Contains(path, line);
        // The device lies outside the test folder, and below a plain file there is no folder to
        // write to, so only the other cases have a log to check.
        if (what != "device" && what != "under a file")
            Assert.Contains("in memory", File.ReadAllText(Path.Combine(dir, "mindora.log")));
        Assert.False(Directory.Exists(Path.Combine(dir, "gone.db")));
    }

    [Theory]
    [InlineData("a damaged --profile file")]
    [InlineData("a value that does not match its kind")]
    [InlineData("a huge text")]
    [InlineData("a broken car-escape catalogue")]
    public void Messages_land_in_the_log_they_belong_to_and_say_what_is_wrong(string what)
    {
        // Each case is a scenario of its own with its own setup; they share only the temporary
        // profile.
        switch (what)
        {
            case "a damaged --profile file":
            {
                var dir = Path.Combine(_p.Directory, "other");
                Directory.CreateDirectory(dir);
                var path = Path.Combine(dir, "profile.db");
                File.WriteAllText(path, "not a database at all, long enough to be read as one");
                Mindora.Program.Run(new[] { "--profile", path, "--solve", "H(2,0,2)", "--size", "5" }, new StringWriter(), new StringWriter());
                Assert.Contains("was kept as", File.ReadAllText(Path.Combine(dir, "mindora.log")));
                // The folder name "other" is part of the damaged profile's path, so finding it
                // here would mean that the message went to the wrong log. A log that was never
                // created counts as empty.
                Assert.DoesNotContain("other", File.Exists(Path.Combine(_p.Directory, "mindora.log")) ? File.ReadAllText(Path.Combine(_p.Directory, "mindora.log")) : "");
                break;
            }
            case "a value that does not match its kind":
                // The CHECK covers only the kind, and the value column has no type, so SQLite
                // accepts the text 'many' in a row marked int.
                WriteFile("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK (kind IN ('int', 'float', 'text')), value) WITHOUT ROWID; INSERT INTO prefs VALUES ('Coin', 'int', 'many')");
                using (var s = PreferenceStore.Open(_p.ProfilePath))
                    Assert.Equal(7, s.GetInt("Coin", 7));
                Assert.Contains(_p.Warnings, w => w.Contains("'Coin' is marked int but holds a text"));
                // The row must be reported as damaged, not as a type mismatch, which would read as
                // nonsense when both types are int.
                Assert.DoesNotContain(_p.Warnings, w => w.Contains("type int but was read as int"));
                break;
            case "a huge text":
                MyDebug.Warn("language file: " + new string('x', 20_000_000));
                var line = _p.Warnings.Last();
                Assert.True(line.Length < 3000, $"{line.Length} characters");
                // The message has 15 + 20,000,000 characters. With 19,998,015 reported as left
                // out, exactly 2,000 are kept, and the note itself fits under the limit of 3,000.
                Assert.EndsWith("(19998015 more characters)", line);
                break;
            case "a broken car-escape catalogue":
            {
                var folder = Path.Combine(_p.Directory, "content");
                Directory.CreateDirectory(Path.Combine(folder, "Escape"));
                // Valid JSON but an empty list, so the file can be parsed yet supplies no puzzles.
                File.WriteAllText(Path.Combine(folder, "Escape", "catalogue.json"), "[]");
                var error = new StringWriter();
                var old = Console.Error;
                // Captures the error stream to show that the problem goes to the log alone. The
                // stream and ContentFolder are both static, so the finally block resets them for
                // later tests.
                Console.SetError(error);
                try
                {
                    Mindora.Modes.Escape.Puzzle.ContentFolder = folder;
                    Assert.Empty(Mindora.Modes.Escape.Puzzle.EasyPuzzles());
                }
                finally
                {
                    Console.SetError(old);
                    Mindora.Modes.Escape.Puzzle.ContentFolder = null;
                }
                Assert.Contains(_p.Warnings, w => w.StartsWith("escape catalogue:") && w.Contains("catalogue.json"));
                Assert.Equal("", error.ToString());
                break;
            }
        }
    }

    [Fact]
    public void A_batch_is_stored_whole_or_not_at_all()
    {
        var s = _p.Store;
        s.SetInt("Coin", 10);

        // Inside, reads see the batch's own writes; a batch inside joins it.
        s.Batch(() =>
        {
            s.SetInt("Coin", s.GetInt("Coin") + 5);
            s.Batch(() => s.SetString("Stats_1_BrainQuiz", "31"));
            // Hint was never stored; deleting an absent key must not spoil the batch.
            s.DeleteKey("Hint");
            Assert.Equal(15, s.GetInt("Coin"));
            Assert.True(s.HasKey("Stats_1_BrainQuiz"));
        });
        Assert.Equal((15, "31"), (s.GetInt("Coin"), s.GetString("Stats_1_BrainQuiz")));

        // A body that throws stores none of its writes.
        Assert.Throws<InvalidOperationException>(() => s.Batch(() => { s.SetInt("Coin", 99); throw new InvalidOperationException(); }));
        // Neither the 99 nor any part of the batch is kept, and the body's own exception reaches
        // the caller with its type unchanged.
        Assert.Equal(15, s.GetInt("Coin"));

        // A write that fails half-way through the commit leaves the file as it was.
        int n = 0;
        // The hook lets the first write through and throws on the second, so the batch fails with
        // one write already made, which then has to be undone.
        s.BeforeWrite = _ => { if (++n == 2) throw new PreferenceStoreException("the disk went away", s.Path); };
        Assert.Throws<PreferenceStoreException>(() => s.Batch(() => { s.SetInt("Coin", 20); s.SetInt("Hint", 4); }));
        // Removed before the store is used again, so the hook cannot affect later calls.
        s.BeforeWrite = null;
        Assert.Equal((15, false), (s.GetInt("Coin"), s.HasKey("Hint")));
        // Reading through a reopened store shows that the file itself holds 15, not just the first
        // store's view of it.
        using var again = _p.Reopen();
        Assert.Equal(15, again.GetInt("Coin"));
    }
}
