using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Levels;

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

    [NonSerializedState] public Vector3 home;
    /// <summary>How long a rocket let go below the sky takes to glide back to its pad.</summary>
    public float timeBack = 0.4f;

    public override void Start() => home = transform.position;

    /// <summary>Let go before it reached the sky, the object glides back to where it started instead of hanging in the air.</summary>
    [ContentCallable]
    public void BackUnlessLaunched()
    {
        if (isMoving) return;
        Motion.Move(transform, home, timeBack);
    }

    public override void Update()
    {
        if (!isMoving) return;
        var p = transform.position;
        transform.position = new Vector3(p.X + vel * dir.X, p.Y + vel * dir.Y, 0);
    }
}
