using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

using static Mindora.Engine.ShapeBuilder;

namespace Mindora.Engine;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override int ShapeHash() => HashCode.Combine(size, offset);

    internal override void BuildShapes(in Affine2 rel, List<Shape> shapes)
    {
        var h = size / 2;
        var v = new Vertices(4)
        {
            rel.Apply(offset + new Vector2(-h.X, -h.Y)).ToA(),
            rel.Apply(offset + new Vector2(h.X, -h.Y)).ToA(),
            rel.Apply(offset + new Vector2(h.X, h.Y)).ToA(),
            rel.Apply(offset + new Vector2(-h.X, h.Y)).ToA(),
        };
        ShapeBuilder.AddConvex(v, density, shapes);
    }
}

/// <summary>A circle of <see cref="radius"/> centred on <see cref="offset"/> (scaled by the larger axis).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override int ShapeHash() => HashCode.Combine(radius, offset);

    internal override void BuildShapes(in Affine2 rel, List<Shape> shapes)
    {
        var r = radius * MathF.Max(rel.ScaleX, rel.ScaleY);
        if (!(r > 0)) return;
        shapes.Add(new CircleShape(r, density) { Position = rel.Apply(offset).ToA() });
    }
}

/// <summary>
/// One or more closed outlines in object space. Each path may be concave; it is split into convex
/// pieces for the physics world.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[][] paths = Array.Empty<Vector2[]>();

    /// <summary>The first path.</summary>
    public Vector2[] points
    {
        get => paths.Length > 0 ? paths[0] : Array.Empty<Vector2>();
        set => SetPath(0, value);
    }

    public int pathCount
    {
        get => paths.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"a polygon cannot have {value} paths");
            var a = paths;
            Array.Resize(ref a, value);
            for (int i = 0; i < a.Length; i++) a[i] ??= Array.Empty<Vector2>();
            paths = a;
        }
    }

    public Vector2[] GetPath(int index)
    {
        if (index < 0 || index >= paths.Length) throw new ArgumentOutOfRangeException(nameof(index), $"polygon '{name}' has {paths.Length} paths, not path {index}");
        return (Vector2[])paths[index].Clone();
    }

    /// <summary>Replaces path <paramref name="index"/>, adding empty paths up to it when needed.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> path)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), $"path {index} of polygon '{name}'");
        if (index >= paths.Length) pathCount = index + 1;
        paths[index] = path.ToArray();
    }

    /// <summary>The number of points over all paths.</summary>
    public int GetTotalPointCount() { int n = 0; foreach (var p in paths) n += p?.Length ?? 0; return n; }

    internal override int ShapeHash()
    {
        var h = new HashCode();
        h.Add(offset);
        foreach (var p in paths)
        {
            h.Add(p?.Length ?? -1);
            if (p != null) foreach (var v in p) h.Add(v);
        }
        return h.ToHashCode();
    }

    internal override void BuildShapes(in Affine2 rel, List<Shape> shapes)
    {
        foreach (var path in paths)
        {
            if (path == null || path.Length < 3) continue;
            var v = new Vertices(path.Length);
            foreach (var p in path)
            {
                var a = rel.Apply(p + offset).ToA();
                // Repeated points (a closed outline that repeats its first point) add nothing.
                if (v.Count > 0 && Near(v[^1], a)) continue;
                v.Add(a);
            }
            if (v.Count > 1 && Near(v[0], v[^1])) v.RemoveAt(v.Count - 1);
            ShapeBuilder.AddPolygon(v, density, shapes);
        }
    }
}

/// <summary>An open line through <see cref="points"/> (no inside; bodies collide with the line itself).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };

    /// <summary>Thickness around the line (half of it on each side).</summary>
    public float edgeRadius;

    public int pointCount => points.Length;

    internal override int ShapeHash()
    {
        var h = new HashCode();
        h.Add(offset);
        h.Add(edgeRadius);
        foreach (var p in points) h.Add(p);
        return h.ToHashCode();
    }

    internal override void BuildShapes(in Affine2 rel, List<Shape> shapes)
    {
        if (points == null || points.Length < 2) return;
        var v = new Vertices(points.Length);
        foreach (var p in points)
        {
            var a = rel.Apply(p + offset).ToA();
            if (v.Count > 0 && Near(v[^1], a)) continue;
            v.Add(a);
        }
        if (v.Count < 2) return;
        var radius = MathF.Max(edgeRadius * MathF.Max(rel.ScaleX, rel.ScaleY), nkast.Aether.Physics2D.Settings.PolygonRadius);
        Shape s = v.Count == 2 ? new EdgeShape(v[0], v[1]) : new ChainShape(v, false);
        s.Radius = radius;
        shapes.Add(s);
    }
}

/// <summary>Turns outlines into Aether shapes.</summary>
internal static class ShapeBuilder
{
    private const float MinArea = 1e-6f;

    /// <summary>Points closer than this are one point.</summary>
    public static bool Near(AVec a, AVec b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy < 1e-10f;
    }

    /// <summary>Adds a convex outline as is (orientation fixed), or nothing when it has no area.</summary>
    public static void AddConvex(Vertices v, float density, List<Shape> shapes)
    {
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < MinArea) return;
        v.ForceCounterClockWise();
        shapes.Add(new PolygonShape(v, density));
    }

    /// <summary>Largest outline the recursive convex split is used on; longer ones are cut into triangles.</summary>
    private const int MaxRecursiveSplit = 32;

    /// <summary>
    /// Adds any outline: convex ones directly, concave ones split into convex pieces. Repeated and
    /// collinear points are dropped first; the recursive split is used only on short outlines that
    /// do not cross themselves (on others it can recurse without end and take the game down), and
    /// everything else is cut into triangles, or left out when even that is impossible.
    /// </summary>
    public static void AddPolygon(Vertices v, float density, List<Shape> shapes)
    {
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < MinArea) return;
        v = nkast.Aether.Physics2D.Common.PolygonManipulation.SimplifyTools.CollinearSimplify(v, 1e-5f);
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < MinArea) return;
        v.ForceCounterClockWise();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, density));
            return;
        }
        bool simple = v.IsSimple();
        List<Vertices>? parts = null;
        if (simple && v.Count <= MaxRecursiveSplit)
        {
            try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
            catch (Exception) { parts = null; }
        }
        if (parts == null)
        {
            try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, true); }
            catch (Exception) { return; }
        }
        foreach (var p in parts)
        {
            if (p.Count < 3 || MathF.Abs(p.GetSignedArea()) < MinArea) continue;
            p.ForceCounterClockWise();
            shapes.Add(new PolygonShape(p, density));
        }
    }
}
