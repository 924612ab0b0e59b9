using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The rating prompt: five stars; the submit button can be pressed once a star is lit and shows its
/// inviting look only at five; five stars move the hand onto it. Submitting opens the store page
/// only for five stars, and in every case ends the prompt for good ("Rate" = 1).
/// </summary>
public class RatePanel : Panel
{
    public static RatePanel? Instance { get; private set; }

    public GameObject? ratePanel;
    public List<UIImage> starImgs = new();
    public Sprite? starActiveSprite, starDeactiveSprite, starDeactivesSprite2;
    public UIButton? rateBtn;
    public UIImage? submitBtn;
    public Sprite? canRateImg, notRateImg;
    public GameObject? hand, endHand;
    [NonSerializedState] public int currentStar;

    private Vector2? _handHome;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void SetUp()
    {
        SetStar(-1);
        ratePanel?.SetActive(true);
        Show();
    }

    /// <summary>A star button (0–4, left to right); −1 lights none.</summary>
    [ContentCallable]
    public void SetStar(int index)
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        index = Math.Clamp(index, -1, 4);
        if (rateBtn != null) rateBtn.interactable = index != -1;
        currentStar = index + 1;
        for (int i = 0; i < starImgs.Count && i < 5; i++)
            starImgs[i].sprite = i <= index ? starActiveSprite : i == 4 ? starDeactivesSprite2 : starDeactiveSprite;
        if (submitBtn != null) submitBtn.sprite = currentStar < 5 ? notRateImg : canRateImg;
        if (hand == null) return;
        var r = UIRect.Of(hand);
        _handHome ??= r.anchoredPosition;
        Tweens.Kill(hand);
        if (index == 4 && endHand != null) UITweens.MoveAnchored(r, UIRect.Of(endHand).anchoredPosition, 0.25f);
        else r.anchoredPosition = _handHome.Value;
    }

    /// <summary>The submit button.</summary>
    [ContentCallable]
    public void RateNow()
    {
        if (currentStar < 1) return;
        if (currentStar == 5) Links.OpenStorePage();
        Close();
        Prefs.SetInt(PrefKeys.Rate, 1);
    }

    [ContentCallable]
    public void Later() => Close();

    public override void Close()
    {
        Hide();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
    }
}
