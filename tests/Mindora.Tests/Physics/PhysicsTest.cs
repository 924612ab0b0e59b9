/*
 * Gives the physics tests a known starting state, short builders for bodies and colliders, and a
 * recorder for notifications. The static physics settings and the pointer block are put back both
 * before and after each test, so a test may change them without cleaning up. Box and Ball create
 * the object through Obj, add a body if one is asked for and return the collider; Listen then
 * attaches an Events component whose log and counters the test reads after stepping the host.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Tests.Engine;

namespace Mindora.Tests.Physics;

/// <summary>An engine test with default physics settings and shortcuts that build bodies and colliders.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsTest()
    {
        Physics2D.ResetSettings();
        PointerBlock.IsBlocked = () => false;
    }

    public override void Dispose()
    {
        // The statics are restored before the base class disposes its part, so a test class
        // outside this hierarchy doesn't inherit changed settings either.
        Physics2D.ResetSettings();
        PointerBlock.IsBlocked = () => false;
        base.Dispose();
    }

    protected static GameObject Obj(string name, Vector2 pos, int layer = 0, float angle = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0);
        go.transform.localAngle = angle;
        return go;
    }

    /// <summary>
    /// A null body leaves out the Rigidbody2D, which makes a fixed collider. That is the default
    /// here, whereas Ball is dynamic unless null is passed explicitly.
    /// </summary>
    protected static BoxCollider2D Box(string name, Vector2 pos, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, int layer = 0, float angle = 0)
    {
        var go = Obj(name, pos, layer, angle);
        if (body.HasValue) go.AddComponent(new Rigidbody2D { bodyType = body.Value });
        return go.AddComponent(new BoxCollider2D { size = size, isTrigger = trigger });
    }

    protected static CircleCollider2D Ball(string name, Vector2 pos, float radius, RigidbodyType2D? body = RigidbodyType2D.Dynamic, bool trigger = false, int layer = 0)
    {
        var go = Obj(name, pos, layer);
        if (body.HasValue) go.AddComponent(new Rigidbody2D { bodyType = body.Value });
        return go.AddComponent(new CircleCollider2D { radius = radius, isTrigger = trigger });
    }

    /// <summary>
    /// The box is 1 thick and centred on y, so the surface lies half a unit higher, at -3.5 by
    /// default.
    /// </summary>
    protected static BoxCollider2D Ground(float y = -4f, float width = 20f) => Box("Ground", new Vector2(0, y), new Vector2(width, 1f));

    /// <summary>
    /// Each call adds another recorder, so two calls on one object give two separate logs.
    /// </summary>
    protected static Events Listen(Component c) => c.gameObject.AddComponent(new Events());
    protected static Events Listen(GameObject go) => go.AddComponent(new Events());
}

/// <summary>Records the physics and pointer notifications its object receives.</summary>
public sealed class Events : Component
{
    /// <summary>
    /// Entries stand in the order of arrival. Physics entries end with the other collider's name,
    /// pointer entries are a bare word, and trigger stays are only counted, which keeps a repeating
    /// notification out of exact log comparisons.
    /// </summary>
    public readonly List<string> Log = new();
    public readonly List<Collision2D> Enters = new();
    public int TriggerEnters, TriggerStays, TriggerExits, CollisionEnters, CollisionExits;

    /// <summary>
    /// Matches the whole entry, so a physics notification has to be asked for with its name, as in
    /// "TriggerEnter Ground".
    /// </summary>
    public int Count(string what) => Log.Count(l => l == what);

    public override void OnTriggerEnter2D(Collider2D other) { TriggerEnters++; Log.Add("TriggerEnter " + other.name); }
    public override void OnTriggerStay2D(Collider2D other) { TriggerStays++; }
    public override void OnTriggerExit2D(Collider2D other) { TriggerExits++; Log.Add("TriggerExit " + other.name); }
    public override void OnCollisionEnter2D(Collision2D c) { CollisionEnters++; Enters.Add(c); Log.Add("CollisionEnter " + c.collider.name); }
    public override void OnCollisionExit2D(Collision2D c) { CollisionExits++; Log.Add("CollisionExit " + c.collider.name); }
    public override void OnMouseDown() => Log.Add("Down");
    public override void OnMouseDrag() => Log.Add("Drag");
    public override void OnMouseUp() => Log.Add("Up");
    public override void OnMouseUpAsButton() => Log.Add("UpAsButton");
}
