using System.Globalization;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The level list: the levels of a mode (the main mode, or a challenge mode to play its won levels
/// again) in pages of 12, shown as a carousel of three pages (previous, current, next) flipped with
/// the arrows or a sideways swipe. It is not on the back stack.
/// </summary>
public class SelectLevelPanel : Panel
{
    public static SelectLevelPanel? Instance { get; private set; }

    public const int LevelsPerPage = 12;

    public SwiftController? sController;
    /// <summary>Exactly three pages: previous, current, next.</summary>
    public List<PageController> listPages = new();
    [NonSerializedState] public GameMode mode;
    public UILabel? chapterTmp, levelToPlayText, totalHintTmp;
    /// <summary>The carousel's slide animations (bools "ToLeft" and "ToRight"); their ends call <see cref="Done"/> and <see cref="SetWait"/>.</summary>
    public Animator? anim;
    [NonSerializedState] public int prevChap, chapter, nextChap, totalChap, currentLevel;
    [NonSerializedState] public bool isWaitting;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    private static int TotalLevels(GameMode m) => LevelManager.Instance?.GetTotalLevel(m) ?? 0;

    /// <summary>
    /// A mode's level to continue at: the highest unlocked one, at most the last level, and in a
    /// challenge mode at most the last level the main mode has opened.
    /// </summary>
    public static int LevelToContinue(GameMode m = GameMode.BrainQuiz)
    {
        int level = Math.Min(PrefInfo.GetTotalUnlockedLevel(m), TotalLevels(m));
        if (m != GameMode.BrainQuiz) level = Math.Min(level, Controller.Instance?.GetMaxLevel(m) ?? 0);
        return level;
    }

    /// <summary>The page before or after, wrapping from the last page to the first and back.</summary>
    public int Wrap(int c) => totalChap <= 0 ? Math.Max(1, c) : ((c - 1) % totalChap + totalChap) % totalChap + 1;

    public virtual void SetUp(GameMode m)
    {
        if (totalHintTmp != null) totalHintTmp.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        totalChap = (TotalLevels(m) + LevelsPerPage - 1) / LevelsPerPage;
        if (sController != null) sController.isClick = false;
        isWaitting = false;
        // A flip cut short by leaving the list must not lock the arrows the next time.
        if (anim != null) { anim.SetBool("ToLeft", false); anim.SetBool("ToRight", false); }
        mode = m;
        currentLevel = Math.Max(1, LevelToContinue(m));
        chapter = Math.Max(1, Math.Min((currentLevel + LevelsPerPage - 1) / LevelsPerPage, totalChap));
        MyDebug.Log(chapter + "Chapppp");
        prevChap = Wrap(chapter - 1);
        nextChap = Wrap(chapter + 1);
        if (m == GameMode.BrainQuiz)
        {
            ScreenText.Set(levelToPlayText, Home.MainLevelLine(currentLevel), bold: true);
            // Every level won: the play button leads to the end of the content, as the home screen's does.
            if (Home.MainLevelsAllWon()) currentLevel = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz);
        }
        else ScreenText.Set(levelToPlayText, Localization.Text("/Common/LevelText") + " " + currentLevel.ToString(CultureInfo.InvariantCulture), bold: true);
        ShowChapter();
        if (listPages.Count == 3)
        {
            listPages[0].SetUp(prevChap, mode);
            listPages[1].SetUp(chapter, mode);
            listPages[2].SetUp(nextChap, mode);
        }
        Active();
        foreach (var p in listPages) p.Show();
        SoundManager.Instance?.PlaySFX(SFX.popUpOpen, 1f, 0f);
    }

    private void ShowChapter()
    {
        var page = Localization.Text("/Common/Page") + " " + chapter.ToString(CultureInfo.InvariantCulture);
        // A challenge mode's list says whose levels it shows.
        int m = (int)mode;
        if (mode != GameMode.BrainQuiz && m < Controller.MODE_NAMES.Length) page = Controller.MODE_NAMES[m] + " · " + page;
        ScreenText.Set(chapterTmp, page, bold: true);
    }

    /// <summary>Only shows the list: it is not put on the back stack.</summary>
    public override void Active() => gameObject.SetActive(true);

    public override void Deactive() => gameObject.SetActive(false);

    [ContentCallable]
    public void OnClickNext() { Next(); SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f); }

    [ContentCallable]
    public void OnClickPrevious() { Previous(); SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f); }

    private bool Busy => isWaitting || (anim != null && (anim.GetBool("ToLeft") || anim.GetBool("ToRight")));

    public void Next()
    {
        MyDebug.Log("Next");
        if (Busy || listPages.Count != 3) return;
        isWaitting = true;
        chapter = listPages[2].chap;
        SetInfo();
        Slide("ToLeft");
    }

    public void Previous()
    {
        MyDebug.Log("Previous");
        if (Busy || listPages.Count != 3) return;
        isWaitting = true;
        chapter = listPages[0].chap;
        SetInfo();
        Slide("ToRight");
    }

    private void Slide(string direction)
    {
        if (anim != null && anim.isActiveAndEnabled) { anim.SetBool(direction, true); return; }
        // Without the slide the pages are rebuilt at once.
        SetWait();
        Done();
    }

    public void SetInfo()
    {
        prevChap = Wrap(chapter - 1);
        nextChap = Wrap(chapter + 1);
        ShowChapter();
    }

    /// <summary>End of a slide: the middle page shows the new chapter.</summary>
    [ContentCallable]
    public void Done()
    {
        if (anim != null) { anim.SetBool("ToLeft", false); anim.SetBool("ToRight", false); }
        if (listPages.Count == 3) listPages[1].SetUp(chapter, mode);
    }

    /// <summary>End of a slide: the outer pages show the chapters around the new one.</summary>
    [ContentCallable]
    public void SetWait()
    {
        isWaitting = false;
        if (listPages.Count != 3) return;
        listPages[0].SetUp(prevChap, mode);
        listPages[2].SetUp(nextChap, mode);
    }

    [ContentCallable]
    public void OnClickPlayBtn()
    {
        Controller.Instance?.PlayChallenge(currentLevel, mode, false);
        SoundManager.Instance?.PlaySFX(SFX.homeClick, 1f, 0f);
        Close();
    }

    [ContentCallable]
    public void OnClickHome()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Home.Instance?.SetUp();
        Home.Instance?.Show();
        Deactive();
    }

    /// <summary>The shop screen is opened by its opener when the build has one.</summary>
    public static Action? OpenShop;

    [ContentCallable]
    public void ToShop()
    {
        if (OpenShop == null) return;
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        OpenShop();
        Deactive();
    }

    public override void Close()
    {
        SoundManager.Instance?.PlaySFX(SFX.popUpClose, 0.5f, 0f);
        BackButtonController.Instance?.UnRegister(this);
        Deactive();
    }
}

