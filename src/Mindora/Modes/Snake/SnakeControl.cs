using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;

namespace Mindora.Modes.Snake;

/// <summary>
/// Runs a snake level. The finger drags the snake's head from point to orthogonally neighbouring
/// point, eating each point's fruit; dragging back over the body cuts it back to that point, touching
/// the start point cuts it back to the start, and a stone makes the head bounce off it (the finger must
/// then be lifted). The level is won when the snake covers every point of <see cref="board"/>.
/// </summary>
public class SnakeControl : Component
{
    /// <summary>Layer the points' colliders are on.</summary>
    public const string PointLayer = "Target";

    /// <summary>The points to cover, the start point included and stones excluded.</summary>
    public List<SnakePoint> board = new();
    public SnakePoint? firstPoints;
    /// <summary>The snake's body, one vertex per covered point.</summary>
    public LineRenderer? lr;
    public Transform? headTrans;
    public SpriteRenderer? headSr;
    /// <summary>The head's animations; trigger "Hurt".</summary>
    public Animator? headAnim;
    public Sprite? headWinSprite;
    public PcmClip? eatClip;
    public PcmClip? cutClip;
    public PcmClip? colClip;
    /// <summary>Least time between two eating sounds, and between two cutting sounds.</summary>
    public float delayTime = 0.2f;
    /// <summary>Head rotation (degrees about the view axis) at the start and after a reset.</summary>
    public int startAngle = 90;
    /// <summary>Layers of the points' colliders.</summary>
    public int lay = 1 << 12;
    public float timeHurting = 0.2f;
    /// <summary>Entries of the level screen's heart display; the display is hidden in this mode.</summary>
    public GameObject[] listHearts = Array.Empty<GameObject>();

    [NonSerializedState] public List<SnakePoint> ways = new();
    [NonSerializedState] public SnakePoint? currentPoint;
    [NonSerializedState] public bool isTouch;
    [NonSerializedState] public bool isFinish;
    [NonSerializedState] public bool isHurting;
    [NonSerializedState] public float timer;
    [NonSerializedState] public float timerCut;

    private Routine? _pause;
    private bool _started;

    public override void Start()
    {
        GetComponent<SnakeCreateLevel>()?.Build();
        if (firstPoints == null)
        {
            EngineErrors.Warn($"snake level '{transform.GetPath()}' has no start point; nothing to play");
            return;
        }
        HideHearts();
        firstPoints.FirstPoint();
        ways = new List<SnakePoint> { firstPoints };
        currentPoint = firstPoints;
        if (lr != null)
        {
            lr.positionCount = 1;
            lr.SetPosition(0, firstPoints.transform.position);
        }
        if (headTrans != null)
        {
            headTrans.position = WithZ(firstPoints.transform.position, headTrans.position.Z);
            headTrans.localEulerAngles = new Vector3(0, 0, StartAngle);
        }
        _started = true;
    }

    /// <summary>The head's angle at the start and after a reset.</summary>
    protected virtual float StartAngle => startAngle;

    /// <summary>The mode's level screen shows no hearts.</summary>
    protected virtual void HideHearts()
    {
        if (listHearts.Length > 0 && listHearts[0] != null)
        {
            var grand = listHearts[0].transform.parent?.parent;
            grand?.gameObject.SetActive(false);
        }
    }

    /// <summary>Every point covered: the level is won.</summary>
    protected virtual void OnBoardCovered() =>
        (GameController.Instance?.levelManager ?? LevelManager.Instance)?.selectedLevelMap?.Finish();

    public override void Update()
    {
        if (!_started || isFinish || isHurting) return;

        // A finger lifted while a pause ran is only seen now: stop following it.
        if (isTouch && !Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) isTouch = false;

        if (Input.GetMouseButtonDown(0) && !isTouch && InputOpen())
        {
            var p = PointUnderFinger();
            bool bounced = false;
            if (p != null && p != currentPoint)
            {
                if (p == firstPoints)
                {
                    ResetState();
                    return;
                }
                if (currentPoint != null && p.IsNeighbourOf(currentPoint))
                {
                    bounced = p.state == SnakePoint.Stone;
                    if (ways.Contains(p)) Decrease(p); else AddPoint(p);
                }
            }
            // Put down on a stone, the finger has to be lifted like any other bounce.
            if (!bounced) isTouch = true;
        }

        if (isHurting || isFinish) return;

        if (isTouch)
        {
            var p = PointUnderFinger();
            if (p != null && p != currentPoint)
            {
                if (ways.Count > 0 && p == ways[0])
                {
                    ResetState();
                    return;
                }
                // A point that is not a neighbour (a fast finger skipped one) is ignored until the finger comes back.
                if (currentPoint != null && p.IsNeighbourOf(currentPoint))
                {
                    if (ways.Contains(p)) Decrease(p); else AddPoint(p);
                }
            }
        }

        if (Input.GetMouseButtonUp(0) && isTouch) isTouch = false;
    }

    /// <summary>Level input is closed over the interface, while taps are off, and once the level is over.</summary>
    private static bool InputOpen()
    {
        if (LevelMap.CurrentFinished) return false;
        var gc = GameController.Instance;
        if (gc != null && !gc.canTap) return false;
        return !Controller.IsPointerOverUIObject();
    }

