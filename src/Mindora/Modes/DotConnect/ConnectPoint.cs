using System.Numerics;
using Mindora.Engine;
using Mindora.Services;

namespace Mindora.Modes.DotConnect;

/// <summary>
/// One point of a dot-connect level with its line. A join of A to B is drawn by A's line alone (from
/// A's anchor to B's anchor); B's line stays at zero length and B only shows its frame.
/// </summary>
public class ConnectPoint : Component
{
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>Side of the point; only points of different sides can be joined.</summary>
    public int id;
    /// <summary>Pair key: a join is right when both points have the same key.</summary>
    public int idPoint;
    /// <summary>Anchor of the point's line.</summary>
    public Transform? startTrans;
    /// <summary>Highlight frame around the point.</summary>
    public GameObject? trueFrame;

    [NonSerializedState] public Transform? _trans;
    [NonSerializedState] public LineRenderer? lr;
    [NonSerializedState] public Vector3 startPoints;
    [NonSerializedState] public bool isConnect;
    [NonSerializedState] public ConnectPoint? otherPoint;

    private bool _ready;

    public override void Start() => Ready();

    /// <summary>Takes the own object, the line and the anchor's position, and retracts the line (once).</summary>
    public void Ready()
    {
        if (_ready) return;
        _ready = true;
        _trans = transform;
        lr = GetComponent<LineRenderer>();
        startPoints = (startTrans ?? transform).position;
        if (lr != null && lr.positionCount < 2) lr.positionCount = 2;
        DrawLine(startPoints);
    }

    /// <summary>The line runs from the anchor to <paramref name="to"/> (at the point's own depth).</summary>
    public void DrawLine(Vector3 to)
    {
        Ready();
        if (lr == null) return;
        if (lr.positionCount < 2) lr.positionCount = 2;
        lr.SetPosition(0, startPoints);
        lr.SetPosition(1, new Vector3(to.X, to.Y, transform.position.Z));
    }

    private void Retract() => DrawLine(startPoints);

    /// <summary>The point is picked: its frame shows in green and its line turns green.</summary>
    public void OnClickPoint()
    {
        Ready();
        SetFrame(true);
        ChangeColor(Green);
    }

    public void OnEndClickPoint() => SetFrame(false);

    /// <summary>Colours the frame and both ends of the line.</summary>
    public void ChangeColor(Color color)
    {
        var sr = trueFrame?.GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = color;
        if (lr != null)
        {
            lr.startColor = color;
            lr.endColor = color;
        }
    }

    /// <summary>Unjoins the point (and, as the first point, its partner too) and retracts its line.</summary>
    public void ResetState(bool isFirstPoint)
    {
        isConnect = false;
        SetFrame(false);
        Retract();
        if (otherPoint != null)
        {
            var other = otherPoint;
            otherPoint = null;
            if (isFirstPoint) other.ResetState(false);
        }
    }

    /// <summary>Joins this point to <paramref name="c"/>; this point's line draws the join.</summary>
    public void ConnectToPoint(ConnectPoint c)
    {
        isConnect = true;
        var sm = SoundManager.Instance;
        sm?.PlaySFX(sm.soundBank?.appearClip, 1f, 0f);
        otherPoint = c;
        c.Ready();
        DrawLine(c.startPoints);
        c.IsConnectedBy(this);
    }

    /// <summary><paramref name="c"/> joins this point; a former join of this point is undone first.</summary>
    public void IsConnectedBy(ConnectPoint c)
    {
        if (isConnect) ResetState(true);
        isConnect = true;
        otherPoint = c;
        SetFrame(true);
        var sr = trueFrame?.GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = Green;
        ConnectController.Instance?.Check();
    }

    /// <summary>1 when the partner has the same pair key, else 0; colours both points green or red.</summary>
    public int Check()
    {
        if (otherPoint == null) return 0;
        int right = idPoint == otherPoint.idPoint ? 1 : 0;
        var colour = right == 1 ? Green : Red;
        ChangeColor(colour);
        otherPoint.ChangeColor(colour);
        return right;
    }

    private void SetFrame(bool on) => trueFrame?.SetActive(on);
}
