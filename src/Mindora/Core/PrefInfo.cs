using System.Globalization;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Core;

/// <summary>
/// The player profile: one typed operation per stored value, each reading or writing the
/// preference store at the moment it is called (there is no copy in memory). Key names and
/// defaults live in <see cref="PrefKeys"/>.
/// </summary>
public static class PrefInfo
{
    /// <summary>Key of the next daily gift index.</summary>
    public static readonly string CurrentDailyIndexStr = PrefKeys.CurrentDailyIndex;

    /// <summary>Key of the total of daily gifts ever claimed.</summary>
    public static readonly string DayClaimed = PrefKeys.DayClaimed;

    /// <summary>Key of the full-week flag of the daily gift.</summary>
    public static readonly string Complete7DayStr = PrefKeys.Complete7Day;

    /// <summary>Key of the daily gift's last login date-time text.</summary>
    public static readonly string LastDayLoginStr = PrefKeys.LastDayLogin;

    /// <summary>
    /// The one date-time text form of the profile, written and read with the invariant culture
    /// so that a change of the player's language or calendar never breaks it. The fraction of a
    /// second is written only when there is one, so a value reads back exactly.
    /// </summary>
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss.FFFFFFF";

    private static readonly HashSet<string> ReportedDates = new(StringComparer.Ordinal);

    private static readonly string[] ReadFormats = [DateTimeFormat, "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd"];

    /// <summary>
    /// Raised by <see cref="SetHint"/> with the new hint total after it is stored, so that every
    /// hint counter on screen shows it. A counter that fails does not stop the others.
    /// </summary>
    public static event Action<int>? HintChanged;

    /// <summary>
    /// Raised with the name of an analytics event the profile logs (a skin marked owned).
    /// The analytics service listens to it.
    /// </summary>
    public static event Action<string>? AnalyticsEvent;

    /// <summary>
    /// Runs the writes of one event (a win, a skip, a purchase, a claim) as a whole: after a crash
    /// or a kill the profile holds all of them or none. Reads inside see the event's own writes.
    /// <code>PrefInfo.Batch(() => { PrefInfo.AddCoin(-price); PrefInfo.SetUnlocked(id, true, type); });</code>
    /// </summary>
    public static void Batch(Action body) => Prefs.Batch(body);

    // ---- coins, gems, hearts, IQ -------------------------------------------------------

    public static int GetCoin() => Prefs.GetInt(PrefKeys.Coin, PrefKeys.Default.Coin);

    public static void SetCoin(int total) => Prefs.SetInt(PrefKeys.Coin, total);

    public static void AddCoin(int total) => SetCoin(GetCoin() + total);

    public static int GetGem() => Prefs.GetInt(PrefKeys.Gem, PrefKeys.Default.Gem);

    public static void SetGem(int c) => Prefs.SetInt(PrefKeys.Gem, c);

    public static void AddGem(int c) => SetGem(GetGem() + c);

    /// <summary>The heart cap: hearts after a full refill (5 unless written).</summary>
    public static int TotalExtraLife() => Prefs.GetInt(PrefKeys.TotalExtraLife, PrefKeys.Default.TotalExtraLife);

    public static void SetTotalExtraLife(int total) => Prefs.SetInt(PrefKeys.TotalExtraLife, total);

    /// <summary>Hearts left: the full cap while unlimited, otherwise the stored count raised to 0.</summary>
    public static int GetHeart()
    {
        if (IsUnlimited()) return TotalExtraLife();
        return Math.Max(0, Prefs.GetInt(PrefKeys.Heart, TotalExtraLife()));
    }

    /// <summary>Store the heart count as given (no clamping).</summary>
    public static void SetHeart(int c) => Prefs.SetInt(PrefKeys.Heart, c);

    public static bool IsUnlimited() => Prefs.GetInt(PrefKeys.UnlimitedHeart, 0) == 1;

    public static void SetUnlimited(bool active) => Prefs.SetInt(PrefKeys.UnlimitedHeart, active ? 1 : 0);

    public static float GetIQ() => Prefs.GetFloat(PrefKeys.IQ, PrefKeys.Default.IQ);

    public static void SetIQ(float c) => Prefs.SetFloat(PrefKeys.IQ, c);

    // ---- hints -------------------------------------------------------------------------

    public static int TotalHint() => Prefs.GetInt(PrefKeys.Hint, PrefKeys.Default.Hint);

    /// <summary>Add <paramref name="delta"/> (may be negative, no clamping) to the hints, then refresh the counters.</summary>
    public static void SetHint(int delta)
    {
        var total = TotalHint() + delta;
        Prefs.SetInt(PrefKeys.Hint, total);
        var handlers = HintChanged;
        if (handlers is null) return;
        foreach (Action<int> counter in handlers.GetInvocationList())
        {
            try
            {
                counter(total);
            }
            catch (Exception e)
            {
                MyDebug.Warn("A hint counter failed to refresh: " + e.Message);
            }
        }
    }

