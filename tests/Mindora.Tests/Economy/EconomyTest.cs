using Mindora.Core;
using Mindora.Engine;
using Mindora.Tests.Screens;

namespace Mindora.Tests.Economy;

/// <summary>A laid-out game on a clock the test sets (the economy counts days and minutes).</summary>
public abstract class EconomyTest : ScreenTest
{
    protected static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);
    protected DateTime Now = Noon;

    protected EconomyTest() => WallClock.Set(() => Now);

    public override void Dispose()
    {
        WallClock.Set(null);
        base.Dispose();
    }

    /// <summary>Starts the game with the main mode's first levels on disk.</summary>
    protected void StartWithLevels(int count = 30)
    {
        WriteLevels(GameMode.BrainQuiz, count);
        StartGame();
    }
}
