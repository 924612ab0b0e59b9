using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;

namespace Mindora.Toolkit;

// ---- acting drag items and their trigger points ---------------------------------------------

/// <summary>A picked item that acts when it reaches its trigger point; while its action runs, releases do not send it home.</summary>
public class DragAction : DragableInf
{
    public bool isDoing;
    public bool isMoveStart = true;
    public ActionList actionTrigger = new();
    public ActionList actionOnMoveStart = new();

    public override void Dragging() => onDrag.Invoke();

    public override void EndDrag()
    {
        endDrag.Invoke();
        if (!isDoing && isMoveStart) MoveToStart(timeMove);
    }

    public override void MoveToStart(float time) => Run(DoMove(startPoint, time));

    public override IEnumerator DoMove(Vector2 v, float time)
    {
        isMoving = true;
        Motion.MoveXY(transform, v, time);
        var col = OwnCollider;
        ColliderSwitch.Set(col, false);
        yield return new WaitForSeconds(time);
        ColliderSwitch.Set(col, true);
        if (isSet) OnSet();
        else actionOnMoveStart.Invoke();
    }

    [ContentCallable]
    public void ActionOnTrigger()
    {
        actionTrigger.Invoke();
        TapToDragControl.Instance?.ResetState();
    }

    /// <summary>Plays the action for <paramref name="seconds"/> (input suspended), then walks home.</summary>
    [ContentCallable]
    public void ActionAnim(float seconds) => Run(DoAction(seconds));

    private IEnumerator DoAction(float t)
    {
        isDoing = true;
        ColliderSwitch.Set(OwnCollider, false);
        var ctl = TapToDragControl.Instance;
        if (ctl != null) ctl.isWaitting = true;
        var animator = GetComponent<Animator>();
        animator?.SetBool("Action", true);
        yield return new WaitForSeconds(t);
        animator?.SetBool("Action", false);
        if (ctl != null) ctl.isWaitting = false;
        isDoing = false;
        MoveToStart(timeMove);
    }

    [ContentCallable]
    public void TurnOfMoveStart() => isMoveStart = false;
}

/// <summary>A picked item that plays a skeletal animation when it reaches its point, in place or after walking to <see cref="targetTrans"/>.</summary>
public class DragActionWithAnim : DragableInf
{
    public bool isDoing;
    public bool isMoveStart = true;
    public ActionList actionTrigger = new();
    public ActionList endAnim = new();
    /// <summary>The skeletal-animation adapter (its <c>ChangeAnim(name)</c> plays an animation).</summary>
    public Component? anim;
    public string actionAnim = "";
    public Transform? targetTrans;

    public override void Dragging() { }

    public override void EndDrag()
    {
        if (!isDoing && isMoveStart) MoveToStart(timeMove);
    }

    public override void MoveToStart(float time) => Run(DoMove(startPoint, time));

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

    [ContentCallable]
    public void ActionOnTrigger()
    {
        actionTrigger.Invoke();
        TapToDragControl.Instance?.ResetState();
    }

    [ContentCallable]
    public void ActionAnim(float seconds)
    {
        if (targetTrans == null) Run(InPlace(seconds));
        else MoveToTarget(seconds);
    }

    [ContentCallable]
    public void MoveToTarget(float seconds) => Run(WalkAndAct(seconds));

    [ContentCallable]
    public void MoveStart() => MoveToStart(timeMove);

    [ContentCallable]
    public void TurnOfMoveStart() => isMoveStart = false;

    private IEnumerator InPlace(float t)
    {
        isDoing = true;
        ColliderSwitch.Set(OwnCollider, false);
        PresentationCalls.ChangeAnim(anim, actionAnim);
        var ctl = TapToDragControl.Instance;
        if (ctl != null) ctl.isWaitting = true;
        yield return new WaitForSeconds(t);
        if (ctl != null) ctl.isWaitting = false;
        isDoing = false;
        endAnim.Invoke();
    }

