/*
 * Turns the stored play events into a text table with one row per mode and level. Run finds the
 * analytics store beside the profile, reads all events into memory, and passes them through Build
 * and then Write; a missing or unreadable store ends in a message and the usage exit code. Build
 * replays the events in Id order into one Acc per mode and level, since what a win, loss or skip
 * counts for depends on what came before it.
 */
using System.Globalization;
using Mindora.Core;
using Mindora.Services;

namespace Mindora.Shell;

/// <summary>
/// The level report (--report): from the analytics store, one line per level and mode with its
/// plays, wins, losses before the first win, hints spent, skips and the median time from a start to
/// its win — where players get stuck.
/// </summary>
public static class LevelReport
{
    public sealed record Row(string Mode, int Level, int Plays, int Wins, int LossesBeforeFirstWin, int Hints, int Skips, double? MedianSecondsToWin);

    public static int Run(string? profilePath, TextWriter output, TextWriter errors)
    {
        var profile = profilePath ?? Mindora.Engine.Storage.PreferenceStore.DefaultPath;
        var path = AnalyticsStore.PathBeside(profile);
        if (!File.Exists(path))
        {
            errors.WriteLine($"mindora: --report: there is no {AnalyticsStore.FileName} at '{path}' (it is made once a level has been played)");
            return ExitCodes.Usage;
        }
        List<StoredEvent> events;
        try
        {
            // ReadAll fills a list, so the events outlive the store, which closes at the end of
            // this block.
            using var store = AnalyticsStore.OpenReadOnly(path);
            events = store.ReadAll();
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            errors.WriteLine($"mindora: --report: '{path}' cannot be read: {e.Message}");
            return ExitCodes.Usage;
        }
        Write(Build(events), path, events.Count, output);
        return ExitCodes.Ok;
    }

    /// <summary>The rows, in mode order then level order.</summary>
    public static List<Row> Build(IEnumerable<StoredEvent> events)
    {
        var acc = new Dictionary<(string, int), Acc>();
        // Gets or creates the tally for the event's mode and level. Both must be non-null, which
        // the loop checks before any call.
        Acc Of(StoredEvent e) => acc.TryGetValue((e.Mode!, e.Level!.Value), out var a) ? a : acc[(e.Mode!, e.Level!.Value)] = new Acc();
        foreach (var e in events.OrderBy(e => e.Id))
        {
            if (e.Mode == null || e.Level == null) continue;
            var n = e.Name;
            if (n.StartsWith("LEVEL_PLAY_", StringComparison.Ordinal)) { var a = Of(e); a.Plays++; a.LastStart = e.Time; }
            else if (n.StartsWith("LEVEL_WIN_MODE_", StringComparison.Ordinal))
            {
                var a = Of(e);
                a.Wins++;
                a.LastWin = e.Time;
                // Timed from the latest start, so a replay is not measured from the first one;
                // null when no start was seen, and then the win counts but adds no time.
                a.LastWinTime = a.LastStart is DateTime s ? (e.Time - s).TotalSeconds : null;
                if (a.LastWinTime is double t) a.Times.Add(t);
                if (a.FirstWin == null) a.FirstWin = e.Time;
            }
            else if (n.StartsWith("LEVEL_FAIL_", StringComparison.Ordinal)) { var a = Of(e); if (a.FirstWin == null) a.LossesBeforeWin++; }
            else if (n.StartsWith("REWARD_HINT_MODE_", StringComparison.Ordinal)) Of(e).Hints++;
            else if (n.StartsWith("LEVEL_SKIP_MODE_", StringComparison.Ordinal)) Of(e).Skips++;
            else if (n.StartsWith("REWARDAD_SKIP_MODE_", StringComparison.Ordinal))
            {
                var a = Of(e);
                a.Skips++;
                // A skip by ad wins the level the moment it is paid: that win is the skip's, not the player's.
                if (a.LastWin is DateTime w && Math.Abs((e.Time - w).TotalSeconds) < 2 && a.Wins > 0)
                {
                    a.Wins--;
                    // The win being taken back was the last to add a time, so its time is the last
                    // in the list.
                    if (a.LastWinTime != null && a.Times.Count > 0) a.Times.RemoveAt(a.Times.Count - 1);
                    // With no win left, later losses count as before the first win again.
                    if (a.Wins == 0) a.FirstWin = null;
                    // Cleared so that a second skip cannot take back the same win.
                    a.LastWin = null;
                }
            }
        }
        // A mode name that GameMode does not know sorts as 99.
        return acc.OrderBy(kv => Enum.TryParse<GameMode>(kv.Key.Item1, out var m) ? (int)m : 99).ThenBy(kv => kv.Key.Item2)
            .Select(kv => new Row(kv.Key.Item1, kv.Key.Item2, kv.Value.Plays, kv.Value.Wins, kv.Value.LossesBeforeWin, kv.Value.Hints, kv.Value.Skips, Median(kv.Value.Times)))
            .ToList();
    }

    private static double? Median(List<double> xs)
    {
        if (xs.Count == 0) return null;
        var s = xs.OrderBy(x => x).ToList();
        // Times 4, 10 and 30 give 10; 4 and 10 give 7.
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static void Write(IReadOnlyList<Row> rows, string path, int eventCount, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"Level report from {path} ({eventCount} events)");
        output.WriteLine($"{"mode",-11} {"level",5} {"plays",6} {"wins",5} {"losses before win",18} {"hints",6} {"skips",6} {"median time to win",19}");
        foreach (var r in rows)
        {
            var median = r.MedianSecondsToWin is double m ? m.ToString("0.0", c) + " s" : "-";
            // The column widths repeat those of the heading above, so change both together.
            output.WriteLine(string.Format(c, "{0,-11} {1,5} {2,6} {3,5} {4,18} {5,6} {6,6} {7,19}",
                r.Mode, r.Level, r.Plays, r.Wins, r.LossesBeforeFirstWin, r.Hints, r.Skips, median));
        }
        if (rows.Count == 0) output.WriteLine("(no level has been played yet)");
    }

    /// <summary>
    /// Running tally for one mode and level; the Last and First fields are state for Build and do
    /// not reach the row.
    /// </summary>
    private sealed class Acc
    {
        public int Plays, Wins, LossesBeforeWin, Hints, Skips;
        public DateTime? LastStart, FirstWin, LastWin;
        public double? LastWinTime;
        public readonly List<double> Times = new();
    }
}
