using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;

namespace Mindora.Toolkit;

/// <summary>
/// What the items of both picked-drag families share: a home position, a resting draw order raised while
/// dragged, and the timed moves home or to a point after which a set item is set.
/// </summary>
public abstract class DragItemBase : Component
{
    public bool isSet;
    public bool isMoving;
    public bool isDraging;
    public float timeMove = 0.5f;
    public Transform? _tran;
    public SpriteRenderer? sr;
    public int startLayer;
    public Vector2 toPoint;
    public Vector2 startPoint;

    /// <summary>Caches the object, takes the home position and the resting draw order.</summary>
    public override void Start()
    {
        _tran = transform;
        startPoint = toPoint = transform.position.XY();
        sr ??= GetComponent<SpriteRenderer>();
        if (sr != null) startLayer = sr.sortingOrder;
    }

    [ContentCallable]
    public virtual void Dragging()
    {
        isMoving = false;
        isDraging = true;
        if (sr != null) sr.sortingOrder = startLayer + 1;
    }

    [ContentCallable]
    public virtual void EndDrag()
    {
        isDraging = false;
        if (sr != null) sr.sortingOrder = startLayer;
    }

    [ContentCallable]
    public virtual void OnSet() => isMoving = false;

    /// <summary>Goes home over <paramref name="time"/> seconds.</summary>
    [ContentCallable]
    public virtual void MoveToStart(float time) => Run(DoMove(startPoint, time));

    /// <summary>Goes to <see cref="toPoint"/> over <paramref name="time"/> seconds.</summary>
    [ContentCallable]
    public void MoveToPoint(float time) => Run(DoMove(toPoint, time));

    public void SetToPoint(Vector2 point) => toPoint = point;

    /// <summary>The move routine: x and y go to <paramref name="v"/>, then a set item is set.</summary>
    public virtual IEnumerator DoMove(Vector2 v, float time)
    {
        isMoving = true;
        Motion.MoveXY(transform, v, time);
        yield return new WaitForSeconds(time);
        if (isSet) OnSet();
    }

    /// <summary>Starts a routine when the object can run one (an inactive item cannot move).</summary>
    protected void Run(IEnumerator routine)
    {
        if (gameObject.activeInHierarchy && gameObject.scene != null) StartCoroutine(routine);
    }

    protected Collider2D? OwnCollider => GetComponent<Collider2D>();
}

/// <summary>
/// An item of the picked-drag family: the controller grabs it under the finger, targets accept it
/// when its <see cref="id"/> matches, and a move that ends with it set calls <see cref="OnSet"/>.
/// The base item stays where it is let go.
/// </summary>
public class DragableInf : DragItemBase
{
    public int id;
    public ActionList onSet = new();
    public ActionList onDrag = new();
    public ActionList endDrag = new();

    public override void Dragging()
    {
        onDrag.Invoke();
        base.Dragging();
    }

    public override void EndDrag()
    {
        isDraging = false;
        endDrag.Invoke();
        if (sr != null) sr.sortingOrder = startLayer;
    }

    public override void OnSet()
    {
        isMoving = false;
        onSet.Invoke();
    }
}

/// <summary>A picked item that walks home after every release (unless told not to); it cannot touch targets on its way.</summary>
public class DragNormal : DragableInf
{
    public bool isMoveStart = true;

    [ContentCallable]
    public void SetMoveStart(bool b) => isMoveStart = b;

    public override void Dragging() => onDrag.Invoke();

    public override void EndDrag()
    {
        endDrag.Invoke();
        if (isMoveStart) MoveToStart(timeMove);
    }

    public override IEnumerator DoMove(Vector2 v, float time)
    {
        isMoving = true;
        var col = OwnCollider;
        ColliderSwitch.Set(col, false);
        Motion.MoveXY(transform, v, time);
        yield return new WaitForSeconds(time);
        ColliderSwitch.Set(col, true);
        if (isSet) OnSet();
    }
}

/// <summary>The reduced item of the mini drag family (no action lists).</summary>
public class DragMiniInf : DragItemBase
{
    public override IEnumerator DoMove(Vector2 v, float time)
    {
        yield return base.DoMove(v, time);
        isMoving = false;
    }
}

