// Figures for the player profile, the analytics store and the text lookups: run with
//   dotnet run -c Release --project bench/PrefsBench [folder]
// The folder (default: a fresh temporary one) decides which disk the profile is timed on.
using System.Diagnostics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Services;

// The GUID gives each default run its own folder, so profile.db does not exist yet when the open
// timings begin.
var dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "mindora-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dir);
MyDebug.LogPath = Path.Combine(dir, "mindora.log");
var path = Path.Combine(dir, "profile.db");

// Both rates come from the total time: 2000 ops in 50 ms print as 40,000 ops/s and 25.00 us/op.
void Report(string what, int n, TimeSpan t) =>
    Console.WriteLine($"{what,-44} {n,8} ops {t.TotalMilliseconds,10:F1} ms {n / t.TotalSeconds,12:N0} ops/s {t.TotalMilliseconds * 1000 / n,9:F2} us/op");

TimeSpan Time(Action a) { var sw = Stopwatch.StartNew(); a(); return sw.Elapsed; }

// Runs before the other store timings so that one-time loading and compiling are not charged to
// opening the profile.
var first = Time(() => PreferenceStore.OpenInMemory().Dispose());
Report("first use of SQLite in the process (load, JIT)", 1, first);
var open = Time(() => PreferenceStore.Open(path).Dispose());
Report("open a new profile", 1, open);
var reopen = Time(() => PreferenceStore.Open(path).Dispose());
Report("reopen it", 1, reopen);

using var store = PreferenceStore.Open(path);
// The PrefInfo calls below take no store argument, so the shared store has to be set before they
// run.
Prefs.Store = store;

const int writes = 2000;
// The value differs on each pass, so no write repeats the one before. The loop also leaves "Coin"
// stored for the GetInt timings.
Report("SetInt (durable, synchronous=FULL)", writes, Time(() => { for (var i = 0; i < writes; i++) store.SetInt("Coin", i); }));
Report("SetString on 500 distinct keys", 500, Time(() => { for (var i = 0; i < 500; i++) store.SetString("Stats_" + i + "_BrainQuiz", "31"); }));

const int reads = 200_000;
Report("GetInt of a stored key", reads, Time(() => { for (var i = 0; i < reads; i++) store.GetInt("Coin"); }));
Report("GetInt of an absent key", reads, Time(() => { for (var i = 0; i < reads; i++) store.GetInt("Nothing", 1); }));
// i % 500 + 1 stays within 1..500, so 200,000 reads visit each level 400 times.
Report("PrefInfo.GetLevelStats (level 1..500)", reads, Time(() => { for (var i = 0; i < reads; i++) PrefInfo.GetLevelStats(i % 500 + 1, GameMode.BrainQuiz); }));
Report("PrefInfo.GetHeart (two reads)", reads, Time(() => { for (var i = 0; i < reads; i++) PrefInfo.GetHeart(); }));

// The counter covers this thread only, and the timed reads above have already run GetInt many
// times, so first-call allocations stay out of the average.
var before = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < 10_000; i++) store.GetInt("Coin");
Console.WriteLine($"{"bytes allocated per GetInt",-44} {(GC.GetAllocatedBytesForCurrentThread() - before) / 10_000.0,8:F0}");

Console.WriteLine();
foreach (var code in Localization.LanguageCodes)
{
    var v = default(Vocabulary);
    var t = Time(() => v = Vocabulary.Load(Localization.VocabularyPath(code)));
    Console.WriteLine($"load {code,-4} {v!.Count,4} entries {t.TotalMilliseconds,8:F2} ms");
}
Localization.SwitchLanguage("jp");
const int lookups = 1_000_000;
Report("GetEntry of a present key", lookups, Time(() => { for (var i = 0; i < lookups; i++) Localization.GetEntry(Loc.ID.Common.LevelText); }));
Report("GetEntry of a missing key", lookups, Time(() => { for (var i = 0; i < lookups; i++) Localization.GetEntry(Loc.ID.Hint.Level7); }));
// Even passes pick "en" and odd ones "ar", so no call asks for the language already selected.
Report("SwitchLanguage between two loaded languages", 10_000, Time(() => { for (var i = 0; i < 10_000; i++) Localization.SwitchLanguage(i % 2 == 0 ? "en" : "ar"); }));

// The profile and the log both live in the folder, so they are closed before it is deleted.
store.Dispose();
MyDebug.Close();
if (args.Length == 0) Directory.Delete(dir, true);

Console.WriteLine();
// The analytics store: what one frame's hand-over costs (usually one event, at most a few).
using (var events = AnalyticsStore.Open(Path.Combine(dir, AnalyticsStore.FileName)))
{
    // The casts give the tuple its nullable element types; a bare null would leave the array's
    // type impossible to infer.
    var one = new[] { (DateTime.Now, "LEVEL_WIN_MODE_BrainQuiz_LV_007", (string?)"BrainQuiz", (int?)7, (string?)null) };
    Report("analytics: append one event (one transaction)", 2000, Time(() => { for (var i = 0; i < 2000; i++) events.Append(one); }));
    // An op here is one Append call, so 500 ops hand over 5,000 events.
    var ten = Enumerable.Repeat(one[0], 10).ToList();
    Report("analytics: append ten events together", 500, Time(() => { for (var i = 0; i < 500; i++) events.Append(ten); }));
    List<StoredEvent> all = new();
    Report("analytics: read every event back", 1, Time(() => all = events.ReadAll()));
    Report("level report over them (" + all.Count + " events)", 1, Time(() => Mindora.Shell.LevelReport.Build(all)));
}
// Read once outside the timing, so the figure covers parsing and not the disk.
var remote = File.ReadAllText(Path.Combine(Mindora.Engine.Content.ContentRoot.Path, "remote-settings.json"));
Report("remote settings: read the shipped answer", 10_000, Time(() => { for (var i = 0; i < 10_000; i++) RemoteSettings.Parse(remote, "bench"); }));
