namespace Mindora.Economy;

/// <summary>One slot of the lucky wheel: its identifier and its relative chance.</summary>
public sealed class WeightedValue
{
    public int Value;
    public float Weight;

    public WeightedValue() { }

    public WeightedValue(int value, float weight)
    {
        Value = value;
        Weight = weight;
    }

    /// <summary>
    /// The draw pool of a wheel: each slot's value once for every whole k ≥ 0 below its weight, so a
    /// weight w counts ⌈w⌉ times (0 never, 0.2 once, 64.8 sixty-five times).
    /// </summary>
    public static List<int> Pool(IEnumerable<WeightedValue> slots)
    {
        var pool = new List<int>();
        foreach (var s in slots)
            for (int k = 0; k < s.Weight; k++) pool.Add(s.Value);
        return pool;
    }
}
