using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Levels;

// ---- level 6 ---------------------------------------------------------------------------------

/// <summary>Once it touches something tagged "Ground", the object is pulled toward it, <see cref="vel"/> units a frame, for good.</summary>
public class Lv6CheckNew : Component
{
    public float vel = 0.1f;
    public Vector2 dir;
    public bool isMoving;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Ground")) return;
        var here = transform.position.XY();
        var d = other.ClosestPoint(here) - here;
        // Already inside the ground: head for its middle instead.
        if (d.LengthSquared() < 1e-10f) d = other.bounds.center.XY() - here;
        dir = d.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(d);
        isMoving = true;
    }

    public override void Update()
    {
        if (!isMoving) return;
        var p = transform.position;
        transform.position = new Vector3(p.X + vel * dir.X, p.Y + vel * dir.Y, 0);
    }
}

// ---- level 12 --------------------------------------------------------------------------------

/// <summary>The dog of level 12: runs happily to its target, or growls and sulks.</summary>
public class DogLv12 : Component
{
    public Transform? _trans;
    public float timeRun = 1f;
    /// <summary>The skeletal-animation adapter of the dog.</summary>
    public Component? animControl;
    public Transform? target;
    public ActionList onWin = new();

    [ContentCallable]
    public void Run()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(DoRun());
    }

    private IEnumerator DoRun()
    {
        PresentationCalls.ChangeAnim(animControl, "dog_run");
        var t = _trans ?? transform;
        if (target != null) Motion.Move(t, target.position, timeRun);
        yield return new WaitForSeconds(timeRun);
        PresentationCalls.ChangeAnim(animControl, "dog_happy");
        onWin.Invoke();
    }

    [ContentCallable]
    public void Growl()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(DoGrowl());
    }

    private IEnumerator DoGrowl()
    {
        yield return new WaitForSeconds(1f);
        PresentationCalls.ChangeAnim(animControl, "dog_angry");
        yield return new WaitForSeconds(1.5f);
        PresentationCalls.ChangeAnim(animControl, "dog_sad");
    }
}

/// <summary>A picked item of level 12: goes home after a release unless told not to; acts when the dog's point takes it.</summary>
public class DragObjLv12 : DragableInf
{
    public bool isMoveStart = true;
    public ActionList actionTrigger = new();

    public override void EndDrag()
    {
        base.EndDrag();
        if (isMoveStart) MoveToStart(timeMove);
    }

    [ContentCallable]
    public void MoveStart() => MoveToStart(timeMove);

    [ContentCallable]
    public void TurnOfMoveStart() => isMoveStart = false;

    public override IEnumerator DoMove(Vector2 v, float time)
    {
        isMoving = true;
        var col = OwnCollider;
        if (col != null) col.enabled = false;
        Motion.MoveXY(transform, v, time);
        yield return new WaitForSeconds(time);
        if (col != null && !col.IsDestroyed) col.enabled = true;
        if (isSet) OnSet();
    }

    [ContentCallable]
    public void ActionOnTrigger()
    {
        actionTrigger.Invoke();
        TapToDragControl.Instance?.ResetState();
    }
}

/// <summary>The dog's point in level 12: an item brought to it makes the dog act for a while (input suspended), then the item decides.</summary>
public class PointAnimLv12 : Component
{
    public DogLv12? dog;
    public ActionList action = new();
    public ActionList endAnim = new();
    /// <summary>The skeletal-animation adapter that plays the point's animations.</summary>
    public Component? anim;
    public string startAnim = "";
    public string actionAnim = "";

    public override void Start() => startAnim = PresentationCalls.CurrentAnimName(anim);

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (TapToDragControl.Instance is { isWaitting: true }) return;
        if (!other.gameObject.CompareTag("Object")) return;
        var item = other.gameObject.GetComponent<DragObjLv12>();
        if (item == null) return;
        action.Invoke();
        item.ActionOnTrigger();
    }

    [ContentCallable]
    public void Action(float time)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(DoAction(time));
    }

    private IEnumerator DoAction(float time)
    {
        var ctl = TapToDragControl.Instance;
        if (ctl != null) ctl.isWaitting = true;
        PresentationCalls.ChangeAnim(anim, actionAnim);
        yield return new WaitForSeconds(time);
        if (ctl != null) ctl.isWaitting = false;
        PresentationCalls.ChangeAnim(anim, startAnim);
        endAnim.Invoke();
    }
}

// ---- level 18 --------------------------------------------------------------------------------

/// <summary>An answer card of level 18: dropped on the slot it is judged, anywhere else it goes home.</summary>
public class Drag18New : DragMiniInf
{
    public bool isTrueAnswer;
    public Collider2D? _col;
    public CheckPoint18New? cp;

