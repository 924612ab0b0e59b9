using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>The sound, music and vibration switches, shared by the settings screen and the pause panel.</summary>
public static class SettingSwitches
{
    /// <summary>Sound on → off (the playing effect stops) or off → on (the click is heard); true when now on.</summary>
    public static bool SFXToggle()
    {
        if (Prefs.GetInt(PrefKeys.SoundOn, PrefKeys.Default.SoundOn) == 1)
        {
            SoundManager.Instance?.StopSFX();
            Prefs.SetInt(PrefKeys.SoundOn, 0);
            return false;
        }
        Prefs.SetInt(PrefKeys.SoundOn, 1);
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        return true;
    }

    /// <summary>Music on → paused, or off → resumed where it was; true when now on.</summary>
    public static bool MusicToggle()
    {
        if (Prefs.GetInt(PrefKeys.MusicOn, PrefKeys.Default.MusicOn) == 1)
        {
            SoundManager.Instance?.PauseMusic();
            Prefs.SetInt(PrefKeys.MusicOn, 0);
            return false;
        }
        Prefs.SetInt(PrefKeys.MusicOn, 1);
        SoundManager.Instance?.ContinueMusic();
        return true;
    }

    /// <summary>Vibration on ↔ off; true when now on.</summary>
    public static bool VibrationToggle()
    {
        bool on = Prefs.GetInt(PrefKeys.Vibration, PrefKeys.Default.Vibration) == 1;
        Prefs.SetInt(PrefKeys.Vibration, on ? 0 : 1);
        return !on;
    }

    public static void Pair(GameObject? on, GameObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }
}

/// <summary>
/// The settings screen: the three switches, the language (code and flag, a tap opens the chooser),
/// the version, the low-resolution switch, and the rate, feedback, fan page, home and shop buttons;
/// in test play also a level jump.
/// </summary>
public class SettingPanel : Panel
{
    public static SettingPanel? Instance { get; private set; }

    /// <summary>Raised whenever the low-resolution switch changes.</summary>
    public static event Action? OnSettingChanged;

    public GameObject? muteObj, unmuteObj, muteMusicObj, unmuteMusicObj, vibrationObj, unVibrationObj;
    public GameObject? lowOnObj, lowOffObj;
    public UILabel? version, langText, totalHintTmp;
    public UIImage? flagImg, flagPauseImg;
    public List<Sprite> flagSprites = new();
    public static readonly string[] keys = { "en", "fr", "vi", "es", "gm", "in", "ita", "jp", "kr", "ru", "tr", "ar", "pt", "id" };
    [NonSerializedState] public readonly Dictionary<string, Sprite> flagDict = new(StringComparer.Ordinal);
    [NonSerializedState] public bool isSFXEnabled = true;

    /// <summary>The low-resolution mode is on (optional effects are left out while it is).</summary>
    [NonSerializedState] public bool isLowSettings;

    /// <summary>Whether the running game is in the low-resolution mode.</summary>
    public static bool LowSettingsOn => Instance?.isLowSettings == true;

    /// <summary>The full resolution and refresh rate the low-resolution switch returns to (0: the window's own).</summary>
    public int w, h, refresh;

    /// <summary>Test play: the level jump's field and row.</summary>
    [NonSerializedState] public string level = "";
    public UITextInput? levelInput;
    public GameObject? levelJumpRow, shopButton;

    private bool _subscribed;

    public override void PostInit()
    {
        Instance = this;
        // The low-resolution mode never lasts past a restart.
        Prefs.SetInt(PrefKeys.LowSettings, 0);
        isLowSettings = false;
        Screen.renderScale = 1f;
        flagDict.Clear();
        for (int i = 0; i < keys.Length && i < flagSprites.Count; i++) flagDict[keys[i]] = flagSprites[i];
    }

    public override void Awake() { Instance ??= this; }

    public override void OnDestroy()
    {
        if (_subscribed) Localization.LanguageSwitched -= OnLanguageChanged;
        if (Instance == this) Instance = null;
    }

    private static GameController? GC => GameController.Instance;

    /// <summary>The settings button of the home screen.</summary>
    public void SetUp()
    {
        if (totalHintTmp != null) totalHintTmp.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        ShowVersion();
        InitData();
        levelJumpRow?.SetActive(Controller.isTest);
        shopButton?.SetActive(Home.OpenCoinShop != null);
        Show();
        if (GC != null) GC.canTap = false;
        _fromHome = Home.Instance != null && Home.Instance.gameObject.activeSelf;
        Home.Instance?.Deactive();
    }

    private bool _fromHome;

    private void ShowVersion() =>
        ScreenText.Set(version, Localization.Text("/Settings/VersionText") + " " + Shell.AppVersion.Text);

    public void InitData()
    {
        bool sound = Prefs.GetInt(PrefKeys.SoundOn, PrefKeys.Default.SoundOn) == 1;
        isSFXEnabled = sound;
        SettingSwitches.Pair(unmuteObj, muteObj, sound);
        SettingSwitches.Pair(unmuteMusicObj, muteMusicObj, Prefs.GetInt(PrefKeys.MusicOn, PrefKeys.Default.MusicOn) == 1);
        SettingSwitches.Pair(vibrationObj, unVibrationObj, Prefs.GetInt(PrefKeys.Vibration, PrefKeys.Default.Vibration) == 1);
        SettingSwitches.Pair(lowOnObj, lowOffObj, isLowSettings);
        MyDebug.Log("Version " + Shell.AppVersion.Text);
        ShowLanguage();
        if (_subscribed) return;
        _subscribed = true;
        Localization.LanguageSwitched += OnLanguageChanged;
    }

