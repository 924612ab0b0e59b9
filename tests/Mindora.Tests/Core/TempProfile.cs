using Mindora.Engine;
using Mindora.Engine.Storage;
using Xunit;

namespace Mindora.Tests.Core;

/// <summary>Tests that use the shared profile, the log or the text lookups run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProfileCollection
{
    public const string Name = "Profile and log";
}

/// <summary>
/// A throw-away profile folder: the store, the log file and the game's <see cref="Prefs"/>
/// all point into it, and every log line is captured.
/// </summary>
public sealed class TempProfile : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public TempProfile()
    {
        Directory = Path.Combine(Path.GetTempPath(), "mindora-test-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        MyDebug.LogPath = Path.Combine(Directory, "mindora.log");
        MyDebug.Written += Capture;
        Store = PreferenceStore.Open(ProfilePath);
        Prefs.Store = Store;
    }

    public string Directory { get; }

    public string ProfilePath => Path.Combine(Directory, "profile.db");

    public PreferenceStore Store { get; private set; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level != LogLevel.Debug).Select(l => l.Message);

    /// <summary>Close the store and open the same file again, as a new launch would.</summary>
    public PreferenceStore Reopen()
    {
        Store.Dispose();
        Store = PreferenceStore.Open(ProfilePath);
        Prefs.Store = Store;
        return Store;
    }

    private void Capture(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose()
    {
        MyDebug.Written -= Capture;
        Store.Dispose();
        MyDebug.LogPath = Path.Combine(Directory, "..", "mindora-tests.log");
        WallClock.Set(null);
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }
}
