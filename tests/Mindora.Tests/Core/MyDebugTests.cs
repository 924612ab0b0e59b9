/*
 * Checks the debug log: which lines pass the switch, where they are written, that threads do not
 * garble them, and that a failing log file does not disturb the caller. The logger's settings are
 * static, so the constructor points LogPath into a temporary profile and Dispose puts the switches
 * back. Messages carry a tag unique to the test instance, and FileLines uses it to pick out this
 * test's lines and then strips it.
 */
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Core;

[Collection(ProfileCollection.Name)]
public sealed class MyDebugTests : IDisposable
{
    private readonly TempProfile _p = new();
    private readonly string _log;

    public MyDebugTests()
    {
        // Nothing here creates "sub", so the logger is left to make the folder itself when it is
        // missing.
        _log = Path.Combine(_p.Directory, "sub", "mindora.log");
        MyDebug.LogPath = _log;
    }

    public void Dispose()
    {
        MyDebug.allowDebug = true;
        MyDebug.ToConsole = false;
        _p.Dispose();
    }

    // Other tests may log at the same time; only this test's lines (tagged) are looked at.
    private readonly string _tag = "#" + Guid.NewGuid().ToString("N")[..8] + " ";

    /// <summary>
    /// Closes the log first so that pending lines reach the disk and the file can be read. A file
    /// that was never made gives an empty array.
    /// </summary>
    private string[] FileLines()
    {
        MyDebug.Close();
        return File.Exists(_log) ? File.ReadAllLines(_log).Where(l => l.Contains(_tag)).Select(l => l.Replace(_tag, "")).ToArray() : [];
    }

    [Fact]
    public void Debug_lines_follow_the_switch_and_warnings_always_get_through()
    {
        // Stops the clock so that the expected lines can spell out their time stamps to the
        // millisecond.
        WallClock.Freeze(new DateTime(2025, 2, 3, 4, 5, 6, 789));
        MyDebug.Log(_tag + "first");
        MyDebug.allowDebug = false;
        MyDebug.Log(_tag + "hidden");
        MyDebug.Warn(_tag + "careful");
        MyDebug.Error(_tag + "broken");
        MyDebug.allowDebug = true;
        MyDebug.Log(_tag + "last");

        Assert.Equal(
        [
            "2025-02-03 04:05:06.789 first",
            "2025-02-03 04:05:06.789 WARN careful",
            "2025-02-03 04:05:06.789 ERROR broken",
            "2025-02-03 04:05:06.789 last",
        ], FileLines());
    }

    [Fact]
    public void Standard_output_gets_the_lines_only_when_asked()
    {
        var saved = Console.Out;
        using var captured = new StringWriter();
        // Console.Out belongs to the whole process, so the finally block must restore it even when
        // logging throws.
        Console.SetOut(captured);
        try
        {
            MyDebug.Log(_tag + "quiet");
            MyDebug.ToConsole = true;
            MyDebug.Log(_tag + "loud");
        }
        finally
        {
            MyDebug.ToConsole = false;
            Console.SetOut(saved);
        }
        Assert.DoesNotContain("quiet", captured.ToString());
        Assert.EndsWith(" " + _tag + "loud" + Environment.NewLine, captured.ToString());
        // The file gets both lines; ToConsole adds a second destination and does not redirect.
        Assert.Equal(2, FileLines().Length);
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        const int threads = 8, each = 250;
        // Eight workers of 250 lines each make 2000 lines competing for one file.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < each; i++) MyDebug.Log(_tag + $"thread {t} line {i} " + new string('x', 40));
        });

        var lines = FileLines();
        Assert.Equal(threads * each, lines.Length);
        // The pattern is anchored at both ends and asks for exactly 40 x characters, so a line cut
        // short or run together with another does not match.
        Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ thread \d line \d+ x{40}$", l));
        // Counting per thread shows that no worker lost lines while another's were written twice.
        for (var t = 0; t < threads; t++)
            Assert.Equal(each, lines.Count(l => l.Contains($"thread {t} line ")));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_never_stops_the_caller()
    {
        var blocker = Path.Combine(_p.Directory, "file");
        File.WriteAllText(blocker, "");
        // The path treats an ordinary file as a folder, so opening the log there has to fail.
        MyDebug.LogPath = Path.Combine(blocker, "mindora.log");
        var saved = Console.Error;
        using var err = new StringWriter();
        Console.SetError(err);
        try
        {
            MyDebug.Log("one");
            MyDebug.Warn("two");
        }
        finally
        {
            Console.SetError(saved);
        }
        // Two messages fail to reach the file, but the trouble is reported on standard error once.
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(_p.Lines, l => l.Message == "two");
    }
}
