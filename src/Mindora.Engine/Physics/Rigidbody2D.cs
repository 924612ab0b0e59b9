using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Mindora.Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>
/// Makes an object a body of the scene's physics world. Dynamic bodies fall and collide and move
/// their transform; kinematic bodies follow their transform (or their velocity) and push dynamic
/// bodies on their way; static bodies stay where their transform puts them. The colliders of the
/// object and of its children (down to the next rigid body) are its shapes.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>How far a kinematic body may move in one step and still sweep (pushing what is in the way); farther is a jump.</summary>
    public const float KinematicSweepLimit = 1f;

    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    /// <summary>A body that is not simulated has no shapes in the world: it neither collides nor is found by queries.</summary>
    public bool simulated = true;

    public float gravityScale = 1f;

    /// <summary>The body's mass; computed from its colliders (area × density) while <see cref="useAutoMass"/> is on.</summary>
    public float mass = 1f;
    public bool useAutoMass;
    public bool freezeRotation;

    /// <summary>Linear and angular damping.</summary>
    public float drag;
    public float angularDrag = 0.05f;

    /// <summary>The material of the body's colliders that have none of their own.</summary>
    public PhysicsMaterial2D? sharedMaterial;

    // ---- world state ------------------------------------------------------------------------
    internal PhysicsWorld2D? _world;
    internal ABody? _body;
    internal bool _massDirty = true;
    private RigidbodyType2D _appliedType;
    private bool _appliedSimulated = true;
    private float _appliedGravityScale = float.NaN, _appliedMass = float.NaN, _appliedDrag = float.NaN, _appliedAngularDrag = float.NaN;
    private bool _appliedAutoMass, _appliedFreeze;
    private Vector2 _pendingVelocity;
    private float _pendingAngular;
    private Vector2? _centerOfMass;

    // Pose bookkeeping: what the transform said when we last looked, and where the body was after the last step.
    private Vector2 _lastPos;
    private float _lastAngle = float.NaN;
    private Vector2 _stepPos;
    private float _stepRot;
    private bool _driven;
    private Vector2? _movePos;
    private float? _moveRot;
    private bool _snap, _snapFollowsTransform;
    private Vector2 _snapPos;
    private float _snapRot;
    private Vector2 _savedVelocity;
    private float _savedAngular;
    private bool _restoreVelocity;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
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
        if (_body != null)
        {
            _pendingVelocity = _body.LinearVelocity.ToN();
            _pendingAngular = _body.AngularVelocity * Mathf.Rad2Deg;
        }
        _world?.Unregister(this);
        _world = null;
    }

    // ---- state read from the world --------------------------------------------------------

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 velocity
    {
        get => _body != null ? _body.LinearVelocity.ToN() : _pendingVelocity;
        set
        {
            _pendingVelocity = value;
            if (_body == null) return;
            _body.LinearVelocity = value.ToA();
            if (value != Vector2.Zero) _body.Awake = true;
            if (_restoreVelocity) _savedVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => _body != null ? _body.AngularVelocity * Mathf.Rad2Deg : _pendingAngular;
        set
        {
            _pendingAngular = value;
            if (_body == null) return;
            _body.AngularVelocity = value * Mathf.Deg2Rad;
            if (value != 0) _body.Awake = true;
            if (_restoreVelocity) _savedAngular = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>The body's world position; setting it moves the body and its transform at once.</summary>
    public Vector2 position
    {
        get { EnsureBody(); return _body?.Position.ToN() ?? PhysicsMath.Pose(transform).pos; }
        set
        {
            PhysicsMath.SetPose(transform, value, 0, false);
            EnsureBody();
        }
    }

    /// <summary>The body's world angle in degrees.</summary>
    public float rotation
    {
        get { EnsureBody(); return _body != null ? _body.Rotation * Mathf.Rad2Deg : PhysicsMath.Pose(transform).angle; }
        set
        {
            var p = PhysicsMath.Pose(transform).pos;
            PhysicsMath.SetPose(transform, p, value, true);
            EnsureBody();
        }
    }

    /// <summary>The centre of mass relative to the body's origin; setting it keeps it through later shape changes.</summary>
    public Vector2 centerOfMass
    {
        get { EnsureBody(); return _body?.LocalCenter.ToN() ?? Vector2.Zero; }
        set
        {
            _centerOfMass = value;
            _massDirty = true;
            EnsureBody();
        }
    }

    public Vector2 worldCenterOfMass { get { EnsureBody(); return _body?.WorldCenter.ToN() ?? PhysicsMath.Pose(transform).pos; } }

    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float inertia
    {
        get
        {
            EnsureBody();
            if (_body == null) return 0;
            var c = _body.LocalCenter;
            return _body.Inertia - _body.Mass * (c.X * c.X + c.Y * c.Y);
        }
    }

    /// <summary>The mass the colliders give (area × density), whatever <see cref="useAutoMass"/> says.</summary>
    public float GetAutoMass()
    {
        EnsureBody();
        float m = 0;
        if (_body == null) return m;
        foreach (var f in _body.FixtureList) m += f.Shape.MassData.Mass;
        return m;
    }

    public bool IsSleeping() { EnsureBody(); return _body != null && !_body.Awake; }
    public bool IsAwake() => !IsSleeping();
    public void Sleep() { EnsureBody(); if (_body != null) _body.Awake = false; }
    public void WakeUp() { EnsureBody(); if (_body != null) _body.Awake = true; }

    /// <summary>Moves the body to <paramref name="target"/> during the next physics step, sweeping through what lies between.</summary>
    public void MovePosition(Vector2 target) => _movePos = target;

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next physics step.</summary>
    public void MoveRotation(float angle) => _moveRot = angle;

    /// <summary>Pushes the body: a force acts over the next step, an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        EnsureBody();
        if (_body == null || _body.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) _body.ApplyLinearImpulse(force.ToA());
        else _body.ApplyForce(force.ToA());
    }

    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode2D.Impulse);

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        EnsureBody();
        if (_body == null || _body.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) _body.ApplyLinearImpulse(force.ToA(), worldPoint.ToA());
        else _body.ApplyForce(force.ToA(), worldPoint.ToA());
    }

    /// <summary>Torque (or an angular impulse) counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        EnsureBody();
        if (_body == null || _body.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) _body.ApplyAngularImpulse(torque);
        else _body.ApplyTorque(torque);
    }

    public Vector2 GetPoint(Vector2 worldPoint) { EnsureBody(); return _body?.GetLocalPoint(worldPoint.ToA()).ToN() ?? worldPoint; }
    public Vector2 GetRelativePoint(Vector2 localPoint) { EnsureBody(); return _body?.GetWorldPoint(localPoint.ToA()).ToN() ?? localPoint; }

    private void EnsureBody() => _world?.Sync();

    // ---- world side ---------------------------------------------------------------------------

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal void CreateBody(World world)
    {
        var (pos, angle) = PhysicsMath.Pose(transform);
        var rot = angle * Mathf.Deg2Rad;
        _body = world.CreateBody(pos.ToA(), rot, ToAether(bodyType));
        _body.Tag = this;
        _appliedType = bodyType;
        _appliedSimulated = true;
        _appliedGravityScale = _appliedMass = _appliedDrag = _appliedAngularDrag = float.NaN;
        _lastPos = pos; _lastAngle = angle;
        _stepPos = pos; _stepRot = rot;
        _driven = false;
        _body.LinearVelocity = _pendingVelocity.ToA();
        _body.AngularVelocity = _pendingAngular * Mathf.Deg2Rad;
        _massDirty = true;
    }

    internal void DestroyBody(World world)
    {
        if (_body == null) return;
        PhysicsWorld2D.WakeNeighbours(_body);
        world.Remove(_body);
        _body = null;
    }

    /// <summary>Applies changed settings and a moved transform to the body.</summary>
    internal void SyncBody()
    {
        var b = _body!;
        if (_appliedType != bodyType)
        {
            _appliedType = bodyType;
            b.BodyType = ToAether(bodyType);
            b.Awake = true;
            _world?._moved.Add(b);
            _massDirty = true;
            _appliedGravityScale = float.NaN;
            _driven = false;
        }
        if (_appliedSimulated != simulated)
        {
            _appliedSimulated = simulated;
            if (!simulated) PhysicsWorld2D.WakeNeighbours(b);
            b.Enabled = simulated;
            _world?._moved.Add(b);
        }
        if (_appliedGravityScale != gravityScale)
        {
            _appliedGravityScale = gravityScale;
            b.IgnoreGravity = gravityScale != 1f;
        }
        if (_appliedFreeze != freezeRotation)
        {
            _appliedFreeze = freezeRotation;
            b.FixedRotation = freezeRotation;
            if (freezeRotation) b.AngularVelocity = 0;
            _massDirty = true;
        }
        if (_appliedDrag != drag) { _appliedDrag = drag; b.LinearDamping = MathF.Max(0, drag); }
        if (_appliedAngularDrag != angularDrag) { _appliedAngularDrag = angularDrag; b.AngularDamping = MathF.Max(0, angularDrag); }
        if (_appliedAutoMass != useAutoMass || (!useAutoMass && _appliedMass != mass)) { _appliedAutoMass = useAutoMass; _massDirty = true; }

        var (pos, angle) = PhysicsMath.Pose(transform);
        if (pos == _lastPos && angle == _lastAngle) return;
        _lastPos = pos; _lastAngle = angle;
        var rot = PhysicsMath.NearestRadians(angle, b.Rotation);
        if (b.BodyType == BodyType.Kinematic && Vector2.Distance(pos, _stepPos) <= KinematicSweepLimit)
            _driven = true;   // swept over the next step
        else
        {
            _driven = false;
            _stepPos = pos; _stepRot = rot;
        }
        b.SetTransform(pos.ToA(), rot);
        _world?._moved.Add(b);
        if (b.BodyType == BodyType.Static) PhysicsWorld2D.WakeNeighbours(b);
        else b.Awake = true;
    }

    /// <summary>After the shapes changed: mass from the colliders, or the authored mass with the colliders' distribution.</summary>
    internal void SyncMass()
    {
        if (!_massDirty || _body == null) return;
        _massDirty = false;
        var b = _body;
        b.ResetMassData();
        if (_centerOfMass.HasValue) b.LocalCenter = _centerOfMass.Value.ToA();
        if (b.BodyType != BodyType.Dynamic) { _appliedMass = mass; return; }
        if (useAutoMass)
        {
            mass = b.Mass;
        }
        else if (mass > 0 && b.Mass > 0 && b.Mass != mass)
        {
            var ratio = mass / b.Mass;
            var inertia = b.Inertia;
            b.Mass = mass;
            if (!freezeRotation && inertia > 0) b.Inertia = inertia * ratio;
        }
        _appliedMass = mass;
    }

    internal void PrepareStep(float dt, Vector2 gravity)
    {
        var b = _body;
        if (b == null || !simulated) return;
        _snap = false;
        _restoreVelocity = false;
        if (b.BodyType == BodyType.Dynamic)
        {
            if (gravityScale != 1f && gravityScale != 0f && b.Awake) b.ApplyForce((gravity * gravityScale * b.Mass).ToA());
            if (_movePos.HasValue || _moveRot.HasValue)
            {
                _savedVelocity = b.LinearVelocity.ToN(); _savedAngular = b.AngularVelocity;
                _restoreVelocity = true;
                if (_movePos.HasValue) b.LinearVelocity = ((_movePos.Value - b.Position.ToN()) / dt).ToA();
                if (_moveRot.HasValue) b.AngularVelocity = (PhysicsMath.NearestRadians(_moveRot.Value, b.Rotation) - b.Rotation) / dt;
                b.Awake = true;
            }
            _movePos = null; _moveRot = null;
            return;
        }
        if (b.BodyType != BodyType.Kinematic) { _movePos = null; _moveRot = null; return; }
        if (!_driven && !_movePos.HasValue && !_moveRot.HasValue) return;
        _snapFollowsTransform = !_movePos.HasValue && !_moveRot.HasValue;
        // Sweep from where the last step left the body to where the transform (or MovePosition) wants it.
        var targetPos = _movePos ?? b.Position.ToN();
        var targetRot = _moveRot.HasValue ? PhysicsMath.NearestRadians(_moveRot.Value, b.Rotation) : b.Rotation;
        _movePos = null; _moveRot = null;
        _savedVelocity = b.LinearVelocity.ToN(); _savedAngular = b.AngularVelocity;
        _restoreVelocity = true;
        b.SetTransform(_stepPos.ToA(), _stepRot);
        b.LinearVelocity = ((targetPos - _stepPos) / dt).ToA();
        b.AngularVelocity = (targetRot - _stepRot) / dt;
        b.Awake = true;
        _snap = true; _snapPos = targetPos; _snapRot = targetRot;
        _driven = false;
    }

    /// <summary>After the step: kinematic sweeps land exactly on their target; moving bodies carry their transform.</summary>
    internal void AfterStep()
    {
        var b = _body;
        if (b == null || !simulated) return;
        var followed = false;
        if (_snap)
        {
            b.SetTransform(_snapPos.ToA(), _snapRot);
            _snap = false;
            followed = _snapFollowsTransform;
        }
        if (_restoreVelocity)
        {
            b.LinearVelocity = _savedVelocity.ToA();
            b.AngularVelocity = _savedAngular;
            _restoreVelocity = false;
        }
        if (b.BodyType == BodyType.Static) return;
        if (followed)
        {
            // The transform led this step; it already is where the body landed.
            _stepPos = b.Position.ToN(); _stepRot = b.Rotation;
            return;
        }
        var pos = b.Position.ToN();
        var rot = b.Rotation;
        if (pos != _stepPos || rot != _stepRot)
        {
            PhysicsMath.SetPose(transform, pos, rot * Mathf.Rad2Deg, rot != _stepRot);
            (_lastPos, _lastAngle) = PhysicsMath.Pose(transform);
        }
        _stepPos = pos; _stepRot = rot;
    }
}