    public override void EndDrag()
    {
        base.EndDrag();
        var own = _col ?? GetComponent<Collider2D>();
        var slot = cp?._col ?? cp?.GetComponent<Collider2D>();
        if (cp != null && own != null && slot != null && own.IsTouching(slot)) cp.OnTouch(this);
        else MoveToStart(timeMove);
    }
}

/// <summary>The timed answer slot of level 18: seats a card, fills its bar for <see cref="timeCount"/> s, then wins or loses.</summary>
public class CheckPoint18New : Component
{
    public bool isActive;
    public bool isTrue;
    public float timeCount = 1f;
    public float timer;
    public Collider2D? _col;
    /// <summary>The bar's fill image (its fill amount goes 0 to 1).</summary>
    public Component? processImg;
    public GameObject? countDownCanvas;
    public GameObject? falseObj;
    public GameObject? trueObj;

    public override void Awake() => _col ??= GetComponent<Collider2D>();

    /// <summary>Takes the first card only.</summary>
    [ContentCallable]
    public void OnTouch(Drag18New d)
    {
        if (isActive || d == null) return;
        CountDown(d);
    }

    /// <summary>Seats the card and runs the count-down, without the once-only test.</summary>
    [ContentCallable]
    public void CountDown(Drag18New d)
    {
        if (d == null) return;
        d.isSet = true;
        d.SetToPoint(transform.position.XY());
        d.MoveToPoint(d.timeMove);
        isTrue = d.isTrueAnswer;
        var mini = TapToDragMini.Instance;
        if (mini != null) mini.isWaitting = true;
        isActive = true;
        if (gameObject.activeInHierarchy) StartCoroutine(Count(d.timeMove));
    }

    private IEnumerator Count(float seat)
    {
        yield return new WaitForSeconds(seat);
        var sm = SoundManager.Instance;
        sm?.PlaySFX(SFX.drop, 0.65f, 0f);
        sm?.PlaySFX(SFX.timer, 0.65f, 0f);
        countDownCanvas?.SetActive(true);
        timer = 0;
        Fill.Set(processImg, 0);
        while (timer < timeCount)
        {
            yield return null;
            timer += Time.deltaTime;
            Fill.Set(processImg, timeCount > 0 ? Math.Min(1f, timer / timeCount) : 1f);
        }
        countDownCanvas?.SetActive(false);
        var mini = TapToDragMini.Instance;
        if (isTrue)
        {
            mini?.OnFinish();
            sm?.PlaySFX(SFX.trueAnswer, 0.7f, 0f);
            trueObj?.SetActive(true);
        }
        else
        {
            mini?.OnLose();
            sm?.PlaySFX(SFX.falseAnswer, 0.7f, 0f);
            falseObj?.SetActive(true);
        }
    }
}

/// <summary>Sets the fill amount of a fill image (an interface image, or any component with a fill amount).</summary>
public static class Fill
{
    public static void Set(Component? image, float amount)
    {
        switch (image)
        {
            case null: return;
            case Mindora.Engine.UI.UIImage ui: ui.fillAmount = amount; return;
        }
        var t = image.GetType();
        var p = t.GetProperty("fillAmount");
        if (p != null && p.CanWrite && p.PropertyType == typeof(float)) { p.SetValue(image, amount); return; }
        var f = t.GetField("fillAmount");
        if (f != null && f.FieldType == typeof(float)) f.SetValue(image, amount);
    }

    public static float Get(Component? image)
    {
        switch (image)
        {
            case null: return 0;
            case Mindora.Engine.UI.UIImage ui: return ui.fillAmount;
        }
        var t = image.GetType();
        if (t.GetProperty("fillAmount")?.GetValue(image) is float pv) return pv;
        return t.GetField("fillAmount")?.GetValue(image) is float fv ? fv : 0;
    }
}

// ---- level 21 --------------------------------------------------------------------------------

/// <summary>A picked item of level 21 that stays where it is let go, with no action lists on the drag.</summary>
public class DragObjLv21 : DragableInf
{
    public override void Dragging() => isDraging = true;
    public override void EndDrag() => isDraging = false;

    public override void OnSet()
    {
        isMoving = false;
        onSet.Invoke();
    }
}

/// <summary>The TV of level 21: shows one entry of its list and hides the others.</summary>
public class MonitorLv21 : Component
{
    public List<GameObject> listGo = new();

    [ContentCallable]
    public void ShowIndex(int index)
    {
        foreach (var g in listGo) g?.SetActive(false);
        if (index >= 0 && index < listGo.Count) listGo[index]?.SetActive(true);
    }
}
