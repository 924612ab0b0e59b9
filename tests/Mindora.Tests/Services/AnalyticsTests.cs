/*
 * Follows an analytics event from its name to its stored row and on to the level report, and
 * checks how remote settings are fetched, validated and copied into the profile. The game-driven
 * tests launch the game, wait until analytics reports ready, log events, advance game time and
 * then read the store file through a second, read-only opening. Anything the launch itself reads,
 * such as the store path, the collect switch or the service settings, has to be set before the
 * game starts. The fetch tests talk to loopback servers or hand text straight to the parser, and
 * the report tests build their events by hand, with times chosen so that the totals can be checked
 * on paper.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Tests.Game;
using Xunit;

namespace Mindora.Tests.Services;

public class AnalyticsNameTests
{
    /// <summary>
    /// Three digits is a minimum width and not a fixed one: 7 is padded to "007", while 1234 passes
    /// through with all four digits.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(9, "009")]
    [InlineData(10, "010")]
    [InlineData(42, "042")]
    [InlineData(99, "099")]
    [InlineData(100, "100")]
    [InlineData(275, "275")]
    [InlineData(1234, "1234")]
    public void Levels_are_written_with_at_least_three_digits(int level, string text) =>
        Assert.Equal(text, AnalyticsManager.GetLevel(level));

    /// <summary>
    /// The mode can come from three places: a name without a mode part counts as BrainQuiz, a
    /// number after MODE_ is read as the GameMode value (2 gives Escape), and a word after MODE_ is
    /// taken as it stands. Ending in digits is not enough to make a level: COUNT_SESSION_003 and
    /// CONTINUE_IQPACK_2_004 both give null for mode and level.
    /// </summary>
    [Theory]
    [InlineData("LEVEL_PLAY_007", "BrainQuiz", 7)]
    [InlineData("LEVEL_PLAY_MODE_2_042", "Escape", 42)]
    [InlineData("LEVEL_WIN_MODE_SnakeMode_LV_275", "SnakeMode", 275)]
    [InlineData("CHECKWIN_MODE_DotConnect_LEVEL_007", "DotConnect", 7)]
    [InlineData("REWARD_HINT_MODE_BrainQuiz_LV_042", "BrainQuiz", 42)]
    [InlineData("COUNT_SESSION_003", null, null)]
    [InlineData("LEVEL_MAX", null, null)]
    [InlineData("CONTINUE_IQPACK_2_004", null, null)]
    public void Each_event_is_kept_with_the_mode_and_level_its_name_gives(string name, string? mode, int? level) =>
        Assert.Equal((mode, level), AnalyticsManager.LevelOf(name));
}

[Collection("engine")]
public class AnalyticsInMemoryTests
{
    [Fact]
    public void A_profile_in_memory_keeps_its_events_in_memory_and_writes_no_file()
    {
        Assert.Equal(AnalyticsStore.InMemory, AnalyticsStore.PathBeside(":memory:"));
        // A path mistake would most likely leave a file in the working directory, because a bare
        // file name resolves there.
        string stray = Path.Combine(Directory.GetCurrentDirectory(), AnalyticsStore.FileName);
        // Remembered before the store opens, so that a file already lying there is not blamed on
        // this test.
        bool existed = File.Exists(stray);
        using (var store = AnalyticsStore.Open(AnalyticsStore.InMemory))
            Assert.Equal(AnalyticsStore.InMemory, store.Path);
        // Runs after the using block has disposed the store, so a file written only on closing
        // would be caught as well.
        if (!existed) Assert.False(File.Exists(stray));
    }
}

public class AnalyticsStoreTests : GameTest
{
    private static AnalyticsManager A => AnalyticsManager.Instance;

    /// <summary>
    /// Worked out from the current profile path at each use, so it follows whichever profile the
    /// test is running on.
    /// </summary>
    private string StoreFile => AnalyticsStore.PathBeside(Profile.ProfilePath);

    /// <summary>
    /// Launches the game and polls until analytics is ready. Each round sleeps 5 ms of real time
    /// and then runs one frame, since readiness depends on work that game time alone does not
    /// finish. After 200 rounds the assertion fails and shows dependencyStatus as the reason.
    /// </summary>
    private void StartAndWaitReady()
    {
        StartGame(0.1f);
        for (int i = 0; i < 200 && !A.isReady; i++) { Thread.Sleep(5); Host.Frames(1); }
        Assert.True(A.isReady, A.dependencyStatus);
    }

    /// <summary>
    /// Reads back what has really reached the disk, through its own read-only opening. A missing
    /// file counts as no events, so tests can call this before the first write.
    /// </summary>
    private List<StoredEvent> Stored()
    {
        if (!File.Exists(StoreFile)) return new();
        using var s = AnalyticsStore.OpenReadOnly(StoreFile);
        return s.ReadAll();
    }

    /// <summary>
    /// BrainQuiz names carry no mode part, while the other modes put their GameMode number before
    /// the level: SnakeMode at level 42 gives LEVEL_PLAY_MODE_1_042.
    /// </summary>
    [Theory]
    [InlineData(7, GameMode.BrainQuiz, "LEVEL_PLAY_007")]
    [InlineData(42, GameMode.SnakeMode, "LEVEL_PLAY_MODE_1_042")]
    [InlineData(275, GameMode.DotConnect, "LEVEL_PLAY_MODE_3_275")]
    public void A_level_start_is_kept_in_its_own_file_beside_the_profile_a_second_after_it_happens(int level, GameMode mode, string name)
    {
        StartAndWaitReady();
        // Frozen before the event is logged, so the stored time can be compared for equality and
        // not just for closeness.
        WallClock.Freeze(new DateTime(2026, 5, 1, 9, 30, 0));
        A.LogLevel(level, (int)mode);
        // The two waits straddle the one-second write delay: nothing is on disk after 0.9 s, and
        // the row is there after 1.1 s.
        Host.Seconds(0.9f);
        Assert.DoesNotContain(Stored(), e => e.Name == name);
        Host.Seconds(0.2f);
        var e = Assert.Single(Stored(), e => e.Name == name);
        Assert.Equal(mode.ToString(), e.Mode);
        Assert.Equal(level, e.Level);
        Assert.Equal(new DateTime(2026, 5, 1, 9, 30, 0), e.Time);
        Assert.NotEqual(Profile.ProfilePath, StoreFile);
        Assert.False(Prefs.HasKey(name));
    }

    [Fact]
    public void With_the_store_unavailable_events_are_handed_over_after_five_seconds()
    {
        // The profile path is a file, so no directory can exist beneath it and opening the store
        // must fail. The override is static and is read by the launch: it has to be set before
        // StartGame and cleared in the finally block, or later tests would inherit the broken
        // path.
        AnalyticsManager.StorePath = Path.Combine(Profile.ProfilePath, "inside-a-file", "analytics.db");
        try
        {
            StartGame(0.1f);
            Host.Seconds(0.3f);
            Assert.False(A.isReady);
            A.LogEvent("LEVEL_FAIL_003");
            // The five seconds run from the event and not from the launch. By the first check 0.3
            // + 4.8 = 5.1 s have passed since StartGame returned, yet the event still waits;
            // another 0.3 s takes its own age to 5.1 s and empties the queue.
            Host.Seconds(4.8f);
            Assert.Equal(1, A.PendingCount);
            Host.Seconds(0.3f);
            Assert.Equal(0, A.PendingCount);
        }
        finally { AnalyticsManager.StorePath = null; }
    }

    [Fact]
    public void The_profile_switch_keeps_every_event_out_of_the_store()
    {
        // Written before the launch, so the events the launch itself logs are held back too. The
        // 1.5 s wait below is longer than the one-second write delay, so an empty store is not
        // just a store that has yet to be written.
        Prefs.SetInt(AnalyticsManager.CollectKey, 0);
        StartAndWaitReady();
        A.LogEvent("LEVEL_FAIL_003");
        Host.Seconds(1.5f);
        Assert.Empty(Stored());
    }

    [Fact]
    public void Waiting_events_are_kept_when_the_game_closes()
    {
        StartAndWaitReady();
        A.LogEvent("LEVEL_FAIL_003");
        // No game time passes between logging and reading, so the row can only be there because
        // Flush wrote it without waiting for the delay.
        A.Flush();
        Assert.Single(Stored(), e => e.Name == "LEVEL_FAIL_003");
    }

    // ---- remote settings -------------------------------------------------------------

    private void StartWithRemote(string json)
    {
        // Puts the answer in a local file and points otherwise offline settings at it. This must
        // happen before the launch, which starts the fetch. The loop then waits for the result to
        // leave Pending, and two more frames let the copy into the profile finish before a test
        // looks at it.
        var file = Path.Combine(Profile.Directory, "remote.json");
        File.WriteAllText(file, json);
        ServiceSettings.Current = ServiceSettings.Offline();
        ServiceSettings.Current.RemoteSettings = file;
        StartAndWaitReady();
        for (int i = 0; i < 200 && A.result == FetchStatus.Pending; i++) { Thread.Sleep(5); Host.Frames(1); }
        Host.Frames(2);
    }

    [Fact]
    public void Fetched_values_go_into_the_profile_and_the_launch_is_counted()
    {
        // Mixes texts and bare numbers on purpose: "20" and 12 both end up readable as whole
        // numbers. The last key is not a known setting and must not reach the profile.
        StartWithRemote("""
            { "AdSetting_time_reward": "20", "AdSetting_time_normal": "30,30,30,30,30", "AdSetting_play": "1,1,1,1,1",
              "AdSetting_level": "1,2,3,4,5", "level_show_rate": 12, "unlock_iq_pack": "5,6,7,8,9",
              "level_show_new_mode_button": "1,2,3,4", "something_else": "kept out" }
            """);
        Assert.Equal(FetchStatus.Success, A.result);
        Assert.Equal(20, Prefs.GetInt(PrefKeys.AdSettingTimeReward));
        Assert.Equal("1,2,3,4,5", Prefs.GetString(PrefKeys.AdSettingLevel));
        Assert.Equal(12, Prefs.GetInt(PrefKeys.LevelShowRate));
        Assert.Equal("1,2,3,4", Prefs.GetString(PrefKeys.LevelShowNewModeButton));
        Assert.False(Prefs.HasKey("something_else"));
        // The pacing reads the new rules at once.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, MasterAdsController.Instance!.adSetting_level_list);
        // The counter already stands at 1 while the event name carries 000, so the name holds the
        // count from before this launch was added.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.CountSession));
        Assert.Contains("COUNT_SESSION_000", A.Events);
        Assert.Contains("LEVEL_MAX", A.Events);
        var max = Assert.Single(Stored(), e => e.Name == "LEVEL_MAX");
        Assert.Equal("""{"LEVEL_MAX":"001"}""", max.Parameters);
    }

    [Theory]
    // the value that stops the copy, the first key left as it was
    [InlineData("\"level_show_rate\": \"abc\"", "unlock_iq_pack")]
    [InlineData("\"AdSetting_play\": \"3,x,2\"", "AdSetting_level")]
    [InlineData("\"AdSetting_time_reward\": \"1.5\"", "AdSetting_time_normal")]
    public void A_value_that_is_not_a_number_stops_the_copy_there_and_the_launch_is_not_counted(string bad, string firstUntouched)
    {
        var values = new Dictionary<string, string>
        {
            ["AdSetting_time_reward"] = "\"21\"", ["AdSetting_time_normal"] = "\"31,31,31,31,31\"", ["AdSetting_play"] = "\"4,4,4,4,4\"",
            ["AdSetting_level"] = "\"2,3,4,5,6\"", ["level_show_rate"] = "\"13\"", ["unlock_iq_pack"] = "\"1,1,1,1,1\"",
            ["level_show_new_mode_button"] = "\"2,2,2,2\"",
        };
        // Each case is a raw JSON fragment. The text between its first two quotes is the key, and
        // everything after the first colon, quotes included, replaces the good value:
        // "level_show_rate": "abc" swaps "13" for "abc".
        var badKey = bad.Split('"')[1];
        values[badKey] = bad[(bad.IndexOf(':') + 1)..];
        StartWithRemote("{" + string.Join(",", values.Select(kv => $"\"{kv.Key}\": {kv.Value}")) + "}");
        // The copy goes through RemoteSettings.Keys in order, whatever the order in the answer.
        // Keys before the bad one are stored, while the bad one and those after it are not.
        // Changing the order of that array therefore changes which settings survive a bad value.
        int at = Array.IndexOf(RemoteSettings.Keys, badKey);
        for (int i = 0; i < RemoteSettings.Keys.Length; i++)
            Assert.Equal(i < at, Prefs.HasKey(RemoteSettings.Keys[i]));
        Assert.False(Prefs.HasKey(firstUntouched));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.CountSession));
        Assert.DoesNotContain("LEVEL_MAX", A.Events);
    }

    [Fact]
    public void An_empty_value_leaves_the_default_in_force()
    {
        // An empty text is not stored as an empty setting. The key stays absent, so the ad pacing
        // keeps its built-in list 3, 15, 35, 60, 100.
        StartWithRemote("""{ "AdSetting_level": "", "AdSetting_play": "5,5,5,5,5" }""");
        Assert.False(Prefs.HasKey(PrefKeys.AdSettingLevel));
        Assert.Equal(new[] { 3, 15, 35, 60, 100 }, MasterAdsController.Instance!.adSetting_level_list);
        Assert.Equal("5,5,5,5,5", Prefs.GetString(PrefKeys.AdSettingPlay));
    }

    [Fact]
    public void A_hostile_answer_is_refused_whole_with_a_log_line_and_nothing_is_written()
    {
        // Here the fault is in the shape of the answer, so it is found while parsing, before any
        // copying. Even the valid AdSetting_time_reward is dropped, unlike a text that is merely
        // not a number, where the keys copied earlier stay.
        StartWithRemote("""{ "AdSetting_time_reward": "20", "AdSetting_level": {"nested": "1"} }""");
        Assert.Equal(FetchStatus.Failure, A.result);
        Assert.False(Prefs.HasKey(PrefKeys.AdSettingTimeReward));
        Assert.Contains(Profile.Warnings, w => w.Contains("AdSetting_level", StringComparison.Ordinal));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.CountSession));
    }
}

/// <summary>Remote answers over the loopback: one that answers, one that hangs, none, and the hostile ones.</summary>
public class RemoteSettingsFetchTests
{
    [Fact]
    public void The_shipped_service_settings_read_and_a_wrong_one_names_the_field()
    {
        var dir = Mindora.Engine.Content.ContentRoot.Find(null, AppContext.BaseDirectory);
        var s = ServiceSettings.Parse(File.ReadAllText(Path.Combine(dir, ServiceSettings.FileName)));
        Assert.Equal("remote-settings.json", s.RemoteSettings);
        Assert.Equal(3, s.Connectivity.hosts.Length);
        Assert.Equal(4, s.Connectivity.addresses.Length);
        // The error has to give the full path of the field, group and name, so that a wrong
        // settings file can be corrected from the message alone.
        var e = Assert.Throws<FormatException>(() => ServiceSettings.Parse("{ \"connectivity\": { \"addresses\": [\"a\"] } }"));
        Assert.Contains("connectivity.addresses", e.Message);
    }

    [Fact]
    public async Task The_shipped_default_settings_file_is_read_offline()
    {
        // A plain file path is accepted in place of a web address, which is what lets the game
        // start with settings and no network. The key comparison works in both directions: a
        // setting added to RemoteSettings.Keys must also be added to the shipped file.
        var shipped = Path.Combine(Mindora.Engine.Content.ContentRoot.Find(null, AppContext.BaseDirectory), "remote-settings.json");
        var values = await RemoteSettings.FetchAsync(shipped);
        Assert.Equal(RemoteSettings.Keys.OrderBy(k => k), values.Keys.OrderBy(k => k));
        Assert.Equal(PrefKeys.Default.AdSettingLevel, values[PrefKeys.AdSettingLevel]);
    }
    [Fact]
    public async Task An_answering_server_gives_its_values()
    {
        // One key is a complete answer; the fetch does not insist on the whole set.
        using var server = LoopbackServer.Answering("""{ "level_show_rate": "7" }""");
        var v = await RemoteSettings.FetchAsync(server.Url);
        Assert.Equal("7", v["level_show_rate"]);
    }

    [Fact]
    public async Task A_server_that_never_answers_is_given_up_after_the_time_limit()
    {
        // The limit is static, so it is shortened for this test and put back in the finally block.
        // The check of under 3 s leaves a slow machine ten times the 300 ms limit.
        var old = RemoteSettings.Timeout;
        RemoteSettings.Timeout = TimeSpan.FromMilliseconds(300);
        try
        {
            using var server = LoopbackServer.Hanging();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var e = await Assert.ThrowsAsync<RemoteSettingsException>(() => RemoteSettings.FetchAsync(server.Url));
            Assert.Contains("no answer", e.Message);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3));
        }
        finally { RemoteSettings.Timeout = old; }
    }

    [Fact]
    public async Task No_server_is_a_refusal_naming_the_address()
    {
        var url = LoopbackServer.ClosedPort();
        var e = await Assert.ThrowsAsync<RemoteSettingsException>(() => RemoteSettings.FetchAsync(url));
        Assert.Contains("127.0.0.1", e.Message);
    }

    [Fact]
    public async Task An_answer_over_64_KiB_is_refused()
    {
        // 70 * 1024 is 71,680 characters before the JSON around them, past the limit of 65,536
        // bytes. The value also breaks the 512-character rule, so the message shows that the total
        // size is judged first.
        using var server = LoopbackServer.Answering("{\"a\":\"" + new string('x', 70 * 1024) + "\"}");
        var e = await Assert.ThrowsAsync<RemoteSettingsException>(() => RemoteSettings.FetchAsync(server.Url));
        Assert.Contains("65536", e.Message);
    }

    /// <summary>
    /// The doubly nested object is correct JSON, yet it is refused with the "not JSON" reason
    /// because of its depth. The line break is written as an escape inside the JSON, so the control
    /// character appears only once the value has been decoded, and that is where it must be looked
    /// for.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ \"level_show_rate\": true }", "not a text or a whole number")]
    [InlineData("{ \"level_show_rate\": 1.5 }", "not a text or a whole number")]
    [InlineData("{ \"a\": {\"b\": {\"c\": 1}} }", "not JSON")]
    [InlineData("{ \"a\": \"1\", \"a\": \"2\" }", "given twice")]
    [InlineData("{ \"a\": \"line\\nbreak\" }", "control characters")]
    [InlineData("{ \"a\": ", "not JSON")]
    public void Malformed_and_hostile_answers_are_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<RemoteSettingsException>(() => RemoteSettings.Parse(json, "test"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void An_over_long_value_is_refused()
    {
        var e = Assert.Throws<RemoteSettingsException>(() => RemoteSettings.Parse("{\"a\":\"" + new string('1', 600) + "\"}", "test"));
        Assert.Contains("more than 512", e.Message);
    }
}

public class LevelReportTests
{
    /// <summary>
    /// Builds an event as the store would return it, with mode and level taken from the name by
    /// LevelOf, so the report tests also depend on the naming rules. Times are seconds after a
    /// fixed date.
    /// </summary>
    private static StoredEvent E(int id, double seconds, string name)
    {
        var (mode, level) = AnalyticsManager.LevelOf(name);
        return new StoredEvent(id, new DateTime(2026, 1, 1).AddSeconds(seconds), name, mode, level, null);
    }

    [Fact]
    public void Each_level_gets_its_plays_wins_losses_before_the_first_win_hints_skips_and_median_time()
    {
        // For level 3, the two win events at 30 s are one win and the two hint events at 12 s are
        // one hint, as both name forms are logged for the same moment. The losses at 5 s and 9 s
        // come before the first win and count; the one at 53 s does not. Each win is timed from
        // the latest play: 30 - 10 and 50 - 40.
        var events = new[]
        {
            E(1, 0, "LEVEL_PLAY_003"), E(2, 5, "LEVEL_FAIL_003"),
            E(3, 6, "LEVEL_PLAY_003"), E(4, 9, "LEVEL_FAIL_003"),
            E(5, 10, "LEVEL_PLAY_003"), E(6, 12, "REWARDAD_HINT_003"), E(7, 12, "REWARD_HINT_MODE_BrainQuiz_LV_003"),
            E(8, 30, "LEVEL_WIN_003"), E(9, 30, "LEVEL_WIN_MODE_BrainQuiz_LV_003"),
            E(10, 40, "LEVEL_PLAY_003"), E(11, 50, "LEVEL_WIN_MODE_BrainQuiz_LV_003"),
            E(12, 51, "LEVEL_PLAY_003"), E(13, 53, "LEVEL_FAIL_003"),
            // level 4 is skipped by an ad: its win is the skip's
            E(14, 60, "LEVEL_PLAY_004"), E(15, 70, "LEVEL_WIN_MODE_BrainQuiz_LV_004"), E(16, 70, "REWARDAD_SKIP_MODE_BrainQuiz_LV_004"),
            E(17, 80, "LEVEL_PLAY_MODE_1_002"), E(18, 90, "LEVEL_SKIP_MODE_SnakeMode_LV_002"),
            E(19, 95, "COUNT_SESSION_001"),
        };
        var rows = LevelReport.Build(events);
        // Three levels give three rows. COUNT_SESSION_001 has no level, so it adds none.
        Assert.Equal(3, rows.Count);
        Assert.Equal(new LevelReport.Row("BrainQuiz", 3, 5, 2, 2, 1, 0, 15), rows[0]);   // median of 20 and 10 s
        // A win taken over by a skip leaves no play time either, hence null and not zero.
        Assert.Equal(new LevelReport.Row("BrainQuiz", 4, 1, 0, 0, 0, 1, null), rows[1]);
        Assert.Equal(new LevelReport.Row("SnakeMode", 2, 1, 0, 0, 0, 1, null), rows[2]);
        var text = new StringWriter();
        LevelReport.Write(rows, "analytics.db", events.Length, text);
        Assert.Contains("15.0 s", text.ToString());
    }

    [Fact]
    public void A_missing_store_is_a_clear_error()
    {
        // A fresh name that is not created on disk. Run receives the profile's path and looks for
        // the store beside it, so the message must name analytics.db and not the profile.db that
        // was passed in.
        var dir = Path.Combine(Path.GetTempPath(), "mindora-report-" + Guid.NewGuid().ToString("N"));
        var err = new StringWriter();
        Assert.Equal(ExitCodes.Usage, LevelReport.Run(Path.Combine(dir, "profile.db"), new StringWriter(), err));
        Assert.Contains("analytics.db", err.ToString());
    }
}
