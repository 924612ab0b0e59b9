using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Mindora.Engine;

/// <summary>What a ray cast found: the collider, where and how far along the ray.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;

    /// <summary>The surface normal at the hit (the reverse of the ray for a ray that starts inside).</summary>
    public Vector2 normal;
    public float distance;

    /// <summary>The distance as a fraction of the ray's length (0 for a ray of zero direction).</summary>
    public float fraction;

    internal RaycastHit2D(Collider2D c, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        collider = c; this.point = point; this.normal = normal; this.distance = distance; this.fraction = fraction;
    }

    public readonly Rigidbody2D? rigidbody => collider?._rb;
    public readonly Transform? transform => collider?.transform;

    /// <summary>A hit is true when it found a collider.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;

    public override readonly string ToString() => collider == null ? "no hit" : $"hit {collider.name} at {point} (distance {distance})";
}

/// <summary>The separation of two colliders.</summary>
public struct ColliderDistance2D
{
    /// <summary>The gap between the two shapes; 0 when they overlap.</summary>
    public float distance;
    public Vector2 pointA;
    public Vector2 pointB;

    /// <summary>From A towards B.</summary>
    public Vector2 normal;
    public bool isOverlapped;

    /// <summary>False when either collider has no shape in the world.</summary>
    public bool isValid;
}