    private void ShowLanguage()
    {
        var code = Prefs.GetString(PrefKeys.Language, PrefKeys.Default.Language);
        if (langText != null) langText.text = code.ToUpperInvariant();
        if (flagDict.TryGetValue(code, out var flag))
        {
            if (flagImg != null) flagImg.sprite = flag;
            if (flagPauseImg != null) flagPauseImg.sprite = flag;
        }
    }

    public void OnLanguageChanged()
    {
        ShowVersion();
        ShowLanguage();
    }

    [ContentCallable]
    public void Sound()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        SettingSwitches.Pair(unmuteObj, muteObj, SFXToggle());
    }

    public bool SFXToggle() => isSFXEnabled = SettingSwitches.SFXToggle();

    [ContentCallable]
    public void Music()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        MyDebug.Log("Music");
        SettingSwitches.Pair(unmuteMusicObj, muteMusicObj, SettingSwitches.MusicToggle());
    }

    [ContentCallable]
    public void Vibration()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        MyDebug.Log("Vibration");
        SettingSwitches.Pair(vibrationObj, unVibrationObj, SettingSwitches.VibrationToggle());
    }

    /// <summary>
    /// The low-resolution switch: the game draws at half the window's resolution (and leaves out its
    /// optional effects) until switched back or until the next start. Answers whether it was on.
    /// </summary>
    [ContentCallable]
    public bool LowSettingsToggle()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        bool wasOn = Prefs.GetInt(PrefKeys.LowSettings, 0) != 0;
        Prefs.SetInt(PrefKeys.LowSettings, wasOn ? 0 : 1);
        isLowSettings = !wasOn;
        OnSettingChanged?.Invoke();
        Screen.renderScale = isLowSettings ? 0.5f : 1f;
        SettingSwitches.Pair(lowOnObj, lowOffObj, isLowSettings);
        return wasOn;
    }

    [ContentCallable]
    public void OpenLanguage()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        LanguagePanel.Instance?.SetUp(false);
    }

    public override void Deactive()
    {
        base.Deactive();
        Time.timeScale = 1f;
        if (GC != null) GC.canTap = true;
    }

    public override void ShowAfterAd() => Show();

    /// <summary>Closing the settings screen shows the home screen again when it was opened from there.</summary>
    public override void Close()
    {
        base.Close();
        if (!_fromHome) return;
        _fromHome = false;
        Home.Instance?.SetUp();
        Home.Instance?.Show();
    }

    [ContentCallable]
    public void ToHome()
    {
        _fromHome = false;
        base.Close();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        GC?.Close();
        MasterControl.ShowInterstitialAd();
        Home.Instance?.SetUp();
        Home.Instance?.Show();
    }

    [ContentCallable]
    public void ToShop()
    {
        _fromHome = false;
        base.Close();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        MasterControl.ShowInterstitialAd();
        Home.OpenCoinShop?.Invoke();
    }

    /// <summary>The rate button: the game's page in the store.</summary>
    [ContentCallable]
    public void RateNow() => Links.OpenStorePage();

    /// <summary>The feedback button: a mail to the support address, then a thank-you.</summary>
    [ContentCallable]
    public void Feedback()
    {
        Links.OpenMail(LinkSettings.Current.SupportMail, "Feedback_Zandrix_Version" + Shell.AppVersion.Text, "");
        MessagePanel.Instance?.SetUp(Localization.Text("/FeedbackPanel/FeedbackSuccess"), Localization.Text("/Common/MessageText"), false);
    }

    /// <summary>The fan-page button: a desktop has no social app of its own, so the page's web address opens.</summary>
    [ContentCallable]
    public void Fanpage()
    {
        MyDebug.Log("Open fanpage");
        var links = LinkSettings.Current;
        if (checkPackageAppIsPresent(links.SocialAppPackage)) Links.Open(links.SocialAppLink);
        else Links.Open(links.SocialPage);
    }

    /// <summary>Whether a program of that name is installed (on the desktop: found on the search path).</summary>
    public static bool checkPackageAppIsPresent(string package)
    {
        if (string.IsNullOrWhiteSpace(package) || package.IndexOfAny(new[] { '/', '\\' }) >= 0) return false;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, package))) return true;
        return false;
    }

    /// <summary>Test play: starts level <see cref="level"/> of the current mode.</summary>
    [ContentCallable]
    public void ApplyLevelJump()
    {
        _fromHome = false;
        base.Close();
        level = levelInput?.text ?? level;
        if (!int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            MyDebug.Warn($"Level jump: '{level}' is not a level number.");
            return;
        }
        var mode = GC?.currentMode ?? GameMode.BrainQuiz;
        int total = LevelManager.Instance?.GetTotalLevel(mode) ?? n;
        if (n > total) { MyDebug.Warn($"Level jump: there is no level {n} (the mode has {total})."); return; }
        GC?.SetUp(n, mode, false, false);
    }
}