    private IEnumerator WalkAndAct(float t)
    {
        isDoing = true;
        ColliderSwitch.Set(OwnCollider, false);
        var ctl = TapToDragControl.Instance;
        if (ctl != null) ctl.isWaitting = true;
        if (targetTrans != null) Motion.MoveXY(transform, targetTrans.position.XY(), timeMove);
        yield return new WaitForSeconds(timeMove);
        PresentationCalls.ChangeAnim(anim, actionAnim);
        yield return new WaitForSeconds(t);
        if (ctl != null) ctl.isWaitting = false;
        isDoing = false;
        endAnim.Invoke();
    }
}

/// <summary>Finds the component on the entering object, or on one of its parents.</summary>
internal static class Entering
{
    public static T? Get<T>(Collider2D other) where T : class =>
        other.gameObject.GetComponent<T>() ?? other.gameObject.GetComponentInParent<T>();
}

/// <summary>The trigger point of <see cref="DragAction"/> items: fires once, for the first acting item.</summary>
public class PointCheckDragAction : Component
{
    public bool isActive;
    public ActionList action = new();
    public ActionList delayAction = new();
    public float delayTime;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isActive || !other.gameObject.CompareTag("Object")) return;
        var item = Entering.Get<DragAction>(other);
        if (item == null) return;
        item.ActionOnTrigger();
        isActive = true;
        action.Invoke();
        if (delayTime != 0) Invoke(nameof(ActiveDelay), delayTime);
    }

    [ContentCallable]
    public void ActiveDelay() => delayAction.Invoke();
}

/// <summary>The trigger point of <see cref="DragActionWithAnim"/> items: fires for every entry while the drag controller is not suspended.</summary>
public class PointCheckDragAnim : Component
{
    public ActionList action = new();
    public ActionList delayAction = new();
    public float delayTime;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (TapToDragControl.Instance is { isWaitting: true }) return;
        if (!other.gameObject.CompareTag("Object")) return;
        var item = Entering.Get<DragActionWithAnim>(other);
        if (item == null) return;
        item.ActionOnTrigger();
        action.Invoke();
        if (delayTime != 0) Invoke(nameof(ActiveDelay), delayTime);
    }

    [ContentCallable]
    public void ActiveDelay() => delayAction.Invoke();
}

// ---- generic trigger points -------------------------------------------------------------------

/// <summary>Fires <see cref="action"/> on every entry of an object tagged <see cref="tag"/>.</summary>
public class TriggerActionPoint : Component
{
    public new string tag = "";
    public ActionList action = new();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(tag)) Action();
    }

    [ContentCallable]
    public void Action() => action.Invoke();
}

/// <summary>Fires <see cref="action"/> on the first entry of an object tagged <see cref="tagActive"/> only.</summary>
public class TriggerActionOneTime : Component
{
    public string tagActive = "";
    public ActionList action = new();
    public bool isActive;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isActive || !other.gameObject.CompareTag(tagActive)) return;
        action.Invoke();
        isActive = true;
    }
}

/// <summary>On the first entry of an "Object": <see cref="action"/>, then <see cref="delayAction"/> after <see cref="delayTime"/> s.</summary>
public class TriggerActionDelay : Component
{
    public bool isActive;
    public ActionList action = new();
    public ActionList delayAction = new();
    public float delayTime;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isActive || !other.gameObject.CompareTag("Object")) return;
        isActive = true;
        action.Invoke();
        if (delayTime != 0) Invoke(nameof(ActiveDelay), delayTime);
    }

    [ContentCallable]
    public void ActiveDelay() => delayAction.Invoke();
}

/// <summary>On the first entry of an object tagged <see cref="tagActive"/>: <see cref="action"/>, then <see cref="nextAction"/> <see cref="timeWait"/> s later.</summary>
public class TriggerTwoTimeAction : Component
{
    public float timeWait = 0.5f;
    public string tagActive = "";
    public ActionList action = new();
    public ActionList nextAction = new();
    public bool isActive;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isActive || !other.gameObject.CompareTag(tagActive)) return;
        Active();
    }

    [ContentCallable]
    public void Active()
    {
        action.Invoke();
        isActive = true;
        if (gameObject.activeInHierarchy) StartCoroutine(Next());
    }

    private IEnumerator Next()
    {
        yield return new WaitForSeconds(timeWait);
        nextAction.Invoke();
    }
}

