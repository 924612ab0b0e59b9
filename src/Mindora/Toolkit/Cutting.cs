using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;
using Mindora.Services;

namespace Mindora.Toolkit;

/// <summary>
/// The swipe cutter of a cut level. While the finger is held, the stretch it travelled since the last
/// frame is cast against <see cref="mask"/>; every rope segment it crosses cuts its rope. It works only
/// while the in-game HUD is up and until it is switched off.
/// </summary>
public class SliceController : Component
{
    public static SliceController? Instance { get; private set; }

    /// <summary>Seconds after a touch starts before the blade trail shows.</summary>
    public const float TrailDelay = 0.1f;

    /// <summary>At most this many segments are cut in one frame.</summary>
    public const int MaxHits = 10;

    [NonSerializedState] public Camera? cam;
    [NonSerializedState] public Transform? camTransform;
    /// <summary>The visible fingertip marker.</summary>
    public GameObject? pointer;
    /// <summary>The blade trail.</summary>
    public TrailRenderer? tr;
    [NonSerializedState] public Vector3 from, to, lastPos, newPos;
    /// <summary>Layers that can be cut (rope segments are on layer 15 until their rope is cut).</summary>
    public int mask = 1 << Rope.CuttableLayer;
    public float timer = TrailDelay;
    [NonSerializedState] public readonly RaycastHit2D[] hits = new RaycastHit2D[MaxHits];
    public bool canSlice = true;
    /// <summary>Called once at the next cut, then forgotten.</summary>
    [NonSerializedState] public Action? act;
    /// <summary>Invoked at every cut.</summary>
    public ActionList callback = new();

    public override void Awake()
    {
        Instance = this;
        cam = Camera.main;
        camTransform = cam?.transform;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Shows the cutter again.</summary>
    [ContentCallable] public void Active() => gameObject.SetActive(true);

    /// <summary>Hides the fingertip marker, stops cutting and hides the cutter.</summary>
    [ContentCallable]
    public void Deactive()
    {
        pointer?.SetActive(false);
        canSlice = false;
        gameObject.SetActive(false);
    }

    /// <summary>Stores a callback for the next cut only (replacing an earlier one).</summary>
    public void RegisterSliceEvent(Action callbackOnce) => act = callbackOnce;

    private static bool HudUp => GameUI.Instance is GameUI ui && !ui.IsDestroyed && ui.gameObject.activeInHierarchy;

    private static Vector3 Fingertip()
    {
        var p = LevelInput.TouchPoint();
        return new Vector3(p.X, p.Y, 0);
    }

    public override void Update()
    {
        if (!canSlice || !HudUp) return;
        if (Input.GetMouseButtonDown(0))
        {
            var p = Fingertip();
            if (pointer != null) pointer.transform.position = p;
            lastPos = p;
            if (tr != null) { tr.emitting = false; TrainRendererExtensions.Clear(tr); }
            timer = TrailDelay;
        }
        else if (Input.GetMouseButton(0))
        {
            var p = Fingertip();
            newPos = p;
            from = lastPos; to = p;
            var d = new Vector2(p.X - lastPos.X, p.Y - lastPos.Y);
            var length = d.Length();
            int n = 0;
            if (length > 0)
            {
                n = Physics2D.RaycastNonAlloc(new Vector2(lastPos.X, lastPos.Y), d / length, hits, length, mask);
                for (int i = 0; i < n; i++)
                {
                    var c = hits[i].collider;
                    if (c == null || c.IsDestroyed) continue;
                    var rope = c.GetComponentInParent<Rope>();
                    rope?.Slice(hits[i].rigidbody ?? c.attachedRigidbody);
                }
            }
            if (n > 0) OnSlice();
            lastPos = p;
            if (pointer != null) pointer.transform.position = p;
            if (timer > 0) timer -= Time.deltaTime;
            else if (tr != null) tr.emitting = true;
        }
    }

    /// <summary>One cut (however many segments it took): the sound, the level's drag hook, the actions and the one-shot callback.</summary>
    public void OnSlice()
    {
        SoundManager.Instance?.PlaySFX(SFX.slice, 1f, 0f);
        LevelInput.CurrentMap?.OnDrag(null!);
        callback.Invoke();
        var once = act;
        act = null;
        once?.Invoke();
    }
}

/// <summary>
/// A rope of segment objects (each a child with a rigid body, a box collider and a hinge joint to the
/// segment before it; the last one may carry a second hinge joint for its load and a distance joint
/// that keeps the load at rope length). A cut removes segments on both sides of the cut one, and the
/// load falls.
/// </summary>
public class Rope : Component, IHintCheckPoint
{
    /// <summary>The layer of a rope that can still be cut.</summary>
    public const int CuttableLayer = 15;