/// <summary>
/// What both picked-drag controllers share: a press on a collider of <see cref="lay"/> grabs its item,
/// which then follows the finger with the grab offset until the release or until a target takes it.
/// </summary>
public abstract class PickedDragControl : IGame
{
    public Transform? trans;
    public int lay;
    public bool isDragging;
    public Vector2 mousePos;
    public Vector2 offSet;
    public float startZ;
    public bool isWaitting;

    /// <summary>The item being dragged.</summary>
    protected abstract DragItemBase? Current { get; set; }

    /// <summary>The item of this family on a grabbed object, or null.</summary>
    protected abstract DragItemBase? ItemOn(GameObject go);

    /// <summary>The height the item follows at (the finger's, unless a controller locks it).</summary>
    protected virtual float FollowY(Vector2 finger) => finger.Y + offSet.Y;

    public override void Update()
    {
        var m = Map;
        if ((m != null && m.isFinished) || isWaitting) return;
        var p = LevelInput.TouchPoint();
        // A press on the interface or while the level is frozen grabs nothing; a drag in progress may pass over the interface.
        if (Input.GetMouseButtonDown(0) && !isDragging && !LevelInput.OverUI && LevelInput.LockOpen)
        {
            var hit = LevelInput.HitAt(p, lay);
            if (hit != null) Grab(hit.transform, p);
        }
        if (Input.GetMouseButtonUp(0) && isDragging) ResetState();
        if (isDragging && trans != null && !trans.gameObject.IsDestroyed)
            trans.position = new Vector3(p.X + offSet.X, FollowY(p), 0);
    }

    protected virtual void Grab(Transform t, Vector2 p)
    {
        var item = ItemOn(t.gameObject);
        if (item == null) return;
        trans = t;
        Current = item;
        item.Dragging();
        isDragging = true;
        var pos = t.position;
        startZ = pos.Z;
        mousePos = p;
        offSet = pos.XY() - p;
    }

    /// <summary>Ends the drag in progress: the item's end of drag runs and its depth comes back.</summary>
    [ContentCallable]
    public void ResetState()
    {
        if (!isDragging) return;
        isDragging = false;
        Current?.EndDrag();
        if (trans != null && !trans.gameObject.IsDestroyed)
        {
            var pos = trans.position;
            trans.position = new Vector3(pos.X, pos.Y, startZ);
        }
    }

    [ContentCallable]
    public void Waitting(bool b) => isWaitting = b;
}

/// <summary>
/// The picked-drag controller for <see cref="DragableInf"/> items, which may keep the item at the
/// height it was grabbed at.
/// </summary>
public class TapToDragControl : PickedDragControl
{
    public static TapToDragControl? Instance { get; private set; }

    public DragableInf? d;
    public bool isMaxY;
    public float yMin;

    protected override DragItemBase? Current { get => d; set => d = value as DragableInf; }
    protected override DragItemBase? ItemOn(GameObject go) => go.GetComponent<DragableInf>();
    protected override float FollowY(Vector2 finger) => isMaxY ? yMin : base.FollowY(finger);

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Grab(Transform t, Vector2 p)
    {
        base.Grab(t, p);
        if (isDragging && trans == t) yMin = t.position.Y;
    }

    /// <summary>Starts a drag of <paramref name="obj"/> as if the finger had pressed on it.</summary>
    [ContentCallable]
    public void ActionDragObject(Transform obj)
    {
        if (obj == null) return;
        Grab(obj, LevelInput.TouchPoint());
    }
}

/// <summary>The mini drag controller: as the picked-drag controller, without the height lock, for <see cref="DragMiniInf"/> items.</summary>
public class TapToDragMini : PickedDragControl
{
    public static TapToDragMini? Instance { get; private set; }

    public DragMiniInf? d;

    protected override DragItemBase? Current { get => d; set => d = value as DragMiniInf; }
    protected override DragItemBase? ItemOn(GameObject go) => go.GetComponent<DragMiniInf>();

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }
}

/// <summary>
/// The nearest-object drag controller: a press anywhere drags the nearest listed object, per axis as
/// <see cref="dir"/> allows and inside the limits; the level is won when <see cref="numberObjDrags"/>
/// objects have been set.
/// </summary>
public class TapToScreenToDrag : IGame
{
    public static TapToScreenToDrag? Instance { get; private set; }

