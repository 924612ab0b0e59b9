using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.Storage;

namespace Mindora.Core;

/// <summary>A level's own hint: while enabled it answers the hint request of an "Other" hint level by running its action list.</summary>
public class HintObj : Component
{
    public ActionList actionHint = new();

    public override void OnEnable() => BrainQuizLevelMap.OnShowHint += ShowHint;
    public override void OnDisable() => BrainQuizLevelMap.OnShowHint -= ShowHint;
    public override void OnDestroy() => BrainQuizLevelMap.OnShowHint -= ShowHint;

    [ContentCallable]
    public void ShowHint() => actionHint.Invoke();
}

/// <summary>An overlay that goes away at the player's first touch on the level (not on a button).</summary>
public class CheckTouchHint : Component
{
    public override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !Controller.IsPointerOverUIObject()) gameObject.SetActive(false);
    }
}

/// <summary>
/// A tutorial overlay shown once: the first visit records it under <see cref="nameTut"/>, later visits
/// hide it at once (unless <see cref="isAlwayActive"/>). Holding the pointer on the level hides it.
/// </summary>
public class TutController : Component
{
    public string nameTut = "";
    public bool isAlwayActive;

    public override void Start()
    {
        if (isAlwayActive) return;
        if (string.IsNullOrEmpty(nameTut))
        {
            MyDebug.Warn($"object '{transform.GetPath()}': a tutorial without a name is shown every time");
            return;
        }
        var key = PrefKeys.Tutorial(nameTut);
        if (Prefs.GetInt(key, 0) != 0) gameObject.SetActive(false);
        else Prefs.SetInt(key, 1);
    }

    public override void Update()
    {
        if (Input.GetMouseButton(0) && !Controller.IsPointerOverUIObject()) gameObject.SetActive(false);
    }
}

/// <summary>The pointing hand of tutorials: it bobs towards the spot it points at.</summary>
public class HandTut : Component
{
    public static HandTut? Instance { get; private set; }

    /// <summary>The hand's picture (a content path); used when the object has no picture of its own.</summary>
    [ContentPath] public string handSprite = "art/emoji/backhand_index_pointing_up";
    /// <summary>How far the hand bobs, in world units, and how many times a second.</summary>
    public float bobDistance = 0.15f;
    public float bobSpeed = 2.2f;

    private Transform? _art;
    private float _phase;

    public override void Awake()
    {
        // The picture hangs on a child, so the bobbing never moves the hand away from its spot.
        var t = transform.Find("Hand");
        if (t == null && GetComponentInChildren<SpriteRenderer>(true) == null)
        {
            var go = new GameObject("Hand", gameObject.scene);
            go.transform.SetParent(transform, false);
            go.AddComponent(new SpriteRenderer { sprite = Sprite.Load(handSprite), sortingOrder = 50 });
            t = go.transform;
        }
        _art = t;
    }

    public override void Start()
    {
        Instance = this;
        gameObject.SetActive(false);
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Shows the hand at a local position.</summary>
    public void SetUp(Vector3 pos)
    {
        transform.localPosition = pos;
        gameObject.SetActive(true);
        _phase = 0f;
    }

    [ContentCallable]
    public void Hide() => gameObject.SetActive(false);

    public override void Update()
    {
        if (_art == null) return;
        _phase += Time.deltaTime * bobSpeed * MathF.Tau;
        // Pointing up: the hand's tip sits at the object; it dips and comes back.
        float k = (1f - MathF.Cos(_phase)) * 0.5f;
        _art.localPosition = new Vector3(0, -0.45f - k * bobDistance, _art.localPosition.Z);
    }
}

/// <summary>
/// A pulsing line overlay made of authored segments; every activated segment fades in and out in
/// step (visible about half of each cycle of about 63 frames).
/// </summary>
public class Hint : Component
{
    public List<HintSegment> list = new();
    public float angle;

    [ContentCallable] public void Active() => gameObject.SetActive(true);
    [ContentCallable] public void Deactive() => gameObject.SetActive(false);

    /// <summary>Deactivates every segment.</summary>
    [ContentCallable]
    public void Clean() { foreach (var s in list) s?.Deactive(); }

    public int Count() => list.Count;

    [ContentCallable] public void SetUp() { }
    [ContentCallable] public void ShowNext() { }
    [ContentCallable] public void Show() { }
    [ContentCallable] public void Hide() { }

    public override void Update()
    {
        angle += 0.1f;
        float a = MathF.Sin(angle);
        foreach (var s in list) if (s != null && s.isActivated) s.SetAlpha(a);
    }
}

/// <summary>One stroke of a <see cref="Hint"/>: a line between two points with a marker at each end.</summary>
public class HintSegment
{
    public bool isActivated;
    public LineRenderer? lr;
    public Vector3 pointA, pointB;
    public int index;
    public float timeSinceStart = -1f;
    public List<Sprite> hintTexts = new();
    public HintSegment? next;
    public GameObject? obj;
    public Color c = Color.white;

    public HintSegment() { }

    public HintSegment(GameObject obj, LineRenderer lr, Vector3 pointA, Vector3 pointB, List<Sprite> hintTexts, int index, float time)
    {
        this.obj = obj; this.lr = lr; this.pointA = pointA; this.pointB = pointB;
        this.hintTexts = hintTexts; this.index = index;
        obj.SetActive(false);
        lr.positionCount = 2;
        var d = pointA - pointB;
        var u = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        // Each end is pulled in by 1/11 unit so the line stops short of the markers.
        lr.SetPosition(0, pointA - u / 11f);
        lr.SetPosition(1, pointB + u / 11f);
        if (obj.transform.childCount > 0) obj.transform.GetChild(0).position = new Vector3(pointA.X, pointA.Y, -2);
        if (obj.transform.childCount > 1) obj.transform.GetChild(1).position = new Vector3(pointB.X, pointB.Y, -2);
        timeSinceStart = time;
    }

    public void Active()
    {
        MyDebug.Log("ACTIVE HINT");
        isActivated = true;
        obj?.SetActive(true);
    }

    public void Deactive()
    {
        isActivated = false;
        obj?.SetActive(false);
    }

    /// <summary>Sets the segment's alpha (negative shows as clear) and colours both ends of its line.</summary>
    public void SetAlpha(float a)
    {
        c.a = a;
        if (lr == null) return;
        lr.startColor = c;
        lr.endColor = c;
    }
}
