using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Services;

namespace Mindora.Modes.DotConnect;

/// <summary>A point as a level file describes it.</summary>
public sealed class ConnectPointData
{
    /// <summary>Side: 0 = left column, 1 = right column.</summary>
    public int id;
    /// <summary>Pair key; the right partner has the same key.</summary>
    public int idPoint;
    public Vector2 position;
    /// <summary>The point's picture (a content path such as "art/emoji/dog_face").</summary>
    [ContentPath] public string picture = "";
}

/// <summary>
/// Runs a dot-connect level: a point is selected by putting a finger on it, and joined to a point of
/// the other side by dragging there and letting go, or by tapping it next. Once every point is joined, each line turns
/// green (right pair) or red (wrong pair); when all are right the level is won.
/// </summary>
public class ConnectController : IGame
{
    public const string PointLayer = "Target";

    public static ConnectController? Instance { get; private set; }

    /// <summary>Layers of the points' colliders.</summary>
    public int lay = 1 << 12;
    public List<ConnectPoint> listPoints = new();
    /// <summary>Points that must be rightly joined to win: twice the number of pairs.</summary>
    public int number = 4;
    /// <summary>Width and height of a point's picture and touch area, in world units.</summary>
    public float pointSize = 1.1f;
    /// <summary>The points to build when the level starts (when <see cref="listPoints"/> is not filled in).</summary>
    public List<ConnectPointData> points = new();

    [NonSerializedState] public bool isClick;
    [NonSerializedState] public bool isDraw;
    [NonSerializedState] public ConnectPoint? tempPoint;
    /// <summary>Why the points could not be built, when they could not.</summary>
    [NonSerializedState] public string? buildError;

