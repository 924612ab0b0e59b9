using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>The up-and-down drag of level 176: an item pressed on keeps its x and follows the finger's height.</summary>
public class Lv176TapToDrag : IGame
{
    public static Lv176TapToDrag? Instance { get; private set; }

    public int lay;
    public bool isWaitting;
    /// <summary>Keeps the height between where the item was picked and <see cref="yMax"/>.</summary>
    public bool isLockX;
    [NonSerializedState] public float yMin;
    public float yMax = 2f;
    [NonSerializedState] public Transform? trans;
    [NonSerializedState] public DragableInf? d;
    [NonSerializedState] public bool isDragging;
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
        var y = p.Y + offSet.Y;
        if (isLockX) y = Math.Clamp(y, Math.Min(yMin, yMax), Math.Max(yMin, yMax));
        trans.position = new Vector3(trans.position.X, y, 0);
    }
}
