/*
 * Breaks the preference table through a second SQLite connection while the store holds the same
 * file open, then checks that the next write recovers: the damaged file is kept under another
 * path, the write itself still lands, a warning names it, and values stored earlier read as
 * missing.
 */
using Microsoft.Data.Sqlite;
using Mindora.Engine.Storage;
using Xunit;

namespace Mindora.Tests.Core;

[Collection(ProfileCollection.Name)]
public sealed class RuntimeDamageTests : IDisposable
{
    private readonly TempProfile _p = new();

    public void Dispose() => _p.Dispose();

    [Fact]
    public void Damage_found_during_play_moves_the_file_aside_and_the_call_goes_on()
    {
        var s = _p.Store;
        s.SetInt("Coin", 40);
        Assert.Equal(40, s.GetInt("Coin"));

        // Another writer breaks the table's definition while the game holds the file open.
        using (var c = new SqliteConnection($"Data Source={_p.ProfilePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText =
                "PRAGMA writable_schema = ON;" +
                "UPDATE sqlite_master SET sql = 'CREATE TABLE prefs (not valid sql' WHERE name = 'prefs';" +
                "PRAGMA writable_schema = OFF;";
            cmd.ExecuteNonQuery();
            // Editing sqlite_master by hand leaves the schema version as it was, so the store's
            // open connection would go on using its cached definition. Raising the version by one
            // makes that connection read the schema again and meet the broken SQL.
            cmd.CommandText = "PRAGMA schema_version";
            var version = Convert.ToInt64(cmd.ExecuteScalar());
            cmd.CommandText = $"PRAGMA writable_schema = ON; PRAGMA schema_version = {version + 1}; PRAGMA writable_schema = OFF;";
            cmd.ExecuteNonQuery();
        }

        s.SetInt("Hint", 3);

        Assert.NotNull(s.MovedAsidePath);
        Assert.True(File.Exists(s.MovedAsidePath));
        Assert.Equal(3, s.GetInt("Hint"));
        Assert.Equal(-1, s.GetInt("Coin", -1));
        Assert.Contains(_p.Warnings, w => w.Contains("during a write of 'Hint'"));
    }
}
