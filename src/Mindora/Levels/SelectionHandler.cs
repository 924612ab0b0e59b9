using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>An answer to tap: the right one wins the level, any other loses it.</summary>
public class SelectionHandler : Component
{
    public bool isCorrect;

    public override void OnMouseDown()
    {
        if (!LevelInput.Accepting) return;
        var map = LevelInput.CurrentMap;
        if (map == null) return;
        if (isCorrect) map.Check(); else map.Lose();
    }
}