    public override void Start()
    {
        Instance = this;
        if (listPoints.Count == 0 && points.Count > 0) Build();
        foreach (var p in listPoints) p?.Ready();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>What is wrong with the described points, or null when they can be built.</summary>
    public string? Validate()
    {
        if (!(pointSize > 0)) return $"pointSize is {pointSize}; it must be more than 0";
        var seen = new Dictionary<(int, int), int>();
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p == null) return $"points[{i}] is missing";
            if (p.id is not (0 or 1)) return $"points[{i}] has id {p.id}; only 0 (left) and 1 (right) exist";
            if (string.IsNullOrWhiteSpace(p.picture)) return $"points[{i}] has no picture";
            if (!seen.TryAdd((p.id, p.idPoint), i)) return $"points[{seen[(p.id, p.idPoint)]}] and points[{i}] are both side {p.id} of pair {p.idPoint}";
        }
        foreach (var ((side, pair), i) in seen)
            if (!seen.ContainsKey((1 - side, pair))) return $"points[{i}] (pair {pair}) has no partner on side {1 - side}";
        if (number > points.Count) return $"number is {number} but the level has only {points.Count} points";
        return null;
    }

    /// <summary>Makes one point object per entry of <see cref="points"/>, listed in the same order.</summary>
    public void Build()
    {
        buildError = Validate();
        if (buildError != null)
        {
            EngineErrors.Warn($"dot-connect level '{transform.GetPath()}': {buildError}");
            return;
        }
        int layer = Layers.NameToLayer(PointLayer);
        if (layer < 0) layer = 12;
        lay = 1 << layer;
        float s = pointSize;
        var root = ModeArt.Child(transform, "Points", Vector3.Zero);
        for (int i = 0; i < points.Count; i++)
        {
            var d = points[i];
            var go = ModeArt.Child(root.transform, $"Point {i}", new Vector3(d.position, 0));
            go.layer = layer;
            ModeArt.Picture(go.transform, "Card", ModeArt.Tile("#FFFDF8", "#EDBE86", 0.24f, 0.045f), s, 0);
            ModeArt.Picture(go.transform, "Picture", Sprite.Load(d.picture), s * 0.74f, 1);
            var frame = ModeArt.Picture(go.transform, "Frame", ModeArt.Frame(0.075f), s * 1.14f, 2);
            frame.color = ConnectPoint.Green;
            frame.gameObject.SetActive(false);
            var anchor = ModeArt.Child(go.transform, "Anchor", Vector3.Zero);
            var col = go.AddComponent<BoxCollider2D>();
            col.size = new Vector2(s, s);
            col.isTrigger = true;
            var line = go.AddComponent<LineRenderer>();
            line.startWidth = line.endWidth = MathF.Min(0.16f, s * 0.15f);
            line.startColor = line.endColor = ConnectPoint.Green;
            line.numCapVertices = 6;
            line.sortingOrder = -1;
            line.positionCount = 2;
            LineEdge.Under(line, Color.Hex("#FFFDF8"), 0.035f);
            var cp = go.AddComponent<ConnectPoint>();
            cp.id = d.id;
            cp.idPoint = d.idPoint;
            cp.startTrans = anchor.transform;
            cp.trueFrame = frame.gameObject;
            cp.Ready();
            listPoints.Add(cp);
        }
    }

    public override void Update()
    {
        if (LevelMap.CurrentFinished || (Map?.isFinished ?? false)) return;
        bool down = Input.GetMouseButtonDown(0) && InputOpen();

        if (down && isClick && tempPoint != null)
        {
            var p = PointUnderFinger();
            if (p != null && p.id == tempPoint.id)
            {
                // The selection moves to another point of the same side (or stays on the same one).
                tempPoint.DrawLine(tempPoint.startPoints);
                tempPoint.OnEndClickPoint();
                // A point taken over while joined is freed first, as when it is picked from scratch,
                // so that its former partner does not stay marked as joined to it.
                if (p != tempPoint && p.isConnect) p.ResetState(true);
                tempPoint = p;
                p.OnClickPoint();
                isDraw = true;
            }
            else if (p != null)
            {
                tempPoint.ConnectToPoint(p);
                ResetState();
            }
            else ResetState();
        }
        else if (down)
        {
            var p = PointUnderFinger();
            if (p != null)
            {
                p.ResetState(true);
                tempPoint = p;
                p.OnClickPoint();
                isClick = true;
                isDraw = true;
            }
        }

        // The line follows the finger over any card; it joins the card it is released on, so a
        // straight drag may pass over other cards on its way.
        if (isDraw && tempPoint != null) tempPoint.DrawLine(TouchPoint());

        if (Input.GetMouseButtonUp(0) && isClick && tempPoint != null)
        {
            var p = isDraw ? PointUnderFinger() : null;
            if (p != null && p.id != tempPoint.id)
            {
                tempPoint.ConnectToPoint(p);
                tempPoint = null;
                isClick = false;
                isDraw = false;
                return;
            }
            // The point stays selected, so a following tap on the other side joins them.
            tempPoint.DrawLine(tempPoint.startPoints);
            isDraw = false;
        }
    }

    /// <summary>Ends a selection; a selected point that is not joined loses its frame and line.</summary>
    [ContentCallable]
    public void ResetState()
    {
        isClick = false;
        isDraw = false;
        if (tempPoint != null && !tempPoint.isConnect)
        {
            tempPoint.OnEndClickPoint();
            tempPoint.DrawLine(tempPoint.startPoints);
        }
        tempPoint = null;
    }

    /// <summary>Judges the joins once every point is joined: all right wins, anything wrong is logged and shown red.</summary>
    [ContentCallable]
    public void Check()
    {
        foreach (var p in listPoints)
            if (p == null || !p.isConnect) return;
        int sum = 0;
        foreach (var p in listPoints) sum += p.Check();
        if (sum == number)
        {
            OnFinish();
            return;
        }
        var gc = GameController.Instance;
        var mode = gc?.currentMode ?? GameMode.DotConnect;
        int level = gc?.currentLevel ?? Map?.level ?? 0;
        AnalyticsManager.Instance.LogEvent("CHECKWIN_MODE_" + mode + "_LEVEL_" + AnalyticsManager.GetLevel(level));
    }

    private static bool InputOpen()
    {
        var gc = GameController.Instance;
        if (gc != null && !gc.canTap) return false;
        return !Controller.IsPointerOverUIObject();
    }

    private static Vector3 TouchPoint()
    {
        var cam = Camera.main;
        return cam == null ? Vector3.Zero : cam.ScreenToWorldPoint(Input.mousePosition);
    }

    private ConnectPoint? PointUnderFinger()
    {
        var w = TouchPoint();
        var hit = Physics2D.OverlapPoint(new Vector2(w.X, w.Y), lay);
        return hit?.GetComponent<ConnectPoint>() ?? hit?.GetComponentInParent<ConnectPoint>();
    }
}