/// <summary>Switches its own collider off when a "Hero" enters.</summary>
public class FadeAction : Component
{
    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag("Hero")) ColliderSwitch.Set(GetComponent<Collider2D>(), false);
    }
}

// ---- taps ------------------------------------------------------------------------------------

/// <summary>What the tap emitters share: the trigger of their frame animation and hiding themselves.</summary>
public abstract class TapEmitter : Component
{
    [ContentCallable]
    public void ChangeTriggerAnim(string name) => GetComponent<Animator>()?.SetTrigger(name);

    [ContentCallable]
    public void HideObject() => gameObject.SetActive(false);
}

/// <summary>Fires <see cref="action"/> on its first tap only.</summary>
public class TapActionObj : TapEmitter
{
    public bool isActive;
    public ActionList action = new();

    public override void OnMouseDown()
    {
        if (isActive || !LevelInput.Accepting) return;
        Action();
    }

    [ContentCallable]
    public void Action()
    {
        isActive = true;
        action.Invoke();
    }
}

/// <summary>Fires <see cref="action"/> on every tap, or only the first when <see cref="isOnceTime"/>.</summary>
public class MultiTimeTapAction : TapEmitter
{
    public bool isOnceTime;
    public bool isActive;
    public ActionList action = new();

    public override void OnMouseDown()
    {
        if (!LevelInput.Accepting || (isActive && isOnceTime)) return;
        Action();
    }

    [ContentCallable]
    public void Action()
    {
        isActive = true;
        action.Invoke();
    }
}

/// <summary>Every tap fires <see cref="action"/>.</summary>
public class SpriteButton : Component
{
    public ActionList action = new();

    public override void OnMouseDown() => action.Invoke();
}

/// <summary>Writes a text into whatever text element a level gives (a label, or any component with a text).</summary>
public static class TextTarget
{
    public static void Set(Component? target, string text)
    {
        switch (target)
        {
            case null: return;
            case Mindora.Engine.UI.UILabel l: l.text = text; return;
        }
        var p = target.GetType().GetProperty("text");
        if (p != null && p.CanWrite && p.PropertyType == typeof(string)) { p.SetValue(target, text); return; }
        var f = target.GetType().GetField("text");
        if (f != null && f.FieldType == typeof(string)) f.SetValue(target, text);
    }

    public static string Get(Component? target)
    {
        switch (target)
        {
            case null: return "";
            case Mindora.Engine.UI.UILabel l: return l.text;
        }
        var p = target.GetType().GetProperty("text");
        if (p != null && p.PropertyType == typeof(string)) return (string?)p.GetValue(target) ?? "";
        var f = target.GetType().GetField("text");
        return f != null && f.FieldType == typeof(string) ? (string?)f.GetValue(target) ?? "" : "";
    }
}

/// <summary>A bomb that must not be touched: left alone for <see cref="timer"/> seconds it wins the level; a touch loses it.</summary>
public class TouchBombHandler : Component
{
    public const string DefusedText = "BOMB DEFUSED!";

    public Component? timerText;
    public PcmClip[] clips = Array.Empty<PcmClip>();
    public bool isActive = true;
    public float timer = 5f;
    /// <summary>Runs when the time is up and the bomb is safe (the fuse goes out), before the win.</summary>
    public ActionList onDefused = new();

    public override void Update()
    {
        if (!isActive) return;
        if (timer > 0)
        {
            timer -= Time.deltaTime;
            TextTarget.Set(timerText, TimeText(Math.Max(0f, timer)));
            return;
        }
        isActive = false;
        onDefused.Invoke();
        LevelInput.CurrentMap?.Check();
        TextTarget.Set(timerText, DefusedText);
    }

