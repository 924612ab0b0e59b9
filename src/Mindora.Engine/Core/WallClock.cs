namespace Mindora.Engine;

/// <summary>
/// The local wall clock. Every date, countdown and timestamp the game shows or stores
/// reads it through here, so that tests can pin the time.
/// </summary>
public static class WallClock
{
    private static Func<DateTime>? _override;

    /// <summary>The current local date and time.</summary>
    public static DateTime Now => _override?.Invoke() ?? DateTime.Now;

    /// <summary>Replace the clock (tests). Pass null to return to the real clock.</summary>
    public static void Set(Func<DateTime>? source) => _override = source;

    /// <summary>Pin the clock to a fixed time (tests).</summary>
    public static void Freeze(DateTime at) => _override = () => at;
}
