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
                output.WriteLine($"{mode} {n}: {e.Message}");
                failed++;
                continue;
            }
            if (doc.Walkthrough.Count == 0)
            {
                output.WriteLine($"{mode} {n}: no walkthrough");
                failed++;
            }
            else if (PlayWalkthrough != null)
            {
                var r = PlayWalkthrough(mode, n, doc);
                output.WriteLine($"{mode} {n}: {r.Message}");
                if (r.Passed) ok++; else failed++;
            }
            else
            {
                output.WriteLine($"{mode} {n}: loads; level play is not available in this build");
                failed++;
            }
        }
        output.WriteLine($"{ok} passed, {failed} failed");
        return failed > 0 ? ExitCodes.Failed : ExitCodes.Ok;
    }
}
