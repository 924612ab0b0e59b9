using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The IQ packs: the main mode's levels in packs of ten (pack k is levels 10k + 1 to 10k + 10), each
/// opening at a main-mode level and played with three lives. Choosing an open pack starts its first level.
/// </summary>
public class IQPackPanel : Panel
{
    public static IQPackPanel? Instance { get; private set; }

    /// <summary>Packs offered so far.</summary>
    public int totalPackAvalble = 1;
    public List<IQPackButton> iQPackButtons = new();
    /// <summary>The main-mode level each pack opens at, by pack.</summary>
    public List<int> unlockPack = new();
    public string unlock_iq_pack = "";
    public int[] unlock_iq_pack_list = Array.Empty<int>();

    public override void PostInit()
    {
        Instance = this;
        LoadUnlocks();
    }

    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Reads the unlock levels; a stored list that cannot be read is reported and the default used.</summary>
    public void LoadUnlocks()
    {
        unlock_iq_pack = Prefs.GetString(PrefKeys.UnlockIqPack, PrefKeys.Default.UnlockIqPack);
        if (!TryParseList(unlock_iq_pack, out var list))
        {
            MyDebug.Warn($"Profile key '{PrefKeys.UnlockIqPack}' holds \"{unlock_iq_pack}\", which is not a list of whole numbers; {PrefKeys.Default.UnlockIqPack} is used.");
            TryParseList(PrefKeys.Default.UnlockIqPack, out list);
        }
        unlockPack = list;
        unlock_iq_pack_list = list.ToArray();
        foreach (var n in list) MyDebug.Log("unlock iqPack " + n.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < iQPackButtons.Count; i++)
            // A list shorter than the buttons leaves the extra packs locked out of reach.
            iQPackButtons[i].levelUnlock = i < unlockPack.Count ? unlockPack[i] : int.MaxValue;
    }

    /// <summary>Comma-separated decimal whole numbers.</summary>
    public static bool TryParseList(string? text, out List<int> list)
    {
        list = new List<int>();
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) { list.Clear(); return false; }
            list.Add(n);
        }
        return true;
    }

    /// <summary>Opens the chooser over the home screen, each pack showing whether it is open, locked, complete or still to come.</summary>
    public virtual void SetUp()
    {
        int total = LevelManager.Instance?.GetTotalLevel(GameMode.BrainQuiz) ?? 0;
        for (int i = 0; i < iQPackButtons.Count; i++)
            // A pack whose ten levels are not all in the game yet is a slot for later.
            iQPackButtons[i].idPack = total >= 10 * i + 10 ? i : -1;
        totalPackAvalble = Math.Max(1, iQPackButtons.Count(b => b.idPack >= 0));
        Home.Instance?.Deactive();
        Show();
        foreach (var b in iQPackButtons) b.SetUp();
    }

    [ContentCallable]
    public void OnClickExitBtn()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Close();
        Home.Instance?.SetUp();
        Home.Instance?.Active();
    }

    public override void OnBack() => OnClickExitBtn();

    /// <summary>Starts pack <paramref name="pack"/> at its first level with three lives.</summary>
    public void StartPack(int pack)
    {
        var gc = GameController.Instance;
        if (gc == null) return;
        gc.currentIQPack = pack;
        gc.currentHeart = 3;
        gc.inIQPack = true;
        Close();
        SoundManager.Instance?.StopMusic();
        SoundManager.Instance?.PlaySFX(SFX.homeClick, 1f, 0f);
        Controller.Instance?.PlayChallenge(10 * pack + 1, GameMode.BrainQuiz, true);
    }
}

/// <summary>One pack of the chooser: its picture, lock, completion, and its start.</summary>
public sealed class IQPackButton : Component
{
    /// <summary>The pack (−1: a slot for a pack still to come).</summary>
    public int idPack = -1;
    /// <summary>The button's place in the chooser (0 first).</summary>
    public int slot;
    public int levelUnlock;
    public UILabel? unlockText, completeText;
    public UIImage? mainImg, completeImg;
    public Sprite? lockPackImg, unlockPackImg, normalSprite, completeSprite;
    [NonSerializedState] public float currentLevel;
    public GameObject? completeObj;
    /// <summary>The pack's name and difficulty line.</summary>
    public UILabel? nameText;
    public GameObject? lockObj;

    /// <summary>The pack's difficulty names, by pack.</summary>
    public static readonly string[] Difficulty = { "/IQPack/Kid", "/IQPack/Easy", "/IQPack/Medium", "/IQPack/Hard", "/IQPack/Master" };

    public override void OnEnable() => SetUp();

