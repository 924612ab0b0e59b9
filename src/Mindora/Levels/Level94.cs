/*
 * Watches for two independent one-time events: isDeactive closes the bump and isDrop the fall, so
 * a person already bumped can still drop later.
 */
using System.Numerics;
using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>The person of level 94: acts on the first bump against <see cref="tagg"/>, and again, once, on falling below <see cref="yTarget"/>.</summary>
public class Lv94Peo : Component
{
    public string tagg = "";
    public ActionList action = new();
    public ActionList actionOnDrop = new();
    public float yTarget;
    public bool isDeactive;
    public bool isDrop;

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isDeactive || !collision.gameObject.CompareTag(tagg)) return;
        isDeactive = true;
        action.Invoke();
    }

    public override void Update()
    {
        if (!isDrop && transform.position.Y < yTarget) OnDrop();
    }

    /// <summary>
    /// Content can call this directly as well as Update; the flag is set before the actions, so a
    /// repeated call from them does nothing.
    /// </summary>
    [ContentCallable]
    public void OnDrop()
    {
        if (isDrop) return;
        isDrop = true;
        actionOnDrop.Invoke();
    }

    /// <summary>
    /// Zeroes travel and spin without changing the body type; with no body it does nothing.
    /// </summary>
    [ContentCallable]
    public void ClearVel()
    {
        var rb = GetComponent<Rigidbody2D>();
        if (rb == null) return;
        rb.velocity = Vector2.Zero;
        rb.angularVelocity = 0;
    }
}
