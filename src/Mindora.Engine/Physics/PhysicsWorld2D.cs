/*
 * Mirrors a scene's rigidbodies, colliders and joints into an Aether world, steps it and reports
 * which colliders touch. Components register themselves; Sync then creates or updates their Aether
 * counterparts, comparing a collider with the values it was last built from. Step runs Sync, the
 * solver, the trigger search and Deliver in that order. Aether's callbacks just count contacts per
 * collider pair, and Deliver turns the change since the previous delivery into notifications. The
 * point, shape and ray queries share argument fields and result buffers, and see the bodies as the
 * last Sync or Step left them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Mindora.Engine;

/// <summary>
/// The 2D physics world of one scene, made on demand when the first body or collider of the scene
/// wakes. Each physics step of the frame loop (every <see cref="Time.FixedStep"/> of game time) it
/// brings the bodies up to date with their transforms, steps the Aether world, writes the moving
/// bodies back to their transforms, and then delivers the contact and trigger notifications of the
/// step, in a fixed order: collision exits, trigger exits, collision enters, trigger enters, trigger
/// stays; within each kind by the creation order of the two colliders.
/// </summary>
public sealed class PhysicsWorld2D
{
    /// <summary>
    /// A new world takes its gravity from Physics2D.gravity in the constructor, not from this
    /// field.
    /// </summary>
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>
    /// Keys are held weakly, so an entry does not keep its scene alive, even though the world
    /// points back to the scene.
    /// </summary>
    private static readonly ConditionalWeakTable<Scene, PhysicsWorld2D> _worlds = new();

    /// <summary>
    /// Runs once, before the first use of a static member or instance of this class, so the hooks
    /// are subscribed a single time however many worlds are made.
    /// </summary>
    static PhysicsWorld2D()
    {
        FrameHooks.PhysicsStep += StepCurrent;
        FrameHooks.PointerDispatch += PointerRouter.Dispatch;
        FrameHooks.HostReset += PointerRouter.Reset;
    }

    /// <summary>The world of <paramref name="scene"/>, created on first use.</summary>
    public static PhysicsWorld2D For(Scene scene) => _worlds.GetValue(scene, static s => new PhysicsWorld2D(s));

    /// <summary>The world of <paramref name="scene"/> if it has one.</summary>
    public static PhysicsWorld2D? Find(Scene? scene) => scene != null && _worlds.TryGetValue(scene, out var w) ? w : null;

    /// <summary>The world of the current scene if it has one.</summary>
    public static PhysicsWorld2D? Current => Find(Scene.Current);

    /// <summary>
    /// Steps the current scene's world alone; worlds of other scenes stand still, and a scene
    /// without a world costs just the lookup.
    /// </summary>
    private static void StepCurrent(float dt) => Current?.Step(dt);

    internal readonly World Native;
    /// <summary>
    /// A static body at the origin that gets no fixtures here, so it collides with nothing;
    /// BodyCount includes it.
    /// </summary>
    internal readonly ABody Ground;
    public Scene Scene { get; }

    private readonly List<Rigidbody2D> _rigidbodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Joint2D> _joints = new();
    /// <summary>
    /// Goes up whenever a rigidbody is registered or unregistered. A collider remembers the value
    /// it last saw, and a difference tells SyncCollider to look for its rigidbody again.
    /// </summary>
    private int _rbVersion;

    // Bodies that were placed, reshaped or refiltered since the last trigger pass: their overlaps are tested again
    // even when they sleep.
    internal readonly HashSet<ABody> _moved = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set while Sync runs, so a Sync reached from inside it returns at once instead of changing
    /// lists that are being enumerated.
    /// </summary>
    private bool _syncing;
    /// <summary>
    /// Filled and emptied within one Rebuild call; it carries nothing from one collider to the
    /// next.
    /// </summary>
    private readonly List<Shape> _shapeScratch = new();

    // Contacts between solid colliders, counted per pair of colliders (a pair may touch with several fixtures).
    private readonly Dictionary<PairKey, CollisionPair> _collisions = new();
    /// <summary>
    /// Pairs whose touching count changed since the last Deliver. A pair may start and stop several
    /// times in between; Deliver looks at the final count.
    /// </summary>
    private readonly HashSet<PairKey> _dirtyPairs = new();
    /// <summary>
    /// Contacts that began during the current step; OnPostSolve ignores all others, since impulses
    /// are kept just for enter notifications.
    /// </summary>
    private readonly HashSet<Contact> _fresh = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Impulses of the fresh contacts for up to two manifold points: n is the largest normal
    /// impulse seen in the step, t the tangent impulse of the latest solve.
    /// </summary>
    private readonly Dictionary<Contact, (float n0, float t0, float n1, float t1)> _impulses = new(ReferenceEqualityComparer.Instance);

    // Trigger overlaps, found after each step by Aether's broad and narrow phase.
    private Dictionary<PairKey, (Collider2D a, Collider2D b)> _triggerPrev = new(), _triggerNow = new();

    private PhysicsWorld2D(Scene scene)
    {
        Scene = scene;
        Native = new World(Physics2D.gravity.ToA());
        // Thresholds this high keep Aether's collision and constraint work on the calling thread.
        // The callbacks below write to plain collections without locks and depend on that.
        Native.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        Native.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        Native.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        Native.ContactManager.BeginContact = OnBeginContact;
        Native.ContactManager.EndContact = OnEndContact;
        Native.ContactManager.PostSolve = OnPostSolve;
        // Sensors make no contacts at all; FindTriggerOverlaps finds their overlaps instead.
        Native.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        Ground = Native.CreateBody(AVec.Zero, 0, BodyType.Static);
        // The query delegates are created once and reused, so a query allocates no closure; its
        // arguments travel through the _q and _ray fields.
        _triggerQuery = TriggerQuery;
        _pointQuery = PointQuery;
        _shapeQuery = ShapeQuery;
        _rayQuery = RayQuery;
    }

    public Vector2 gravity
    {
        get => Native.Gravity.ToN();
        set => Native.Gravity = value.ToA();
    }

    /// <summary>Bodies in the Aether world (including the world's fixed anchor body).</summary>
    public int BodyCount => Native.BodyList.Count;
    /// <summary>
    /// Counts Aether's contacts between fixtures, not collider pairs, so two colliders with several
    /// fixtures can account for more than one.
    /// </summary>
    public int ContactCount => Native.ContactCount;
    public int ColliderCount => _colliders.Count;

    // ---- registration -----------------------------------------------------------------------

    internal void Register(Rigidbody2D rb)
    {
        if (_rigidbodies.Contains(rb)) return;
        _rigidbodies.Add(rb);
        // Colliders already attached elsewhere, or to nothing, must search again, as this
        // rigidbody may now be the nearest one.
        _rbVersion++;
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (!_rigidbodies.Remove(rb)) return;
        _rbVersion++;
        // The references are dropped before the body is destroyed, so no collider is left holding
        // fixtures of a dead body. The next Sync rebuilds these colliders on another rigidbody up
        // the hierarchy or on a static body of their own.
        foreach (var c in _colliders)
            if (c._rb == rb)
            {
                // The body takes its fixtures with it.
                c._fixtures.Clear();
                c._body = null;
                c._rb = null;
                c._needsBuild = true;
            }
        rb.DestroyBody(Native);
    }

    internal void Register(Collider2D c)
    {
        if (_colliders.Contains(c)) return;
        _colliders.Add(c);
        // The version counter starts at 0 and counts up, so -1 differs from it and forces a
        // rigidbody search in the next Sync.
        c._attachVersion = -1;
        c._needsBuild = true;
    }

    internal void Unregister(Collider2D c)
    {
        if (!_colliders.Remove(c)) return;
        // Detach comes before _rb is cleared because it marks that rigidbody's mass as dirty.
        // _lastRbObject is left as it is, so exit notifications sent later can still reach the
        // rigidbody's object.
        Detach(c);
        RemoveOwnBody(c);
        c._rb = null;
    }

    internal void Register(Joint2D j) { if (!_joints.Contains(j)) _joints.Add(j); }

    internal void Unregister(Joint2D j)
    {
        // The joint is taken out of the world just when it was on the list, so a second call does
        // nothing.
        if (_joints.Remove(j)) j.Remove(this);
    }

    /// <summary>The nearest live rigid body on the collider's object or its parents.</summary>
    internal static Rigidbody2D? FindRigidbodyFor(Collider2D c)
    {
        // The walk starts at the collider's own object, so a rigidbody there wins over one on a
        // parent. A match may be active but not yet registered; SyncCollider checks which world it
        // belongs to.
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.IsDestroyed && (rb._world != null || rb.isActiveAndEnabled)) return rb;
        }
        return null;
    }

    /// <summary>The box around a fixture child where its body is now (the broad phase's stored box can lag a teleport).</summary>
    internal static AABB CurrentAabb(AFixture f, int child)
    {
        var xf = f.Body.GetTransform();
        f.Shape.ComputeAABB(out var box, ref xf, child);
        return box;
    }

    /// <summary>
    /// Wakes the bodies at the other end of this body's contacts, so that something asleep on top
    /// reacts when its support moves or vanishes. Call it before fixtures are removed, because
    /// their contacts go with them.
    /// </summary>
    internal static void WakeNeighbours(ABody body)
    {
        for (var e = body.ContactList; e != null; e = e.Next) e.Other.Awake = true;
    }

    // ---- keeping the world in step with the scene ---------------------------------------------

    /// <summary>
    /// Brings the Aether world up to date with the scene: new and changed bodies, colliders and joints,
    /// and transforms moved by code or tweens. Queries call it first, so they see this frame's moves.
    /// </summary>
    public void Sync()
    {
        if (_syncing) return;
        _syncing = true;
        try
        {
            // The order matters: colliders are placed relative to their body's pose, so bodies
            // come first; mass depends on the fixtures, so it follows the colliders; joints come
            // last, when the bodies they connect exist.
            foreach (var rb in _rigidbodies)
            {
                if (rb._body == null) rb.CreateBody(Native);
                rb.SyncBody();
            }
            foreach (var c in _colliders) SyncCollider(c);
            foreach (var rb in _rigidbodies) rb.SyncMass();
            foreach (var j in _joints) j.SyncJoint(this);
        }
        finally { _syncing = false; }
    }

    /// <summary>
    /// Works in stages: find the rigidbody, choose the body and the map into its frame, rebuild the
    /// fixtures if the shape changed, then refresh filter and material. The _built fields hold what
    /// the fixtures were made with, so an unchanged collider costs just the comparisons.
    /// </summary>
    private void SyncCollider(Collider2D c)
    {
        var parent = c.transform.parent;
        // The search up the hierarchy is repeated when the set of rigidbodies or the collider's
        // direct parent has changed, not on each Sync.
        if (c._attachVersion != _rbVersion || c._attachParent != parent)
        {
            c._attachVersion = _rbVersion;
            c._attachParent = parent;
            var rb = FindRigidbodyFor(c);
            // A rigidbody that is unregistered or belongs to another world counts as none. Its
            // later registration here raises the version, which brings the collider back to this
            // search.
            if (rb != null && rb._world != this) rb = null;
            if (rb != c._rb || c._body == null)
            {
                Detach(c);
                // With a rigidbody the collider's fixtures live on that body, so its own static
                // body would be a leftover. Without one the static body is kept and reused.
                if (rb != null) RemoveOwnBody(c);
                c._rb = rb;
                c._lastRbObject = rb?.gameObject;
                c._needsBuild = true;
            }
        }

        ABody body;
        Affine2 rel;
        if (c._rb != null && c._rb._body != null)
        {
            body = c._rb._body;
            // On the rigidbody's own object the body already carries position and rotation, which
            // leaves the scale. A child needs the full map: with the body at (1, 1) turned 90
            // degrees and an unscaled child at (3, 1), the offset (2, 0) becomes (0, -2) in the
            // body's frame.
            if (c._rb.gameObject == c.gameObject) rel = ScaleOf(c.transform);
            else rel = Affine2.Relative(c.transform.localToWorldMatrix, body.Position.ToN(), body.Rotation);
        }
        else
        {
            body = SyncOwnBody(c);
            // The full map from the object into its body frame, so a collider on an object turned over
            // (a y or x rotation of 180 degrees) is mirrored the way its picture is.
            rel = Mirrored(c.transform) ? Affine2.Relative(c.transform.localToWorldMatrix, body.Position.ToN(), body.Rotation) : ScaleOf(c.transform);
        }

        var hash = c.ShapeHash();
        // The tolerance absorbs rounding noise as a body with child colliders moves, which would
        // otherwise rebuild them on each step. It is measured against the map last built, so slow
        // drift adds up and triggers a rebuild once an entry is off by more than 0.0001.
        if (c._needsBuild || body != c._body || hash != c._builtHash || c.density != c._builtDensity || !rel.Near(c._builtRel, 1e-4f))
            Rebuild(c, body, rel, hash);

        // The layer becomes a bit position in a 32-bit category, so it is held to 0 to 31; layer
        // 40 counts as 31 and -2 as 0.
        var layer = Math.Clamp(c.gameObject.layer, 0, 31);
        // Changes of layer, trigger flag or layer matrix need new filters but not new shapes.
        // After a Rebuild these values already match and the block is skipped.
        if (layer != c._builtLayer || c.isTrigger != c._builtTrigger || Physics2D.MatrixVersion != c._builtMatrixVersion)
        {
            c._builtLayer = layer;
            c._builtTrigger = c.isTrigger;
            c._builtMatrixVersion = Physics2D.MatrixVersion;
            foreach (var f in c._fixtures) ApplyFilter(c, f, layer);
            WakeNeighbours(body);
            body.Awake = true;
            // Without this entry, the trigger pass would carry over the old answer for a fixed or
            // sleeping body although its filter has changed.
            _moved.Add(body);
        }
        // The collider's own material wins, then the rigidbody's, then the defaults. The resulting
        // numbers are compared rather than the material object, so editing a shared material in
        // place is noticed too.
        var mat = c.sharedMaterial ?? c._rb?.sharedMaterial;
        var friction = MathF.Max(0, mat?.friction ?? PhysicsMaterial2D.DefaultFriction);
        var bounce = Math.Clamp(mat?.bounciness ?? PhysicsMaterial2D.DefaultBounciness, 0f, 1f);
        if (friction != c._builtFriction || bounce != c._builtBounce)
        {
            c._builtFriction = friction;
            c._builtBounce = bounce;
            foreach (var f in c._fixtures) { f.Friction = friction; f.Restitution = bounce; }
        }
    }

    /// <summary>
    /// A negative determinant of the x and y part means the object is turned over in the view
    /// plane. Scale (-1, 1) gives -1 and is mirrored; scale (-1, -1) gives 1, which is a half turn
    /// and not a mirror image.
    /// </summary>
    private static bool Mirrored(Transform t)
    {
        var m = t.localToWorldMatrix;
        return m.M11 * m.M22 - m.M12 * m.M21 < 0;
    }

    /// <summary>
    /// Rotation is left out because the body already has it; including it here would turn the shape
    /// twice.
    /// </summary>
    private static Affine2 ScaleOf(Transform t)
    {
        var s = t.lossyScale;
        return Affine2.Scale(s.X, s.Y);
    }

    /// <summary>
    /// Gives a collider without a rigidbody a static body that follows its transform. A newly made
    /// body is not added to _moved here, as SyncCollider finds that it differs from c._body and
    /// Rebuild adds it.
    /// </summary>
    private ABody SyncOwnBody(Collider2D c)
    {
        var (pos, angle) = PhysicsMath.Pose(c.transform);
        if (c._ownBody == null)
        {
            c._ownRot = angle * Mathf.Deg2Rad;
            c._ownBody = Native.CreateBody(pos.ToA(), c._ownRot, BodyType.Static);
            c._ownBody.Tag = c;
            c._ownPos = pos; c._ownAngle = angle;
        }
        else if (pos != c._ownPos || angle != c._ownAngle)
        {
            c._ownPos = pos; c._ownAngle = angle;
            // Keeps the stored angle continuous. Going from 359 to 1 degree, the raw difference of
            // -358 degrees is rounded to one full turn and becomes +2, so the body ends at 361
            // degrees instead of spinning back.
            c._ownRot = PhysicsMath.NearestRadians(angle, c._ownRot);
            c._ownBody.SetTransform(pos.ToA(), c._ownRot);
            WakeNeighbours(c._ownBody);
            // A static body gets its trigger overlaps tested again just when it is in this set.
            _moved.Add(c._ownBody);
        }
        return c._ownBody;
    }

    /// <summary>
    /// Replaces all of the collider's fixtures and records every value they were built from, so
    /// that the comparisons in SyncCollider find no difference next time.
    /// </summary>
    private void Rebuild(Collider2D c, ABody body, in Affine2 rel, int hash)
    {
        Detach(c);
        // Cleared before the shapes are built, and the build values are recorded first as well, so
        // a shape that fails is warned about once and tried again when one of its inputs changes.
        c._needsBuild = false;
        c._body = body;
        c._builtHash = hash;
        c._builtRel = rel;
        c._builtDensity = c.density;
        c._builtLayer = Math.Clamp(c.gameObject.layer, 0, 31);
        c._builtTrigger = c.isTrigger;
        c._builtMatrixVersion = Physics2D.MatrixVersion;
        _shapeScratch.Clear();
        try { c.BuildShapes(rel, _shapeScratch); }
        catch (Exception e) when (!EngineErrors.Rethrow)
        {
            EngineErrors.Warn($"collider {c.GetType().Name} on '{c.gameObject.GetPathForLog()}' has a shape the physics cannot use: {e.Message}");
            // Drops shapes added before the failure, so the collider ends up with no fixtures
            // rather than half of them.
            _shapeScratch.Clear();
        }
        var mat = c.sharedMaterial ?? c._rb?.sharedMaterial;
        c._builtFriction = MathF.Max(0, mat?.friction ?? PhysicsMaterial2D.DefaultFriction);
        c._builtBounce = Math.Clamp(mat?.bounciness ?? PhysicsMaterial2D.DefaultBounciness, 0f, 1f);
        foreach (var s in _shapeScratch)
        {
            s.Density = MathF.Max(0, c.density);
            var f = body.CreateFixture(s);
            // The callbacks and queries find their way from an Aether fixture back to the collider
            // through this tag; a fixture without it is ignored by them.
            f.Tag = c;
            f.Friction = c._builtFriction;
            f.Restitution = c._builtBounce;
            ApplyFilter(c, f, c._builtLayer);
            c._fixtures.Add(f);
        }
        _shapeScratch.Clear();
        body.Awake = true;
        _moved.Add(body);
        // SyncMass runs after the colliders within the same Sync and so can take the new fixtures
        // into account.
        if (c._rb != null) c._rb._massDirty = true;
    }

    private static void ApplyFilter(Collider2D c, AFixture f, int layer)
    {
        f.IsSensor = c.isTrigger;
        // One bit per layer: layer 3 gives category 8, which is matched against the other
        // fixture's mask.
        f.CollisionCategories = (Category)(1 << layer);
        // Triggers find their overlaps themselves after each step, so they never make Aether contacts.
        f.CollidesWith = c.isTrigger ? Category.None : (Category)Physics2D.GetLayerCollisionMask(layer);
    }

    /// <summary>
    /// Takes the collider's fixtures off its body but leaves the body itself. Calling it again does
    /// no harm, since the list is then empty and the body null.
    /// </summary>
    private static void Detach(Collider2D c)
    {
        var body = c._body;
        if (body != null && c._fixtures.Count > 0)
        {
            WakeNeighbours(body);
            // A body that has already left its world is not touched; the references to its
            // fixtures are just dropped.
            if (body.World != null)
                foreach (var f in c._fixtures) if (f.Body == body) body.Remove(f);
            if (c._rb != null) c._rb._massDirty = true;
        }
        c._fixtures.Clear();
        c._body = null;
    }

    private void RemoveOwnBody(Collider2D c)
    {
        if (c._ownBody == null) return;
        if (c._ownBody.World != null) Native.Remove(c._ownBody);
        c._ownBody = null;
        // NaN compares unequal to any angle, so the old pose cannot pass for a current one.
        c._ownAngle = float.NaN;
    }

    // ---- stepping -------------------------------------------------------------------------

    /// <summary>One physics step of <paramref name="dt"/> seconds, followed by the step's notifications.</summary>
    public void Step(float dt)
    {
        // Written this way round so that NaN is turned away together with zero and negative steps.
        if (!(dt > 0)) return;
        Sync();
        var g = gravity;
        foreach (var rb in _rigidbodies) rb.PrepareStep(dt, g);
        // Cleared after Sync and right before the solver, so both collections describe contacts of
        // this step alone.
        _fresh.Clear();
        _impulses.Clear();
        Native.Step(dt);
        // Runs before the trigger search and the notifications, so handlers that read transforms
        // see the positions after the step.
        foreach (var rb in _rigidbodies) rb.AfterStep();
        FindTriggerOverlaps();
        Deliver();
    }

    // ---- contacts between solid colliders ------------------------------------------------------

    private bool OnBeginContact(Contact contact)
    {
        // Contacts without two different colliders are not tracked. Returning true leaves the
        // contact enabled, so it is still solved physically.
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b) return true;
        var key = PairKey.Of(a, b);
        if (!_collisions.TryGetValue(key, out var pair))
        {
            // A is the collider with the lower serial, whichever fixture Aether names first, so
            // the key, the velocity sign and the normals agree.
            pair = new CollisionPair(key.A == a._serial ? a : b, key.A == a._serial ? b : a);
            _collisions[key] = pair;
        }
        // The velocity is taken at the first touch, before this contact is solved, so it shows the
        // approach and not the result of the impact. A pair already reported as touching keeps its
        // earlier value. If A falls at (0, -5) onto a resting B, the value is (0, -5).
        if (pair.Touching == 0 && !pair.Delivered)
        {
            contact.GetWorldManifold(out _, out var points);
            var p = contact.Manifold.PointCount > 0 ? points[0] : contact.FixtureA.Body.WorldCenter;
            var va = VelocityAt(pair.A, p);
            var vb = VelocityAt(pair.B, p);
            pair.RelativeVelocity = va - vb;
        }
        // Counts fixture contacts: a pair touching with two fixtures stands at 2 and stays in
        // touch until both have ended.
        pair.Touching++;
        _dirtyPairs.Add(key);
        _fresh.Add(contact);
        return true;
    }

    /// <summary>
    /// Velocity of the body at that point, spin included; a collider without a body counts as
    /// resting.
    /// </summary>
    private static Vector2 VelocityAt(Collider2D c, AVec point)
    {
        var body = c._body;
        return body == null ? Vector2.Zero : body.GetLinearVelocityFromWorldPoint(ref point).ToN();
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b) return;
        var key = PairKey.Of(a, b);
        if (!_collisions.TryGetValue(key, out var pair) || pair.Touching == 0) return;
        // At zero the entry stays in _collisions until Deliver has seen it. Contacts ended between
        // steps, for instance when fixtures are removed, are therefore reported after the next
        // step.
        pair.Touching--;
        _dirtyPairs.Add(key);
    }

    private void OnPostSolve(Contact contact, ContactVelocityConstraint impulse)
    {
        if (!_fresh.Contains(contact)) return;
        var pts = impulse.points;
        float n0 = impulse.pointCount > 0 ? pts[0].normalImpulse : 0, t0 = impulse.pointCount > 0 ? pts[0].tangentImpulse : 0;
        float n1 = impulse.pointCount > 1 ? pts[1].normalImpulse : 0, t1 = impulse.pointCount > 1 ? pts[1].tangentImpulse : 0;
        if (_impulses.TryGetValue(contact, out var old))
        {
            // Aether can solve a contact more than once in a step, so the stronger hit is kept:
            // 2.0 followed by 0.5 stays 2.0.
            n0 = MathF.Max(n0, old.n0); n1 = MathF.Max(n1, old.n1);
        }
        _impulses[contact] = (n0, t0, n1, t1);
    }

    // ---- trigger overlaps ----------------------------------------------------------------------

    private readonly QueryReportFixtureDelegate _triggerQuery;
    /// <summary>
    /// Arguments for TriggerQuery, valid while FindTriggerOverlaps runs its queries.
    /// </summary>
    private AFixture? _qTrigger;
    private int _qTriggerChild;

    private void FindTriggerOverlaps()
    {
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
        // After the swap _triggerPrev holds the last pass and _triggerNow the one before it, which
        // is emptied for reuse. Deliver compares the two.
        _triggerNow.Clear();
        foreach (var c in _colliders)
        {
            // Queries start from triggers alone. Two overlapping triggers meet twice, once from
            // each side, and their shared key keeps a single entry.
            if (!c.isTrigger) continue;
            foreach (var f in c._fixtures)
            {
                if (!f.Body.Enabled || f.Body.World == null) continue;
                _qTrigger = f;
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    _qTriggerChild = child;
                    var box = PhysicsWorld2D.CurrentAabb(f, child);
                    Native.QueryAABB(_triggerQuery, ref box);
                }
            }
        }
        _qTrigger = null;
        // Emptied here and nowhere else, so moves picked up by a Sync between steps are still
        // known to the next trigger pass.
        _moved.Clear();
    }

    /// <summary>
    /// Called for fixtures whose boxes meet the trigger's box. It returns true on every path,
    /// because false would end the query before the remaining fixtures are seen.
    /// </summary>
    private bool TriggerQuery(AFixture g)
    {
        var f = _qTrigger!;
        if (g == f || g.Tag is not Collider2D other || f.Tag is not Collider2D self || other == self) return true;
        if (!CanInteract(f, g, self, other)) return true;
        var key = PairKey.Of(self, other);
        if (_triggerNow.ContainsKey(key)) return true;
        if (!Moving(f.Body) && !Moving(g.Body))
        {
            // Nothing moved since the last pass: the answer stands.
            if (_triggerPrev.TryGetValue(key, out var known)) _triggerNow[key] = known;
            return true;
        }
        var xfA = f.Body.GetTransform();
        var xfB = g.Body.GetTransform();
        for (int child = 0; child < g.Shape.ChildCount; child++)
        {
            // The box query yields candidates; this exact shape test decides, and one overlapping
            // child is enough for the pair.
            if (Collision.TestOverlap(f.Shape, _qTriggerChild, g.Shape, child, ref xfA, ref xfB))
            {
                _triggerNow[key] = key.A == self._serial ? (self, other) : (other, self);
                break;
            }
        }
        return true;
    }

    /// <summary>A body that may have moved since the last pass (fixed bodies only move when placed).</summary>
    private bool Moving(ABody b) => (b.BodyType != BodyType.Static && b.Awake) || _moved.Contains(b);

    /// <summary>Two fixtures may report an overlap: different bodies, not both fixed, layers that meet.</summary>
    internal static bool CanInteract(AFixture f, AFixture g, Collider2D a, Collider2D b)
    {
        if (f.Body == g.Body) return false;
        if (f.Body.BodyType == BodyType.Static && g.Body.BodyType == BodyType.Static) return false;
        if (!f.Body.Enabled || !g.Body.Enabled) return false;
        // Uses the layers from the last Sync, already clamped, so the answer matches the filters
        // set on the fixtures.
        return !Physics2D.GetIgnoreLayerCollision(a._builtLayer, b._builtLayer);
    }

    // ---- notifications ---------------------------------------------------------------------

    private readonly List<CollisionPair> _enters = new(), _exits = new();
    private readonly List<PairKey> _trigEnter = new(), _trigExit = new(), _trigStay = new();
    // Copies taken before sending, so behaviours that react can change the world; kept to avoid garbage every step.
    private readonly List<CollisionPair> _sendEnters = new(), _sendExits = new();
    private readonly List<(Collider2D a, Collider2D b)> _sendTrigEnter = new(), _sendTrigExit = new(), _sendTrigStay = new();

    /// <summary>
    /// Compares each pair's state with what was last reported. A pair that touched and parted since
    /// then is dropped without a notification, and one that parted and touched again is not
    /// reported either, because in both cases the state at the end equals the reported one.
    /// </summary>
    private void Deliver()
    {
        _enters.Clear(); _exits.Clear();
        foreach (var key in _dirtyPairs)
        {
            // The entry exists for each dirty key: OnBeginContact adds it, and it is removed just
            // below, once per key.
            var pair = _collisions[key];
            var now = pair.Touching > 0;
            if (now && !pair.Delivered)
            {
                pair.Delivered = true;
                // Contacts are collected before the first handler runs, since handlers may move or
                // destroy the bodies involved.
                pair.Contacts = GatherContacts(pair);
                _enters.Add(pair);
            }
            else if (!now && pair.Delivered)
            {
                pair.Delivered = false;
                _exits.Add(pair);
            }
            if (!now) _collisions.Remove(key);
        }
        _dirtyPairs.Clear();

        _trigEnter.Clear(); _trigExit.Clear(); _trigStay.Clear();
        foreach (var key in _triggerNow.Keys) (_triggerPrev.ContainsKey(key) ? _trigStay : _trigEnter).Add(key);
        foreach (var key in _triggerPrev.Keys) if (!_triggerNow.ContainsKey(key)) _trigExit.Add(key);
        if (_enters.Count + _exits.Count + _trigEnter.Count + _trigExit.Count + _trigStay.Count == 0) return;

        // Sets and dictionaries promise no enumeration order, so sorting by serial is what makes
        // the delivery order repeatable.
        _enters.Sort(static (x, y) => PairKey.Of(x.A, x.B).CompareTo(PairKey.Of(y.A, y.B)));
        _exits.Sort(static (x, y) => PairKey.Of(x.A, x.B).CompareTo(PairKey.Of(y.A, y.B)));
        _trigEnter.Sort(); _trigExit.Sort(); _trigStay.Sort();
        var exits = Fill(_sendExits, _exits);
        var enters = Fill(_sendEnters, _enters);
        // Ended overlaps are missing from _triggerNow, so their colliders are looked up in the
        // previous pass.
        var trigExit = Fill(_sendTrigExit, _trigExit, _triggerPrev);
        var trigEnter = Fill(_sendTrigEnter, _trigEnter, _triggerNow);
        var trigStay = Fill(_sendTrigStay, _trigStay, _triggerNow);

        foreach (var p in exits)
        {
            // Both sides' views are made before either is told, so what A's handler does to the
            // world does not change what B receives.
            var (ca, cb) = p.Notifications(exit: true);
            Send(p.A, ca, static (c, x) => c.OnCollisionExit2D(x), Handler.OnCollisionExit2D);
            Send(p.B, cb, static (c, x) => c.OnCollisionExit2D(x), Handler.OnCollisionExit2D);
        }
        foreach (var (a, b) in trigExit)
        {
            Send(a, b, static (c, x) => c.OnTriggerExit2D(x), Handler.OnTriggerExit2D);
            Send(b, a, static (c, x) => c.OnTriggerExit2D(x), Handler.OnTriggerExit2D);
        }
        foreach (var p in enters)
        {
            var (ca, cb) = p.Notifications(exit: false);
            Send(p.A, ca, static (c, x) => c.OnCollisionEnter2D(x), Handler.OnCollisionEnter2D);
            Send(p.B, cb, static (c, x) => c.OnCollisionEnter2D(x), Handler.OnCollisionEnter2D);
        }
        foreach (var (a, b) in trigEnter)
        {
            Send(a, b, static (c, x) => c.OnTriggerEnter2D(x), Handler.OnTriggerEnter2D);
            Send(b, a, static (c, x) => c.OnTriggerEnter2D(x), Handler.OnTriggerEnter2D);
        }
        foreach (var (a, b) in trigStay)
        {
            Send(a, b, static (c, x) => c.OnTriggerStay2D(x), Handler.OnTriggerStay2D);
            Send(b, a, static (c, x) => c.OnTriggerStay2D(x), Handler.OnTriggerStay2D);
        }
    }

    private static List<CollisionPair> Fill(List<CollisionPair> into, List<CollisionPair> from)
    {
        into.Clear();
        into.AddRange(from);
        return into;
    }

    /// <summary>
    /// Turns keys into colliders before handlers run. The dictionary must be the one the keys came
    /// from, or the lookup throws.
    /// </summary>
    private static List<(Collider2D a, Collider2D b)> Fill(List<(Collider2D a, Collider2D b)> into, List<PairKey> keys, Dictionary<PairKey, (Collider2D a, Collider2D b)> pairs)
    {
        into.Clear();
        foreach (var k in keys) into.Add(pairs[k]);
        return into;
    }

    // Buffers for the components an object's notification goes to; a reaction may send again, so one per depth.
    private static readonly Stack<List<Component>> _spareTargets = new();

    /// <summary>
    /// Sends a notification to the components of the collider's object and, when it is another
    /// object, of its rigid body's object. Inactive objects hear nothing; components hear it even
    /// while disabled, so a behaviour can switch itself on in response.
    /// </summary>
    private static void Send<T>(Collider2D self, T arg, Action<Component, T> call, Handler which)
    {
        SendToObject(self.gameObject, arg, call, which);
        // The remembered object is used rather than _rb, which is null once the collider or
        // rigidbody is unregistered; an exit can then still be sent.
        var rbObject = self._lastRbObject;
        if (rbObject != null && rbObject != self.gameObject) SendToObject(rbObject, arg, call, which);
    }

    private static void SendToObject<T>(GameObject go, T arg, Action<Component, T> call, Handler which)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go._components;
        var any = false;
        // A scan by type first, so an object on which nothing listens costs no list and no
        // copying.
        for (int i = 0; i < comps.Count && !any; i++) any = (HandlersOf(comps[i].GetType()) & which) != 0;
        if (!any) return;
        var what = NameOf(which);
        // A handler can cause another send while this loop runs; the nested call then takes
        // another list, because this one is off the stack.
        var targets = _spareTargets.Count > 0 ? _spareTargets.Pop() : new List<Component>();
        targets.AddRange(comps);
        try
        {
            foreach (var c in targets)
            {
                // Checked again for each component, as an earlier handler may have destroyed it.
                if (c.IsDestroyed || (HandlersOf(c.GetType()) & which) == 0) continue;
                // A failing handler is reported and the others are still called, unless Rethrow
                // lets the exception out.
                try { call(c, arg); }
                catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Report(c, what, e); }
            }
        }
        finally
        {
            // Emptied so that the spare list keeps no components alive, and returned even when an
            // exception leaves the loop.
            targets.Clear();
            _spareTargets.Push(targets);
        }
    }

    /// <summary>
    /// The last arm stands for OnCollisionExit2D; a new Handler value needs its own arm or it is
    /// reported under that name.
    /// </summary>
    private static string NameOf(Handler which) => which switch
    {
        Handler.OnTriggerEnter2D => nameof(Handler.OnTriggerEnter2D),
        Handler.OnTriggerStay2D => nameof(Handler.OnTriggerStay2D),
        Handler.OnTriggerExit2D => nameof(Handler.OnTriggerExit2D),
        Handler.OnCollisionEnter2D => nameof(Handler.OnCollisionEnter2D),
        _ => nameof(Handler.OnCollisionExit2D),
    };

    /// <summary>
    /// The names must equal the method names, since HandlersOf looks them up by reflection. The
    /// order matters as well: values up to OnTriggerExit2D are taken as trigger methods with a
    /// Collider2D argument, higher ones as collision methods with a Collision2D.
    /// </summary>
    [Flags]
    internal enum Handler
    {
        OnTriggerEnter2D = 1, OnTriggerStay2D = 2, OnTriggerExit2D = 4, OnCollisionEnter2D = 8, OnCollisionExit2D = 16,
    }

    private static readonly Dictionary<Type, Handler> _handlers = new();

    /// <summary>Which notifications a component type defines (most define none), looked up once per type.</summary>
    private static Handler HandlersOf(Type t)
    {
        if (_handlers.TryGetValue(t, out var h)) return h;
        foreach (Handler one in Enum.GetValues<Handler>())
        {
            var param = one <= Handler.OnTriggerExit2D ? typeof(Collider2D) : typeof(Collision2D);
            var m = t.GetMethod(one.ToString(), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, new[] { param });
            // A method still declared on Component is the inherited base version, so the type does
            // not handle it. A type overriding OnTriggerEnter2D and OnCollisionExit2D gets 1 | 16
            // = 17.
            if (m != null && m.DeclaringType != typeof(Component)) h |= one;
        }
        _handlers[t] = h;
        return h;
    }

    /// <summary>
    /// Walks the contacts of A's body and keeps the touching ones between exactly these two
    /// colliders, as the body may carry other colliders and touch other bodies. Without a body the
    /// result is empty.
    /// </summary>
    private ContactPoint2D[] GatherContacts(CollisionPair pair)
    {
        var list = new List<ContactPoint2D>(2);
        var body = pair.A._body;
        if (body == null) return Array.Empty<ContactPoint2D>();
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var contact = e.Contact;
            if (!contact.IsTouching) continue;
            var ta = contact.FixtureA.Tag;
            var tb = contact.FixtureB.Tag;
            // Aether may hold the pair in either fixture order; this tells which, and so whether
            // the normal must be flipped. For A resting on B, Aether's (0, -1) becomes (0, 1).
            bool forward = ta == pair.A && tb == pair.B;
            if (!forward && !(ta == pair.B && tb == pair.A)) continue;
            contact.GetWorldManifold(out var normal, out var points);
            // Aether's normal points from fixture A to fixture B; ours points from B towards A (pair order).
            var n = forward ? -normal.ToN() : normal.ToN();
            _impulses.TryGetValue(contact, out var imp);
            var count = contact.Manifold.PointCount;
            for (int i = 0; i < count; i++)
            {
                // Impulses recorded during the step come first; a contact with no record falls
                // back on the values stored in its manifold.
                var ni = _impulses.ContainsKey(contact) ? (i == 0 ? imp.n0 : imp.n1) : contact.Manifold.Points[i].NormalImpulse;
                var ti = _impulses.ContainsKey(contact) ? (i == 0 ? imp.t0 : imp.t1) : contact.Manifold.Points[i].TangentImpulse;
                list.Add(new ContactPoint2D { point = points[i].ToN(), normal = n, normalImpulse = ni, tangentImpulse = ti, collider = pair.B, otherCollider = pair.A });
            }
        }
        return list.ToArray();
    }

    // ---- queries (used by Physics2D) -----------------------------------------------------------

    private readonly QueryReportFixtureDelegate _pointQuery, _shapeQuery;
    private readonly RayCastReportFixtureDelegate _rayQuery;
    /// <summary>
    /// QueryPoint and QueryShape return this very list, so its content lasts until the next query,
    /// including the point query inside RayCast. Copy it to keep it.
    /// </summary>
    private readonly List<Collider2D> _qResults = new();
    private AVec _qPoint;
    private int _qMask;
    private bool _qTriggers;
    private Shape? _qShape;
    private ATransform _qXf;
    /// <summary>
    /// The nearest hit found so far for each collider, filled and emptied within one RayCast.
    /// </summary>
    private readonly Dictionary<Collider2D, RaycastHit2D> _rayHits = new(ReferenceEqualityComparer.Instance);
    private Vector2 _rayOrigin;
    private float _rayLength;

    /// <summary>
    /// The filter shared by all queries: a collider's fixture, an enabled body, a layer in the mask
    /// and, unless triggers are wanted, no sensor. Layer 3 passes when the mask contains bit 8. The
    /// out value may be null when the result is false.
    /// </summary>
    private bool Accept(AFixture f, out Collider2D c)
    {
        c = (f.Tag as Collider2D)!;
        if (c == null || !f.Body.Enabled) return false;
        if ((_qMask & (1 << c._builtLayer)) == 0) return false;
        return _qTriggers || !f.IsSensor;
    }

    private bool PointQuery(AFixture f)
    {
        // The list check drops further fixtures of a collider already found. True keeps the query
        // going, so all colliders at the point are collected.
        if (Accept(f, out var c) && !_qResults.Contains(c) && f.TestPoint(ref _qPoint)) _qResults.Add(c);
        return true;
    }

    private bool ShapeQuery(AFixture f)
    {
        if (!Accept(f, out var c) || _qResults.Contains(c)) return true;
        var xf = f.Body.GetTransform();
        for (int child = 0; child < f.Shape.ChildCount; child++)
            if (Collision.TestOverlap(_qShape!, 0, f.Shape, child, ref _qXf, ref xf)) { _qResults.Add(c); break; }
        return true;
    }

    private float RayQuery(AFixture f, AVec point, AVec normal, float fraction)
    {
        // By Aether's convention -1 skips this fixture, and the 1 returned below continues with
        // the ray at full length, so farther colliders are reported too.
        if (!Accept(f, out var c)) return -1;
        var d = fraction * _rayLength;
        // Hits do not arrive in distance order, and a collider may have several fixtures, so the
        // smaller distance wins. Fraction 0.25 on a ray of length 8 is distance 2.
        if (!_rayHits.TryGetValue(c, out var old) || d < old.distance)
            _rayHits[c] = new RaycastHit2D(c, point.ToN(), normal.ToN(), d, 0);
        return 1;
    }

    /// <summary>Colliders containing the point, in pick order (nearest the viewer first).</summary>
    internal List<Collider2D> QueryPoint(Vector2 point, int mask, bool triggers)
    {
        _qResults.Clear();
        _qPoint = point.ToA();
        _qMask = mask;
        _qTriggers = triggers;
        // A small box around the point gathers candidates; the exact test in PointQuery decides.
        var box = new AABB(new AVec(point.X - 0.001f, point.Y - 0.001f), new AVec(point.X + 0.001f, point.Y + 0.001f));
        Native.QueryAABB(_pointQuery, ref box);
        SortForPicking(_qResults);
        return _qResults;
    }

    /// <summary>Colliders overlapping a shape placed at <paramref name="xf"/>, in pick order.</summary>
    internal List<Collider2D> QueryShape(Shape shape, ATransform xf, int mask, bool triggers)
    {
        _qResults.Clear();
        _qShape = shape;
        _qXf = xf;
        _qMask = mask;
        _qTriggers = triggers;
        // Only child 0 of the given shape is used, for this box and for the overlap test in
        // ShapeQuery.
        shape.ComputeAABB(out var box, ref xf, 0);
        Native.QueryAABB(_shapeQuery, ref box);
        _qShape = null;
        SortForPicking(_qResults);
        return _qResults;
    }

    /// <summary>Ray hits in distance order, at most one per collider; a ray starting inside a collider hits it at once.</summary>
    internal List<RaycastHit2D> RayCast(Vector2 origin, Vector2 direction, float distance, int mask, bool triggers, bool startInside)
    {
        _rayHits.Clear();
        _qMask = mask;
        _qTriggers = triggers;
        // A zero direction or a distance that is not positive gives length 0, and longer rays,
        // even infinite ones, are cut to MaxRayLength.
        var len = direction.LengthSquared() > 0 && distance > 0 ? MathF.Min(distance, Physics2D.MaxRayLength) : 0;
        // Normalizing a zero vector would give NaN, so a ray without length gets a zero direction.
        var dir = len > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
        _rayOrigin = origin;
        _rayLength = len;
        if (len > 0) Native.RayCast(_rayQuery, origin.ToA(), (origin + dir * len).ToA());
        // A ray of length 0 becomes a point query. With startInside, colliders around the origin
        // replace any hit found farther along with one at distance 0, whose normal faces back
        // along the ray.
        if (startInside || len == 0)
        {
            foreach (var c in QueryPoint(origin, mask, triggers))
                _rayHits[c] = new RaycastHit2D(c, origin, -dir, 0, 0);
        }
        var hits = new List<RaycastHit2D>(_rayHits.Count);
        foreach (var h in _rayHits.Values)
        {
            var hit = h;
            // Relative to the length after the cut: distance 2 on a length of 8 gives 0.25.
            hit.fraction = len > 0 ? h.distance / len : 0;
            hits.Add(hit);
        }
        _rayHits.Clear();
        hits.Sort(static (x, y) =>
        {
            var d = x.distance.CompareTo(y.distance);
            return d != 0 ? d : PickOrder(x.collider, y.collider);
        });
        return hits;
    }

    internal static void SortForPicking(List<Collider2D> list)
    {
        if (list.Count > 1) list.Sort(PickOrder);
    }

    /// <summary>Nearer the viewer (smaller z) first, then the higher draw order, then the newer collider.</summary>
    internal static int PickOrder(Collider2D? x, Collider2D? y)
    {
        // A missing collider ranks equal to any other, so the comparison does not fail on it.
        if (x == null || y == null) return 0;
        var zx = x.transform.position.Z;
        var zy = y.transform.position.Z;
        if (zx != zy) return zx.CompareTo(zy);
        var order = Physics2D.drawOrderOf;
        if (order != null)
        {
            var ox = order(x);
            var oy = order(y);
            // Operands are swapped so that the higher value comes first: draw order 5 is picked
            // before 2. The serial comparison below is reversed for the same reason.
            if (ox != oy) return oy.CompareTo(ox);
        }
        return y._serial.CompareTo(x._serial);
    }

    /// <summary>
    /// Identifies two colliders regardless of order: serials 7 and 3 give (3, 7) either way.
    /// Sorting goes by the lower serial, then the higher.
    /// </summary>
    internal readonly record struct PairKey(int A, int B) : IComparable<PairKey>
    {
        public static PairKey Of(Collider2D a, Collider2D b) => a._serial < b._serial ? new(a._serial, b._serial) : new(b._serial, a._serial);
        public int CompareTo(PairKey o) => A != o.A ? A.CompareTo(o.A) : B.CompareTo(o.B);
    }

    /// <summary>
    /// Touching is the live count of fixture contacts, Delivered what the handlers were last told;
    /// a notification is due when the two disagree.
    /// </summary>
    private sealed class CollisionPair
    {
        public readonly Collider2D A, B;
        public int Touching;
        public bool Delivered;
        public Vector2 RelativeVelocity;
        public ContactPoint2D[] Contacts = Array.Empty<ContactPoint2D>();

        public CollisionPair(Collider2D a, Collider2D b) { A = a; B = b; }

        /// <summary>What each side hears: A's view (the other is B) and B's view (normals flipped).</summary>
        public (Collision2D forA, Collision2D forB) Notifications(bool exit)
        {
            // Exit notifications carry no contact points, as the colliders no longer touch.
            var ca = exit ? Array.Empty<ContactPoint2D>() : Contacts;
            var cb = new ContactPoint2D[ca.Length];
            for (int i = 0; i < ca.Length; i++)
            {
                cb[i] = ca[i];
                // Point and impulses are the same for both sides; just the normal and the two
                // collider roles are turned round for B.
                cb[i].normal = -ca[i].normal;
                cb[i].collider = A;
                cb[i].otherCollider = B;
            }
            var forA = new Collision2D { collider = B, otherCollider = A, rigidbody = B._rb, otherRigidbody = A._rb, relativeVelocity = RelativeVelocity, contacts = ca };
            var forB = new Collision2D { collider = A, otherCollider = B, rigidbody = A._rb, otherRigidbody = B._rb, relativeVelocity = -RelativeVelocity, contacts = cb };
            return (forA, forB);
        }
    }
}

/// <summary>
/// Supplies the object's path in the hierarchy for log messages such as the shape warning in
/// Rebuild.
/// </summary>
internal static class GameObjectLogExtensions
{
    public static string GetPathForLog(this GameObject go) => go.transform.GetPath();
}
