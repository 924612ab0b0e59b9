using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>
/// The apples of level 39: an apple pressed on is carried sideways only and drops when let go; every
/// <see cref="timeDelay"/> seconds the apples that left play are hung back up.
/// </summary>
public class AppleControlLv39 : Component
{
    public int lay;
    public List<AppleDragLv39> listApples = new();
    public float timeDelay = 0.5f;
    public bool isDeactive;
    [NonSerializedState] public Transform? trans;
    [NonSerializedState] public bool isDragging;
    [NonSerializedState] public Vector2 mousePos;
    [NonSerializedState] public Vector2 offSet;
    [NonSerializedState] public float startZ;
    [NonSerializedState] public AppleDragLv39? d;
    private float _refill;

    [ContentCallable]
    public void SetDeactive(bool b) => isDeactive = b;

    public override void Update()
    {
        if (isDeactive) return;
        _refill += Time.deltaTime;
        if (_refill >= timeDelay)
        {
            _refill = 0;
            foreach (var a in listApples)
                if (a != null && !a.IsDestroyed && !a.gameObject.activeSelf) a.SetUp();
        }
        var p = LevelInput.TouchPoint();
        mousePos = p;
        if (Input.GetMouseButtonDown(0) && !isDragging && LevelInput.Accepting)
        {
            var apple = LevelInput.HitAt(p, lay)?.gameObject.GetComponent<AppleDragLv39>();
            if (apple != null && !apple.isDeactive)
            {
                d = apple;
                trans = apple.transform;
                isDragging = true;
                apple.isDragging = true;
                startZ = trans.position.Z;
                offSet = trans.position.XY() - p;
            }
        }
        if (Input.GetMouseButtonUp(0) && isDragging)
        {
            isDragging = false;
            if (trans != null && !trans.gameObject.IsDestroyed)
            {
                var q = trans.position;
                trans.position = new Vector3(q.X, q.Y, startZ);
            }
            d?.EndDrag();
            d = null;
            trans = null;
        }
        if (isDragging && trans != null && !trans.gameObject.IsDestroyed)
        {
            var q = trans.position;
            trans.position = new Vector3(p.X + offSet.X, q.Y, 0);
        }
    }
}

/// <summary>An apple of level 39: hangs still (a trigger, kinematic) until let go, then falls as a solid body.</summary>
public class AppleDragLv39 : Component
{
    public Transform? _tran;
    public Vector3 startScale = Vector3.One;
    public bool isDragging;
    public Collider2D? col;
    public bool isDeactive;
    public Vector3 startPoint;
    public Rigidbody2D? rb;

    public override void Awake()
    {
        _tran = transform;
        col ??= GetComponent<Collider2D>();
        rb ??= GetComponent<Rigidbody2D>();
        startPoint = transform.position;
        startScale = transform.localScale;
    }

    /// <summary>Hung back at its start, growing to its size in 0.3 s.</summary>
    [ContentCallable]
    public void SetUp()
    {
        if (col != null) col.isTrigger = true;
        isDeactive = false;
        if (rb != null)
        {
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0;
            rb.bodyType = RigidbodyType2D.Kinematic;
        }
        transform.position = new Vector3(startPoint.X, startPoint.Y, 0);
        transform.localEulerAngles = Vector3.Zero;
        gameObject.SetActive(true);
        transform.localScale = startScale * 0.1f;
        Tweens.Scale(transform, startScale, 0.3f);
    }

    /// <summary>Let go: solid and falling, no longer to be carried.</summary>
    [ContentCallable]
    public void EndDrag()
    {
        if (col != null) col.isTrigger = false;
        isDeactive = true;
        isDragging = false;
        if (rb != null) rb.bodyType = RigidbodyType2D.Dynamic;
    }
}

/// <summary>Reacts to a collision with something tagged <see cref="tag"/>: a sound, a puff of smoke, its actions.</summary>
public class CollisionLv39 : Component
{
    public new string tag = "Object";
    public bool isOnceTime;
    public bool isRemove;
    public ParticleSystem? smokeEffect;
    public ActionList action = new();
    public bool isActive;

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (!other.CompareTag(tag)) return;
        if (isOnceTime && isActive) return;
        var sm = SoundManager.Instance;
        sm?.PlaySFX(sm.soundBank?.appearClip, 0.7f, 0f);
        isActive = true;
        action.Invoke();
        if (smokeEffect != null)
        {
            smokeEffect.transform.position = other.transform.position;
            smokeEffect.Play();
        }
        if (isRemove) other.SetActive(false);
    }
}

/// <summary>Takes every object tagged <see cref="tag"/> that enters out of play.</summary>
public class RemoveAppleZoneLv39 : Component
{
    public new string tag = "Object";

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(tag)) other.gameObject.SetActive(false);
    }
}

