namespace Mindora.Tools.LevelGen;

/// <summary>
/// A small seeded generator (SplitMix64) whose sequence never changes between runtimes,
/// so the same seed always writes the same level files.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>A generator for one level of one mode, independent of every other level.</summary>
    public static Rng ForLevel(ulong modeSeed, int level) => new(modeSeed * 0x9E3779B97F4A7C15UL + (ulong)level * 0xD1B54A32D192ED03UL);

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [0, max).</summary>
    public int Next(int max)
    {
        if (max <= 0) throw new ArgumentOutOfRangeException(nameof(max), max, "The range must not be empty.");
        return (int)(NextU64() % (ulong)max);
    }

    /// <summary>An integer in [min, max] (both ends included).</summary>
    public int Between(int min, int max) => min + Next(max - min + 1);

    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
