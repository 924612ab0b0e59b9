/*
 * Runs the lucky wheel screen: SetUp offers the free or the rewarded-ad button, a click leads to
 * OnSpin, which draws the prize and starts the Wheel coroutine, and Wheel pays out once the wheel
 * has stopped. Meanwhile TickClock advances timer and TickSound reads it to space the ticks. Wheel
 * then starts AfterSpin, which unlocks the ad button a second later, and after a free spin also
 * Countdown, which shows the time to midnight. OnEnable has to fill _weightedList before a spin
 * can start, and OnDisable stops the coroutines.
 */
using System.Collections;
using System.Globalization;
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The lucky wheel: one free spin a calendar day, more for a house break. The prize is drawn before
/// the wheel moves; the wheel turns six or seven times and eases onto it while the ticks speed up and
/// slow down, and the prize flies into the hint stock.
/// </summary>
public class SpinPanel : Panel
{
    public static SpinPanel? Instance { get; private set; }

    /// <summary>
    /// An entry's position is its slot on the wheel and the index into coinList, so both lists must
    /// keep the same order: value 2 sits at index 1 and pays coinList[1], 1 hint. The weights add
    /// up to 100, which lets OnSpin log them as percentages.
    /// </summary>
    public List<WeightedValue> PricesWithWeights = new()
    {
        new(1, 0), new(2, 64.8f), new(3, 0.2f), new(4, 10), new(5, 20), new(6, 5),
    };
    /// <summary>The hints each slot gives, in slot order.</summary>
    public List<int> coinList = new() { 10, 1, 8, 3, 2, 5 };
    public List<UILabel> coinTextList = new();
    /// <summary>
    /// Not plain seconds: Wheel runs for SpinDuration × turns at 2.5 times real time, so 6 turns
    /// take 5 × 6 / 2.5 = 12 s and 7 take 14 s, while the ticks last 5 × 2.5 = 12.5 s.
    /// </summary>
    public float SpinDuration = 5f;
    /// <summary>
    /// The current gap between ticks, changed by TickSound as it runs; upSpeed is its lower limit
    /// while speeding up and downSpeed while slowing down.
    /// </summary>
    public float timeDelay = 0.2f;
    public float upSpeed = 0.1f;
    public float downSpeed = 0.3f;
    [NonSerializedState] public List<int> _weightedList = new();
    [NonSerializedState] public bool _spinning;
    [NonSerializedState] public float _anglePerItem;
    [NonSerializedState] public float timer;
    [NonSerializedState] public int coinReward;
    public Transform? spinObj;
    public UIButton? freeSpin, adsSpin;
    public GameObject? maskBtn1, maskBtn2;
    public UILabel? hintText, onCountdownText;
    [NonSerializedState] public DateTime nextDay;
    [NonSerializedState] public TimeSpan countdown;
    /// <summary>The slot the last spin came to rest on (tests and the log).</summary>
    [NonSerializedState] public int lastResult = -1;

    /// <summary>The random source of the draw and of the number of turns.</summary>
    public static Random? random;

