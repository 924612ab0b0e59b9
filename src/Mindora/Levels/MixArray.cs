using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>Shuffles in place with the game's one random source.</summary>
public static class MixArray
{
    /// <summary>For n from the length down to 2, element n − 1 swaps with one at a uniform index below n.</summary>
    public static void Shuffle<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (int n = array.Length; n > 1; n--)
        {
            int k = SharedRandom.Range(0, n);
            (array[k], array[n - 1]) = (array[n - 1], array[k]);
        }
    }
}
