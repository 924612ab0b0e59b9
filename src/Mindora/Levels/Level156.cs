using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>
/// The rail drag of level 156: an item pressed on follows the finger, or with <see cref="isMaxY"/> slides
/// along its own height between its <c>minX</c> and <c>maxX</c>.
/// </summary>
public class Lv156DragControl : IGame
{
    public static Lv156DragControl? Instance { get; private set; }

    public int lay;
    public bool isWaitting;
    public bool isMaxY;
    [NonSerializedState] public float yMin;
    public float yMax = 2f;
    [NonSerializedState] public Transform? trans;
    [NonSerializedState] public DragableInf? d;
    [NonSerializedState] public bool isDragging;
    [NonSerializedState] public Vector2 mousePos;
    [NonSerializedState] public Vector2 offSet;
    [NonSerializedState] public float startZ;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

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
            var item = LevelInput.HitAt(p, lay)?.gameObject.GetComponent<DragableInf>();
            if (item != null)
            {
                d = item;
                trans = item.transform;
                item.Dragging();
                isDragging = true;
                startZ = trans.position.Z;
                offSet = trans.position.XY() - p;
                yMin = trans.position.Y;
            }
        }
        if (Input.GetMouseButtonUp(0) && isDragging)
        {
            isDragging = false;
            d?.EndDrag();
            if (trans != null && !trans.gameObject.IsDestroyed)
            {
                var q = trans.position;
                trans.position = new Vector3(q.X, q.Y, startZ);
            }
        }
        if (!isDragging || trans == null || trans.gameObject.IsDestroyed) return;
        if (isMaxY)
        {
            var obj = d as Lv156DragObj;
            var x = p.X + offSet.X;
            if (obj != null) x = Math.Clamp(x, Math.Min(obj.minX, obj.maxX), Math.Max(obj.minX, obj.maxX));
            trans.position = new Vector3(x, yMin, 0);
        }
        else trans.position = new Vector3(p + offSet, 0);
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
