using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;

namespace Mindora.Toolkit;

/// <summary>
/// Stretch by drag: pressing on the object and dragging sideways stretches or squeezes it (the drag
/// across a whole screen width changes the scale by <see cref="directScale"/>); squeezed to
/// <see cref="valueAuto"/> or less it snaps shut and the level is won.
/// </summary>
public class DragToScaleObj : IGame
{
    public const float SnapSeconds = 0.4f;

    [NonSerializedState] public bool isClick;
    public float min, max = 1f;
    /// <summary>Scale change per screen width of drag, per axis.</summary>
    public Vector2 directScale;
    /// <summary>The object that is scaled (this one when left out).</summary>
    public Transform? _transform;
    [NonSerializedState] public Vector2 originScale;
    [NonSerializedState] public float screenWidth;
    [NonSerializedState] public Vector2 screenPos;
    /// <summary>The sign of the drag, 1 or -1.</summary>
    public int dirr = 1;
    /// <summary>Horizontal scale at or below which the object snaps shut.</summary>
    public float valueAuto;
    public bool isActive = true;
    public bool isAutoScale;
    /// <summary>Played when the object snaps.</summary>
    public PcmClip? activeClip;
    /// <summary>Run when the object snaps.</summary>
    public ActionList action = new();
    [NonSerializedState] public Vector2 v2;

    public override void Start()
    {
        _transform ??= transform;
        originScale = _transform.localScale.XY();
        screenWidth = Screen.width;
    }

    public override void OnMouseDown()
    {
        if (LevelInput.OverUI) return;
        originScale = (_transform ?? transform).localScale.XY();
        screenPos = Input.pointerPosition;
        isClick = true;
    }

    public override void OnMouseUp() => isClick = false;

    public override void Update()
    {
        if (!Input.GetMouseButton(0)) isClick = false;
        var m = Map;
        if (LevelInput.OverUI || (m != null && m.isFinished) || !LevelInput.LockOpen || !isActive || !isClick) return;
        var t = _transform ?? transform;
        var drag = Input.pointerPosition - screenPos;
        v2 = new Vector2(drag.X * dirr * directScale.X / screenWidth, drag.Y * dirr * directScale.Y / screenWidth);
        CalculateScaleOffset();
        var s = t.localScale;
        // Only the width follows the drag; the height stays, and the depth (meaningless in 2D) too.
        t.localScale = new Vector3(v2.X, s.Y, s.Z);
        if (isAutoScale && t.localScale.X <= valueAuto) DoAutoScale();
    }

    /// <summary>Adds the scale the drag began with and keeps each axis within <see cref="min"/> and <see cref="max"/>.</summary>
    public void CalculateScaleOffset()
    {
        v2 += originScale;
        v2 = new Vector2(Math.Clamp(v2.X, min, MathF.Max(min, max)), Math.Clamp(v2.Y, min, MathF.Max(min, max)));
    }

    /// <summary>Snaps the object shut (once) and wins the level.</summary>
    public void DoAutoScale()
    {
        if (!isActive) return;
        SoundManager.Instance?.PlaySFX(activeClip, 0.6f, 0f);
        isActive = false;
        var t = _transform ?? transform;
        Tweens.Scale(t, new Vector3(min, t.localScale.Y, t.localScale.Z), SnapSeconds);
        OnFinish();
    }

    public override void OnFinish()
    {
        action.Invoke();
        base.OnFinish();
    }
}

/// <summary>
/// Swipe to paint: each swipe longer than <see cref="minOffset"/> slides the brush in the swipe's
/// main direction until it meets a wall; every paint cell it crosses is painted, and the level is won
/// once all cells of <see cref="listMaskColor"/> are painted.
/// </summary>
public class DragMoveObjDir : IGame
{
    public static DragMoveObjDir? Instance { get; private set; }

    public BrushPaint? brushPaint;
    /// <summary>A brush move is running (swipes wait for it).</summary>
    [NonSerializedState] public bool isWaitting;
    [NonSerializedState] public Vector2 mouseStart;
    [NonSerializedState] public Vector2 offSetM;
    [NonSerializedState] public bool isClick;
    [NonSerializedState] public bool canMove;
    /// <summary>Swipe length needed for a move, in world units.</summary>
    public float minOffset = 0.5f;
    /// <summary>The paint cells not painted yet.</summary>
    public List<GameObject> listMaskColor = new();
    [NonSerializedState] public bool isFinish;
    [NonSerializedState] public Vector2 dir;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Update()
    {
        // A finger lifted while the brush slides ends the swipe, so a later press starts afresh.
        if (!Input.GetMouseButton(0)) isClick = false;
        if (isFinish || isWaitting) return;
        if (Input.GetMouseButtonDown(0) && !isClick)
        {
            mouseStart = LevelInput.TouchPoint();
            isClick = true;
        }
        else if (Input.GetMouseButton(0) && isClick)
        {
            offSetM = LevelInput.TouchPoint() - mouseStart;
            canMove = CalculateDir(offSetM);
            if (canMove) brushPaint?.Move(dir);
        }
    }

    /// <summary>The swipe's main direction (ties go sideways); true when it is longer than <see cref="minOffset"/>.</summary>
    public bool CalculateDir(Vector2 o)
    {
        dir = Vector2.Zero;
        float dominant;
        if (o.X * o.X >= o.Y * o.Y) { dir = new Vector2(o.X, 0); dominant = o.X; }
        else { dir = new Vector2(0, o.Y); dominant = o.Y; }
        if (MathF.Abs(dominant) <= MathF.Abs(minOffset)) return false;
        dir = dir.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(dir);
        ResetState();
        return true;
    }

