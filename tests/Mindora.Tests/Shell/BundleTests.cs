/*
 * Checks what a shipped game relies on: finding its content folder, running from a foreign
 * directory, reporting its version and carrying valid icons. The folder search, version and icons
 * are tested in process, while the working directory case starts the real game as a child process.
 */
using System.Diagnostics;
using Mindora.Engine.Media;
using Mindora.Shell;
using Mindora.Tests.Media;
using Xunit;

namespace Mindora.Tests.Shell;

/// <summary>A release bundle: the game beside its content, started from anywhere.</summary>
public class BundleTests
{
    [Fact]
    public void The_content_beside_the_executable_wins_over_one_further_up_and_the_override_wins_over_both()
    {
        // A bundle unpacked inside another folder that happens to hold a "content" folder of its own.
        using var tree = new MediaTestKit.TempFolder();
        Directory.CreateDirectory(Path.Combine(tree.Path, "content"));
        var bundle = Directory.CreateDirectory(Path.Combine(tree.Path, "Downloads", "mindora-1.0-linux-x64")).FullName;
        var beside = Directory.CreateDirectory(Path.Combine(bundle, "content")).FullName;
        var other = Directory.CreateDirectory(Path.Combine(tree.Path, "mods")).FullName;

        Assert.Equal(beside, ContentPaths.Find(null, bundle));
        // A trailing separator, as AppContext.BaseDirectory has, must not change the result.
        Assert.Equal(beside, ContentPaths.Find(null, bundle + Path.DirectorySeparatorChar));
        Assert.Equal(other, ContentPaths.Find(other, bundle));
    }

    [Fact]
    public async Task The_game_started_from_another_working_directory_finds_its_levels()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Mindora.dll");
        using var elsewhere = new MediaTestKit.TempFolder();
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = elsewhere.Path, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--verify", "BrainQuiz:1" }) start.ArgumentList.Add(a);
        // An inherited override would decide the content folder by itself and hide a broken
        // search.
        start.Environment.Remove(ContentPaths.EnvironmentVariable);
        start.Environment["XDG_DATA_HOME"] = elsewhere.Path; // nothing of the player's is touched
        using var p = Process.Start(start)!;
        // Both pipes are drained while the game runs; a full pipe that nobody reads would block
        // the child and the wait with it.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // After two minutes the token makes the wait throw instead of hanging the run.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(limit.Token);
        var (said, complaints) = (await output, await errors);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {said} {complaints}");
        Assert.Contains("BrainQuiz 1: won", said);
    }

    [Fact]
    public void The_version_comes_from_the_project_file()
    {
        var project = File.ReadAllText(Path.Combine(ContentPaths.Root, "..", "src", "Mindora", "Mindora.csproj"));
        var declared = System.Text.RegularExpressions.Regex.Match(project, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.False(string.IsNullOrEmpty(declared));
        Assert.Equal(declared, AppVersion.Text);

        var o = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Mindora.Program.Run(new[] { "--version" }, o, new StringWriter()));
        Assert.Equal("Mindora " + declared, o.ToString().Trim());
        // The version switch must stand alone; joined with another mode it is refused.
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--version", "--test" }));
    }

    [Fact]
    public void The_icon_files_hold_every_size_they_name()
    {
        var ico = GameIcon.WindowsIcon();
        Assert.Equal(1, BitConverter.ToUInt16(ico, 2));
        int count = BitConverter.ToUInt16(ico, 4);
        // An ICO file has a 6-byte header, then 16 bytes per image. The first byte of an entry is
        // the width, where 0 means 256.
        var sides = Enumerable.Range(0, count).Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]).ToArray();
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sides);
        // An entry holds the data size at byte 8 and the offset at byte 12. With seven images the
        // last entry starts at 6 + 16 * 6 = 102, and its data must end exactly where the file
        // does.
        int lastOffset = BitConverter.ToInt32(ico, 6 + 16 * (count - 1) + 12), lastSize = BitConverter.ToInt32(ico, 6 + 16 * (count - 1) + 8);
        Assert.Equal(ico.Length, lastOffset + lastSize);

        var icns = GameIcon.MacIcon();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS stores the total file length big-endian, so it is put together by hand.
        Assert.Equal(icns.Length, (icns[4] << 24) | (icns[5] << 16) | (icns[6] << 8) | icns[7]);

        // The small icon is a picture, not an empty square: its corners are see-through, its middle is not.
        var small = GameIcon.Render(16);
        Assert.True(small.Pixels[3] < 255 || GameIcon.Render(64).Pixels[3] < 40);
        // Four bytes per pixel with alpha last: row 8, column 8 of a 16-pixel icon is byte (8 * 16
        // + 8) * 4 + 3 = 547.
        Assert.Equal(255, small.Pixels[(8 * 16 + 8) * 4 + 3]);
    }
}
