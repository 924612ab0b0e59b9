using Mindora.Engine;
using Mindora.Modes.Snake;

namespace Mindora.Levels;

/// <summary>
/// The snake game played inside quiz level 105: the snake mode's rules, except that the head always
/// starts facing up, covering the board runs <see cref="actionOnWin"/> instead of winning the map, and
/// the hearts are left alone.
/// </summary>
public class Lv105Control : SnakeControl
{
    public ActionList actionOnWin = new();

    protected override float StartAngle => 90f;

    protected override void HideHearts() { }

    protected override void OnBoardCovered() => actionOnWin.Invoke();
}

/// <summary>A point of the level-105 snake board.</summary>
public class Lv105Point : SnakePoint { }