    // ---- levels ------------------------------------------------------------------------

    public static int GetTotalUnlockedLevel(GameMode mode) =>
        Prefs.GetInt(PrefKeys.TotalUnlockedLevel(mode), PrefKeys.Default.TotalUnlockedLevel);

    public static void SetTotalUnlockedLevel(int total, GameMode mode) => Prefs.SetInt(PrefKeys.TotalUnlockedLevel(mode), total);

    /// <summary>
    /// Brings each mode's stored unlocked level inside the levels that exist: at least 1, and at
    /// most one past the last level (every level won) when the mode has levels. A value outside
    /// (a hand-edited or damaged profile) is written back corrected, with a warning. Run at start,
    /// before anything counts through the levels.
    /// </summary>
    public static void ClampProgress(Func<GameMode, int> levelCount)
    {
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            var stored = GetTotalUnlockedLevel(mode);
            var count = levelCount(mode);
            var fixedValue = Math.Max(1, count > 0 ? Math.Min(stored, count + 1) : stored);
            if (fixedValue == stored) continue;
            MyDebug.Warn($"Profile key '{PrefKeys.TotalUnlockedLevel(mode)}' holds {stored}, outside the levels of {mode} (1 to {Math.Max(1, count + 1)}); set to {fixedValue}.");
            SetTotalUnlockedLevel(fixedValue, mode);
        }
    }

    /// <summary>
    /// The level-stats string: character 0 the star digit, character 1 the unlocked flag.
    /// Absent, it is "01" for level 1 and "00" otherwise.
    /// </summary>
    public static string GetLevelStats(int level, GameMode mode) =>
        Prefs.GetString(PrefKeys.Stats(level, mode),
            level == 1 ? PrefKeys.Default.StatsFirstLevel : PrefKeys.Default.StatsOtherLevel);

    public static void SetLevelStats(int level, GameMode mode, int totalStar, bool isUnlocked) =>
        Prefs.SetString(PrefKeys.Stats(level, mode),
            string.Format(CultureInfo.InvariantCulture, "{0}{1}", totalStar, isUnlocked ? 1 : 0));

    /// <summary>
    /// The star digit of a level: character 0 of its stats read as one decimal digit. A stored
    /// text that does not start with a digit counts as never won, and is logged.
    /// </summary>
    public static int GetLevelStar(int level, GameMode mode)
    {
        var stats = GetLevelStats(level, mode);
        if (stats.Length > 0 && stats[0] is >= '0' and <= '9') return stats[0] - '0';
        MyDebug.Warn($"Level stats of {mode} level {level} are unreadable (\"{stats}\"); counted as never won.");
        return 0;
    }

    /// <summary>
    /// Record a won level: its stars become at least 3 (a higher digit already stored is kept)
    /// and it stays open; the next level opens with its own stars kept.
    /// Returns the star digit the level had before.
    /// </summary>
    public static int MarkLevelWon(int level, GameMode mode)
    {
        var before = 0;
        Batch(() =>
        {
            before = GetLevelStar(level, mode);
            SetLevelStats(level, mode, Math.Max(before, 3), true);
            var next = GetLevelStar(level + 1, mode);
            SetLevelStats(level + 1, mode, Math.Max(next, 0), true);
        });
        return before;
    }

    // ---- skins -------------------------------------------------------------------------

    public static int GetCurrentSkin(int type) => Prefs.GetInt(PrefKeys.Skin(type), 0);

    public static void SetCurrentSkin(int c, int type) => Prefs.SetInt(PrefKeys.Skin(type), c);

    /// <summary>Whether a skin is owned; the first skin of the first type always is.</summary>
    public static bool IsUnlocked(int id, int type) =>
        (id == 0 && type == 0) || Prefs.GetInt(PrefKeys.Lock(type, id), 0) != 0;

    /// <summary>Mark a skin owned (or not), then log "CHARACTER_UNLOCK_" · (id + 1) whatever the value.</summary>
    public static void SetUnlocked(int id, bool active, int type)
    {
        Prefs.SetInt(PrefKeys.Lock(type, id), active ? 1 : 0);
        var name = "CHARACTER_UNLOCK_" + (id + 1).ToString(CultureInfo.InvariantCulture);
        try
        {
            AnalyticsEvent?.Invoke(name);
        }
        catch (Exception e)
        {
            MyDebug.Warn($"Analytics event {name} failed: {e.Message}");
        }
    }

    // ---- heart timing ------------------------------------------------------------------

    /// <summary>The time of the last heart loss; "now" when none is stored.</summary>
    public static DateTime GetLastDieTime()
    {
        var now = WallClock.Now;
        return GetDateTime(PrefKeys.LastDieTime, ParseDateTime(FormatDateTime(now), now));
    }

    public static void SetLastDieTime(DateTime time) => SetDateTime(PrefKeys.LastDieTime, time);

    // ---- daily gift --------------------------------------------------------------------

    public static int CurrentDailyIndex() => Prefs.GetInt(CurrentDailyIndexStr, 0);

    /// <summary>Advance the daily gift: 0 to 6, wrapping to 0 after the seventh claim.</summary>
    public static void SetCurrentDailyGiftIndex() => Batch(() =>
    {
        Prefs.SetInt(CurrentDailyIndexStr, CurrentDailyIndex() + 1);
        if (CurrentDailyIndex() >= 7)
        {
            if (!Complete7Day()) SetComplete7Day();
            Prefs.SetInt(CurrentDailyIndexStr, 0);
        }
        SetDayClaimed();
    });

    public static bool Complete7Day() => Prefs.GetInt(Complete7DayStr, 0) != 0;

    public static void SetComplete7Day()
    {
        MyDebug.Log("Complete 7 day");
        Prefs.SetInt(Complete7DayStr, 1);
    }

    public static int GetDayClaim() => Prefs.GetInt(DayClaimed, 0);

    public static void SetDayClaimed() => Prefs.SetInt(DayClaimed, GetDayClaim() + 1);

    /// <summary>Store the daily gift's last login text as given.</summary>
    public static void SaveTimeLastLogin(string time) => Prefs.SetString(LastDayLoginStr, time);

    /// <summary>Store the daily gift's last login in the profile's date-time form.</summary>
    public static void SaveTimeLastLogin(DateTime time) => SaveTimeLastLogin(FormatDateTime(time));

    /// <summary>The daily gift's last login text; empty when none is stored.</summary>
    public static string TimeLastDayLogin() => Prefs.GetString(LastDayLoginStr, "");

    // ---- further accessors -------------------------------------------------------------

    public static int GetTotalStar(GameMode mode) => Prefs.GetInt(PrefKeys.TotalStar(mode), 0);

    public static void SetTotalStar(int totalStar, GameMode mode) => Prefs.SetInt(PrefKeys.TotalStar(mode), totalStar);

    public static int GetSpin() => Prefs.GetInt(PrefKeys.Spin, 0);

    public static void SetSpin(int c) => Prefs.SetInt(PrefKeys.Spin, c);

    public static bool GetItemStatus(int id) => id == 0 || Prefs.GetInt(PrefKeys.Equipment(id), 0) != 0;

    public static void SetItemStatus(int id, bool status) => Prefs.SetInt(PrefKeys.Equipment(id), status ? 1 : 0);

    public static string GetName() => Prefs.GetString(PrefKeys.PlayerName, PrefKeys.Default.PlayerName);

    public static void SetName(string name) => Prefs.SetString(PrefKeys.PlayerName, name);

    public static float GetSensitivity() => Prefs.GetFloat(PrefKeys.Sensitivity, PrefKeys.Default.Sensitivity);

    public static void SetSensitivity(float total) => Prefs.SetFloat(PrefKeys.Sensitivity, total);

    public static int GetPlayTime(string id) => Prefs.GetInt(PrefKeys.PlayTime(id), 0);

    public static void SetPlayTime(int c, string id) => Prefs.SetInt(PrefKeys.PlayTime(id), c);

    public static void IncreasePlayTime(int am, string id) => SetPlayTime(GetPlayTime(id) + am, id);

    // ---- date-time texts ---------------------------------------------------------------

    /// <summary>A date-time in the profile's text form.</summary>
    public static string FormatDateTime(DateTime time) => time.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Read a date-time text of the profile's form; false when it is not one.</summary>
    public static bool TryParseDateTime(string? text, out DateTime time) =>
        DateTime.TryParseExact(text?.Trim(), ReadFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>Read a date-time text, or <paramref name="fallback"/> when it cannot be read.</summary>
    public static DateTime ParseDateTime(string? text, DateTime fallback) =>
        TryParseDateTime(text, out var time) ? time : fallback;

    /// <summary>
    /// The date-time stored under <paramref name="key"/>; <paramref name="fallback"/> when absent
    /// or unreadable (an unreadable text is logged once and left in place).
    /// </summary>
    public static DateTime GetDateTime(string key, DateTime fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        var text = Prefs.GetString(key, "");
        if (TryParseDateTime(text, out var time)) return time;
        lock (ReportedDates)
        {
            if (!ReportedDates.Add(key + "\n" + text)) return fallback; // told once per stored text
        }
        MyDebug.Warn($"Profile key '{key}' holds \"{text}\", which is not a date-time of the form {DateTimeFormat}; " +
                     $"{FormatDateTime(fallback)} is used instead.");
        return fallback;
    }

    /// <summary>Store a date-time under <paramref name="key"/> in the profile's text form.</summary>
    public static void SetDateTime(string key, DateTime time) => Prefs.SetString(key, FormatDateTime(time));
}
