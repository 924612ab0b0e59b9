using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Mindora.Engine;

/// <summary>
/// The base of joints. A joint sits on an object with a <see cref="Rigidbody2D"/> and ties that body
/// to <see cref="connectedBody"/>, or to a fixed point of the world when none is set. A joint whose
/// connected body is inactive (or not simulated) holds nothing: deactivating one segment of a hinged
/// chain lets everything below it go.
/// </summary>
public abstract class Joint2D : Component
{
    public Rigidbody2D? connectedBody;

    /// <summary>Let the two joined bodies collide with each other.</summary>
    public bool enableCollision;

    internal PhysicsWorld2D? _world;
    internal AJoint? _joint;
    private ABody? _jointA, _jointB;
    private int _builtHash;
    private bool _warnedNoBody;

    /// <summary>The rigid body on this object that the joint moves.</summary>
    public Rigidbody2D? attachedRigidbody => gameObject.GetComponent<Rigidbody2D>();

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

    /// <summary>The reaction force the joint applied in the last step, in world units.</summary>
    public Vector2 reactionForce => _joint != null ? _joint.GetReactionForce(1f / Time.FixedStep).ToN() : Vector2.Zero;

    /// <summary>True while the joint is in the world and holding its bodies.</summary>
    public bool isConnected { get { _world?.Sync(); return _joint != null; } }

    /// <summary>The hash of the settings that need a new Aether joint when they change.</summary>
    internal abstract int BuildHash();

    /// <summary>Creates the Aether joint between <paramref name="own"/> and <paramref name="other"/> (the connected body or the world's anchor).</summary>
    internal abstract AJoint Create(ABody own, ABody other, bool otherIsWorld);

    /// <summary>Settings that can change on a live joint.</summary>
    internal virtual void Update(AJoint joint) { }

    internal void SyncJoint(PhysicsWorld2D world)
    {
        var own = attachedRigidbody;
        if (own == null && !_warnedNoBody)
        {
            _warnedNoBody = true;
            EngineErrors.Warn($"{GetType().Name} on '{transform.GetPath()}' holds nothing: its object has no Rigidbody2D");
        }
        ABody? a = own != null && own._world == world ? own._body : null;
        ABody? b = null;
        bool toWorld = false;
        if (connectedBody == null) { b = world.Ground; toWorld = true; }
        else if (connectedBody._world == world && connectedBody.simulated) b = connectedBody._body;
        if (a != null && !own!.simulated) a = null;

        var hash = BuildHash();
        if (_joint != null && (_joint.World == null || a != _jointA || b != _jointB || hash != _builtHash)) Remove(world);
        if (_joint == null && a != null && b != null && a != b)
        {
            _joint = Create(a, b, toWorld);
            _joint.CollideConnected = enableCollision;
            world.Native.Add(_joint);
            _jointA = a; _jointB = b;
            _builtHash = BuildHash();
            a.Awake = true;
        }
        if (_joint != null)
        {
            if (_joint.CollideConnected != enableCollision) _joint.CollideConnected = enableCollision;
            Update(_joint);
        }
    }

    internal void Remove(PhysicsWorld2D world)
    {
        if (_joint == null) return;
        if (_joint.World != null) world.Native.Remove(_joint);
        _jointA?.Awake = true;
        _jointB?.Awake = true;
        _joint = null;
        _jointA = _jointB = null;
    }

    /// <summary>A point of this object (local space, scaled with the object) in world space.</summary>
    protected Vector2 OwnWorldPoint(Vector2 local) => transform.TransformPoint(new Vector3(local, 0)).ToV2();

    /// <summary>A point of the connected body (or a world point when there is none) in world space.</summary>
    protected Vector2 ConnectedWorldPoint(Vector2 connectedLocal) =>
        connectedBody == null ? connectedLocal : connectedBody.transform.TransformPoint(new Vector3(connectedLocal, 0)).ToV2();

    protected Vector2 ConnectedLocalPoint(Vector2 world) =>
        connectedBody == null ? world : connectedBody.transform.InverseTransformPoint(new Vector3(world, 0)).ToV2();
}

/// <summary>A joint with an anchor on each side.</summary>
public abstract class AnchoredJoint2D : Joint2D
{
    /// <summary>The anchor on this object, in its local space.</summary>
    public Vector2 anchor;

    /// <summary>The anchor on the connected body (its local space), or a world point when there is none.</summary>
    public Vector2 connectedAnchor;

    /// <summary>When on, the connected anchor is placed where this object's anchor is when the joint forms.</summary>
    public bool autoConfigureConnectedAnchor = true;

    /// <summary>Fills the connected anchor when it is configured automatically; answers both anchors in world space.</summary>
    protected (Vector2 own, Vector2 connected) WorldAnchors()
    {
        var own = OwnWorldPoint(anchor);
        if (autoConfigureConnectedAnchor) connectedAnchor = ConnectedLocalPoint(own);
        return (own, ConnectedWorldPoint(connectedAnchor));
    }
}

/// <summary>Angle limits of a hinge in degrees, relative to the angle at which the hinge formed.</summary>
public struct JointAngleLimits2D
{
    public float min;
    public float max;
    public JointAngleLimits2D(float min, float max) { this.min = min; this.max = max; }
}