    /// <summary>Segments removed on a side that holds nothing.</summary>
    public const int LooseEndSegments = 3;

    public bool HangFirstSegment;
    public bool HangLastSegment;
    /// <summary>What the rope hangs from.</summary>
    public Rigidbody2D? topHook;
    /// <summary>What hangs on the rope.</summary>
    public Rigidbody2D? belowHook;
    /// <summary>Keep the distance joint's authored distance.</summary>
    public bool overrideDistanceJoint;
    /// <summary>A tutorial marker hidden once the rope is cut.</summary>
    public GameObject? tut;

    [NonSerializedState] public List<Rigidbody2D> segmentRBs = new();
    [NonSerializedState] public BoxCollider2D[] bcs = Array.Empty<BoxCollider2D>();
    [NonSerializedState] public HingeJoint2D[] joints = Array.Empty<HingeJoint2D>();
    [NonSerializedState] public DistanceJoint2D? distanceJoint;
    [NonSerializedState] public bool isSliced;

    /// <summary>Slack added to the measured load distance, in world units.</summary>
    public const float Slack = 0.1f;

    public override void Start()
    {
        segmentRBs.Clear();
        var hinges = new List<HingeJoint2D>();
        var boxes = new List<BoxCollider2D>();
        for (int c = 0; c < transform.childCount; c++)
        {
            var child = transform.GetChild(c);
            var rb = child.gameObject.GetComponent<Rigidbody2D>();
            if (rb == null) continue;
            segmentRBs.Add(rb);
            hinges.AddRange(child.gameObject.GetComponents<HingeJoint2D>());
            boxes.AddRange(child.gameObject.GetComponents<BoxCollider2D>());
        }
        joints = hinges.ToArray();
        bcs = boxes.ToArray();
        if (segmentRBs.Count == 0) { MyDebug.Log("ROPE " + name + " has no segments"); return; }
        var last = segmentRBs[^1].gameObject;
        var lastHinges = last.GetComponents<HingeJoint2D>();
        if (HangLastSegment && belowHook != null && lastHinges.Length > 1) lastHinges[1].connectedBody = belowHook;
        var firstHinges = segmentRBs[0].gameObject.GetComponents<HingeJoint2D>();
        if (HangFirstSegment && topHook != null && firstHinges.Length > 0) firstHinges[0].connectedBody = topHook;
        distanceJoint = last.GetComponent<DistanceJoint2D>();
        if (distanceJoint != null && !overrideDistanceJoint)
        {
            distanceJoint.autoConfigureDistance = false;
            distanceJoint.distance = distanceJoint.MeasureDistance() + Slack;
        }
        foreach (var b in bcs) b.gameObject.layer = CuttableLayer;
    }

    private static bool Connected(HingeJoint2D? j) => j != null && j.enabled && j.connectedBody != null;

    /// <summary>Cuts the rope at a segment (the cutter calls this). A rope is cut once.</summary>
    public void Slice(Rigidbody2D? segment)
    {
        if (isSliced || segment == null) return;
        int i = segmentRBs.IndexOf(segment);
        if (i < 0) return;
        foreach (var rb in segmentRBs) rb.gameObject.layer = 0;
        var remove = new List<int>();
        if (joints.Length > 0 && Connected(joints[^1]))
        {
            for (int k = i; k < segmentRBs.Count; k++) if (segmentRBs[k].gameObject.activeSelf) remove.Add(k);
        }
        else
        {
            for (int k = i; k <= i + LooseEndSegments && k < segmentRBs.Count; k++) remove.Add(k);
        }
        if (joints.Length > 0 && Connected(joints[0]))
        {
            for (int k = i - 1; k >= 0; k--)
            {
                if (!segmentRBs[k].gameObject.activeSelf) break;
                remove.Add(k);
            }
        }
        else
        {
            for (int k = i - 1; k >= i - LooseEndSegments && k >= 0; k--) remove.Add(k);
        }
        foreach (var k in remove) segmentRBs[k].gameObject.SetActive(false);
        if (distanceJoint != null) distanceJoint.enabled = false;
        isSliced = true;
        tut?.SetActive(false);
    }