    public override void OnMouseDown()
    {
        isActive = false;
        TextTarget.Set(timerText, "");
        LevelInput.CurrentMap?.Lose();
        var at = transform.position;
        PresentationCalls.PlayEffect(3, at);
        PresentationCalls.PlayEffect(4, at);
        if (clips.Length > 0)
            SoundManager.Instance?.PlaySFX(clips[SharedRandom.Range(0, clips.Length)], 0.7f, 0f);
    }

    /// <summary>The remaining time cut to hundredths: "4.00s", "4.50s", "4.53s".</summary>
    public static string TimeText(float remaining)
    {
        var cut = Math.Truncate((double)remaining * 100 + 1e-6) / 100;
        var s = cut.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s.Length switch { 1 => s + ".00s", 3 => s + "0s", _ => s + "s" };
    }
}

// ---- timer -----------------------------------------------------------------------------------

/// <summary>Each <see cref="CountDown"/> fires <see cref="action"/> <see cref="timeToAction"/> s later, unless stopped.</summary>
public class CountingToActionObj : Component
{
    public float timeToAction = 2f;
    public ActionList action = new();

    [ContentCallable]
    public void CountDown()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(Count());
    }

    private IEnumerator Count()
    {
        yield return new WaitForSeconds(timeToAction);
        action.Invoke();
    }

    [ContentCallable]
    public void StopCount() => StopAllCoroutines();
}

/// <summary>An inert placeholder some levels carry.</summary>
public class CountDownToActionObj : Component { }

// ---- gesture checks --------------------------------------------------------------------------

/// <summary>Fires once when the finger, pressed on the object, moves more than <see cref="range"/> within one <see cref="timeDelay"/> window.</summary>
public class CheckThrow : Component
{
    public Rigidbody2D? throwRb;
    public bool isDragging;
    public float range = 0.5f;
    public float force;
    public bool isActived;
    public Vector2 prevMp;
    public Vector2 dir;
    public ActionList action = new();
    public float timeDelay = 0.3f;
    public float timer;

    public override void OnMouseDown()
    {
        if (isDragging || !LevelInput.Accepting) return;
        isDragging = true;
        prevMp = LevelInput.TouchPoint();
        timer = timeDelay;
    }

    public override void Update()
    {
        if (Input.GetMouseButtonUp(0)) { isDragging = false; return; }
        if (isActived || !isDragging) return;
        var m = LevelInput.TouchPoint();
        var delta = m - prevMp;
        var len = delta.Length();
        if (len > range)
        {
            isActived = true;
            dir = len <= 0.00001f ? Vector2.Zero : delta / len;
            action.Invoke();
        }
        else if (timer < 0)
        {
            timer = timeDelay;
            prevMp = m;
        }
        else timer -= Time.deltaTime;
    }

    /// <summary>Makes the body dynamic and pushes it along the throw.</summary>
    [ContentCallable]
    public void Throw()
    {
        if (throwRb == null) return;
        throwRb.bodyType = RigidbodyType2D.Dynamic;
        throwRb.AddForceAtPosition(force * dir, prevMp);
    }
}

/// <summary>Fires once on a sharp sideways jolt of the device.</summary>
public class CheckShake : Component, IDeviceMotionReader
{
    public MotionKind Motion => MotionKind.Shake;

    public bool isActive = true;
    public ActionList action = new();
    public float force;
    public float lastDir;
    public int lastPeak;
    public float minForceToAction = 0.2f;

    public override void Start() => lastPeak = 0;

    public override void Update()
    {
        if (!isActive) return;
        if (!DetectShake()) return;
        isActive = false;
        action.Invoke();
    }

    /// <summary>True on a frame whose change of sideways acceleration is strong and turns against the last calm frame.</summary>
    public bool DetectShake()
    {
        var a = Input.acceleration.X;
        force = MathF.Abs(a - lastDir);
        lastDir = a;
        var sign = a >= 0 ? 1 : -1;
        if (force >= minForceToAction)
        {
            if (sign != lastPeak) return true;
            MyDebug.Log("peek==lastPeek");
            return false;
        }
        lastPeak = sign;
        return false;
    }
}