/// <summary>A pin: the two anchors stay together while the bodies turn freely about them (within limits when asked).</summary>
public sealed class HingeJoint2D : AnchoredJoint2D
{
    public bool useLimits;
    public JointAngleLimits2D limits = new(0, 359);

    /// <summary>The angle of this body relative to the connected one, since the hinge formed (degrees).</summary>
    public float jointAngle => _joint is RevoluteJoint r ? r.JointAngle * Mathf.Rad2Deg : 0;

    internal override int BuildHash() => HashCode.Combine(anchor, autoConfigureConnectedAnchor ? Vector2.Zero : connectedAnchor, autoConfigureConnectedAnchor);

    internal override AJoint Create(ABody own, ABody other, bool otherIsWorld)
    {
        var (a, c) = WorldAnchors();
        // Body A is the connected side, so the joint angle is this body's angle relative to it.
        var j = new RevoluteJoint(other, own, other.GetLocalPoint(c.ToA()), own.GetLocalPoint(a.ToA()), false);
        Update(j);
        return j;
    }

    internal override void Update(AJoint joint)
    {
        var r = (RevoluteJoint)joint;
        if (r.LimitEnabled != useLimits) r.LimitEnabled = useLimits;
        if (!useLimits) return;
        var lo = MathF.Min(limits.min, limits.max) * Mathf.Deg2Rad;
        var hi = MathF.Max(limits.min, limits.max) * Mathf.Deg2Rad;
        if (r.LowerLimit != lo || r.UpperLimit != hi) r.SetLimits(lo, hi);
    }
}

/// <summary>Keeps the two anchors at <see cref="distance"/> (at most that far with <see cref="maxDistanceOnly"/>).</summary>
public sealed class DistanceJoint2D : AnchoredJoint2D
{
    public float distance = 1f;

    /// <summary>When on, <see cref="distance"/> is measured between the anchors when the joint forms.</summary>
    public bool autoConfigureDistance = true;

    /// <summary>A rope: the anchors may come closer but not farther apart.</summary>
    public bool maxDistanceOnly;

    /// <summary>The connected anchor defaults to the connected body's origin (or the world origin).</summary>
    public DistanceJoint2D() => autoConfigureConnectedAnchor = false;

    /// <summary>The distance between the two anchors as the transforms place them now.</summary>
    public float MeasureDistance()
    {
        var own = OwnWorldPoint(anchor);
        var other = autoConfigureConnectedAnchor ? own : ConnectedWorldPoint(connectedAnchor);
        return Vector2.Distance(own, other);
    }

    internal override int BuildHash() => HashCode.Combine(anchor, autoConfigureConnectedAnchor ? Vector2.Zero : connectedAnchor, autoConfigureConnectedAnchor, maxDistanceOnly);

    internal override AJoint Create(ABody own, ABody other, bool otherIsWorld)
    {
        var (a, c) = WorldAnchors();
        if (autoConfigureDistance) distance = Vector2.Distance(a, c);
        AJoint j = maxDistanceOnly
            ? new RopeJoint(other, own, other.GetLocalPoint(c.ToA()), own.GetLocalPoint(a.ToA()), false)
            : new DistanceJoint(other, own, other.GetLocalPoint(c.ToA()), own.GetLocalPoint(a.ToA()), false);
        Update(j);
        return j;
    }

    internal override void Update(AJoint joint)
    {
        var d = MathF.Max(distance, 0.005f);
        switch (joint)
        {
            case RopeJoint r when r.MaxLength != d: r.MaxLength = d; break;
            case DistanceJoint dj when dj.Length != d: dj.Length = d; break;
        }
    }
}

/// <summary>Pulls a point of the body towards <see cref="target"/> like a spring, with at most <see cref="maxForce"/>.</summary>
public sealed class TargetJoint2D : Joint2D
{
    /// <summary>The pulled point, in this object's local space.</summary>
    public Vector2 anchor;

    /// <summary>The world point the anchor is pulled to.</summary>
    public Vector2 target;

    /// <summary>When on, the target starts where the anchor is when the joint forms.</summary>
    public bool autoConfigureTarget = true;
    public float maxForce = 1000f;
    public float frequency = 5f;
    public float dampingRatio = 1f;

    internal override int BuildHash() => HashCode.Combine(anchor);

    internal override AJoint Create(ABody own, ABody other, bool otherIsWorld)
    {
        var a = OwnWorldPoint(anchor);
        if (autoConfigureTarget) { target = a; autoConfigureTarget = false; }
        var j = new FixedMouseJoint(own, a.ToA());
        Update(j);
        return j;
    }

    internal override void Update(AJoint joint)
    {
        var m = (FixedMouseJoint)joint;
        var t = target.ToA();
        if (m.WorldAnchorB != t) { m.WorldAnchorB = t; m.BodyA.Awake = true; }
        var f = MathF.Max(0, maxForce);
        if (m.MaxForce != f) m.MaxForce = f;
        var hz = MathF.Max(0.01f, frequency);
        if (m.Frequency != hz) m.Frequency = hz;
        var dr = MathF.Max(0, dampingRatio);
        if (m.DampingRatio != dr) m.DampingRatio = dr;
    }
}