    /// <summary>The next swipe segment starts where the finger is now.</summary>
    public void ResetState() => mouseStart = LevelInput.TouchPoint();

    /// <summary>A cell was painted; the last one wins the level.</summary>
    public void Decrease(GameObject cell)
    {
        if (!listMaskColor.Remove(cell)) return;
        if (listMaskColor.Count == 0)
        {
            isFinish = true;
            OnFinish();
        }
    }
}

/// <summary>The paint brush: slides along a direction to the next wall of <see cref="blockingLayer"/>, stopping short of it.</summary>
public class BrushPaint : Component
{
    public const float CastLength = 500f;

    /// <summary>Seconds per world unit.</summary>
    public float moveTime = 0.1f;
    public int blockingLayer;
    [NonSerializedState] public BoxCollider2D? boxCollider;
    [NonSerializedState] public Rigidbody2D? rb2D;
    [NonSerializedState] public float inverseMoveTime;
    /// <summary>Where the brush stops short of a wall.</summary>
    public float distanceBetweenBrushAndWall;
    /// <summary>Played while the brush moves.</summary>
    public ParticleSystem? trailPar;
    public PcmClip? movingSfx;
    [NonSerializedState] public Transform? _trans;
    [NonSerializedState] public float sqrrrr;
    public float minDis = 0.001f;

    public override void Start()
    {
        boxCollider = GetComponent<BoxCollider2D>();
        rb2D = GetComponent<Rigidbody2D>();
        inverseMoveTime = 1f / moveTime;
        _trans = transform;
    }

    /// <summary>Starts a slide along <paramref name="direction"/>; false when no wall is in reach or the brush already touches it.</summary>
    public bool Move(Vector2 direction)
    {
        var start = transform.position.XY();
        if (boxCollider != null) boxCollider.enabled = false;
        var hit = Physics2D.Raycast(start, direction, CastLength, blockingLayer);
        if (boxCollider != null) boxCollider.enabled = true;
        if (hit && hit.distance - distanceBetweenBrushAndWall > 0.01f)
        {
            var end = start + direction * (hit.distance - distanceBetweenBrushAndWall);
            StartCoroutine(SmoothMovement(new Vector3(end, 0)));
            return true;
        }
        return false;
    }

    public IEnumerator SmoothMovement(Vector3 end)
    {
        var controller = DragMoveObjDir.Instance;
        if (controller != null && !controller.isWaitting)
        {
            SoundManager.Instance?.PlaySFX(movingSfx, 1f, 0f);
            controller.isWaitting = true;
        }
        var target = end.XY();
        sqrrrr = (transform.position.XY() - target).LengthSquared();
        trailPar?.Play();
        while (sqrrrr > minDis)
        {
            var from = rb2D != null ? rb2D.position : transform.position.XY();
            var step = inverseMoveTime * Time.deltaTime;
            var d = target - from;
            var len = d.Length();
            var next = len <= step || len == 0 ? target : from + d / len * step;
            transform.position = new Vector3(next, transform.position.Z);
            if (rb2D != null) rb2D.position = next;
            sqrrrr = (next - target).LengthSquared();
            yield return null;
        }
        trailPar?.Stop();
        if (controller != null) controller.isWaitting = false;
    }
}

/// <summary>One paint cell: hidden until the brush (tagged "Player") enters it, then painted and counted.</summary>
public class PaintMask : Component
{
    public const string BrushTag = "Player";

    public override void Start()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = false;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(BrushTag)) return;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = true;
        DragMoveObjDir.Instance?.Decrease(gameObject);
    }
}

/// <summary>
/// Scratch to reveal: the finger rubs a picture away (a <see cref="DestructibleSprite"/>), and once the
/// share of its pixels scratched off reaches <see cref="winShare"/> the level is won. The share is
/// counted from the picture's own pixels.
/// </summary>
public class ScratchToReveal : IGame
{
    /// <summary>The picture rubbed away (this object's when left out).</summary>
    public DestructibleSprite? picture;
    /// <summary>The scratched share (0..1) that wins.</summary>
    public float winShare = 0.8f;
    /// <summary>Run once when the share is reached, before the win.</summary>
    public ActionList action = new();
    [NonSerializedState] public bool isDone;
    [NonSerializedState] public bool isScratching;
    [NonSerializedState] public Vector2 lastPoint;

    /// <summary>The share of the picture's opaque pixels scratched off so far.</summary>
    public float scratchedShare => picture == null ? 0f : 1f - picture.remainingFraction;

    public override void Start()
    {
        picture ??= GetComponent<DestructibleSprite>();
        if (picture != null) picture.eraseWithPointer = false;
    }

    public override void Update()
    {
        if (picture == null || isDone) return;
        if (!Input.GetMouseButton(0)) { isScratching = false; return; }
        if (!LevelInput.LockOpen || LevelInput.MapFinished) { isScratching = false; return; }
        var p = LevelInput.TouchPoint();
        if (!isScratching)
        {
            // A stroke starts only off the interface; once started it may pass over it.
            if (!Input.GetMouseButtonDown(0) || LevelInput.OverUI) return;
            isScratching = true;
            picture.Stamp(p);
        }
        else picture.Cut(lastPoint, p, picture.brushRadius);
        lastPoint = p;
        if (scratchedShare >= winShare)
        {
            isDone = true;
            action.Invoke();
            OnFinish();
        }
    }
}
