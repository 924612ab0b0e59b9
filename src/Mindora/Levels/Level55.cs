using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>
/// The piggy bank of level 55: carried it hangs still, let go it falls, and a hard enough landing on
/// the ground breaks it.
/// </summary>
public class Lv55Pig : DragableInf
{
    public Rigidbody2D? rb;
    /// <summary>The impact (summed normal impulses over the physics step) that breaks it.</summary>
    public float forceToBreak = 1368f;
    public ActionList actionBreak = new();
    public bool isDeactive;

    public override void Awake()
    {
        base.Awake();
        rb ??= GetComponent<Rigidbody2D>();
    }

    public override void Dragging()
    {
        base.Dragging();
        if (rb != null) rb.bodyType = RigidbodyType2D.Kinematic;
    }

    public override void EndDrag()
    {
        base.EndDrag();
        if (rb != null && !isDeactive) rb.bodyType = RigidbodyType2D.Dynamic;
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.gameObject.CompareTag("Ground")) return;
        float impulse = 0;
        foreach (var c in collision.contacts) impulse += c.normalImpulse;
        var force = impulse / Time.fixedDeltaTime;
        if (force > forceToBreak && !isDeactive) Break();
    }

    [ContentCallable]
    public void Break()
    {
        if (isDeactive) return;
        isDeactive = true;
        actionBreak.Invoke();
    }
}
