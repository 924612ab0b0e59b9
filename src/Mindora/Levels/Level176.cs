using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>The up-and-down drag of level 176: an item pressed on keeps its x and follows the finger's height.</summary>
public class Lv176TapToDrag : LevelDragableDrag
{
    public static Lv176TapToDrag? Instance { get; private set; }

    /// <summary>Keeps the height between where the item was picked and <see cref="yMax"/>.</summary>
    public bool isLockX;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Follow(Vector2 p)
    {
        var y = p.Y + offSet.Y;
        if (isLockX) y = Math.Clamp(y, Math.Min(yMin, yMax), Math.Max(yMin, yMax));
        trans!.position = new Vector3(trans.position.X, y, 0);
    }
}
