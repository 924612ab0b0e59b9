using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Modes.Emoji;

/// <summary>
/// The emoji-row game: emojis are dealt one at a time from <see cref="dragObjs"/>; a press anywhere on the
/// board (not on an "IsSet" object, not on the interface) carries the current one, and the rows judge it
/// once it is let go. The level is won when the queue is empty.
/// </summary>
public class DragToMoveEmoji : IGame
{
    public static DragToMoveEmoji? Instance { get; private set; }

    /// <summary>The queue; entry 0 is the current emoji.</summary>
    public List<GameObject> dragObjs = new();
    /// <summary>Per axis, 1 lets the emoji follow the finger, 0 keeps it where it is.</summary>
    public Vector2 dir = new(1, 1);
    public bool isActive = true;
    /// <summary>An emoji let go on the wrong row loses the level (after its cross) instead of going back to be dealt again.</summary>
    public bool wrongLoses;
    [NonSerializedState] public int lay;
    [NonSerializedState] public bool isDragging;
    [NonSerializedState] public Transform? dragTrans;
    [NonSerializedState] public Vector2 offSet;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void Start() => lay = Layers.GetMask("IsSet");

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Update()
    {
        var m = Map;
        if (!isActive || !LevelInput.LockOpen || (m != null && m.isFinished) || dragObjs.Count == 0) return;
        var p = LevelInput.TouchPoint();
        if (Input.GetMouseButtonDown(0) && !isDragging)
        {
            if (LevelInput.HitAt(p, lay) != null || LevelInput.OverUI) return;
            var current = dragObjs[0];
            if (current == null || current.IsDestroyed) return;
            dragTrans = current.transform;
            isDragging = true;
            offSet = dragTrans.position.XY() - p;
        }
        if (Input.GetMouseButtonUp(0))
        {
            isDragging = false;
            if (dragTrans != null && !dragTrans.gameObject.IsDestroyed) StartCoroutine(Nudge(dragTrans));
            dragTrans = null;
        }
        if (isDragging && dragTrans != null && !dragTrans.gameObject.IsDestroyed)
        {
            var cur = dragTrans.position;
            var x = dir.X != 0 ? p.X + offSet.X : cur.X;
            var y = dir.Y != 0 ? p.Y + offSet.Y : cur.Y;
            dragTrans.position = new Vector3(x, y, 0);
        }
    }

    /// <summary>Once the frame is drawn, the released emoji moves a hair along the view axis (its overlaps are looked at again).</summary>
    private static IEnumerator Nudge(Transform t)
    {
        yield return WaitForEndOfFrame.Instance;
        if (t.gameObject.IsDestroyed) yield break;
        var p = t.position;
        t.position = new Vector3(p.X, p.Y, p.Z + 0.001f);
    }

    /// <summary>After a placed emoji leaves the queue: an empty queue wins, otherwise the next emoji shows.</summary>
    public void Check()
    {
        if (dragObjs.Count == 0) { OnFinish(); return; }
        dragObjs[0]?.SetActive(true);
    }

    /// <summary>The emoji leaves the queue (it was placed).</summary>
    public void Remove(GameObject emoji) => dragObjs.Remove(emoji);

    [ContentCallable]
    public void SetActive(bool a) => isActive = a;

    [ContentCallable]
    public void EndDrag()
    {
        isDragging = false;
        dragTrans = null;
    }
}
