using Mindora.Core;

namespace Mindora.Economy;

/// <summary>The coin wallet: keeps the count in memory and writes it through to the profile at once.</summary>
public static class CoinManager
{
    /// <summary>Raised with the new count whenever coins change (counters on screen listen).</summary>
    public static event Action<int>? CoinChanged;

    public static int Coins => PrefInfo.GetCoin();

    public static void UpdateCoin(int coins)
    {
        PrefInfo.SetCoin(coins);
        CoinChanged?.Invoke(coins);
    }
}
