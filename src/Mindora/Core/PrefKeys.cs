using System.Globalization;

namespace Mindora.Core;

/// <summary>
/// Every key the game keeps in the player profile, in one place. Keys built from a level, a
/// mode, a skin or an id are made by the builders here; numbers are written in decimal with no
/// leading zeros and modes by their enumerator name. The meaning of the keys that other
/// components own is documented beside those components; <see cref="PrefInfo"/> handles its own.
/// </summary>
public static class PrefKeys
{
    // ---- owned by PrefInfo ------------------------------------------------------------
    public const string Coin = "Coin";
    public const string Gem = "Gem";
    public const string Heart = "Heart";
    public const string TotalExtraLife = "TotalExtraLife";
    public const string UnlimitedHeart = "UnlimitedHeart";
    public const string IQ = "IQ";
    public const string Hint = "Hint";
    public const string LastDieTime = "LastDieTime";
    public const string CurrentDailyIndex = "CurrentDailyIndex";
    public const string DayClaimed = "DayClaimed";
    public const string Complete7Day = "Complete7Day";
    public const string LastDayLogin = "LastDayLogin";
    public const string Spin = "Spin";
    public const string PlayerName = "PlayerName";
    public const string Sensitivity = "Sensitivity";

    /// <summary>"TotalUnlockedLevel_" · mode: the highest level of the mode open to play.</summary>
    public static string TotalUnlockedLevel(GameMode mode) => "TotalUnlockedLevel_" + mode.ToString();

    /// <summary>"Stats_" · level · "_" · mode: the two-character level-stats string.</summary>
    public static string Stats(int level, GameMode mode) => "Stats_" + Num(level) + "_" + mode.ToString();

    /// <summary>"Skin" · type: the selected skin of a skin type.</summary>
    public static string Skin(int type) => "Skin" + Num(type);

    /// <summary>"Lock_" · type · "_" · id: 1 when that skin is owned.</summary>
    public static string Lock(int type, int id) => "Lock_" + Num(type) + "_" + Num(id);

    /// <summary>"TotalStar_" · mode.</summary>
    public static string TotalStar(GameMode mode) => "TotalStar_" + mode.ToString();

    /// <summary>"Equipment_" · id.</summary>
    public static string Equipment(int id) => "Equipment_" + Num(id);

    /// <summary>"PlayTime" · id (id is a text).</summary>
    public static string PlayTime(string id) => "PlayTime" + id;

    // ---- read and written directly by other components ---------------------------------
    public const string IQTest = "IQTest";
    public const string Rate = "Rate";
    public const string LevelShowRate = "level_show_rate";
    public const string SoundOn = "SoundOn";
    public const string MusicOn = "MusicOn";
    public const string Music = "Music";
    public const string Vibration = "Vibration";
    public const string Language = "Language";
    public const string FirstLang = "FirstLang";
    public const string LowSettings = "LowSettings";
    /// <summary>The window's place, size and full-screen state when the game last ended: "x,y,width,height,full".</summary>
    public const string WindowPlacement = "WindowPlacement";
    public const string LastSpin = "LastSpin";
    public const string ShowNew = "ShowNew";
    public const string ShowNewEmoji = "ShowNewEmoji";
    public const string UnlockIqPack = "unlock_iq_pack";
    public const string LevelShowNewModeButton = "level_show_new_mode_button";
    public const string AdSettingLevel = "AdSetting_level";
    public const string AdSettingTimeNormal = "AdSetting_time_normal";
    public const string AdSettingPlay = "AdSetting_play";
    public const string AdSettingTimeReward = "AdSetting_time_reward";
    public const string TimeToShowAds = "TimeToShowAds";
    public const string CountSession = "CountSession";

    // ---- services: analytics, ads, reminders --------------------------------------------
    /// <summary>1 (the default) keeps analytics events in analytics.db; 0 keeps none.</summary>
    public const string AnalyticsCollect = "AnalyticsCollect";
    /// <summary>The consent service's additional-consent string (absent: "NO").</summary>
    public const string AdConsent = "IABTCF_AddtlConsent";
    /// <summary>1 (the default) sends reminders; 0 sends none.</summary>
    public const string RemindersOn = "RemindersOn";

    /// <summary>"Reminder_" · id: a scheduled reminder (fire time, title, text as JSON).</summary>
    public static string Reminder(int id) => "Reminder_" + Num(id);

    /// <summary>"Hint" · mode · level (nothing between): 1 once that level's hint is paid for.</summary>
    public static string HintUnlocked(GameMode mode, int level) => "Hint" + mode.ToString() + Num(level);

    /// <summary>"SkinAds" · id: rewarded ads watched towards a skin.</summary>
    public static string SkinAds(int id) => "SkinAds" + Num(id);

    /// <summary>"CompletePack" · pack number: 1 when that IQ pack is complete.</summary>
    public static string CompletePack(int pack) => "CompletePack" + Num(pack);

    /// <summary>A tutorial hand is remembered under its own name: 1 once shown.</summary>
    public static string Tutorial(string tutorialName) => tutorialName;

    /// <summary>The defaults of the keys above, for every reader to use the same one.</summary>
    public static class Default
    {
        public const int Coin = 0;
        public const int Gem = 0;
        public const int TotalExtraLife = 5;
        public const float IQ = 85.0f;
        public const int Hint = 1;
        public const int TotalUnlockedLevel = 1;
        public const string StatsFirstLevel = "01";
        public const string StatsOtherLevel = "00";
        public const string PlayerName = "You";
        public const float Sensitivity = 0.5f;

        public const int LevelShowRate = 10;
        public const int SoundOn = 1;
        public const int MusicOn = 1;
        public const int Music = 1;
        public const int Vibration = 1;
        public const string Language = "en";
        public const string UnlockIqPack = "30,60,90,120,150";
        public const string LevelShowNewModeButton = "10,15,60,90";
        public const string AdSettingLevel = "3,15,35,60,100";
        public const string AdSettingTimeNormal = "60,55,50,48,45";
        public const string AdSettingPlay = "3,2,2,2,2";
        public const int AdSettingTimeReward = 15;

        /// <summary>"LastSpin" when absent: the earliest representable date (the free spin is available).</summary>
        public static readonly DateTime LastSpin = DateTime.MinValue;

        /// <summary>"TimeToShowAds" when absent: 1 January 1990.</summary>
        public static readonly DateTime TimeToShowAds = new(1990, 1, 1);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
