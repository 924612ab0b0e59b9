using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;

namespace Mindora.Services;

/// <summary>
/// Invites the player back: every time the game goes to the background (the window loses the focus
/// or is minimised) it re-arms a ladder of reminders, 2 hours to 28 days ahead, none before 10 in
/// the morning. Reminders are kept in the profile under their identifier (so re-arming replaces
/// them) and, where the desktop has a per-user timer service, each gets a timer that shows it at
/// its time; otherwise a due one is shown at the next start. The profile switch turns them off.
/// </summary>
public sealed class LocalNotificationManager : Component
{
    public static LocalNotificationManager? Instance { get; private set; }

    /// <summary>Minutes from the pause to each reminder: 2 hours, 1, 3, 5, 7, 14, 21 and 28 days.</summary>
    public static readonly int[] Ladder = { 120, 1440, 4320, 7200, 10080, 20160, 30240, 40320 };

    public static readonly string[] Titles = { "Let's play!", "Let's go!!" };
    public static readonly string[] Emoji = { "🎁", "🤩", "⏰", "🎉", "🥳", "💪" };
    public static readonly string[] DailyEmoji = { "🎁", "🤩", "⏰", "🎉" };
    public static readonly string[] EnergyEmoji = { "🤩", "⚡", "💪", "❤️" };
    public static readonly string[] NoEmojiVersions = { "4.0", "4.1", "4.2", "4.3", "4.4", "5.0", "5.1", "5.2" };

    public const int DailyRewardId = 10000, EnergyId = 11000;
    public const string DailyRewardTitle = "Boom!", EnergyTitle = "Energy 100% Recharge!";

    public const string ChannelName = "Mindora";
    public const string ChannelDescription = "Generic notifications";

    /// <summary>When true, pausing schedules nothing.</summary>
    public bool isAd;
    public string[] notiTexts = Array.Empty<string>();
    public string[] notiDailyTexts = Array.Empty<string>();
    public string[] notiEnergyTexts = Array.Empty<string>();
    public string notiRewardText = "";
    public string notiEnergyText = "";
    [NonSerializedState] public bool isInitChannel;

    /// <summary>The user timers (null: reminders are only kept in the profile). Tests set their own.</summary>
    public static Func<string, IReminderTimers?> TimersFor { get; set; } = path => new SystemdUserTimers(path);

    /// <summary>The system description the emoji rule reads.</summary>
    public static string SystemDescription { get; set; } = RuntimeInformation.OSDescription;

    private IReminderTimers? _timers;
    private Task _timerWork = Task.CompletedTask;
    private readonly object _workGate = new();

    /// <summary>Timer work still running (tests wait for it).</summary>
    public Task TimerWork { get { lock (_workGate) return _timerWork; } }

