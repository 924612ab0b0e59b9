using Mindora.Engine;
using Mindora.Engine.Content;

namespace Mindora.Shell;

/// <summary>
/// --verify MODE[:FROM-TO]: loads each level file of the range and, where the level lifecycle is in
/// the build, plays its walkthrough. One line per level, then a summary; exit 1 when any failed.
/// </summary>
public static class LevelCheck
{
    /// <summary>
    /// Plays a level's walkthrough from a fresh start and tells how it went (set by the level
    /// lifecycle). While unset, levels are only loaded.
    /// </summary>
    public static Func<string, int, ContentDocument, ScriptResult>? PlayWalkthrough { get; set; }

    /// <summary>
    /// Checks the levels of <paramref name="o"/>'s range; <paramref name="play"/> plays a walkthrough
    /// instead of <see cref="PlayWalkthrough"/> (in a window, say), and the check ends early once
    /// <paramref name="stop"/> says so (the window was closed).
    /// </summary>
    public static int Run(CommandLineOptions o, TextWriter output, TextWriter errors,
        Func<string, int, ContentDocument, ScriptResult>? play = null, Func<bool>? stop = null)
    {
        play ??= PlayWalkthrough;
        var mode = o.VerifyMode!;
        GameContent.Prepare();
        int last, count;
        try { count = Resources.Count(mode); last = o.VerifyTo ?? count; }
        catch (ContentException e)
        {
            errors.WriteLine("mindora: " + e.Message);
            return ExitCodes.Usage;
        }
        if (o.VerifyTo == null && last == 0)
        {
            errors.WriteLine($"mindora: no levels of {mode} in the content folder (looked for content/{mode}/Level 1.json)");
            return ExitCodes.Failed;
        }
        int ok = 0, failed = 0;
        // A range past the last level stops there: the levels that do not exist are one failure, not one line each.
        int missingFrom = Math.Max(o.VerifyFrom, count + 1);
        bool missing = last >= missingFrom;
        if (missing) last = count;
        for (int n = o.VerifyFrom; n <= last; n++)
        {
            if (stop?.Invoke() == true)
            {
                output.WriteLine($"{mode}: stopped before level {n}, the window was closed");
                failed++;
                break;
            }
            var path = $"{mode}/Level {n}";
            ContentDocument doc;
            try { doc = Resources.LoadDocument(path); }
            catch (ContentException e)
            {
                output.WriteLine($"{mode} {n}: {e.Message}");
                failed++;
                continue;
            }
            if (doc.Walkthrough.Count == 0)
            {
                output.WriteLine($"{mode} {n}: no walkthrough");
                failed++;
            }
            else if (play != null)
            {
                var r = play(mode, n, doc);
                output.WriteLine($"{mode} {n}: {r.Message}");
                if (r.Passed) ok++; else failed++;
            }
            else
            {
                output.WriteLine($"{mode} {n}: loads; level play is not available in this build");
                failed++;
            }
        }
        if (missing && stop?.Invoke() != true)
        {
            var range = o.VerifyTo == missingFrom ? $"{missingFrom}" : $"{missingFrom}-{o.VerifyTo}";
            output.WriteLine($"{mode} {range}: no such level ({mode} has {count} level{(count == 1 ? "" : "s")}, content/{mode}/Level {missingFrom}.json does not exist)");
            failed++;
        }
        output.WriteLine($"{ok} passed, {failed} failed");
        return failed > 0 ? ExitCodes.Failed : ExitCodes.Ok;
    }
}
