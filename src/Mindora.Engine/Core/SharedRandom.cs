namespace Mindora.Engine;

/// <summary>
/// The one random source of the game. Every random draw goes through it so that a test
/// can seed it and replay a run exactly.
/// </summary>
public static class SharedRandom
{
    private static Random _rng = new();

    /// <summary>Re-seed the shared source (tests and replays).</summary>
    public static void Seed(int seed) => _rng = new Random(seed);

    /// <summary>Replace the source outright.</summary>
    public static void Use(Random source) => _rng = source;

    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max] (both ends included, as the engine's float range is).</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)_rng.NextDouble();
}