/// <summary>Angle helpers about the view axis.</summary>
internal static class Angles
{
    public static float Mod360(float a) => ((a % 360f) + 360f) % 360f;

    /// <summary>Within <paramref name="range"/> degrees of upright (either side of 0).</summary>
    public static bool Upright(float angle, float range)
    {
        var a = Mod360(angle);
        return !(range < a && a < 360f - range);
    }

    public static void SetUpright(Transform t)
    {
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(e.X, e.Y, 0);
    }
}

/// <summary>Fires once every listed object stands within <see cref="range"/> degrees of upright (each is snapped to 0).</summary>
public class CheckAngleToAction : Component
{
    public Transform[] listTrans = Array.Empty<Transform>();
    public float range = 4f;
    public ActionList action = new();
    public bool isActived;

    public override void Update()
    {
        if (!isActived) Check();
    }

    [ContentCallable]
    public void Check()
    {
        foreach (var t in listTrans)
        {
            if (t == null) continue;
            if (!Angles.Upright(t.angle, range)) return;
            Angles.SetUpright(t);
        }
        isActived = true;
        action.Invoke();
    }
}

/// <summary>Turns an object with the finger around its centre; once every listed object is upright, fires <see cref="action"/>.</summary>
public class DragToRotate : Component
{
    public int lay;
    public Transform? trans;
    public bool isDragging;
    public float angleOffset;
    public float startAngle;
    public ActionList action = new();
    public bool isActived;
    public float range = 4f;
    public List<Transform> listTrans = new();

    private float PointerAngle(Vector2 touch)
    {
        var d = touch - trans!.position.XY();
        return MathF.Atan2(d.Y, d.X) * 57.29578f;
    }

    public override void Update()
    {
        if (isActived || !LevelInput.LockOpen || LevelInput.MapFinished) return;
        var p = LevelInput.TouchPoint();
        if (Input.GetMouseButtonDown(0))
        {
            var hit = LevelInput.HitAt(p, lay);
            if (hit != null)
            {
                trans = hit.transform;
                angleOffset = PointerAngle(p);
                startAngle = trans.angle;
                if (LevelInput.OverUI) { isDragging = false; return; }
                isDragging = true;
            }
        }
        if (isDragging && trans != null)
        {
            var b = PointerAngle(p);
            trans.angle = trans.angle + b - angleOffset;
            angleOffset = b;
            Check();
        }
        if (Input.GetMouseButtonUp(0) && isDragging)
        {
            isDragging = false;
            trans = null;
        }
    }

    [ContentCallable]
    public void Check()
    {
        if (trans == null) return;
        if (!Angles.Upright(trans.angle, range)) return;
        Angles.SetUpright(trans);
        ColliderSwitch.Set(trans.gameObject.GetComponent<Collider2D>(), false);
        listTrans.Remove(trans);
        isDragging = false;
        trans = null;
        if (listTrans.Count == 0)
        {
            isActived = true;
            action.Invoke();
        }
    }
}

/// <summary>Turns with another object, so decorations follow a rotated one.</summary>
public class FollowAngleObj : Component
{
    public Transform? _trans;
    public Transform? followingTrans;

    public override void Start() => _trans = transform;

    public override void Update()
    {
        if (followingTrans == null) return;
        transform.eulerAngles = new Vector3(0, 0, followingTrans.eulerAngles.Z);
    }
}

// ---- receivers -------------------------------------------------------------------------------

/// <summary>Runs its <see cref="action"/> when called.</summary>
public class ActionObject : Component
{
    public ActionList action = new();

    [ContentCallable]
    public void Action() => action.Invoke();
}

/// <summary>Moves to <see cref="toPoint"/> and then acts; fades to <see cref="c"/>.</summary>
public class RemotableObj : Component
{
    public Vector2 toPoint;
    public Color c = Color.white;
    public ActionList action = new();

    [ContentCallable]
    public void MoveTo(float seconds)
    {
        Motion.MoveXY(transform, toPoint, seconds);
        if (gameObject.activeInHierarchy) StartCoroutine(After(seconds));
    }

    private IEnumerator After(float t)
    {
        yield return new WaitForSeconds(t);
        action.Invoke();
    }

