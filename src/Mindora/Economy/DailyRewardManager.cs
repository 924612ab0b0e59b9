using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Screens;
using Mindora.Services;

namespace Mindora.Economy;

/// <summary>
/// The daily gift: once per calendar day a gift of hints, in a cycle of seven days. Whether today's
/// gift is waiting is decided once, when the game starts, from the wall clock and the stored date of
/// the last claim; claiming marks the day, and a house break after it doubles the day's gift.
/// </summary>
public sealed class DailyRewardManager : Component
{
    public static DailyRewardManager? Instance { get; private set; }

    /// <summary>Hints given on day 1 to 7.</summary>
    public List<int> dailyGiftsList = new() { 1, 2, 2, 3, 3, 4, 5 };
    public UIButton? clampBtn;
    public GameObject? x2RewardBtn;
    public List<UIDailyBtnGroup> groupRewardList = new();
    /// <summary>Faces of the claim button: ready, and taken.</summary>
    public Sprite? normalSprite, claimedSprite;
    /// <summary>Home-screen badges: the "!" badge, the button's dimmed look, the sparkle of a waiting gift.</summary>
    public GameObject? notiClaimReward, offSprite, haveGift;
    /// <summary>The day index of the last claim made in this run.</summary>
    [NonSerializedState] public int currentDay;
    /// <summary>What the start decided (tests and the log).</summary>
    [NonSerializedState] public DailyState state;

    public enum DailyState { Waiting, Claimed }

    public override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    public override void Start()
    {
        if (Instance == this) Setup();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>The date of the last claim (or of the first visit of a cycle); null when absent or unreadable.</summary>
    public static DateTime? LastLogin()
    {
        if (!Prefs.HasKey(PrefKeys.LastDayLogin)) return null;
        var text = PrefInfo.TimeLastDayLogin();
        if (PrefInfo.TryParseDateTime(text, out var t)) return t;
        MyDebug.Warn($"Profile key '{PrefKeys.LastDayLogin}' holds \"{text}\", which is not a date; today's gift is offered and the date is written afresh when it is claimed.");
        return null;
    }

    /// <summary>
    /// True when the stored claim date is today — or later than today, which only a clock set back
    /// can give: the gift then waits until the clock passes that day again, so no day pays twice.
    /// </summary>
    public static bool ClaimedToday(DateTime? last) => last != null && WallClock.Now.Date <= last.Value.Date;

    /// <summary>Decides, once at the start, whether today's gift waits and which tile is today's.</summary>
    public void Setup()
    {
        int idx = PrefInfo.CurrentDailyIndex();
        if (idx < 0 || idx > 6)
        {
            MyDebug.Warn($"Profile key '{PrefKeys.CurrentDailyIndex}' holds {idx}, outside 0–6; the cycle starts again at day 1.");
            idx = 0;
            Prefs.SetInt(PrefKeys.CurrentDailyIndex, 0);
        }
        var last = LastLogin();

        // A whole cycle was finished today.
        if (idx == 0 && PrefInfo.Complete7Day() && ClaimedToday(last))
        {
            SetClaimed();
            for (int i = 0; i < groupRewardList.Count; i++) groupRewardList[i].DeactiveClaim();
            return;
        }

        // A new cycle, or the first visit.
        if (!Prefs.HasKey(PrefKeys.LastDayLogin) || idx == 0)
        {
            // Only a first visit (or an unreadable date) is written: after a finished cycle the stored
            // day-7 claim must stay, or a second start on the same day would read as "claimed today".
            if (last == null) PrefInfo.SaveTimeLastLogin(WallClock.Now);
            foreach (var tile in groupRewardList) tile.DeactiveNoClaimed();
            if (groupRewardList.Count > 0) groupRewardList[0].ActiveNoClaim(true);
            SetWaiting();
            return;
        }

        if (ClaimedToday(last))
        {
            SetClaimed();
            if (UIDailyGiftPanel.Instance != null && UIDailyGiftPanel.Instance.gameObject.activeInHierarchy) UIDailyGiftPanel.Instance.StartCountdown();
            for (int i = 0; i < groupRewardList.Count; i++)
                if (i < idx) groupRewardList[i].DeactiveClaim(); else groupRewardList[i].DeactiveNoClaimed();
            return;
        }

        // A new day, however many days have passed: the next tile, with no reset and no skip.
        SetWaiting();
        for (int i = 0; i < groupRewardList.Count; i++)
        {
            if (i < idx) groupRewardList[i].DeactiveClaim();
            else if (i == idx) groupRewardList[i].ActiveNoClaim(true);
            else groupRewardList[i].DeactiveNoClaimed();
        }
    }

    private void SetWaiting()
    {
        state = DailyState.Waiting;
        if (clampBtn != null) { clampBtn.interactable = true; Face(clampBtn, normalSprite); }
        ShowX2(false);
        ShowNoti(true);
    }

    private void SetClaimed()
    {
        state = DailyState.Claimed;
        if (clampBtn != null) { clampBtn.interactable = false; Face(clampBtn, claimedSprite); }
        ShowX2(false);
        ShowNoti(false);
    }

    /// <summary>Shows or hides the double button; the claim button stands in the middle when alone, beside it otherwise.</summary>
    private void ShowX2(bool show)
    {
        x2RewardBtn?.SetActive(show);
        if (clampBtn == null || x2RewardBtn == null) return;
        var claim = UIRect.Of(clampBtn.gameObject);
        var pos = claim.anchoredPosition;
        float beside = -UIRect.Of(x2RewardBtn).anchoredPosition.X;
        claim.anchoredPosition = new System.Numerics.Vector2(show ? beside : 0f, pos.Y);
    }

    /// <summary>Gives a button its face picture (the pressed look follows); the claim button's caption says whether it is taken.</summary>
    private void Face(UIButton b, Sprite? sprite)
    {
        var caption = b.gameObject.GetComponentInChildren<LocText>(true);
        var key = sprite != null && sprite == claimedSprite ? "/Daily/Claimed" : "/Daily/GetReward";
        if (caption != null && caption.key != key) { caption.key = key; caption.Refresh(); }
        if (sprite == null) return;
        var face = b.gameObject.GetComponent<ButtonFace>();
        if (face != null) { face.normal = sprite; face.pressed = sprite; if (face.face != null) face.face.sprite = sprite; }
        else if (b.targetGraphic is UIImage img) img.sprite = sprite;
    }

    public void InitUI()
    {
        for (int i = 0; i < groupRewardList.Count && i < dailyGiftsList.Count; i++) groupRewardList[i].Setup(i, dailyGiftsList[i]);
    }

    public void ShowNoti(bool isShow)
    {
        MyDebug.Log("Show noti " + (isShow ? "True" : "False"));
        notiClaimReward?.SetActive(isShow);
        haveGift?.SetActive(isShow);
        offSprite?.SetActive(!isShow);
    }

    /// <summary>Whether today's gift is still to be claimed.</summary>
    public bool GiftWaiting => state == DailyState.Waiting;

    /// <summary>The claim button: the day's hints, then the cycle moves on.</summary>
    [ContentCallable]
    public void OnClickClaimBtn()
    {
        if (state != DailyState.Waiting) return;
        SoundManager.Instance?.PlaySFX(SFX.clickAnswer, 1f, 0f);
        ShowX2(true);
        state = DailyState.Claimed;
        if (clampBtn != null) { clampBtn.interactable = false; Face(clampBtn, claimedSprite); }
        ShowNoti(false);
        currentDay = PrefInfo.CurrentDailyIndex();
        if (currentDay < groupRewardList.Count) groupRewardList[currentDay].DeactiveClaim();
        ProfileEvent.Apply(() =>
        {
            OnRewardClaim(currentDay, false);
            PrefInfo.SaveTimeLastLogin(WallClock.Now.Date);
            PrefInfo.SetCurrentDailyGiftIndex();
        });
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
    }

    /// <summary>The double button: a further twice the day's gift for a house break (at once in test play).</summary>
    [ContentCallable]
    public void OnClickX2RewardBtn()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        if (Controller.isTest) { OnX2Reward(); return; }
        MasterControl.ShowRewardedAd(ok => { if (ok) OnX2Reward(); });
    }