    public bool isDragging;
    public Transform? dragTrans;
    public List<Transform> dragObjs = new();
    public int numberObjDrags = 1;
    public bool isLevelLayerMask;
    public Vector2 dir = new(1, 1);
    public ActionList onWin = new();
    public Vector2 offSet;
    public bool isActive = true;
    public Vector2 minV2;
    public Vector2 maxV2;
    public bool isLimitPos;
    public int lay;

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
        if (Input.GetMouseButtonDown(0))
        {
            if (LevelInput.HitAt(p, lay) != null || LevelInput.OverUI) return;
            isDragging = true;
            dragTrans = getDragTrans(p);
            if (dragTrans != null) offSet = dragTrans.position.XY() - p;
        }
        if (Input.GetMouseButtonUp(0))
        {
            isDragging = false;
            if (dragTrans != null && !dragTrans.gameObject.IsDestroyed)
            {
                StartCoroutine(DoMoveEndDrag(dragTrans));
                dragTrans.gameObject.GetComponent<DragableObject>()?.EndDrag2();
            }
        }
        if (isDragging && dragTrans != null && !dragTrans.gameObject.IsDestroyed)
        {
            var cur = dragTrans.position;
            var bx = dir.X == 1f ? 0f : cur.X;
            var by = dir.Y == 1f ? 0f : cur.Y;
            var np = new Vector2(p.X * dir.X + dir.X * offSet.X + bx, p.Y * dir.Y + dir.Y * offSet.Y + by);
            if (isLimitPos) np = CalculatedMove(np);
            dragTrans.position = new Vector3(np, 0);
        }
    }

    /// <summary>The object to drag: the nearest active entry of <see cref="dragObjs"/> (the first entry starts as the candidate).</summary>
    public Transform? getDragTrans(Vector2 point)
    {
        if (dragObjs.Count == 0) return null;
        var best = dragObjs[0];
        var bestD = best == null ? float.MaxValue : Vector2.Distance(best.position.XY(), point);
        for (int i = 1; i < dragObjs.Count; i++)
        {
            var t = dragObjs[i];
            if (t == null || t.gameObject.IsDestroyed || !t.gameObject.activeInHierarchy) continue;
            var dd = Vector2.Distance(t.position.XY(), point);
            if (dd < bestD) { best = t; bestD = dd; }
        }
        if (best != null && !isLevelLayerMask) best.gameObject.GetComponent<DragableObject>()?.Dragging();
        return best;
    }

    /// <summary>Clamps each axis of <paramref name="point"/> to the limits.</summary>
    public Vector2 CalculatedMove(Vector2 point)
    {
        float Clamp(float v, float min, float max) => v <= min ? min : v > max ? max : v;
        return new Vector2(Clamp(point.X, minV2.X, maxV2.X), Clamp(point.Y, minV2.Y, maxV2.Y));
    }

    /// <summary>Nudges the released object back by a hair once the frame has been drawn.</summary>
    public IEnumerator DoMoveEndDrag(Transform obj)
    {
        yield return WaitForEndOfFrame.Instance;
        if (obj == null || obj.gameObject.IsDestroyed) yield break;
        var p = obj.position;
        obj.position = new Vector3(p.X, p.Y, p.Z + 0.001f);
    }

    /// <summary>Ends the drag and takes the object out of play.</summary>
    [ContentCallable]
    public void ResetDrag(Transform obj)
    {
        isDragging = false;
        dragTrans = null;
        dragObjs.Remove(obj);
    }

    [ContentCallable]
    public void EndDrag()
    {
        isDragging = false;
        dragTrans = null;
    }

    [ContentCallable]
    public void SetActive(bool b) => isActive = b;

    /// <summary>Counts one set object; the last one wins the level.</summary>
    [ContentCallable]
    public void UpdateState()
    {
        numberObjDrags -= 1;
        if (numberObjDrags <= 0) OnFinish();
    }

    public override void OnFinish()
    {
        actionOnWin.Invoke();
        isActive = false;
        StartCoroutine(FinishLater());
    }

    private IEnumerator FinishLater()
    {
        if (timeDelayFinish > 0) yield return new WaitForSeconds(timeDelayFinish);
        Finish();
    }

    [ContentCallable]
    public void Finish()
    {
        base.OnFinish();
        onWin.Invoke();
    }
}

