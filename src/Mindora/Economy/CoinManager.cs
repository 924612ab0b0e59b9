using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.UI;

namespace Mindora.Economy;

/// <summary>
/// The coin wallet: the coin and gem counts held in memory, read from the profile when the wallet
/// starts and written back at once on every change, with every counter on screen kept in step.
/// </summary>
public sealed class CoinManager : Component
{
    public static CoinManager? Instance { get; private set; }

    /// <summary>Raised with the new count whenever coins change (counters on screen listen).</summary>
    public static event Action<int>? CoinChanged;

    [NonSerializedState] public int currentCoin;
    [NonSerializedState] public int currentGem;
    /// <summary>The counters that show coins and gems, by position (the layout registers them).</summary>
    public List<CoinPanel> coinPanels = new();
    public List<CoinPanel> gemPanels = new();

    public override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this) return;
        Instance = this;
    }

    /// <summary>The wallet loads once every manager is awake (the test-play grant is written before).</summary>
    public override void Start()
    {
        if (Instance != this) return;
        Load();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Reads both counts from the profile and shows them.</summary>
    public void Load()
    {
        currentCoin = PrefInfo.GetCoin();
        currentGem = PrefInfo.GetGem();
        UpdateText();
    }

    /// <summary>The coins held: the wallet's count, or the profile's while no wallet runs.</summary>
    public static int Coins => Instance != null ? Instance.currentCoin : PrefInfo.GetCoin();

    /// <summary>Adds coins (a negative amount spends) through the wallet when one runs.</summary>
    public static void Add(int amount)
    {
        if (Instance != null) Instance.AddCoin(amount);
        else UpdateCoinStatic(PrefInfo.GetCoin() + amount);
    }

    /// <summary>Sets the coins held through the wallet when one runs.</summary>
    public static void UpdateCoinStatic(int coins)
    {
        if (Instance != null) { Instance.UpdateCoin(coins); return; }
        PrefInfo.SetCoin(coins);
        CoinChanged?.Invoke(coins);
    }

    public int GetCoin() => currentCoin;

    /// <summary>Adds <paramref name="amount"/> coins; a spend is negative and no floor is applied.</summary>
    public void AddCoin(int amount) => UpdateCoin(currentCoin + amount);

    public void UpdateCoin(int coin)
    {
        currentCoin = coin;
        PrefInfo.SetCoin(coin);
        UpdateText();
    }

    public int GetGem() => currentGem;

    public void AddGem(int amount) => UpdateGem(currentGem + amount);

    public void UpdateGem(int gem)
    {
        currentGem = gem;
        PrefInfo.SetGem(gem);
        UpdateText();
    }

    /// <summary>The counts go to every counter; each one that changed pulses.</summary>
    public void UpdateText()
    {
        var coins = currentCoin.ToString(CultureInfo.InvariantCulture);
        foreach (var p in coinPanels) if (p != null && !p.IsDestroyed) p.UpdateCoin(coins);
        var gems = currentGem.ToString(CultureInfo.InvariantCulture);
        foreach (var p in gemPanels) if (p != null && !p.IsDestroyed) p.UpdateCoin(gems);
        CoinChanged?.Invoke(currentCoin);
    }

    /// <summary>-1 hides every coin counter, otherwise only that one.</summary>
    public void Hide(int index)
    {
        if (index == -1) { foreach (var p in coinPanels) p?.Hide(); return; }
        if (index >= 0 && index < coinPanels.Count) coinPanels[index].Hide();
    }

    /// <summary>Does nothing: each screen shows its own counters.</summary>
    public void Show(int index) { }

    public void HideGem(int index)
    {
        if (index == -1) { foreach (var p in gemPanels) p?.Hide(); return; }
        if (index >= 0 && index < gemPanels.Count) gemPanels[index].Hide();
    }

    /// <summary>-1 shows every gem counter; otherwise only that one shows.</summary>
    public void ShowGem(int index)
    {
        if (index == -1) { foreach (var p in gemPanels) p?.Show(); return; }
        foreach (var p in gemPanels) p?.Hide();
        if (index >= 0 && index < gemPanels.Count) gemPanels[index].Show();
    }
}

/// <summary>A counter on screen: the number and an icon that gives a short pulse when it changes.</summary>
public sealed class CoinPanel : Component
{
    public UILabel? coinText;
    public Transform? coinTransform;
    /// <summary>True for a coin counter that registers itself with the wallet (gem counters too when set).</summary>
    public bool isGem;

    // Pulse steps taken, -1 while still.
    private int _step = -1;

    public override void OnEnable()
    {
        var wallet = CoinManager.Instance;
        if (wallet == null) { if (coinText != null && !isGem) coinText.text = PrefInfo.GetCoin().ToString(CultureInfo.InvariantCulture); return; }
        var list = isGem ? wallet.gemPanels : wallet.coinPanels;
        if (!list.Contains(this)) list.Add(this);
        if (coinText != null) coinText.text = (isGem ? wallet.currentGem : wallet.currentCoin).ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDestroy()
    {
        var wallet = CoinManager.Instance;
        wallet?.coinPanels.Remove(this);
        wallet?.gemPanels.Remove(this);
    }

    public void UpdateCoin(string amount)
    {
        bool changed = coinText != null && coinText.text != amount;
        if (coinText != null) coinText.text = amount;
        if (changed) CoinEffect();
    }

    /// <summary>Starts the pulse when the counter is showing.</summary>
    public void CoinEffect()
    {
        if (!gameObject.activeInHierarchy) return;
        _step = 0;
    }

    /// <summary>Whether a pulse is running.</summary>
    public bool Pulsing => _step >= 0;

    /// <summary>
    /// One pulse step per frame: the angle goes from π/4 up to 3π/4 by π/10 and the icon's scale is
    /// sin(angle) + 0.34 (about 1.23, 1.33, 1.33, 1.23, 1.05), then back to 1.
    /// </summary>
    public override void Update()
    {
        if (_step < 0 || coinTransform == null) return;
        if (_step < 5)
        {
            _step++;
            float s = MathF.Sin(MathF.PI / 4f + _step * MathF.PI / 10f) + 0.34f;
            coinTransform.localScale = new System.Numerics.Vector3(s, s, s);
            return;
        }
        coinTransform.localScale = System.Numerics.Vector3.One;
        _step = -1;
    }

    public override void OnDisable()
    {
        if (coinTransform != null) coinTransform.localScale = System.Numerics.Vector3.One;
        _step = -1;
    }

    public void Active() => gameObject.SetActive(true);
    public void Show() => gameObject.SetActive(true);
    public void Deactive() => gameObject.SetActive(false);
    public void Hide() => gameObject.SetActive(false);
    public void OpenShop() { }
}
