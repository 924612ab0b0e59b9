using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;

namespace Mindora.Toolkit;

/// <summary>A drop target: the first entering item with the same id is accepted (moved onto it, or set where it is).</summary>
public class CheckPoint : Component
{
    public int id;
    public bool isActive;
    public bool isNotMove;

    [ContentCallable]
    public void Active() { }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isActive) return;
        var item = other.gameObject.GetComponent<DragableInf>();
        if (item == null || item.id != id) return;
        item.isSet = true;
        item.SetToPoint(transform.position.XY());
        if (isNotMove) item.OnSet();
        else item.MoveToPoint(item.timeMove);
        TapToDragControl.Instance?.ResetState();
        isActive = true;
    }
}

/// <summary>A trigger that reacts to entering objects with the tag <see cref="s"/>.</summary>
public class CheckInf : Component
{
    public int id;
    public string s = "";

    public virtual void ActionOntrigger(Collider2D other) { }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(s)) ActionOntrigger(other);
    }
}

/// <summary>A zone that keeps the items inside it, in order of entry.</summary>
public class CheckPointType : CheckInf
{
    public List<DragableInf> listDragHolds = new();

    public override void ActionOntrigger(Collider2D other)
    {
        var item = other.gameObject.GetComponent<DragableInf>();
        if (item != null) listDragHolds.Add(item);
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(s)) return;
        var item = other.gameObject.GetComponent<DragableInf>();
        if (item != null) listDragHolds.Remove(item);
    }
}

/// <summary>Marks a sortable object.</summary>
public class TypeObj : Component
{
    public Collider2D? col;

    public override void Awake() => col ??= GetComponent<Collider2D>();
}

/// <summary>
/// The sorting check: every object in the zone, none on the divider, each group on one side. With
/// <see cref="sideType1"/> set, each group must also be on its own side: the first group there, the
/// second on the other.
/// </summary>
public class CheckLeftRight : Component
{
    public Collider2D? col;
    public List<TypeObj> listType1 = new();
    public List<TypeObj> listType2 = new();
    public CheckPointType? cp;
    public int num;
    /// <summary>The side the first group belongs on: -1 left of the divider, 1 right, 0 either (and both groups may share it).</summary>
    public int sideType1;

    public override void Start()
    {
        col ??= GetComponent<Collider2D>();
        num = listType1.Count + listType2.Count;
    }

    [ContentCallable]
    public void Check()
    {
        if (cp == null || cp.listDragHolds.Count != num) { MyDebug.Log("Not enough!!!"); return; }
        if (Touches(listType1)) { MyDebug.Log("Touch 1!!!"); return; }
        if (Touches(listType2)) { MyDebug.Log("Touch 2!!!"); return; }
        if (!OneSide(listType1)) { MyDebug.Log("Pos     1!!!"); return; }
        if (!OneSide(listType2)) { MyDebug.Log("Pos     2!!!"); return; }
        if (sideType1 != 0)
        {
            // Each group on its own side: one pile of everything, or the groups swapped, is no sorting.
            if (listType1.Count > 0 && Right(listType1) != sideType1 > 0) { MyDebug.Log("Side 1!!!"); return; }
            if (listType2.Count > 0 && Right(listType2) == sideType1 > 0) { MyDebug.Log("Side 2!!!"); return; }
        }
        TapToDragControl.Instance?.OnFinish();
    }

    private bool Touches(List<TypeObj> list)
    {
        if (col == null) return false;
        foreach (var t in list)
        {
            var c = t.col ?? t.GetComponent<Collider2D>();
            if (c != null && c.isActiveAndEnabled && c.IsTouching(col)) return true;
        }
        return false;
    }

    private bool Right(List<TypeObj> list) => list[0].transform.position.X > (col?.transform.position.X ?? 0f);

    private static bool OneSide(List<TypeObj> list)
    {
        if (list.Count == 0) return true;
        var right = list[0].transform.position.X > 0;
        foreach (var t in list) if (t.transform.position.X > 0 != right) return false;
        return true;
    }
}

