/*
 * On the first collision with a "Point", freezes both bodies, plays the optional effect and
 * invokes the action list, in that order.
 */
using System.Numerics;
using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>A ball that sticks where it meets a "Point": both stop dead, a heart effect plays where they touch, and it acts.</summary>
public class LoveBallObject : Component
{
    public bool isActived;
    public ActionList action = new();
    public ParticleSystem? effect;

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isActived || !collision.gameObject.CompareTag("Point")) return;
        // Set before anything else, so later contacts return early and the action list runs once
        // unless other code clears the flag.
        isActived = true;
        Stop(GetComponent<Rigidbody2D>());
        Stop(collision.gameObject.GetComponent<Rigidbody2D>());
        if (effect != null)
        {
            // The spot on the other collider nearest this ball's centre; the effect keeps its own
            // depth.
            var at = collision.collider.ClosestPoint(transform.position.XY2());
            effect.transform.position = new Vector3(at, effect.transform.position.Z);
            effect.Play();
        }
        action.Invoke();
    }

    private static void Stop(Rigidbody2D? rb)
    {
        if (rb == null) return;
        // A kinematic body ignores forces but keeps its velocity, so both speeds are zeroed.
        rb.velocity = Vector2.Zero;
        rb.angularVelocity = 0;
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.freezeRotation = true;
    }
}

internal static class VectorXY
{
    public static Vector2 XY2(this Vector3 v) => new(v.X, v.Y);
}
