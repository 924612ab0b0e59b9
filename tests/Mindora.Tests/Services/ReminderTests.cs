/*
 * Checks reminders from the rule that picks their time to the moment they are shown. Pure rules
 * are tested by direct calls; the rest runs a game under a frozen clock, with timers that only
 * record. Losing focus or being minimized makes the manager write reminders to the store and arm
 * timers on separate work, so tests wait for that work before they look at the recorder. Stored
 * reminders are then taken out by the next start, by the notify command, or when they cannot be
 * read.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Tests.Game;
using Xunit;

namespace Mindora.Tests.Services;

public class ReminderRuleTests
{
    /// <summary>
    /// The delay counts minutes from now, and a fire time before 10:00 gains whole hours until its
    /// hour is 10. From 07:59, 120 minutes gives 09:59, so 60 are added and 180 remain. From 00:10,
    /// 1440 minutes gives 00:10 the next day, so 600 are added, making 2040.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 23:30", 120, 660, "2026-03-11 10:30")]   // 01:30 moves by 9 hours
    [InlineData("2026-03-10 08:00", 120, 120, "2026-03-10 10:00")]   // 10 o'clock is fine
    [InlineData("2026-03-10 07:59", 120, 180, "2026-03-10 10:59")]   // the minutes past the hour stay
    [InlineData("2026-03-10 00:10", 1440, 2040, "2026-03-11 10:10")]
    [InlineData("2026-03-10 22:00", 1440, 1440, "2026-03-11 22:00")]
    public void No_reminder_fires_before_ten_in_the_morning(string now, int delay, int shifted, string fire)
    {
        var t = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shifted, LocalNotificationManager.ShiftedDelay(t, delay));
        Assert.Equal(DateTime.Parse(fire, System.Globalization.CultureInfo.InvariantCulture), t.AddMinutes(shifted));
    }

    /// <summary>
    /// The Linux descriptions carry numbers too, such as 5.15, and must still give true, so a low
    /// version number alone cannot decide.
    /// </summary>
    [Theory]
    [InlineData("Android OS 5.1.1 / API-22", false)]
    [InlineData("Android 4.4", false)]
    [InlineData("Android OS 12 / API-31", true)]
    [InlineData("Ubuntu 24.04.1 LTS", true)]
    [InlineData("Linux 5.15.0-91-generic #101-Ubuntu", true)]
    [InlineData("Debian GNU/Linux 13", true)]
    public void Old_systems_get_their_messages_without_emoji(string system, bool emoji) =>
        Assert.Equal(emoji, LocalNotificationManager.HasEmoji(system));

    [Fact]
    public void The_timer_of_a_reminder_runs_this_game_with_notify_by_unit_name_without_a_shell()
    {
        // Each argument is its own array element, so the space in the profile path needs no
        // quoting. The bare "--" ends the options of the timer tool; what follows is the command
        // to run.
        var args = SystemdUserTimers.RunArguments(3, new DateTime(2026, 3, 11, 10, 30, 0), new[] { "/opt/mindora/Mindora" }, "/home/p/my profile.db");
        Assert.Equal(new[]
        {
            "--user", "--unit=mindora-reminder-3", "--collect", "--quiet", "--on-calendar=2026-03-11 10:30:00",
            "--timer-property=AccuracySec=1s", "--", "/opt/mindora/Mindora", "--notify", "3", "--profile", "/home/p/my profile.db",
        }, args);
    }
}

/// <summary>Timers that only record what was asked of them.</summary>
public sealed class RecordingTimers : IReminderTimers
{
    /// <summary>
    /// Keyed by id, so arming an id again replaces its time, while Calls goes on counting. This
    /// dictionary is also the lock for the other two fields, as calls can come from another thread.
    /// </summary>
    public readonly Dictionary<int, DateTime> Set_ = new();
    public readonly List<int> Cancelled = new();
    public int Calls;
    public bool Available => true;
    public bool Set(int id, DateTime fire) { lock (Set_) { Set_[id] = fire; Calls++; } return true; }
    public void Cancel(int id) { lock (Set_) Cancelled.Add(id); }
}

/// <summary>
/// The manager, the clock and the preferences are static, so this class shares a collection with
/// the other engine tests; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("engine")]
public class ReminderTests : GameTest
{
    /// <summary>
    /// Late evening is chosen so that the first step of 120 minutes lands at 01:30 and has to be
    /// shifted, while steps of whole days land at 23:30 and stay.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 23, 30, 0);
    private readonly RecordingTimers _timers = new();

    private LocalNotificationManager N => LocalNotificationManager.Instance!;

    private void Start()
    {
        // The static hooks, the clock and the language are set before StartGame, so start-up code
        // already runs with them.
        LocalNotificationManager.TimersFor = _ => _timers;
        LocalNotificationManager.SystemDescription = "Ubuntu 24.04.1 LTS";
        WallClock.Freeze(Now);
        Localization.SwitchLanguage("en");
        StartGame(0.2f);
    }

    public override void Dispose()
    {
        // The description is static, so the real one is put back or later tests would see the
        // made-up system.
        LocalNotificationManager.SystemDescription = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        base.Dispose();
    }

    /// <summary>The window loses the focus and comes back, as a player switching away would.</summary>
    private void SwitchAwayAndBack()
    {
        Host.Platform.IsFocused = false;
        // A frame has to run between the two changes, or the game would never see the window
        // without focus.
        Host.Frames(1);
        Host.Platform.IsFocused = true;
        Host.Frames(1);
        WaitTimers();
    }

    /// <summary>
    /// Timers are armed outside the frame loop, so the recorder may be read only after this. The
    /// limit keeps a stuck task from hanging the run.
    /// </summary>
    private void WaitTimers() => N.TimerWork.Wait(TimeSpan.FromSeconds(5));

    [Fact]
    public void Switching_away_arms_one_reminder_per_text_on_the_ladder_with_emoji_around_each_text()
    {
        Start();
        SwitchAwayAndBack();
        var all = ReminderStore.All();
        Assert.Equal(new[] { 0, 1, 2 }, all.Select(r => r.Id));
        Assert.Equal(Now.AddMinutes(660), all[0].Fire);             // 01:30 becomes 10:30
        Assert.Equal(new DateTime(2026, 3, 11, 23, 30, 0), all[1].Fire);
        Assert.Equal(new DateTime(2026, 3, 13, 23, 30, 0), all[2].Fire);
        var texts = new[] { "/Common/Noti0", "/Common/Noti1", "/Common/Noti2" }.Select(Localization.Text).ToList();
        foreach (var r in all)
        {
            // Title and emoji are checked for membership in their lists, so the test holds
            // whichever ones were picked.
            Assert.Contains(r.Title, LocalNotificationManager.Titles);
            Assert.Contains(LocalNotificationManager.Emoji, e => r.Message.StartsWith(e, StringComparison.Ordinal));
            Assert.Contains(LocalNotificationManager.Emoji, e => r.Message.EndsWith(e, StringComparison.Ordinal));
            Assert.Contains(texts, t => r.Message.Contains(t, StringComparison.Ordinal));
        }
        // Store and timers must agree on every id and time.
        Assert.Equal(all.ToDictionary(r => r.Id, r => r.Fire), _timers.Set_);
    }

    [Fact]
    public void Pausing_twice_keeps_one_ladder_the_latest()
    {
        Start();
        SwitchAwayAndBack();
        WallClock.Freeze(Now.AddHours(1));
        // The second pause comes from minimizing, so both ways of leaving the window are covered.
        Host.Platform.IsMinimized = true;
        Host.Frames(1);
        Host.Platform.IsMinimized = false;
        Host.Frames(1);
        WaitTimers();
        var all = ReminderStore.All();
        Assert.Equal(3, all.Count);
        Assert.Equal(new DateTime(2026, 3, 11, 10, 30, 0), all[0].Fire);   // 02:30 moved to 10:30
        Assert.Equal(new DateTime(2026, 3, 12, 10, 30, 0), all[1].Fire);  // 00:30 next day moved to 10:30
        // Arming again under the same ids leaves three entries, while six calls show that each
        // pause armed its three exactly once.
        Assert.Equal(3, _timers.Set_.Count);
        Assert.Equal(6, _timers.Calls);
    }

    [Fact]
    public void With_isAd_set_pausing_schedules_nothing()
    {
        Start();
        N.isAd = true;
        SwitchAwayAndBack();
        Assert.Empty(ReminderStore.All());
        Assert.Empty(_timers.Set_);
    }

    [Fact]
    public void Only_the_first_eight_texts_are_scheduled_and_old_systems_get_no_emoji()
    {
        Start();
        // Changed after the start, so this also shows that the description is read when reminders
        // are made.
        LocalNotificationManager.SystemDescription = "Android OS 5.1.1";
        N.notiTexts = Enumerable.Range(0, 10).Select(i => "text " + i).ToArray();
        N.SetNotification();
        var all = ReminderStore.All();
        Assert.Equal(Enumerable.Range(0, 8), all.Select(r => r.Id));
        Assert.All(all, r => Assert.StartsWith("text ", r.Message));
        // The eighth step is 40320 minutes, which is 28 days, so it lands at 23:30 again and needs
        // no shift.
        Assert.Equal(Now.AddMinutes(40320), all[7].Fire);
    }

    [Fact]
    public void The_profile_switch_sends_nothing_and_takes_back_what_was_armed()
    {
        Start();
        SwitchAwayAndBack();
        Prefs.SetInt(ReminderStore.SwitchKey, 0);
        SwitchAwayAndBack();
        Assert.Empty(ReminderStore.All());
        // Comparing the whole sorted list also proves that each id was cancelled just once, so the
        // first pause cancelled nothing.
        Assert.Equal(new[] { 0, 1, 2 }, _timers.Cancelled.OrderBy(i => i));
    }

    [Fact]
    public void A_reminder_whose_time_has_passed_is_shown_at_the_next_start_and_only_once()
    {
        // Stored before Start because start-up does the looking. At 23:30 the times 18:30 and
        // 22:30 have passed, and only the one two days ahead may stay stored.
        ReminderStore.Put(new[]
        {
            new Reminder(0, Now.AddHours(-5), "Let's play!", "Old one"),
            new Reminder(1, Now.AddHours(-1), "Let's go!!", "Come back!"),
            new Reminder(2, Now.AddDays(2), "Let's go!!", "Later"),
        });
        Start();
        Host.Seconds(2.5f);
        Assert.True(MessagePanel.Instance!.gameObject.activeSelf);
        Assert.Equal(new[] { 2 }, ReminderStore.All().Select(r => r.Id));
    }

    [Fact]
    public void Notify_shows_a_stored_reminder_and_takes_it_out_and_a_failure_keeps_it()
    {
        ReminderStore.Put(new[] { new Reminder(4, Now, "Let's go!!", "Hello") });
        // Show is a static delegate, so the finally block puts it back even when an assertion
        // fails.
        var old = NotifyCommand.Show;
        try
        {
            NotifyCommand.Show = (_, _) => throw new InvalidOperationException("there is no session bus");
            var err = new StringWriter();
            Assert.Equal(ExitCodes.Failed, NotifyCommand.Run("4", new StringWriter(), err));
            Assert.Contains("stays", err.ToString());
            Assert.NotNull(ReminderStore.Get(4));

            var shown = new List<(string, string)>();
            NotifyCommand.Show = (t, b) => { shown.Add((t, b)); return Task.FromResult(1u); };
            Assert.Equal(ExitCodes.Ok, NotifyCommand.Run("4", new StringWriter(), new StringWriter()));
            Assert.Equal(new[] { ("Let's go!!", "Hello") }, shown);
            Assert.Null(ReminderStore.Get(4));
            // The reminder is gone by now: running its id again is still a success but shows
            // nothing, so the list keeps one entry.
            Assert.Equal(ExitCodes.Ok, NotifyCommand.Run("4", new StringWriter(), new StringWriter()));
            Assert.Single(shown);
            // An id that is not a number is a usage error, unlike a number with nothing stored.
            Assert.Equal(ExitCodes.Usage, NotifyCommand.Run("x;rm", new StringWriter(), new StringWriter()));
        }
        finally { NotifyCommand.Show = old; }
    }

    [Fact]
    public void A_broken_stored_reminder_is_dropped_with_a_warning_naming_its_key()
    {
        // Written straight under the key, bypassing Put, to get a value that cannot be parsed.
        // Reading the list is what removes it, so All has to run before the key is checked.
        Prefs.SetString(ReminderStore.Key(5), "not json");
        Assert.Empty(ReminderStore.All());
        Assert.False(Prefs.HasKey(ReminderStore.Key(5)));
        Assert.Contains(Profile.Warnings, w => w.Contains("Reminder_5", StringComparison.Ordinal));
    }
}