    [ContentCallable]
    public void FadeObject(float seconds)
    {
        foreach (var comp in GetComponents<Component>())
            if (comp is IColorTarget ct) { Tweens.ColorTo(ct, c, seconds); return; }
    }
}

/// <summary>Moves itself where action lists tell it.</summary>
public class MoveSupport : Component
{
    public float timeMoveTrans = 0.35f;
    public Vector2 pos;

    [ContentCallable]
    public void Move(float seconds) => Motion.MoveXY(transform, pos, seconds);

    [ContentCallable]
    public void MoveToTrans(Transform o)
    {
        if (o != null) Motion.Move(transform, o.position, timeMoveTrans);
    }

    [ContentCallable]
    public void MoveToTransNow(Transform o)
    {
        if (o == null) return;
        Motion.Stop(transform);
        transform.position = o.position;
    }

    [ContentCallable]
    public void StopRb(Rigidbody2D rb)
    {
        if (rb == null) return;
        rb.velocity = Vector2.Zero;
        rb.bodyType = RigidbodyType2D.Kinematic;
    }
}

/// <summary>Moves, turns and scales <see cref="objMove"/> at once.</summary>
public class MoveObj : Component
{
    public Transform? objMove;
    public Vector2 endMove;
    public float targetRotate;
    public float timeMove;
    public float timeRotate;
    public float targetScale;

    [ContentCallable]
    public void MoveTo()
    {
        if (objMove == null) return;
        Motion.MoveXY(objMove, endMove, timeMove);
        Tweens.RotateZ(objMove, targetRotate, timeRotate);
        // The depth scale stays as it is: a flat scale of 0 would leave the object without an inverse.
        if (targetScale != 0) Tweens.Scale(objMove, new Vector3(targetScale, targetScale, objMove.localScale.Z), timeMove);
    }
}

/// <summary>Restarts its frame animation after a random delay, so copies of one idle animation do not play in step.</summary>
public class SupportScr : Component
{
    public float min;
    public float max;
    public Animator? anim;

    [ContentCallable]
    public void Action()
    {
        anim ??= GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
        Invoke(nameof(ActiveAnim), SharedRandom.Range(min, max));
    }

    [ContentCallable]
    public void ActiveAnim()
    {
        if (anim != null) anim.enabled = true;
    }

    [ContentCallable]
    public void HideObject() => gameObject.SetActive(false);
}

/// <summary>Runs its action, then switches its object off.</summary>
public class DisableActive : Component
{
    public ActionList action = new();

    [ContentCallable]
    public void Disable()
    {
        action.Invoke();
        gameObject.SetActive(false);
    }
}

/// <summary>Turns its object by <see cref="speed"/> degrees per second about each axis.</summary>
public class Rotator : Component
{
    public Vector3 speed;

    public override void Update()
    {
        transform.localEulerAngles += speed * Time.deltaTime;
    }
}

// ---- touch utilities -------------------------------------------------------------------------

/// <summary>The touch point in world coordinates.</summary>
public class TouchHandler : Component
{
    public static Camera? cam;

    public static Vector3 GetMousePosition()
    {
        if (cam == null || cam.IsDestroyed) cam = Camera.main;
        var p = LevelInput.TouchPoint();
        return new Vector3(p, 0);
    }
}

/// <summary>Writes a diagnostic line when tapped; no effect on the level.</summary>
public class TouchListener : Component
{
    public override void OnMouseDown() => OnTouch();

    public void OnTouch() => MyDebug.Log("Touched " + name + ".");
}

/// <summary>On each press, logs which object of its mask lies under the finger and tells that object's listener.</summary>
public class MouseDectector : Component
{
    public int lay = Physics2D.AllLayers;

    public override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var hit = LevelInput.HitAt(TouchHandler.GetMousePosition().XY(), lay);
        if (hit == null) return;
        MyDebug.Log("Mouse is over " + hit.gameObject.name + ".");
        hit.gameObject.GetComponent<TouchListener>()?.OnTouch();
    }
}
