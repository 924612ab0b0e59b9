using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>
/// The rail drag of level 156: an item pressed on follows the finger, or with <see cref="isMaxY"/> slides
/// along its own height between its <c>minX</c> and <c>maxX</c>.
/// </summary>
public class Lv156DragControl : LevelDragableDrag
{
    public static Lv156DragControl? Instance { get; private set; }

    public bool isMaxY;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Follow(Vector2 p)
    {
        if (!isMaxY) { base.Follow(p); return; }
        var obj = d as Lv156DragObj;
        var x = p.X + offSet.X;
        if (obj != null) x = Math.Clamp(x, Math.Min(obj.minX, obj.maxX), Math.Max(obj.minX, obj.maxX));
        trans!.position = new Vector3(x, yMin, 0);
    }
}

/// <summary>An item of level 156: runs its actions on grab and release, and goes home after a release unless told not to.</summary>
public class Lv156DragObj : DragableInf
{
    public float minX = -2f;
    public float maxX = 2f;
    public bool isMoveStart = true;

    [ContentCallable]
    public void SetMoveStart(bool b) => isMoveStart = b;

    public override void Dragging() => onDrag.Invoke();

    public override void EndDrag()
    {
        endDrag.Invoke();
        if (isMoveStart) MoveToStart(timeMove);
    }
}
