using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>
/// The carrying shared by several level scripts: a press on an item of the level's drag layers picks
/// it up, the item follows the finger (each level says how), and on release it gets back the depth it
/// had. Nothing moves while the level is finished or <see cref="isWaitting"/> is set.
/// </summary>
public abstract class LevelItemDrag<TItem> : IGame where TItem : Component
{
    public int lay;
    public bool isWaitting;
    [NonSerializedState] public Transform? trans;
    [NonSerializedState] public TItem? d;
    [NonSerializedState] public bool isDragging;
    [NonSerializedState] public Vector2 mousePos;
    [NonSerializedState] public Vector2 offSet;
    [NonSerializedState] public float startZ;

    [ContentCallable]
    public void Waitting(bool b) => isWaitting = b;

    public override void Update()
    {
        var m = Map;
        if ((m != null && m.isFinished) || isWaitting) return;
        var p = LevelInput.TouchPoint();
        mousePos = p;
        if (Input.GetMouseButtonDown(0) && !isDragging && !LevelInput.OverUI && LevelInput.LockOpen)
        {
            var item = LevelInput.HitAt(p, lay)?.gameObject.GetComponent<TItem>();
            if (item != null) Grab(item, p);
        }
        if (Input.GetMouseButtonUp(0) && isDragging)
        {
            isDragging = false;
            Release();
        }
        if (isDragging && trans != null && !trans.gameObject.IsDestroyed) Follow(p);
    }

    /// <summary>Picks the item up where the finger holds it.</summary>
    protected virtual void Grab(TItem item, Vector2 finger)
    {
        d = item;
        trans = item.transform;
        isDragging = true;
        startZ = trans.position.Z;
        offSet = trans.position.XY() - finger;
    }

    /// <summary>The finger lifted: the item gets its depth back.</summary>
    protected virtual void Release() => RestoreDepth();

    protected void RestoreDepth()
    {
        if (trans == null || trans.gameObject.IsDestroyed) return;
        var q = trans.position;
        trans.position = new Vector3(q.X, q.Y, startZ);
    }

    /// <summary>Moves the carried item for the finger at <paramref name="finger"/>.</summary>
    protected virtual void Follow(Vector2 finger) => trans!.position = new Vector3(finger + offSet, 0);
}

/// <summary>
/// Carrying a <see cref="DragableInf"/> item: it is told when it is picked up and let go, and the
/// height it was picked at is kept (<see cref="yMin"/>) for levels that slide it along a rail.
/// </summary>
public abstract class LevelDragableDrag : LevelItemDrag<DragableInf>
{
    [NonSerializedState] public float yMin;
    public float yMax = 2f;

    protected override void Grab(DragableInf item, Vector2 finger)
    {
        item.Dragging();
        base.Grab(item, finger);
        yMin = trans!.position.Y;
    }

    protected override void Release()
    {
        d?.EndDrag();
        RestoreDepth();
    }
}