/// <summary>
/// One picture to be rubbed away: each check tells whether its opaque pixels dropped since the last
/// one; below the controller's share of what it started with it is done, once.
/// </summary>
public class StampObjLv39 : Component
{
    public DestructibleSprite? stampObj;
    /// <summary>Count from the pixels it has at start rather than those it was made with.</summary>
    public bool isFixSound;
    public ActionList action = new();
    public bool isActive;
    [NonSerializedState] public int originalAlphacount;
    [NonSerializedState] public int prevCount;

    public override void Start()
    {
        stampObj ??= GetComponent<DestructibleSprite>();
        if (stampObj == null) return;
        originalAlphacount = isFixSound ? stampObj.opaqueCount : stampObj.initialOpaqueCount;
        prevCount = stampObj.opaqueCount;
    }

    /// <summary>1 when the picture lost pixels since the last check (and is not done yet), else 0.</summary>
    public int Check()
    {
        if (isActive || stampObj == null) return 0;
        var count = stampObj.opaqueCount;
        if (count >= prevCount) return 0;
        prevCount = count;
        var share = StampController.Instance?.percentToWin ?? 0.05f;
        if (originalAlphacount > 0 && (float)count / originalAlphacount < share)
        {
            action.Invoke();
            isActive = true;
        }
        return 1;
    }
}

/// <summary>
/// The rubbing level: while the finger rubs a picture away, a scratching sound and a puff follow it;
/// the level is won when every picture is done.
/// </summary>
public class StampController : IGame
{
    public static StampController? Instance { get; private set; }

    public float percentToWin = 0.05f;
    public ActionList onWin = new();
    public ParticleSystem? par;
    public bool isFollowMouse;
    public List<StampObjLv39> listStampObjLv39s = new();
    public float timeDelay = 0.5f;
    public float timeDelaySfx = 0.5f;
    public bool isNotWin;
    public PcmClip? stampClip;
    public bool isDeactive;
    [NonSerializedState] public float timer;
    [NonSerializedState] public float timerSfx;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Update()
    {
        var m = Map;
        if ((m != null && m.isFinished) || isDeactive) return;
        int dropped = 0;
        foreach (var s in listStampObjLv39s) if (s != null) dropped += s.Check();
        var now = Time.time;
        if (dropped > 0 && now > timer)
        {
            timer = now + timeDelay;
            if (stampClip != null && now > timerSfx)
            {
                SoundManager.Instance?.PlaySFX(stampClip, 1f, 0f);
                timerSfx = now + timeDelaySfx;
            }
            if (isFollowMouse && par != null)
            {
                var p = LevelInput.TouchPoint();
                par.transform.position = new Vector3(p, par.transform.position.Z);
            }
            par?.Play();
        }
        if (!isNotWin && listStampObjLv39s.Count > 0 && listStampObjLv39s.All(s => s == null || s.isActive)) OnFinish();
    }

    public override void OnFinish()
    {
        if (isDeactive) return;
        isDeactive = true;
        onWin.Invoke();
        base.OnFinish();
    }

    [ContentCallable]
    public void OnAction() => onWin.Invoke();
}

/// <summary>
/// The other rubbing level: each picture rubbed below <see cref="percentToWin"/> of its pixels runs the
/// actions paired with it (by list position), once; the level is won when none is left.
/// </summary>
public class StampManager : IGame
{
    public float percentToWin = 0.05f;
    public List<DestructibleSprite> listStampObjs = new();
    public List<ActionStamp> listActionStamps = new();
    public ActionList onWin = new();
    public bool isFollowMouse;
    public bool isSeed;
    private bool _won;

    public override void Update()
    {
        var m = Map;
        if (m != null && m.isFinished) return;
        for (int i = Math.Min(listStampObjs.Count, listActionStamps.Count) - 1; i >= 0; i--)
        {
            var s = listStampObjs[i];
            if (s == null || s.initialOpaqueCount == 0) continue;
            if ((float)s.opaqueCount / s.initialOpaqueCount >= percentToWin) continue;
            listActionStamps[i]?.OnAction();
            listStampObjs.RemoveAt(i);
            listActionStamps.RemoveAt(i);
        }
        if (!_won && listActionStamps.Count == 0)
        {
            _won = true;
            onWin.Invoke();
            OnFinish();
        }
    }
}

/// <summary>The actions run when its paired picture is rubbed away.</summary>
public class ActionStamp : Component
{
    public ActionList action = new();

    [ContentCallable]
    public void OnAction() => action.Invoke();
}

/// <summary>Makes its own picture the one the finger digs into.</summary>
public class MapDig : Component
{
    public override void Start()
    {
        var d = GetComponent<DestructibleSprite>();
        if (d != null) d.eraseWithPointer = true;
    }
}