/// <summary>
/// The coverage test: the points of its own outline must all lie inside the covering shapes, without
/// a break, for <see cref="timeDelay"/> seconds.
/// </summary>
public class CheckInsideShape : Component
{
    public Transform? trans;
    public List<Vector2> listPoints = new();
    public PolygonCollider2D? pol;
    public PolygonCollider2D[] listPols = Array.Empty<PolygonCollider2D>();
    public bool isDeactive;
    public bool isSet;
    public ActionList foundAction = new();
    public float timer = 0.5f;
    public float timeDelay = 0.5f;
    /// <summary>Optional marks, one per outline point in order: a mark shows while its point is uncovered
    /// (a sunbeam from that part of the sun, say), and all hide once the shape is covered.</summary>
    public List<GameObject> pointMarks = new();

    // The points still uncovered in a check, kept between frames so a check makes no garbage.
    private readonly List<Vector2> _left = new();

    public override void Start()
    {
        trans = transform;
        pol ??= GetComponent<PolygonCollider2D>();
        if (pol == null || pol.pathCount == 0) return;
        var o = transform.position.XY();
        foreach (var v in pol.GetPath(0)) listPoints.Add(v + o);
    }

    /// <summary>True when every point is covered now; otherwise the hold starts over.</summary>
    public bool Check()
    {
        var left = _left;
        left.Clear();
        left.AddRange(listPoints);
        foreach (var shape in listPols)
        {
            if (shape == null || shape.IsDestroyed) continue;
            foreach (var p in listPoints)
                if (shape.OverlapPoint(p)) left.Remove(p);
        }
        for (int i = 0; i < pointMarks.Count && i < listPoints.Count; i++)
            if (pointMarks[i] is GameObject mark && !mark.IsDestroyed) mark.SetActive(left.Contains(listPoints[i]));
        if (left.Count == 0) return true;
        timer = timeDelay;
        return false;
    }

    public override void Update()
    {
        if (isDeactive) return;
        if (!Check()) return;
        timer -= Time.deltaTime;
        if (timer < 0) Done();
    }

    /// <summary>Marks the shape done and runs <see cref="foundAction"/> at once.</summary>
    [ContentCallable]
    public void Move() => Done();

    private void Done()
    {
        isDeactive = true;
        isSet = true;
        foreach (var mark in pointMarks) if (mark != null && !mark.IsDestroyed) mark.SetActive(false);
        foundAction.Invoke();
    }
}

/// <summary>Wins when every listed coverage test is done; levels call <see cref="Check"/> from a shape's found actions.</summary>
public class InsideController : IGame
{
    public CheckInsideShape[] listCheckInsideShape = Array.Empty<CheckInsideShape>();

    [ContentCallable]
    public void Check()
    {
        foreach (var s in listCheckInsideShape) if (s == null || !s.isSet) return;
        OnFinish();
    }

    public override void OnFinish() => base.OnFinish();
}

/// <summary>
/// An object hidden under a movable block (tag "Block"): half a second after the block has left it is
/// revealed, and flies to <see cref="target"/> or drops.
/// </summary>
public class ClaimObj : Component
{
    public bool isCountingDown;
    public float timer = 0.5f;
    public bool isFound;
    public bool isMove = true;
    public ActionList foundAction = new();
    public bool isSet;
    public Transform? target;
    public PcmClip? foundClip;
    public float vol = 0.5f;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isFound || !other.gameObject.CompareTag("Block")) return;
        isCountingDown = false;
        timer = 0.5f;
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (isFound || !other.gameObject.CompareTag("Block")) return;
        isCountingDown = true;
    }

    public override void Update()
    {
        if (!isCountingDown) return;
        if (timer > 0) timer -= Time.deltaTime;
        if (timer > 0) return;
        isCountingDown = false;
        isFound = true;
        if (isMove) Move(); else DropDown();
    }

    [ContentCallable]
    public void Move()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sortingOrder = 10;
        var sm = SoundManager.Instance;
        if (sm != null) sm.PlaySFX(foundClip ?? sm.soundBank?.flyClip, vol, 0f);
        if (target != null) Motion.Move(transform, target.position, 0.5f);
        if (gameObject.activeInHierarchy) StartCoroutine(AfterFlight());
    }

    private IEnumerator AfterFlight()
    {
        yield return new WaitForSeconds(0.5f);
        isSet = true;
        foundAction.Invoke();
    }

    [ContentCallable]
    public void DropDown()
    {
        var c = GetComponent<Collider2D>();
        if (c != null) c.isTrigger = false;
        var rb = GetComponent<Rigidbody2D>();
        if (rb != null) rb.bodyType = RigidbodyType2D.Dynamic;
        PresentationCalls.StopMasking(gameObject);
        foundAction.Invoke();
    }
}

