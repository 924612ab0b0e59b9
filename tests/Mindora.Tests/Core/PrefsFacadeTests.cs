/*
 * Checks that the static Prefs calls open the default profile on first use and fall back to memory
 * when its place is unusable. Each test points XDG_DATA_HOME into its temporary folder, then calls
 * Prefs.Reset, then writes.
 */
using Mindora.Engine;
using Mindora.Engine.Storage;
using Xunit;

namespace Mindora.Tests.Core;

[Collection(ProfileCollection.Name)]
public sealed class PrefsFacadeTests : IDisposable
{
    private readonly TempProfile _p = new();
    /// <summary>
    /// Read before a test changes the variable, so Dispose can restore it for the whole process.
    /// </summary>
    private readonly string? _savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _savedXdg);
        _p.Dispose();
    }

    [Fact]
    public void The_default_profile_opens_on_first_use_under_XDG_DATA_HOME()
    {
        var data = Path.Combine(_p.Directory, "data");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
        // Must come after the variable is set, because the next Prefs call works out the path.
        Prefs.Reset();

        Prefs.SetInt("Coin", 9);

        Assert.Equal(Path.Combine(data, "mindora", "profile.db"), Prefs.Store.Path);
        using var check = PreferenceStore.Open(Path.Combine(data, "mindora", "profile.db"));
        Assert.Equal(9, check.GetInt("Coin"));
        Prefs.Store.Dispose();
    }

    [Fact]
    public void An_unusable_default_place_is_logged_and_play_goes_on_in_memory()
    {
        // A plain file as the data folder makes creating anything below it fail.
        var blocker = Path.Combine(_p.Directory, "plain-file");
        File.WriteAllText(blocker, "");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", blocker);
        Prefs.Reset();

        Prefs.SetInt("Coin", 9);

        Assert.Equal(9, Prefs.GetInt("Coin"));
        Assert.Equal(":memory:", Prefs.Store.Path);
        Assert.Contains(_p.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(Path.Combine(blocker, "mindora", "profile.db")));
        Prefs.Store.Dispose();
    }
}