    public override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this) return;
        Instance = this;
        CreateChannel();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        if (Instance != this) return;
        ShowDueReminders();
    }

    /// <summary>Once per run: the channel the reminders go out on (on the desktop, the name they are shown under).</summary>
    public void CreateChannel()
    {
        if (isInitChannel) return;
        isInitChannel = true;
        try { _timers = TimersFor(Prefs.Store.Path); }
        catch (Exception e) { MyDebug.Warn("Reminder timers are not available: " + e.Message); }
        MyDebug.Log("NOTIFICATION CHANNEL: " + ChannelName + " (" + ChannelDescription + ")");
    }

    public override void OnApplicationPause(bool pause)
    {
        if (Instance != this || !pause || isAd) return;
        SetNotification();
    }

    /// <summary>The reminder bodies: the configured texts, or the shipped ones in the player's language.</summary>
    private string[] Texts() => notiTexts.Length > 0 ? notiTexts
        : ServiceSettings.Current.ReminderTexts.Select(Localization.Text).Where(t => t.Length > 0).ToArray();

    /// <summary>Re-arms the ladder: reminder i gets identifier i and delay Ladder[i]; at most eight are scheduled.</summary>
    public void SetNotification()
    {
        if (!ReminderStore.On)
        {
            TurnOff();
            return;
        }
        MyDebug.Log("SET NOTIFICATION ");
        var texts = Texts();
        var messages = texts.ToList();
        if (HasEmoji(SystemDescription))
            for (int i = 0; i < messages.Count; i++) messages[i] = Decorate(messages[i], Emoji);
        var batch = new List<Reminder>();
        for (int i = 0; i < texts.Length && i < Ladder.Length; i++)
        {
            var r = Pick(i, messages);
            try { batch.Add(Plan(i, Ladder[i], r.title, r.message)); }
            catch (Exception e)
            {
                // One reminder that fails is planned once more with a fresh message; the others go on.
                MyDebug.Warn("Reminder " + i + " failed: " + e.Message);
                var again = Pick(i, messages);
                try { batch.Add(Plan(i, Ladder[i], again.title, again.message)); } catch (Exception) { }
            }
        }
        Send(batch);
    }

    private static (string title, string message) Pick(int _, List<string> messages) =>
        (Titles[SharedRandom.Range(0, Titles.Length)], messages.Count == 0 ? "" : messages[SharedRandom.Range(0, messages.Count)]);

    /// <summary>Schedules one reminder (the type is not used).</summary>
    public void Set(int id, int delayMinutes, string title, string message, int type = 0) => Send(new[] { Plan(id, delayMinutes, title, message) });

    /// <summary>The reminder <paramref name="delayMinutes"/> from now, moved on to after 10 o'clock when it would fire between midnight and 10.</summary>
    public static Reminder Plan(int id, int delayMinutes, string title, string message)
    {
        var now = WallClock.Now;
        int delay = ShiftedDelay(now, delayMinutes);
        var fire = now.AddMinutes(delay);
        MyDebug.Log("SET NOTIFIACTION :" + delay + " " + title + " \n" + message + "\n" + fire.ToString(CultureInfo.InvariantCulture));
        return new Reminder(id, fire, title, message);
    }

    /// <summary>The delay, lengthened by (10 − hour) hours when now + delay falls at hour 0 to 9.</summary>
    public static int ShiftedDelay(DateTime now, int delayMinutes)
    {
        var fire = now.AddMinutes(delayMinutes);
        if (fire.Hour >= 0 && fire.Hour <= 9) delayMinutes += (10 - fire.Hour) * 60;
        return delayMinutes;
    }

    public void SetNotiDailyReward()
    {
        var msg = HasEmoji(SystemDescription) ? Decorate(RewardText(), DailyEmoji) : RewardText();
        var fire = WallClock.Now.Date.AddDays(1).AddHours(9);
        Send(new[] { new Reminder(DailyRewardId, fire, DailyRewardTitle, msg) });
    }

    public void SetNotiEnergy(int delayMinutes)
    {
        try
        {
            var text = notiEnergyText.Length > 0 ? notiEnergyText : Localization.Text(ServiceSettings.Current.EnergyReminderText);
            var msg = HasEmoji(SystemDescription) ? Decorate(text, EnergyEmoji) : text;
            var now = WallClock.Now;
            int delay = ShiftedDelay(now, delayMinutes);
            MyDebug.Log("SET ENERGY NOTI :" + delay + " " + EnergyTitle + " " + msg + " " + now.AddMinutes(delay).ToString(CultureInfo.InvariantCulture));
            Send(new[] { new Reminder(EnergyId, now.AddMinutes(delay), EnergyTitle, msg) });
        }
        catch (Exception e) { MyDebug.Error("Energy reminder: " + e.Message); }
    }

    private string RewardText() => notiRewardText.Length > 0 ? notiRewardText : Localization.Text(ServiceSettings.Current.RewardReminderText);

    /// <summary>Scheduling does nothing else on the desktop: a reminder is replaced by scheduling its identifier again.</summary>
    public void Cancel(int id) { }

    public void CancelAll() { }

    /// <summary>Keeps the reminders in the profile (one write) and sets their timers off the frame loop.</summary>
    private void Send(IReadOnlyList<Reminder> reminders)
    {
        if (reminders.Count == 0) return;
        ReminderStore.Put(reminders);
        var timers = _timers;
        if (timers == null) return;
        Queue(() =>
        {
            if (!timers.Available) return;
            foreach (var r in reminders) timers.Set(r.Id, r.Fire);
        });
    }

    /// <summary>The switch is off: stored reminders and their timers go.</summary>
    private void TurnOff()
    {
        var ids = ReminderStore.All().Select(r => r.Id).ToList();
        if (ids.Count == 0) return;
        ReminderStore.Remove(ids);
        var timers = _timers;
        if (timers != null) Queue(() => { if (timers.Available) foreach (var id in ids) timers.Cancel(id); });
    }

    private void Queue(Action work)
    {
        lock (_workGate)
            _timerWork = _timerWork.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) { MyDebug.Warn("Reminder timers: " + e.Message); }
            }, TaskScheduler.Default);
    }

    /// <summary>At start: reminders whose time has passed are taken out; the latest is shown in the game.</summary>
    public void ShowDueReminders()
    {
        var all = ReminderStore.All();
        var due = all.Where(r => r.Fire <= WallClock.Now).ToList();
        if (due.Count == 0) return;
        ReminderStore.Remove(due.Select(r => r.Id));
        if (!ReminderStore.On) return;
        var latest = due.OrderBy(r => r.Fire).Last();
        MyDebug.Log("REMINDER DUE: " + latest.Id);
        StartCoroutine(ShowLater(latest));
    }

    private static IEnumerator ShowLater(Reminder r)
    {
        // After the home screen has come up.
        yield return new WaitForSecondsRealtime(2f);
        MessagePanel.Instance?.SetUp(r.Message, r.Title, false);
    }

    /// <summary>A message between two emoji picked at random from the set (no separator).</summary>
    public static string Decorate(string message, string[] set) =>
        set[SharedRandom.Range(0, set.Length)] + message + set[SharedRandom.Range(0, set.Length)];

    /// <summary>
    /// Whether the system shows emoji: not when its description names one of the old versions. A
    /// version counts as named only as a whole version number ("Android 5.1.1"), not inside another
    /// one ("Ubuntu 24.04", "Linux 5.15").
    /// </summary>
    public static bool HasEmoji(string systemDescription) =>
        !NoEmojiVersions.Any(v => Regex.IsMatch(systemDescription, @"(?<![\d.])" + Regex.Escape(v) + @"(?!\d)"));
}
