namespace Mindora.Economy;

/// <summary>
/// One event of the economy (a purchase, a claim, a prize) writes all its profile values together:
/// <see cref="Apply"/> runs the writes as one profile transaction, so a crash in between never leaves
/// coins taken without the skin, or a gift counted without its hints.
/// </summary>
public static class ProfileEvent
{
    public static void Apply(Action writes) => Mindora.Core.PrefInfo.Batch(writes);
}
