namespace Mindora.Modes.Escape;

/// <summary>Small array and range helpers used by the board's move generator.</summary>
public static class Extensions
{
    /// <summary>A new array of all elements but the one at <paramref name="idx"/>, in their order.</summary>
    public static T[] ExceptElement<T>(this T[] arr, int idx)
    {
        var result = new T[arr.Length - 1];
        Array.Copy(arr, 0, result, 0, idx);
        Array.Copy(arr, idx + 1, result, idx, arr.Length - idx - 1);
        return result;
    }

    /// <summary>A copy of <paramref name="arr"/> with position <paramref name="idx"/> replaced.</summary>
    public static T[] ReplaceElement<T>(this T[] arr, int idx, T elem)
    {
        var result = (T[])arr.Clone();
        result[idx] = elem;
        return result;
    }

    /// <summary>start, start - 1, ..., start - count + 1; empty when count &lt;= 0.</summary>
    public static IEnumerable<int> ReverseRange(int start, int count)
    {
        for (int k = 0; k < count; k++)
            yield return start - k;
    }
}