/// <summary>An object of the nearest-object family; a direct child of its controller's object.</summary>
public class DragableObject : Component
{
    public int id;
    public int startLayer;
    public bool isSetLayer;
    public ActionList onSet = new();
    public SpriteRenderer? sr;
    public bool isSetLayerMask;
    public Vector3 startPoint;
    public bool isSetted;
    public bool notAutoMove;
    public bool autoMove;
    public Color toCl = Color.white;
    public GameObject? falseObject;
    public bool isFalse;

    public override void Start()
    {
        startPoint = transform.position;
        sr ??= GetComponent<SpriteRenderer>();
        if (sr != null) startLayer = sr.sortingOrder;
    }

    [ContentCallable]
    public void Dragging()
    {
        StopAllCoroutines();
        autoMove = false;
        Motion.Stop(transform);
        if (sr != null) sr.sortingOrder = startLayer + 1;
    }

    [ContentCallable]
    public void EndDrag()
    {
        if (sr != null) sr.sortingOrder = isSetLayer ? startLayer - 1 : startLayer;
    }

    [ContentCallable]
    public void EndDrag2()
    {
        if (!notAutoMove && gameObject.activeInHierarchy) StartCoroutine(DoCheck());
    }

    /// <summary>0.1 s after a release, an object no target set goes home over 0.4 s.</summary>
    public IEnumerator DoCheck()
    {
        var t = 0.1f;
        while (t > 0)
        {
            t -= Time.deltaTime;
            yield return null;
        }
        if (isSetted) yield break;
        autoMove = true;
        if (isFalse) OnFalse();
        Motion.Move(transform, startPoint, 0.4f);
        yield return new WaitForSeconds(0.4f);
        autoMove = false;
    }

    [ContentCallable]
    public void OnSet()
    {
        isSetted = true;
        onSet.Invoke();
        if (isSetLayerMask) gameObject.layer = 13;
        transform.parent?.gameObject.GetComponent<TapToScreenToDrag>()?.ResetDrag(transform);
    }

    [ContentCallable]
    public void OnFalse()
    {
        if (falseObject == null) return;
        isFalse = false;
        falseObject.transform.position = transform.position;
        falseObject.SetActive(true);
    }

    /// <summary>Becomes a child of <paramref name="parent"/> and glides to its origin, <paramref name="speed"/> of the way each frame.</summary>
    public void MoveParen(Transform parent, float speed)
    {
        transform.SetParent(parent, true);
        MyDebug.Log("Parent: " + name + " : " + parent.name);
        if (gameObject.activeInHierarchy) StartCoroutine(DoMoveParent(speed));
    }

    public IEnumerator DoMoveParent(float speed)
    {
        var k = Math.Clamp(speed, 0f, 1f);
        while (true)
        {
            var lp = transform.localPosition;
            var xy = new Vector2(lp.X, lp.Y);
            if (xy.Length() <= 0.05f)
            {
                transform.localPosition = Vector3.Zero;
                yield break;
            }
            var n = Vector2.Lerp(xy, Vector2.Zero, k);
            transform.localPosition = new Vector3(n, 0);
            yield return null;
        }
    }

    [ContentCallable]
    public void FadeColor(float seconds)
    {
        if (sr != null) Tweens.ColorTo(sr, toCl, seconds);
    }

    [ContentCallable]
    public void TurnOffAnim(Animator controller)
    {
        if (controller == null) return;
        controller.enabled = false;
        controller.transform.localScale = Vector3.One;
    }
}

/// <summary>Follows the pointer while it is dragged on the object's own collider.</summary>
public class DragHandler : Component
{
    public Camera? cam;

    public override void Start() => cam = Camera.main;

    public override void OnMouseDrag()
    {
        var c = cam ?? Camera.main;
        if (c == null) return;
        var p = Input.mousePosition;
        var w = c.ScreenToWorldPoint(new Vector3(p.X, p.Y, 10));
        transform.localPosition = w;
    }
}
