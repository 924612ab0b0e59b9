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

    public static int Run(CommandLineOptions o, TextWriter output, TextWriter errors)
    {
        var mode = o.VerifyMode!;
        GameContent.Prepare();
        int last;
        try { last = o.VerifyTo ?? Resources.Count(mode); }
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
        for (int n = o.VerifyFrom; n <= last; n++)
        {
            var path = $"{mode}/Level {n}";
            ContentDocument doc;
            try { doc = Resources.LoadDocument(path); }
            catch (ContentException e)
            {
                output.WriteLine($"FAIL {path}: {e.Message}");
                failed++;
                continue;
            }
            if (PlayWalkthrough != null && doc.Walkthrough.Count > 0)
            {
                var r = PlayWalkthrough(mode, n, doc);
                output.WriteLine($"{(r.Passed ? "ok  " : "FAIL")} {path}: {r.Message}");
                if (r.Passed) ok++; else failed++;
            }
            else
            {
                output.WriteLine($"ok   {path}: loads" + (doc.Walkthrough.Count == 0 ? " (no walkthrough)" : ""));
                ok++;
            }
        }
        var note = PlayWalkthrough == null ? "; walkthroughs were not played: level play is not available in this build" : "";
        output.WriteLine($"{mode} {o.VerifyFrom}-{last}: {ok} ok, {failed} failed{note}");
        return failed > 0 ? ExitCodes.Failed : ExitCodes.Ok;
    }
}
