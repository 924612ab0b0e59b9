using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Mindora.Engine;

/// <summary>
/// The base of every 2D collider. The shape lives in the scene's <see cref="PhysicsWorld2D"/>: on the
/// nearest <see cref="Rigidbody2D"/> of the object or its parents, or, without one, on a static body
/// that follows the object's transform. Enabling the component (or activating its object) adds the
/// shape; disabling removes it, and whatever it was touching receives its exit notification.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextSerial;

    /// <summary>A trigger reports overlaps but does not push bodies.</summary>
    public bool isTrigger;

    /// <summary>The shape's centre relative to the object.</summary>
    public Vector2 offset;

    /// <summary>Friction and bounce; when unset the rigid body's material, else the defaults (0.4, 0).</summary>
    public PhysicsMaterial2D? sharedMaterial;

    /// <summary>Mass per unit of area, used when the body computes its mass from its colliders.</summary>
    public float density = 1f;

    // ---- world state (never copied, never content) -----------------------------------------
    internal readonly int _serial = Interlocked.Increment(ref _nextSerial);
    internal PhysicsWorld2D? _world;
    internal readonly List<AFixture> _fixtures = new();
    internal ABody? _body;          // the body the fixtures are on
    internal ABody? _ownBody;       // our own static body when no rigid body carries us
    internal Rigidbody2D? _rb;      // the rigid body carrying us, if any
    internal GameObject? _lastRbObject;
    internal Transform? _attachParent;
    internal int _attachVersion = -1;
    internal bool _needsBuild = true;
    internal int _builtHash;
    internal Affine2 _builtRel;
    internal float _builtDensity;
    internal int _builtLayer = -1;
    internal int _builtMatrixVersion = -1;
    internal bool _builtTrigger;
    internal float _builtFriction = float.NaN, _builtBounce = float.NaN;
    internal Vector2 _ownPos;
    internal float _ownAngle = float.NaN;
    internal float _ownRot;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (_world != null) { _world.Sync(); return _rb; }
            return PhysicsWorld2D.FindRigidbodyFor(this);
        }
    }

    public override void OnEnable()
    {
        var scene = gameObject.scene;
        if (scene == null) return;
        _world = PhysicsWorld2D.For(scene);
        _world.Register(this);
    }

    public override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
    }

    /// <summary>The hash of everything that shapes the collider (size, radius, points, offset).</summary>
    internal abstract int ShapeHash();

    /// <summary>Builds the Aether shapes in the body's frame; <paramref name="rel"/> maps object space to it.</summary>
    internal abstract void BuildShapes(in Affine2 rel, List<Shape> shapes);

    /// <summary>True when the world point lies inside this collider (edges never contain points).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!PrepareQuery()) return false;
        var p = worldPoint.ToA();
        foreach (var f in _fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector2 ClosestPoint(Vector2 position) => Physics2D.ClosestPoint(position, this);

    /// <summary>True when this collider touches the other one now.</summary>
    public bool IsTouching(Collider2D other) => Physics2D.IsTouching(this, other);

    /// <summary>True when this collider touches any collider on the layers of <paramref name="layerMask"/>.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => Physics2D.IsTouchingLayers(this, layerMask);

    /// <summary>The world-space box around the collider (a point at the object when it has no shape).</summary>
    public Bounds bounds
    {
        get
        {
            if (!PrepareQuery() || _fixtures.Count == 0)
            {
                var p = transform.position;
                return new Bounds(new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z), Vector3.Zero);
            }
            var z = transform.position.Z;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var f in _fixtures)
            {
                var xf = f.Body.GetTransform();
                var shape = f.Shape;
                for (int c = 0; c < shape.ChildCount; c++)
                {
                    shape.ComputeAABB(out var box, ref xf, c);
                    // Polygons and edges carry a thin collision skin; the bounds are of the shape itself.
                    var skin = shape.ShapeType == ShapeType.Circle ? 0f : shape.Radius;
                    min = Vector2.Min(min, box.LowerBound.ToN() + new Vector2(skin));
                    max = Vector2.Max(max, box.UpperBound.ToN() - new Vector2(skin));
                }
            }
            var centre = (min + max) / 2;
            var size = max - min;
            return new Bounds(new Vector3(centre, z), new Vector3(size, 0));
        }
    }

    /// <summary>Brings the world up to date; false when the collider has no shape in it.</summary>
    internal bool PrepareQuery()
    {
        if (_world == null || IsDestroyed) return false;
        _world.Sync();
        return _fixtures.Count > 0;
    }

    internal void MarkShapeDirty() => _needsBuild = true;
}

/// <summary>One contact point of a collision.</summary>
public struct ContactPoint2D
{
    public Vector2 point;

    /// <summary>Points away from the other collider, towards the one receiving the notification.</summary>
    public Vector2 normal;

    /// <summary>The impulse the solver applied along the normal in the step the contact began.</summary>
    public float normalImpulse;
    public float tangentImpulse;

    /// <summary>The collider that was hit (the other party).</summary>
    public Collider2D collider;

    /// <summary>The collider receiving the notification.</summary>
    public Collider2D otherCollider;
}

/// <summary>What a collision notification tells the two parties.</summary>
public sealed class Collision2D
{
    /// <summary>The other party's collider.</summary>
    public Collider2D collider = null!;

    /// <summary>The receiving party's own collider.</summary>
    public Collider2D otherCollider = null!;
    public Rigidbody2D? rigidbody;
    public Rigidbody2D? otherRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>The receiver's velocity minus the other party's velocity when the contact began.</summary>
    public Vector2 relativeVelocity;
    public ContactPoint2D[] contacts = Array.Empty<ContactPoint2D>();
    public int contactCount => contacts.Length;
    public ContactPoint2D GetContact(int i) => contacts[i];
}
