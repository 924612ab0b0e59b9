using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Levels;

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
        // On its way the dog takes no more offers: whatever it runs past stays where it lies.
        foreach (var point in GetComponentsInChildren<PointAnimLv12>(true))
            if (point.GetComponent<Collider2D>() is Collider2D c) c.enabled = false;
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