/// <summary>
/// Settings and queries of the current scene's 2D physics world. Every query first brings the world
/// up to date with the scene, so it sees objects moved earlier in the same frame.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer except "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>How far a ray of unlimited distance looks.</summary>
    public const float MaxRayLength = 100000f;

    private static readonly int[] _collisionMasks = new int[32];
    private static Vector2 _gravity = PhysicsWorld2D.DefaultGravity;

    internal static int MatrixVersion { get; private set; }

    static Physics2D() => ResetSettings();

    /// <summary>Gravity for new worlds; setting it also changes the current scene's world.</summary>
    public static Vector2 gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            var w = PhysicsWorld2D.Current;
            if (w != null) w.gravity = value;
        }
    }

    /// <summary>Queries find trigger colliders too.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>A ray that starts inside a collider hits it at its start.</summary>
    public static bool queriesStartInColliders { get; set; } = true;

    /// <summary>
    /// Optional tie-breaker for colliders at the same depth: the higher value is on top (the drawing
    /// side can plug in its sorting order). Without it the newer collider is on top.
    /// </summary>
    public static Func<Collider2D, int>? drawOrderOf { get; set; }

    /// <summary>Every layer collides with every layer; gravity back to (0, -9.81); queries hit triggers.</summary>
    public static void ResetSettings()
    {
        Array.Fill(_collisionMasks, AllLayers);
        MatrixVersion++;
        _gravity = PhysicsWorld2D.DefaultGravity;
        queriesHitTriggers = true;
        queriesStartInColliders = true;
        drawOrderOf = null;
    }

    // ---- the layer collision matrix ----------------------------------------------------------

    private static void CheckLayer(int layer, string what)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(what, $"layer {layer} is outside 0..31");
    }

    /// <summary>Stops (or restores) contacts and trigger overlaps between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _collisionMasks[layer1] &= ~(1 << layer2);
            _collisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _collisionMasks[layer1] |= 1 << layer2;
            _collisionMasks[layer2] |= 1 << layer1;
        }
        MatrixVersion++;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_collisionMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> meets.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return _collisionMasks[layer];
    }

    public static void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer, nameof(layer));
        for (int other = 0; other < 32; other++) IgnoreLayerCollision(layer, other, (mask & (1 << other)) == 0);
    }

    // ---- queries ---------------------------------------------------------------------------------

    private static PhysicsWorld2D? World()
    {
        var w = PhysicsWorld2D.Current;
        w?.Sync();
        return w;
    }

    /// <summary>Brings the current world up to date with the scene's transforms now.</summary>
    public static void SyncTransforms() => World();

    /// <summary>The top-most collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = World()?.QueryPoint(point, layerMask, queriesHitTriggers);
        return list is { Count: > 0 } ? list[0] : null;
    }

    /// <summary>Every collider containing the point, top-most (smallest z) first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        World()?.QueryPoint(point, layerMask, queriesHitTriggers).ToArray() ?? Array.Empty<Collider2D>();

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        Fill(World()?.QueryPoint(point, layerMask, queriesHitTriggers), results);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = Circle(point, radius, layerMask);
        return list is { Count: > 0 } ? list[0] : null;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        Circle(point, radius, layerMask)?.ToArray() ?? Array.Empty<Collider2D>();

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        Fill(Circle(point, radius, layerMask), results);

    private static List<Collider2D>? Circle(Vector2 point, float radius, int mask)
    {
        if (!(radius >= 0)) throw new ArgumentOutOfRangeException(nameof(radius), $"circle radius {radius} must be 0 or more");
        var w = World();
        if (w == null) return null;
        var shape = new CircleShape(MathF.Max(radius, 1e-4f), 0);
        return w.QueryShape(shape, new ATransform(point.ToA(), 0), mask, queriesHitTriggers);
    }

    /// <summary>The top-most collider overlapping a box of <paramref name="size"/> centred on <paramref name="point"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        var list = Box(point, size, angle, layerMask);
        return list is { Count: > 0 } ? list[0] : null;
    }

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        Box(point, size, angle, layerMask)?.ToArray() ?? Array.Empty<Collider2D>();

    /// <summary>The top-most collider overlapping the axis-aligned box between two corners.</summary>
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers) =>
        OverlapBox((pointA + pointB) / 2, Vector2.Abs(pointB - pointA), 0, layerMask);

    private static List<Collider2D>? Box(Vector2 point, Vector2 size, float angle, int mask)
    {
        if (!(size.X >= 0 && size.Y >= 0)) throw new ArgumentOutOfRangeException(nameof(size), $"box size {size} must not be negative");
        var w = World();
        if (w == null) return null;
        var shape = new PolygonShape(PolygonTools.CreateRectangle(MathF.Max(size.X / 2, 1e-4f), MathF.Max(size.Y / 2, 1e-4f)), 0);
        return w.QueryShape(shape, new ATransform(point.ToA(), angle * Mathf.Deg2Rad), mask, queriesHitTriggers);
    }

    /// <summary>
    /// The first collider along a ray. A zero <paramref name="direction"/> asks what is at
    /// <paramref name="origin"/> (the top-most collider containing it, at distance 0).
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = Ray(origin, direction, distance, layerMask);
        return hits is { Count: > 0 } ? hits[0] : default;
    }

    /// <summary>Every collider along a ray in distance order (one hit each).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Ray(origin, direction, distance, layerMask)?.ToArray() ?? Array.Empty<RaycastHit2D>();

    /// <summary>Fills <paramref name="results"/> with the nearest hits in distance order; answers how many.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var hits = Ray(origin, direction, distance, layerMask);
        if (hits == null) return 0;
        var n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers) =>
        Raycast(start, end - start, Vector2.Distance(start, end), layerMask);

    private static List<RaycastHit2D>? Ray(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        if (float.IsNaN(distance)) throw new ArgumentOutOfRangeException(nameof(distance), "ray distance is not a number");
        return World()?.RayCast(origin, direction, distance, mask, queriesHitTriggers, queriesStartInColliders);
    }

    private static int Fill(List<Collider2D>? list, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (list == null) return 0;
        var n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    // ---- pairs of colliders ------------------------------------------------------------------

    /// <summary>
    /// True when the two colliders overlap or touch now: on different bodies, not both fixed, and
    /// on layers that meet.
    /// </summary>
    public static bool IsTouching(Collider2D a, Collider2D b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b || !a.PrepareQuery() || !b.PrepareQuery()) return false;
        foreach (var fa in a._fixtures)
            foreach (var fb in b._fixtures)
            {
                if (!PhysicsWorld2D.CanInteract(fa, fb, a, b)) continue;
                if (FixturesOverlap(fa, fb)) return true;
            }
        return false;
    }

    /// <summary>True when the collider touches any collider on the layers of <paramref name="layerMask"/>.</summary>
    public static bool IsTouchingLayers(Collider2D collider, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!collider.PrepareQuery()) return false;
        var world = collider._world!;
        foreach (var f in collider._fixtures)
        {
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                var box = PhysicsWorld2D.CurrentAabb(f, child);
                var found = false;
                world.Native.QueryAABB(g =>
                {
                    if (g.Tag is not Collider2D other || other == collider || (layerMask & (1 << other._builtLayer)) == 0) return true;
                    if (!PhysicsWorld2D.CanInteract(f, g, collider, other)) return true;
                    if (FixturesOverlap(f, g)) { found = true; return false; }
                    return true;
                }, ref box);
                if (found) return true;
            }
        }
        return false;
    }

    private static bool FixturesOverlap(nkast.Aether.Physics2D.Dynamics.Fixture fa, nkast.Aether.Physics2D.Dynamics.Fixture fb)
    {
        var xa = fa.Body.GetTransform();
        var xb = fb.Body.GetTransform();
        for (int i = 0; i < fa.Shape.ChildCount; i++)
            for (int j = 0; j < fb.Shape.ChildCount; j++)
                if (Collision.TestOverlap(fa.Shape, i, fb.Shape, j, ref xa, ref xb)) return true;
        return false;
    }

    /// <summary>The gap between two colliders and the nearest points of each.</summary>
    public static ColliderDistance2D Distance(Collider2D a, Collider2D b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (!a.PrepareQuery() || !b.PrepareQuery()) return new ColliderDistance2D();
        var result = new ColliderDistance2D { distance = float.PositiveInfinity, isValid = true };
        foreach (var fa in a._fixtures)
            foreach (var fb in b._fixtures)
            {
                var xa = fa.Body.GetTransform();
                var xb = fb.Body.GetTransform();
                for (int i = 0; i < fa.Shape.ChildCount; i++)
                    for (int j = 0; j < fb.Shape.ChildCount; j++)
                    {
                        var (d, pa, pb) = ShapeDistance(fa.Shape, i, xa, fb.Shape, j, xb);
                        if (d < result.distance) { result.distance = d; result.pointA = pa; result.pointB = pb; }
                    }
            }
        result.isOverlapped = result.distance <= 0 || a.IsTouching(b) && FixturesOverlapAny(a, b);
        if (result.isOverlapped) result.distance = 0;
        var gap = result.pointB - result.pointA;
        result.normal = gap.LengthSquared() > 0 ? Vector2.Normalize(gap) : Vector2.Zero;
        return result;
    }

    private static bool FixturesOverlapAny(Collider2D a, Collider2D b)
    {
        foreach (var fa in a._fixtures) foreach (var fb in b._fixtures) if (FixturesOverlap(fa, fb)) return true;
        return false;
    }

    /// <summary>Aether's distance between two shapes, measured to the true surface of circles (not to their centres).</summary>
    private static (float distance, Vector2 pointA, Vector2 pointB) ShapeDistance(Shape sa, int ia, ATransform xa, Shape sb, int ib, ATransform xb)
    {
        var input = new DistanceInput
        {
            ProxyA = new DistanceProxy(sa, ia),
            ProxyB = new DistanceProxy(sb, ib),
            TransformA = xa,
            TransformB = xb,
            UseRadii = false,
        };
        nkast.Aether.Physics2D.Collision.Distance.ComputeDistance(out var output, out _, input);
        var pa = output.PointA.ToN();
        var pb = output.PointB.ToN();
        var ra = sa.ShapeType == ShapeType.Circle ? sa.Radius : 0f;
        var rb = sb.ShapeType == ShapeType.Circle ? sb.Radius : 0f;
        var d = output.Distance;
        if (ra + rb <= 0) return (d, pa, pb);
        if (d > ra + rb && d > 1e-6f)
        {
            var n = (pb - pa) / d;
            return (d - ra - rb, pa + n * ra, pb - n * rb);
        }
        var mid = (pa + pb) / 2;
        return (0, mid, mid);
    }

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public static Vector2 ClosestPoint(Vector2 position, Collider2D collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!collider.PrepareQuery()) return position;
        var p = position.ToA();
        foreach (var f in collider._fixtures) if (f.TestPoint(ref p)) return position;
        var probe = new CircleShape(0f, 0);
        var best = position;
        var bestD = float.PositiveInfinity;
        var xp = new ATransform(p, 0);
        foreach (var f in collider._fixtures)
        {
            var xf = f.Body.GetTransform();
            for (int i = 0; i < f.Shape.ChildCount; i++)
            {
                var (d, _, pb) = ShapeDistance(probe, 0, xp, f.Shape, i, xf);
                if (d < bestD) { bestD = d; best = pb; }
            }
        }
        return best;
    }

    /// <inheritdoc cref="ClosestPoint(Vector2, Collider2D)"/>
    public static Vector2 ClosestPoint(Collider2D collider, Vector2 position) => ClosestPoint(position, collider);

    /// <summary>A screen point (reference pixels) in world coordinates through the main camera, or the default view without one.</summary>
    public static Vector2 ScreenToWorld(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam != null && !cam.IsDestroyed) return cam.ScreenToWorldPoint(new Vector3(screen, 0)).ToV2();
        const float size = 5f;
        var aspect = (float)Screen.width / Screen.height;
        return new Vector2((screen.X / Screen.width - 0.5f) * 2 * size * aspect, (screen.Y / Screen.height - 0.5f) * 2 * size);
    }
}