    /// <summary>The point whose collider is first under the finger (the nearest along the view axis).</summary>
    private SnakePoint? PointUnderFinger()
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(Input.mousePosition);
        var hit = Physics2D.OverlapPoint(new Vector2(w.X, w.Y), lay);
        return hit?.GetComponent<SnakePoint>() ?? hit?.GetComponentInParent<SnakePoint>();
    }

    /// <summary>The head enters <paramref name="p"/>, or bounces off it when it is a stone.</summary>
    public void AddPoint(SnakePoint p)
    {
        if (p.state == SnakePoint.Stone)
        {
            OnCollisionStone(p.gameObject);
            isTouch = false;
            return;
        }
        p.Active();
        ways.Add(p);
        currentPoint = p;
        if (ways.Count == board.Count)
        {
            isFinish = true;
            OnBoardCovered();
            if (headSr != null && headWinSprite != null) headSr.sprite = headWinSprite;
        }
        if (Time.time > timer)
        {
            Play(eatClip);
            timer = Time.time + delayTime;
        }
        DrawLine();
    }

    /// <summary>Cuts the snake back so that <paramref name="p"/>, a point of its body, is the head.</summary>
    public void Decrease(SnakePoint p)
    {
        if (!ways.Contains(p)) return;
        while (ways.Count > 0 && ways[^1] != p) RemovePoint(ways[^1]);
        if (Time.time > timerCut)
        {
            Play(cutClip);
            timerCut = Time.time + delayTime;
        }
        currentPoint = p;
        DrawLine();
        OnHurt();
    }

    public void RemovePoint(SnakePoint p)
    {
        p.Deactive();
        ways.Remove(p);
        currentPoint = p;
    }

    /// <summary>Back to the start: every fruit shown again but the start point's, the snake one point long.</summary>
    public void ResetState()
    {
        foreach (var p in board) p?.Deactive();
        ways = new List<SnakePoint>();
        if (firstPoints != null)
        {
            firstPoints.FirstPoint();
            ways.Add(firstPoints);
        }
        currentPoint = firstPoints;
        if (lr != null && lr.positionCount > 1) lr.positionCount = 1;
        if (headTrans != null && firstPoints != null)
        {
            headTrans.position = WithZ(firstPoints.transform.position, headTrans.position.Z);
            headTrans.localEulerAngles = new Vector3(0, 0, StartAngle);
        }
        if (Time.time > timerCut)
        {
            Play(cutClip);
            timerCut = Time.time + delayTime;
        }
        OnHurt();
    }

    /// <summary>The body gets one vertex per covered point; the head sits on the last and faces away from the one before.</summary>
    public void DrawLine()
    {
        int n = ways.Count;
        if (n == 0) return;
        var last = ways[^1].transform.position;
        if (lr != null)
        {
            lr.positionCount = n;
            lr.SetPosition(n - 1, last);
        }
        if (headTrans == null) return;
        headTrans.position = WithZ(last, headTrans.position.Z);
        if (n >= 2) headTrans.localEulerAngles = new Vector3(0, 0, Facing(ways[^2].transform.position, last));
    }

    /// <summary>The hurt pause: the head winces and input waits <see cref="timeHurting"/> seconds.</summary>
    [ContentCallable]
    public void OnHurt()
    {
        if (_pause != null) StopCoroutine(_pause);
        _pause = StartCoroutine(Hurt());
    }

    private IEnumerator Hurt()
    {
        isHurting = true;
        headAnim?.SetTrigger("Hurt");
        yield return new WaitForSeconds(timeHurting);
        isHurting = false;
        _pause = null;
    }

    /// <summary>The head jumps onto the stone <paramref name="t"/> and back.</summary>
    public void OnCollisionStone(GameObject t)
    {
        if (_pause != null) StopCoroutine(_pause);
        _pause = StartCoroutine(Bounce(t));
    }

    private IEnumerator Bounce(GameObject t)
    {
        isHurting = true;
        float angle = headTrans?.localAngle ?? StartAngle;
        int c = ways.Count;
        var stone = t.transform.position;
        var last = c > 0 ? ways[^1].transform.position : stone;
        if (lr != null)
        {
            lr.positionCount = c + 1;
            lr.SetPosition(c, stone);
        }
        if (headTrans != null)
        {
            headTrans.localEulerAngles = new Vector3(0, 0, Facing(last, stone));
            headTrans.position = WithZ(stone, headTrans.position.Z);
        }
        Play(colClip);
        yield return new WaitForSeconds(timeHurting);

        if (lr != null) lr.positionCount = c;
        if (headTrans != null)
        {
            headTrans.position = WithZ(last, headTrans.position.Z);
            headTrans.localEulerAngles = new Vector3(0, 0, angle);
        }
        Play(cutClip);
        headAnim?.SetTrigger("Hurt");
        yield return new WaitForSeconds(timeHurting);
        isHurting = false;
        _pause = null;
    }

    private static void Play(PcmClip? clip) => SoundManager.Instance?.PlaySFX(clip, 0.7f, 0f);

    /// <summary>Degrees about the view axis of the direction from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static float Facing(Vector3 from, Vector3 to) => MathF.Atan2(to.Y - from.Y, to.X - from.X) * Mathf.Rad2Deg;

    private static Vector3 WithZ(Vector3 v, float z) => new(v.X, v.Y, z);
}