    private bool _pooled;
    private Routine? _wheel, _tickClock, _tickSound, _countdown, _after;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void OnEnable()
    {
        if (_pooled) return;
        _pooled = true;
        // Built once, on the first enable, so later changes to PricesWithWeights do not reach the
        // draw.
        _weightedList = WeightedValue.Pool(PricesWithWeights);
        for (int i = 0; i < coinTextList.Count && i < coinList.Count; i++)
            coinTextList[i].text = "x" + coinList[i].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Closing stops the spin where it is: no prize, and an interrupted free spin stays free.</summary>
    public override void OnDisable()
    {
        StopAll();
        _spinning = false;
    }

    private void StopAll()
    {
        StopCoroutine(_wheel); StopCoroutine(_tickClock); StopCoroutine(_tickSound);
        StopCoroutine(_countdown); StopCoroutine(_after);
    }

    public virtual void SetUp()
    {
        if (hintText != null) hintText.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        RewardEffect.Instance?.SetTarget(0, hintText?.transform.parent?.gameObject.GetComponent<UIRect>());
        _spinning = false;
        _anglePerItem = 360f / PricesWithWeights.Count;
        maskBtn1?.SetActive(false);
        maskBtn2?.SetActive(false);
        if (adsSpin != null) adsSpin.interactable = true;
        // Has to come before StartCountdown, which does nothing while the panel is inactive.
        Show();
        if (!FreeSpinAvailable())
        {
            maskBtn1?.SetActive(true);
            if (freeSpin != null) { freeSpin.interactable = false; freeSpin.gameObject.SetActive(false); }
            adsSpin?.gameObject.SetActive(true);
            StartCountdown();
        }
        else
        {
            if (freeSpin != null) { freeSpin.gameObject.SetActive(true); freeSpin.interactable = true; }
            adsSpin?.gameObject.SetActive(false);
            maskBtn1?.SetActive(false);
            onCountdownText?.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The free spin is there unless it was taken today. A stored day later than today (the clock was
    /// set back) counts as taken, so the same day never gives two free spins.
    /// </summary>
    public static bool FreeSpinAvailable() => Home.SpinIsFree();

    [ContentCallable] public void OnClickFreeSpin() => OnSpin(true);

    [ContentCallable]
    public void OnClickAdsSpin()
    {
        MasterControl.ShowRewardedAd(ok =>
        {
            if (!ok) return;
            OnSpin(false);
            AnalyticsManager.Instance.LogEvent("REWARD_ADS_SPIN");
        });
    }

    public int GetRandomNumber()
    {
        // Each position in the pool is equally likely, so a value's odds are its share of the
        // entries.
        int i = random != null ? random.Next(_weightedList.Count) : SharedRandom.Range(0, _weightedList.Count);
        return _weightedList[i];
    }

    /// <summary>
    /// Random.Next leaves out its upper bound, so the result is 6 or 7.
    /// </summary>
    private int Turns() => random != null ? random.Next(6, 8) : SharedRandom.Range(6, 8);

    /// <summary>The angle at which the wheel rests with slot <paramref name="index"/> under the pointer.</summary>
    public float RestAngle(int index, int turns) => -(turns * 360f + _anglePerItem * index);

    public void OnSpin(bool isFree)
    {
        // A second click during a spin is ignored, and an empty pool would leave GetRandomNumber
        // nothing to index.
        if (_spinning || _weightedList.Count == 0) return;
        timer = 0;
        timeDelay = 0.2f;
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        maskBtn2?.SetActive(true);
        maskBtn1?.SetActive(true);
        if (adsSpin != null) adsSpin.interactable = false;
        if (freeSpin != null) freeSpin.interactable = false;
        // Turns are drawn before the prize; swapping the two changes the outcome of a seeded
        // random.
        int turns = Turns();
        int itemNumber = GetRandomNumber();
        int index = PricesWithWeights.FindIndex(w => w.Value == itemNumber);
        coinReward = index >= 0 && index < coinList.Count ? coinList[index] : 0;
        // The start is brought into [0, 360) so that each spin makes its full turns. After resting
        // at -2220 the wheel starts from 300; left at -2220, drawing the same slot and turns again
        // would not move it.
        float from = spinObj?.localAngle ?? 0f;
        while (from < 0) from += 360f;
        while (from >= 360f) from -= 360f;
        MyDebug.Log(string.Format(CultureInfo.InvariantCulture, "Will spin {0} times before ending at {1} with an angle of {2}", turns, itemNumber, _anglePerItem * index));
        MyDebug.Log(string.Format(CultureInfo.InvariantCulture, "The odds for this were {0:P} !", PricesWithWeights[index].Weight / 100f));
        _spinning = true;
        _wheel = StartCoroutine(Wheel(from, RestAngle(index, turns), SpinDuration * turns, itemNumber, isFree));
    }

    /// <summary>3x² − 2x³, clamped to [0, 1].</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return Math.Clamp(x * x * (3 - 2 * x), 0f, 1f);
    }

    private IEnumerator Wheel(float from, float to, float length, int result, bool isFree)
    {
        _spinning = true;
        // Tickers left from an earlier spin would change the same timer and timeDelay as the new
        // ones.
        StopCoroutine(_tickClock);
        StopCoroutine(_tickSound);
        _tickClock = StartCoroutine(TickClock());
        _tickSound = StartCoroutine(TickSound());
        float passed = 0;
        while (passed < length)
        {
            // Smoothing twice makes the start and the stop gentler: a quarter of the way through
            // the time, 0.25 becomes 0.156 and then 0.066, so under 7% of the path is covered.
            float t = Smooth(Smooth(Math.Clamp(passed / length, 0f, 1f)));
            if (spinObj != null) spinObj.localAngle = from + t * (to - from);
            yield return null;
            passed += Time.deltaTime * 2.5f;
        }
        // The loop ends without drawing t = 1, so the exact resting angle is set here.
        if (spinObj != null) spinObj.localAngle = to;
        // Keeps the drawn Value (1 to 6 by default), not the zero-based index.
        lastResult = result;
        SoundManager.Instance?.PlaySFX(SFX.endSpin, 1f, 0f);
        var origin = spinObj != null ? RewardEffect.ScreenPoint(spinObj.gameObject.GetComponent<UIRect>()!) : new System.Numerics.Vector2(540, 960);
        RewardEffect.Instance?.SetUp(10, origin, true, 0, 0, 0, false);
        // The day is taken when the wheel stops, so a free spin begun before midnight and ending
        // after it uses up the new day's.
        ProfileEvent.Apply(() =>
        {
            PrefInfo.SetHint(coinReward);
            if (isFree) PrefInfo.SetDateTime(PrefKeys.LastSpin, WallClock.Now.Date);
        });
        if (isFree)
        {
            StartCountdown();
            freeSpin?.gameObject.SetActive(false);
            adsSpin?.gameObject.SetActive(true);
        }
        _spinning = false;
        _after = StartCoroutine(AfterSpin(result));
    }

    private IEnumerator AfterSpin(int result)
    {
        // The ad button stays disabled for this second although _spinning is already false. If
        // closing cuts the wait short, SetUp restores the button and the mask.
        yield return new WaitForSeconds(1f);
        maskBtn2?.SetActive(false);
        if (adsSpin != null) adsSpin.interactable = true;
        MyDebug.Log("Prize: " + result.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator TickClock()
    {
        timer = 0;
        while (timer < SpinDuration)
        {
            yield return null;
            // Runs at 1/2.5 of real time, so timer reaches 5 after 12.5 s.
            timer += Time.deltaTime / 2.5f;
        }
    }

    /// <summary>Ticks that come closer and closer, then further and further apart.</summary>
    private IEnumerator TickSound()
    {
        // Covers the first 10 s by default: the gap shrinks from 0.2 s by 0.01 a tick down to 0.1
        // s. In the loop after it the gaps run 0.3, 0.3, 0.4, 0.5 s and so on.
        while (timer < SpinDuration - 1)
        {
            yield return new WaitForSeconds(Math.Max(timeDelay, upSpeed));
            timeDelay = Math.Max(timeDelay - 0.01f, upSpeed);
            SoundManager.Instance?.PlaySFX(SFX.spin, 1f, 0f);
        }
        while (timer < SpinDuration)
        {
            yield return new WaitForSeconds(Math.Max(downSpeed, timeDelay));
            timeDelay = Math.Max(timeDelay + 0.1f, downSpeed);
            SoundManager.Instance?.PlaySFX(SFX.spin, 1f, 0f);
        }
        timer = 0;
        timeDelay = 0.2f;
    }

    private void StartCountdown()
    {
        // Leaves a single loop writing to the label.
        StopCoroutine(_countdown);
        if (gameObject.activeInHierarchy) _countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        onCountdownText?.gameObject.SetActive(true);
        nextDay = WallClock.Now.Date.AddDays(1);
        while (true)
        {
            if (onCountdownText == null || !onCountdownText.gameObject.activeInHierarchy) yield break;
            countdown = nextDay - WallClock.Now;
            // The parts of a negative TimeSpan are negative or zero: -1.5 s has Seconds = -1 and
            // ends the loop, while -0.5 s has only zeros and goes round once more.
            if (countdown.Hours < 0 || countdown.Minutes < 0 || countdown.Seconds < 0)
            {
                onCountdownText.text = "00:00:00";
                yield break;
            }
            onCountdownText.text = Home.FormatCountdown(countdown);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    public override void Close()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Home.Instance?.SetUp();
        Home.Instance?.Show();
        base.Close();
    }

    [ContentCallable]
    public void OnclickShopCoin()
    {
        // Does not go through Close, which would bring up the home screen as well.
        Deactive();
        CoinShopPanel.Instance?.SetUp();
    }
}
