using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>
/// The matching level 65: items are carried freely and snap into the nearest free slot; once every
/// slot is filled the slots judge their items, the wrong ones go home, and all right wins.
/// </summary>
public class Lv65DragControl : LevelItemDrag<Lv65DragObj>
{
    public static Lv65DragControl? Instance { get; private set; }

    /// <summary>The free slots.</summary>
    public List<Lv65CheckPoint> listChecks = new();
    /// <summary>Every slot, in the order they are judged.</summary>
    public List<Lv65CheckPoint> listChecksStatic = new();

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Grab(Lv65DragObj item, Vector2 finger)
    {
        item.Pick();
        base.Grab(item, finger);
    }

    protected override void Release()
    {
        RestoreDepth();
        d?.Check();
        d = null;
    }

    /// <summary>Once every slot is filled, each slot judges its item: right ones show their tick, wrong ones go home.</summary>
    [ContentCallable]
    public void Check()
    {
        if (listChecksStatic.Count == 0 || listChecksStatic.Any(s => s == null || !s.isFill)) return;
        bool all = true;
        foreach (var s in listChecksStatic)
        {
            if (s.d != null && s.d.id == s.id)
            {
                s.falseObj?.SetActive(false);
                s.trueObj?.SetActive(true);
                continue;
            }
            all = false;
            var item = s.d;
            s.Empty();
            s.trueObj?.SetActive(false);
            s.falseObj?.SetActive(true);
            item?.GoHome();
        }
        if (all) OnFinish();
    }
}

/// <summary>An item of level 65, matched to the slot of the same <see cref="id"/>.</summary>
public class Lv65DragObj : Component
{
    public int id;
    public Transform? trans;
    public Collider2D? _col;
    [NonSerializedState] public Vector3 startPoint;
    [NonSerializedState] public Lv65CheckPoint? cp;
    /// <summary>How near a free slot must be for the item to snap into it.</summary>
    public float range = 0.5f;

    public override void Start()
    {
        trans ??= transform;
        _col ??= GetComponent<Collider2D>();
        startPoint = transform.position;
    }

    /// <summary>Picked up: its move stops and its slot, if any, is free again.</summary>
    public void Pick()
    {
        StopAllCoroutines();
        Motion.Stop(transform);
        if (cp != null)
        {
            cp.Empty();
            cp = null;
        }
    }

    /// <summary>Let go: the nearest free slot within <see cref="range"/> takes it, and 0.4 s later the slots are judged.</summary>
    public void Check()
    {
        var ctl = Lv65DragControl.Instance;
        if (ctl == null) return;
        var here = transform.position.XY();
        Lv65CheckPoint? best = null;
        float bestD = float.MaxValue;
        foreach (var s in ctl.listChecks)
        {
            if (s == null) continue;
            var dist = Vector2.Distance(s.transform.position.XY(), here);
            if (dist <= range && dist < bestD) { best = s; bestD = dist; }
        }
        if (best == null) return;
        best.Fill(this);
        cp = best;
        Motion.MoveXY(transform, best.transform.position.XY(), 0.4f);
        if (gameObject.activeInHierarchy) StartCoroutine(CheckLater());
    }

    private IEnumerator CheckLater()
    {
        yield return new WaitForSeconds(0.4f);
        if (cp != null) Lv65DragControl.Instance?.Check();
    }

    /// <summary>Judged wrong: home over 0.4 s, without a slot.</summary>
    public void GoHome()
    {
        cp = null;
        StopAllCoroutines();
        Motion.MoveXY(transform, startPoint.XY(), 0.4f);
    }
}

/// <summary>A slot of level 65: holds one item and shows a tick or a cross when judged.</summary>
public class Lv65CheckPoint : Component
{
    public Transform? trans;
    public int id;
    public Collider2D? _col;
    [NonSerializedState] public Lv65DragObj? d;
    public GameObject? trueObj;
    public GameObject? falseObj;
    [NonSerializedState] public bool isFill;

    public void Fill(Lv65DragObj item)
    {
        isFill = true;
        d = item;
        Lv65DragControl.Instance?.listChecks.Remove(this);
    }

    /// <summary>The slot is free again and back among the free ones.</summary>
    public void Empty()
    {
        isFill = false;
        d = null;
        var ctl = Lv65DragControl.Instance;
        if (ctl != null && !ctl.listChecks.Contains(this)) ctl.listChecks.Add(this);
    }
}
