using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;

namespace Mindora.Economy;

/// <summary>
/// The heart refill: a spent heart comes back every 30 minutes counted from the last recorded loss,
/// whether or not the game runs. The clock is set again from the stored loss time when the game starts
/// and whenever the window regains focus; after a long absence the owed hearts come back one a second.
/// </summary>
public sealed class HeartController : Component
{
    public static HeartController? Instance { get; private set; }

    public static readonly TimeSpan RefillTime = TimeSpan.FromMinutes(GameController.REFILLTIME);

    /// <summary>Time left until the next heart.</summary>
    [NonSerializedState] public TimeSpan span;
    /// <summary>Countdown to the next once-a-second tick.</summary>
    [NonSerializedState] public float timer = 1f;
    public HeartPanel? heartPanel;

    /// <summary>Raised after the tick has added a heart (counters on screen listen).</summary>
    public static event Action? HeartAdded;

    public override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        Resync();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void OnApplicationFocus(bool focused)
    {
        if (focused) Resync();
    }

    /// <summary>Sets the clock from the stored loss time: the next heart is due 30 minutes after it.</summary>
    public void Resync()
    {
        span = PrefInfo.GetLastDieTime() + RefillTime - WallClock.Now;
        timer = 0f;
    }

    private HeartPanel? Panel => heartPanel ?? HeartPanel.Instance;

    public override void Update() => Tick(Time.unscaledDeltaTime);

    /// <summary>One frame of the refill clock.</summary>
    public void Tick(float dt)
    {
        if (timer > 0)
        {
            timer -= dt;
            return;
        }
        timer = 1f;
        span -= TimeSpan.FromSeconds(1);
        if (span <= TimeSpan.Zero)
        {
            MyDebug.Log("ADD HEART");
            int cap = PrefInfo.TotalExtraLife();
            int current = PrefInfo.GetHeart() + 1;
            // The heart and the new refill time are stored as one.
            ProfileEvent.Apply(() =>
            {
                PrefInfo.SetHeart(Math.Min(current, cap));
                if (current < cap) PrefInfo.SetLastDieTime(WallClock.Now);
            });
            var panel = Panel;
            if (panel != null && panel.gameObject.activeInHierarchy) panel.UpdateHeart();
            if (current < cap)
            {
                span += RefillTime;
            }
            else
            {
                panel?.ClearLiveText();
                timer = 10_000_000f;
            }
            HeartAdded?.Invoke();
        }
        // The caption is cleared on the once-a-second tick rather than every frame: the count only
        // changes on a tick or through the panel itself.
        if (PrefInfo.GetHeart() >= PrefInfo.TotalExtraLife()) Panel?.ClearLiveText();
    }

    /// <summary>Time until the next heart while hearts are below the cap; null when full.</summary>
    public static TimeSpan? TimeToNextHeart()
    {
        if (PrefInfo.GetHeart() >= PrefInfo.TotalExtraLife()) return null;
        var c = Instance;
        var left = c != null ? c.span : PrefInfo.GetLastDieTime() + RefillTime - WallClock.Now;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    /// <summary>
    /// A challenge mode was started from the home screen: one heart is spent. When the hearts were
    /// full the refill clock starts now; otherwise it keeps counting from the earlier one.
    /// </summary>
    public static void SpendHeart()
    {
        if (PrefInfo.IsUnlimited()) return;
        int hearts = PrefInfo.GetHeart();
        if (hearts <= 0) return;
        ProfileEvent.Apply(() =>
        {
            if (hearts >= PrefInfo.TotalExtraLife()) PrefInfo.SetLastDieTime(WallClock.Now);
            PrefInfo.SetHeart(hearts - 1);
        });
        Instance?.Resync();
    }
}