    /// <summary>Cuts the rope without a segment: it lets go from the top.</summary>
    [ContentCallable]
    public void Slice()
    {
        var collected = new List<Rigidbody2D>();
        foreach (var rb in segmentRBs)
        {
            if (!rb.gameObject.activeSelf) break;
            var hinges = rb.gameObject.GetComponents<HingeJoint2D>();
            if (hinges.Length > 0 && hinges[^1].connectedBody == null)
            {
                collected.Clear();
                if (segmentRBs.Count > 0) Remove(segmentRBs[0]);
                isSliced = true;
                return;
            }
            collected.Add(rb);
        }
        foreach (var rb in collected) Remove(rb);
        isSliced = true;
    }

    private static void Remove(Rigidbody2D rb)
    {
        rb.gameObject.SetActive(false);
        var h = rb.gameObject.GetComponent<HingeJoint2D>();
        if (h != null) h.enabled = false;
    }

    /// <summary>Hangs a body on the rope's end.</summary>
    public void Attach(Rigidbody2D body) => belowHook = body;

    public bool IsPassed() => isSliced;

    public Vector3 GetPos() => segmentRBs.Count == 0 ? transform.position : segmentRBs[segmentRBs.Count / 2].transform.position;
}

/// <summary>A sticky hook: the first block, ground, star box or cage that enters its trigger is hinged to it ("Block" for good).</summary>
public class Hook : Component
{
    public static readonly string[] StickyTags = { "Block", "Ground", "StarBox", "Cage" };

    [NonSerializedState] public HingeJoint2D[] hingeJoint2D = Array.Empty<HingeJoint2D>();
    /// <summary>Hooked to a block for good.</summary>
    public bool check;

    public override void Start() => hingeJoint2D = GetComponents<HingeJoint2D>();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (check || Array.IndexOf(StickyTags, other.gameObject.tag) < 0) return;
        if (hingeJoint2D.Length == 0) hingeJoint2D = GetComponents<HingeJoint2D>();
        var body = other.attachedRigidbody;
        if (hingeJoint2D.Length == 0 || body == null) return; // nothing to hook with or to: ignored
        hingeJoint2D[0].connectedBody = body;
        hingeJoint2D[0].enabled = true;
        if (other.gameObject.tag == "Block") check = true;
    }
}

/// <summary>
/// A slice trace between two points, drawn with one of the effect packs under <see cref="packHolder"/>:
/// it holds a moment, then fades while it stretches. No level logic depends on it.
/// </summary>
public class SliceLine : Component
{
    public const float Depth = -5f;
    public const float Hold = 0.2f;
    /// <summary>Alpha lost per second once the hold is over (out of 255).</summary>
    public const float FadePerSecond = 4f;
    public const float StretchPerFrame = 0.05f;

    /// <summary>The effect packs (its children); one shows at a time.</summary>
    public Transform? packHolder;
    public int pack;
    public LineRenderer? line;

    [NonSerializedState] public float alpha = 255f;
    [NonSerializedState] public float held;
    [NonSerializedState] public Vector3 a, b;

    /// <summary>Draws the trace from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void Show(Vector2 start, Vector2 end)
    {
        a = new Vector3(start, Depth); b = new Vector3(end, Depth);
        alpha = 255f; held = 0;
        if (packHolder != null)
            for (int i = 0; i < packHolder.childCount; i++) packHolder.GetChild(i).gameObject.SetActive(i == pack);
        if (line != null) { line.positionCount = 2; line.SetPosition(0, a); line.SetPosition(1, b); }
        gameObject.SetActive(true);
    }

    /// <summary>Chooses the effect pack by index.</summary>
    [ContentCallable] public void SelectPack(int index) => pack = index;

    public override void Update()
    {
        if (line == null) return;
        held += Time.deltaTime;
        if (held < Hold) return;
        alpha = MathF.Max(0, alpha - FadePerSecond * Time.deltaTime);
        var dir = b - a;
        if (dir.LengthSquared() > 0) { var n = Vector3.Normalize(dir) * StretchPerFrame; a -= n; b += n; }
        line.SetPosition(0, a); line.SetPosition(1, b);
        var k = alpha / 255f;
        line.startColor = line.startColor with { a = k };
        line.endColor = line.endColor with { a = k };
    }
}

/// <summary>Clears a trail: its time is 0 for one frame and then restored, so no streak joins the old and new finger positions.</summary>
public static class TrainRendererExtensions
{
    public static void Reset(TrailRenderer trail, Component owner)
    {
        var t = trail.time;
        trail.time = 0;
        owner.StartCoroutine(Restore(trail, t));
    }

    private static System.Collections.IEnumerator Restore(TrailRenderer trail, float time)
    {
        yield return null;
        if (!trail.IsDestroyed) trail.time = time;
    }

    /// <summary>Drops the trail's points at once.</summary>
    public static void Clear(TrailRenderer trail) => trail.Clear();
}