/// <summary>Fires once, as soon as its collider is found free of every listed collider (tested every <see cref="timeDelay"/> s).</summary>
public class OverlapPoint : Component
{
    public Collider2D? _col;
    public Collider2D[] listOtherCols = Array.Empty<Collider2D>();
    public float timeDelay = 0.4f;
    public float timer = 0.3f;
    public ActionList action = new();
    public bool isAction;

    public override void Update()
    {
        if (isAction) return;
        if (timer > 0) timer -= Time.deltaTime;
        if (timer > 0) return;
        timer = timeDelay;
        if (Check()) return;
        isAction = true;
        action.Invoke();
    }

    /// <summary>True when the watched collider touches any listed collider.</summary>
    public bool Check()
    {
        var c = _col ?? GetComponent<Collider2D>();
        if (c == null) return false;
        foreach (var o in listOtherCols)
            if (o != null && o.isActiveAndEnabled && c.IsTouching(o)) return true;
        return false;
    }
}

/// <summary>The visible world's half width and half height, from the main camera.</summary>
internal static class ScreenBox
{
    public static Vector2 HalfSize()
    {
        var cam = Camera.main;
        if (cam == null) return new Vector2(5f * Screen.width / Screen.height, 5f);
        var a = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
        var b = cam.ScreenToWorldPoint(new Vector3(Screen.width, 0, 0));
        var c = cam.ScreenToWorldPoint(new Vector3(0, Screen.height, 0));
        return new Vector2(Vector3.Distance(a, b) / 2, Vector3.Distance(a, c) / 2);
    }

    public static Vector3 CameraPosition() => Camera.main?.transform.position ?? Vector3.Zero;
}

/// <summary>Fires when an object tagged "Object" leaves the box that covers the view.</summary>
public class CheckExitScreen : Component
{
    public bool isActived;
    public BoxCollider2D? col;
    public Vector2 screenSize;
    public ActionList action = new();
    public float timer;

    public override void Start()
    {
        col ??= GetComponent<BoxCollider2D>();
        // The box covers the whole view: on "Ignore Raycast" it never takes a tap meant for what lies on it.
        if (gameObject.layer == 0) gameObject.layer = Layers.NameToLayer("Ignore Raycast");
        SetSize();
        timer = Time.time + 0.3f;
    }

    [ContentCallable]
    public void SetSize()
    {
        screenSize = ScreenBox.HalfSize();
        if (col != null) col.size = new Vector2(2 * screenSize.X, 2 * screenSize.Y);
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (isActived || Time.time < timer) return;
        if (LevelInput.CurrentMap?.isFinished ?? false) return;
        if (!other.gameObject.CompareTag("Object")) return;
        action.Invoke();
        isActived = true;
    }

    /// <summary>Runs the action when <paramref name="other"/> touches the screen box (without switching off).</summary>
    public void Check(Collider2D other)
    {
        if (isActived || col == null || other == null) return;
        if (other.IsTouching(col)) action.Invoke();
    }

    [ContentCallable]
    public void Active() => isActived = true;
}

/// <summary>
/// Four boxes just outside the view: when the watched collider touches one, the watched object keeps
/// drifting out through that edge and the out actions run half a second later.
/// </summary>
public class CheckOutScreen : Component
{
    public Transform? _trans;
    public List<Collider2D> listCols = new();
    public Collider2D? other;
    public Transform? otherTrans;
    public float colDepth = 4f;
    public float zPosition;
    public Vector2 screenSize;
    public Transform? topCollider, bottomCollider, leftCollider, rightCollider;
    public Vector3 cameraPos;
    public bool isDeactive;
    public Vector3 vel;
    public float speed = 0.03f;
    public ActionList actionOnOut = new();

    public override void Start()
    {
        _trans = transform;
        InitCol();
    }