    public bool IsComplete => idPack >= 0 && Prefs.GetInt(PrefKeys.CompletePack(idPack), 0) == 1;
    public bool IsUnlocked => idPack >= 0 && PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz) >= levelUnlock;

    public void SetUp()
    {
        var name = Localization.Text("/IQPack/Pack") + " " + (slot + 1).ToString(CultureInfo.InvariantCulture);
        if (slot < Difficulty.Length) name += " - " + Localization.Text(Difficulty[slot]);
        ScreenText.Set(nameText, name, bold: true);
        if (idPack == -1)
        {
            ScreenText.Set(unlockText, Localization.Text("/Common/ComingSoonText"));
            unlockText?.gameObject.SetActive(true);
            if (mainImg != null) mainImg.sprite = lockPackImg;
            completeObj?.SetActive(false);
            lockObj?.SetActive(true);
            return;
        }
        ScreenText.Set(unlockText, Localization.Text("/IQPack/UnlockAt") + " " + levelUnlock.ToString(CultureInfo.InvariantCulture));
        currentLevel = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz);
        bool open = currentLevel >= levelUnlock;
        bool complete = IsComplete;
        if (mainImg != null) mainImg.sprite = open ? unlockPackImg : lockPackImg;
        if (completeImg != null) completeImg.sprite = complete ? completeSprite : normalSprite;
        unlockText?.gameObject.SetActive(!complete && !open);
        lockObj?.SetActive(!open);
        if (complete && completeText != null) completeText.text = "";
        completeObj?.SetActive(complete);
        if (!complete && open) ScreenText.Set(completeText, Localization.Text("/IQPack/Lives"));
    }

    [ContentCallable]
    public void OnClickBtn()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        var title = Localization.Text("/Common/MessageText");
        if (idPack == -1)
        {
            MessagePanel.Instance?.SetUp(Localization.Text("/Common/AvailableNextUpdateText"), title, false);
            return;
        }
        if (IsUnlocked || Controller.isTest)
        {
            IQPackPanel.Instance?.StartPack(idPack);
            return;
        }
        MessagePanel.Instance?.SetUp(Localization.Text("/IQPack/UnlockAt") + " " + levelUnlock.ToString(CultureInfo.InvariantCulture), title, false);
    }
}

/// <summary>The home screen's IQ-pack button and its badges: "new" for its first presses, a dot while an open pack is unfinished.</summary>
public sealed class NoiHomeIQPack : Component
{
    public GameObject? iqPackBtn, emojiBtn, newObj, notiObj;
    [NonSerializedState] public int lvShowIQPackBtn, lvShowEmojiBtn;
    public int totalShowNewObj = 3;
    public string level_show_iq_button = "";
    public int[] level_show_iq_button_list = Array.Empty<int>();

    public override void OnEnable()
    {
        LoadRule();
        SetUp();
    }

    public void LoadRule()
    {
        level_show_iq_button = Prefs.GetString(PrefKeys.LevelShowNewModeButton, PrefKeys.Default.LevelShowNewModeButton);
        if (!IQPackPanel.TryParseList(level_show_iq_button, out var list) || list.Count < 2)
        {
            MyDebug.Warn($"Profile key '{PrefKeys.LevelShowNewModeButton}' holds \"{level_show_iq_button}\", which is not a list of at least two whole numbers; {PrefKeys.Default.LevelShowNewModeButton} is used.");
            IQPackPanel.TryParseList(PrefKeys.Default.LevelShowNewModeButton, out list);
        }
        level_show_iq_button_list = list.ToArray();
    }

    private static List<int> Unlocks() => IQPackPanel.Instance?.unlockPack ?? new List<int>();

    /// <summary>How many packs the main-mode progress has opened.</summary>
    public int TotalPackUnlocked()
    {
        int level = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz);
        return Unlocks().Count(u => u <= level);
    }

    public void SetUp()
    {
        if (level_show_iq_button_list.Length < 2) LoadRule();
        lvShowIQPackBtn = level_show_iq_button_list[1];
        lvShowEmojiBtn = level_show_iq_button_list[0];
        int level = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz);
        iqPackBtn?.SetActive(level >= lvShowIQPackBtn || Controller.isTest);
        emojiBtn?.SetActive(level >= lvShowEmojiBtn || Controller.isTest);
        var unlocks = Unlocks();
        int first = unlocks.Count > 0 ? unlocks[0] : int.MaxValue;
        bool showNew = Prefs.GetInt(PrefKeys.ShowNew, 0) < totalShowNewObj && level < first;
        newObj?.SetActive(showNew);
        bool dot = false;
        if (!showNew && level >= first)
        {
            int available = IQPackPanel.Instance?.totalPackAvalble ?? 1;
            int complete = 0;
            for (int p = 0; p < available; p++) if (Prefs.GetInt(PrefKeys.CompletePack(p), 0) == 1) complete++;
            dot = complete < Math.Min(TotalPackUnlocked(), available);
        }
        notiObj?.SetActive(dot);
    }

    [ContentCallable]
    public void OnClickIQPackBtn()
    {
        Prefs.SetInt(PrefKeys.ShowNew, Prefs.GetInt(PrefKeys.ShowNew, 0) + 1);
        IQPackPanel.Instance?.SetUp();
    }

    [ContentCallable]
    public void OnClickEmojiBtn() => Prefs.SetInt(PrefKeys.ShowNewEmoji, Prefs.GetInt(PrefKeys.ShowNewEmoji, 0) + 1);
}