    public void OnX2Reward()
    {
        ShowX2(false);
        if (clampBtn != null) { clampBtn.interactable = false; Face(clampBtn, claimedSprite); }
        ShowNoti(false);
        OnRewardClaim(currentDay, true);
        AnalyticsManager.Instance.LogEvent("ADS_REWARD_DAILY");
    }

    public void OnRewardClaim(int day, bool x2)
    {
        UIDailyGiftPanel.Instance?.StartCountdown();
        int amount = day >= 0 && day < dailyGiftsList.Count ? dailyGiftsList[day] : 0;
        PrefInfo.SetHint(x2 ? amount * 2 : amount);
        SoundManager.Instance?.PlaySFX(SFX.endSpin, 1f, 0f);
        var from = clampBtn != null ? RewardEffect.ScreenPoint(clampBtn) : new System.Numerics.Vector2(540, 700);
        RewardEffect.Instance?.SetUp(10, from, true, 0, 0, 0, false);
    }

    /// <summary>The amount of a day (1–7) as the tiles show it.</summary>
    public string AmountText(int day) => "x" + dailyGiftsList[day].ToString(CultureInfo.InvariantCulture);
}

/// <summary>One day tile of the daily gift: the day, its gift, and whether it is today, taken or to come.</summary>
public sealed class UIDailyBtnGroup : Component
{
    public UIImage? dayImg;
    public UILabel? dayText, rewardText;
    public GameObject? tickComplete;
    public Sprite? todaySprite, doneSprite, tomorrowSprite;
    public GameObject? anim;
    public Color normalColorText = Color.black, claimedColorText = Color.gray;
    /// <summary>What the tile shows now (tests and the log).</summary>
    [NonSerializedState] public string look = "";

    public void Setup(int id, int value)
    {
        ScreenText.Set(dayText, Localization.Text("/Daily/Day") + " " + (id + 1).ToString(CultureInfo.InvariantCulture), bold: true);
        ScreenText.Set(rewardText, "x" + value.ToString(CultureInfo.InvariantCulture), bold: true);
    }

    public void ActiveNoClaim(bool today)
    {
        if (today)
        {
            look = "today";
            anim?.SetActive(true);
            if (dayImg != null) dayImg.sprite = todaySprite;
            if (rewardText != null) rewardText.color = normalColorText;
            return;
        }
        look = "done";
        anim?.SetActive(false);
        tickComplete?.SetActive(false);
        if (dayImg != null) dayImg.sprite = doneSprite;
        if (rewardText != null) rewardText.color = claimedColorText;
    }

    public void DeactiveNoClaimed()
    {
        look = "later";
        anim?.SetActive(false);
        tickComplete?.SetActive(false);
        if (dayImg != null) dayImg.sprite = tomorrowSprite;
        if (rewardText != null) rewardText.color = normalColorText;
    }

    public void DeactiveClaim()
    {
        look = "claimed";
        anim?.SetActive(false);
        tickComplete?.SetActive(true);
        if (dayImg != null) dayImg.sprite = doneSprite;
        if (rewardText != null) rewardText.color = claimedColorText;
    }
}