    [ContentCallable]
    public void InitCol()
    {
        cameraPos = ScreenBox.CameraPosition();
        screenSize = ScreenBox.HalfSize();
        var (top, right, bottom, left) = EdgeBoxes.Build(transform, cameraPos, screenSize, colDepth, zPosition, withBottom: true);
        topCollider = top; rightCollider = right; bottomCollider = bottom; leftCollider = left;
        foreach (var t in new[] { top, right, bottom!, left })
        {
            var c = t.gameObject.GetComponent<BoxCollider2D>();
            if (c != null) listCols.Add(c);
        }
        foreach (var c in listCols) c.isTrigger = true;
    }

    public override void Update()
    {
        if (!isDeactive) { Check(); return; }
        if (otherTrans != null && !otherTrans.gameObject.IsDestroyed) otherTrans.position += vel;
    }

    [ContentCallable]
    public void Check()
    {
        if (other == null || listCols.Count < 4) return;
        int vertical = 0, horizontal = 0;
        bool touched = false;
        if (other.IsTouching(listCols[0])) { vertical = 1; touched = true; }
        if (other.IsTouching(listCols[1])) { horizontal = 1; touched = true; }
        if (other.IsTouching(listCols[2])) { vertical = -1; touched = true; }
        if (other.IsTouching(listCols[3])) { horizontal = -1; touched = true; }
        if (!touched) return;
        isDeactive = true;
        vel = new Vector3(horizontal * speed, vertical * speed, 0);
        Invoke(nameof(Action), 0.5f);
    }

    [ContentCallable]
    public void Action() => actionOnOut.Invoke();
}

/// <summary>Builds the boxes just outside the visible area, as children of an object.</summary>
internal static class EdgeBoxes
{
    public static (Transform top, Transform right, Transform? bottom, Transform left) Build(
        Transform parent, Vector3 c, Vector2 half, float depth, float z, bool withBottom)
    {
        float w = half.X, h = half.Y;
        Transform Make(string name, Vector3 worldPos, Vector2 size)
        {
            var go = new GameObject(name, parent.gameObject.scene);
            go.transform.SetParent(parent, false);
            go.transform.position = worldPos;
            // The box is sized in world units whatever the parent's scale.
            var ps = parent.lossyScale;
            var box = go.AddComponent(new BoxCollider2D());
            box.size = new Vector2(size.X / (ps.X == 0 ? 1 : ps.X), size.Y / (ps.Y == 0 ? 1 : ps.Y));
            return go.transform;
        }
        var top = Make("TopCollider", new Vector3(c.X, c.Y + h + depth / 2, z), new Vector2(2 * w, depth));
        var bottom = withBottom ? Make("BottomCollider", new Vector3(c.X, c.Y - h - depth / 2, z), new Vector2(2 * w, depth)) : null;
        var right = Make("RightCollider", new Vector3(c.X + w + depth / 2, c.Y, z), new Vector2(depth, 2 * h));
        var left = Make("LeftCollider", new Vector3(c.X - w - depth / 2, c.Y, z), new Vector2(depth, 2 * h));
        return (top, right, bottom, left);
    }
}

/// <summary>Solid walls just outside the top, right and left of the view (no floor).</summary>
public class ColliderWithScreenSize : Component
{
    public float colDepth = 4f;
    public float zPosition;
    public Vector2 screenSize;
    public Transform? topCollider, bottomCollider, leftCollider, rightCollider;
    public Vector3 cameraPos;
    public string s = "Ground";

    public override void Start()
    {
        cameraPos = ScreenBox.CameraPosition();
        screenSize = ScreenBox.HalfSize();
        var (top, right, _, left) = EdgeBoxes.Build(transform, cameraPos, screenSize, colDepth, zPosition, withBottom: false);
        topCollider = top; rightCollider = right; leftCollider = left;
        top.gameObject.tag = s;
        right.gameObject.name = s;
        left.gameObject.name = s;
    }
}

/// <summary>An inert marker some levels carry.</summary>
public class ColliderFullScreen : Component { }

/// <summary>A fall zone: the first object tagged "Point" or "Object" to enter restarts the level 4 s later.</summary>
public class RemoveZone : Component
{
    public bool isWaiting;
    public float timerWait = 4f;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isWaiting) return;
        if (!other.gameObject.CompareTag("Point") && !other.gameObject.CompareTag("Object")) return;
        isWaiting = true;
        StartCoroutine(Restart());
    }

    private IEnumerator Restart()
    {
        yield return new WaitForSeconds(timerWait);
        GameController.Instance?.Retry();
    }
}