/// <summary>One page of the level list: twelve level buttons.</summary>
public sealed class PageController : Component
{
    public List<LevelBtn> listBtns = new();
    [NonSerializedState] public int chap;

    public void SetUp(int c, GameMode mode = GameMode.BrainQuiz)
    {
        chap = c;
        for (int i = 0; i < listBtns.Count; i++) listBtns[i].SetUp(SelectLevelPanel.LevelsPerPage * c + i - 11, mode);
    }

    /// <summary>The buttons grow in from nothing.</summary>
    public void Show()
    {
        foreach (var b in listBtns)
        {
            b.transform.localScale = new Vector3(0, 0, 1);
            Tweens.Scale(b.transform, new Vector3(1, 1, 1), 0.2f).SetUpdate(true);
        }
    }
}

/// <summary>A level of the list: played, the one to play next, or locked; every 12th is a boss level.</summary>
public sealed class LevelBtn : Component
{
    public UILabel? levelDoneTmp, levelCurrentTmp;
    public GameObject? currentObj, doneObj, lockObj;
    /// <summary>The crown shown on boss levels.</summary>
    public GameObject? bossObj;
    [NonSerializedState] public bool isLock;
    [NonSerializedState] public bool isBoss;
    [NonSerializedState] public int level;
    [NonSerializedState] public GameMode mode;

    public void SetUp(int level, GameMode mode)
    {
        int total = LevelManager.Instance?.GetTotalLevel(mode) ?? 0;
        if (level > total || level < 1)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        this.level = level;
        this.mode = mode;
        var text = level.ToString(CultureInfo.InvariantCulture);
        if (levelDoneTmp != null) levelDoneTmp.text = text;
        if (levelCurrentTmp != null) levelCurrentTmp.text = text;
        int a = Math.Min(total, SelectLevelPanel.LevelToContinue(mode));
        isLock = a < level && !Controller.isTest;
        isBoss = level % SelectLevelPanel.LevelsPerPage == 0;
        // The level to continue at is "to play" unless it is already won (the last open one, played).
        bool current = !isLock && level == a && PrefInfo.GetLevelStar(level, mode) == 0;
        lockObj?.SetActive(isLock);
        // Once the last level is won no level is still to play: every one shows as won.
        if (PrefInfo.GetTotalUnlockedLevel(mode) > total) current = false;
        currentObj?.SetActive(current);
        doneObj?.SetActive(!isLock && !current);
        bossObj?.SetActive(isBoss);
    }

    [ContentCallable]
    public void OnClick()
    {
        SoundManager.Instance?.PlaySFX(SFX.homeClick, 1f, 0f);
        if (!isLock || Controller.isTest)
        {
            SelectLevelPanel.Instance?.Close();
            Controller.Instance?.PlayChallenge(level, mode, false);
            return;
        }
        var text = mode != GameMode.BrainQuiz && Controller.Instance is { } ctl && level > ctl.GetMaxLevel(mode)
            ? ctl.ChallengeStatusText(mode)
            : Localization.Text("/FinishMode/KeepPlayingText");
        MessagePanel.Instance?.SetUp(text, Localization.Text("/Common/MessageText"), false);
    }
}

/// <summary>The swipe area of the level list: a sideways swipe of more than 0.8 world units flips the page.</summary>
public sealed class SwiftController : Component
{
    public const float Threshold = 0.8f;

    public SelectLevelPanel? panel;
    [NonSerializedState] public bool isClick;
    [NonSerializedState] public float prevPos;
    [NonSerializedState] public float offsetX;

    private UIRect? _area;

    private static float WorldX(Vector2 screen) =>
        Camera.main?.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0)).X ?? screen.X * 5.625f / Screen.width;

    public override void Update()
    {
        _area ??= GetComponent<UIRect>();
        var p = Input.mousePosition;
        var screen = new Vector2(p.X, p.Y);
        if (Input.GetMouseButtonDown(0) && (_area == null || _area.ContainsScreenPoint(screen))) PointerDown(WorldX(screen));
        if (Input.GetMouseButtonUp(0)) PointerUp(WorldX(screen));
    }

    public void PointerDown(float worldX)
    {
        prevPos = worldX;
        isClick = true;
    }

    public void PointerUp(float worldX)
    {
        if (!isClick) return;
        offsetX = worldX - prevPos;
        var list = panel ?? SelectLevelPanel.Instance;
        if (offsetX > Threshold) list?.Previous();
        else if (offsetX < -Threshold) list?.Next();
        isClick = false;
    }
}
