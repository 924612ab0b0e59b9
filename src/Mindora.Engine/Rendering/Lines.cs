using System.Numerics;

namespace Mindora.Engine;

/// <summary>
/// Turns a polyline into triangles: one band per segment whose width and colour run from the start
/// to the end of the line (by length), joints filled with a round fan (corner vertices) or a mitre,
/// and round or flat caps. The vertex buffer is the caller's and only grows.
/// </summary>
public static class LineMesh
{
    private const float MiterLimit = 3f;

    public struct Style
    {
        public float startWidth, endWidth;
        public Color startColor, endColor;
        public int cornerVertices, capVertices;
        public bool loop;
    }

    /// <summary>Builds the triangles of the line through <paramref name="points"/>; answers the number of vertices written.</summary>
    public static int Build(ReadOnlySpan<Vector2> points, in Style style, ref Vertex2D[] buffer, Span<float> scratchLengths)
    {
        int n = points.Length;
        if (n < 2) return 0;
        // Cumulative length along the line, for widths, colours and texture coordinates.
        float total = 0f;
        scratchLengths[0] = 0f;
        for (int i = 1; i < n; i++) { total += Vector2.Distance(points[i - 1], points[i]); scratchLengths[i] = total; }
        if (style.loop) total += Vector2.Distance(points[n - 1], points[0]);
        if (total <= 1e-6f) return 0;

        int corner = Math.Max(0, style.cornerVertices), cap = Math.Max(0, style.capVertices);
        int segments = style.loop ? n : n - 1;
        int joints = style.loop ? n : n - 2;
        int need = segments * 6 + joints * 3 * Math.Max(2, corner + 1) + 2 * 3 * Math.Max(1, cap) + 16;
        if (buffer.Length < need) buffer = new Vertex2D[Math.Max(need, buffer.Length * 2)];
        int v = 0;

        for (int s = 0; s < segments; s++)
        {
            int i0 = s, i1 = (s + 1) % n;
            var a = points[i0]; var b = points[i1];
            var d = b - a;
            float len = d.Length();
            if (len <= 1e-6f) continue;
            var nrm = new Vector2(-d.Y, d.X) / len;
            float t0 = scratchLengths[i0] / total, t1 = (i1 == 0 ? total : scratchLengths[i1]) / total;
            float w0 = Width(style, t0) * 0.5f, w1 = Width(style, t1) * 0.5f;
            var c0 = Colour(style, t0); var c1 = Colour(style, t1);
            var a0 = a + nrm * w0; var a1 = a - nrm * w0; var b0 = b + nrm * w1; var b1 = b - nrm * w1;
            buffer[v++] = new Vertex2D(a0, new Vector2(t0, 0), c0);
            buffer[v++] = new Vertex2D(a1, new Vector2(t0, 1), c0);
            buffer[v++] = new Vertex2D(b1, new Vector2(t1, 1), c1);
            buffer[v++] = new Vertex2D(a0, new Vector2(t0, 0), c0);
            buffer[v++] = new Vertex2D(b1, new Vector2(t1, 1), c1);
            buffer[v++] = new Vertex2D(b0, new Vector2(t1, 0), c1);
        }

        // Joints: fill the wedge on the outer side of every bend.
        for (int j = 0; j < joints; j++)
        {
            int i = style.loop ? j : j + 1;
            var p = points[i];
            var prev = points[(i - 1 + n) % n];
            var next = points[(i + 1) % n];
            var d0 = p - prev; var d1 = next - p;
            if (d0.LengthSquared() < 1e-12f || d1.LengthSquared() < 1e-12f) continue;
            d0 = Vector2.Normalize(d0); d1 = Vector2.Normalize(d1);
            float cross = d0.X * d1.Y - d0.Y * d1.X;
            if (MathF.Abs(cross) < 1e-5f && Vector2.Dot(d0, d1) > 0) continue; // straight on
            float t = scratchLengths[i] / total;
            float w = Width(style, t) * 0.5f;
            var c = Colour(style, t);
            // The outer side is opposite to the turn.
            float side = cross > 0 ? -1f : 1f;
            var n0 = new Vector2(-d0.Y, d0.X) * side;
            var n1 = new Vector2(-d1.Y, d1.X) * side;
            var uv = new Vector2(t, 0.5f);
            if (corner > 0)
            {
                float a0 = MathF.Atan2(n0.Y, n0.X), a1 = MathF.Atan2(n1.Y, n1.X);
                float sweep = a1 - a0;
                while (sweep > MathF.PI) sweep -= MathF.Tau;
                while (sweep < -MathF.PI) sweep += MathF.Tau;
                int steps = corner + 1;
                var last = p + n0 * w;
                for (int k = 1; k <= steps; k++)
                {
                    float ang = a0 + sweep * k / steps;
                    var cur = p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * w;
                    buffer[v++] = new Vertex2D(p, uv, c);
                    buffer[v++] = new Vertex2D(last, uv, c);
                    buffer[v++] = new Vertex2D(cur, uv, c);
                    last = cur;
                }
            }
            else
            {
                var e0 = p + n0 * w; var e1 = p + n1 * w;
                var bis = n0 + n1;
                float bl = bis.Length();
                buffer[v++] = new Vertex2D(p, uv, c);
                buffer[v++] = new Vertex2D(e0, uv, c);
                buffer[v++] = new Vertex2D(e1, uv, c);
                if (bl > 1e-4f)
                {
                    bis /= bl;
                    float cosHalf = Vector2.Dot(bis, n0);
                    if (cosHalf > 1f / MiterLimit)
                    {
                        var tip = p + bis * (w / cosHalf);
                        buffer[v++] = new Vertex2D(e0, uv, c);
                        buffer[v++] = new Vertex2D(tip, uv, c);
                        buffer[v++] = new Vertex2D(e1, uv, c);
                    }
                }
            }
        }

        if (!style.loop && cap > 0)
        {
            v = Cap(points[0], points[0] - points[1], Width(style, 0f) * 0.5f, Colour(style, 0f), cap, buffer, v, 0f);
            v = Cap(points[n - 1], points[n - 1] - points[n - 2], Width(style, 1f) * 0.5f, Colour(style, 1f), cap, buffer, v, 1f);
        }
        return v;
    }

    private static int Cap(Vector2 p, Vector2 outward, float w, Color c, int steps, Vertex2D[] buffer, int v, float t)
    {
        if (outward.LengthSquared() < 1e-12f) return v;
        outward = Vector2.Normalize(outward);
        var nrm = new Vector2(-outward.Y, outward.X);
        float a0 = MathF.Atan2(nrm.Y, nrm.X);
        var uv = new Vector2(t, 0.5f);
        var last = p + nrm * w;
        int k1 = steps + 1;
        for (int k = 1; k <= k1; k++)
        {
            // Half a turn from one side through the outward direction to the other.
            float ang = a0 - MathF.PI * k / k1;
            var cur = p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * w;
            buffer[v++] = new Vertex2D(p, uv, c);
            buffer[v++] = new Vertex2D(last, uv, c);
            buffer[v++] = new Vertex2D(cur, uv, c);
            last = cur;
        }
        return v;
    }

    private static float Width(in Style s, float t) => s.startWidth + (s.endWidth - s.startWidth) * t;
    private static Color Colour(in Style s, float t) => Color.Lerp(s.startColor, s.endColor, t);
}

/// <summary>
/// Draws a line through a list of points, in world space or in its object's space, with a width and
/// a colour running from its start to its end, rounded corners and caps by vertex counts, in sorting
/// order with the sprites. Without a window the points are kept and nothing is drawn.
/// </summary>
public sealed class LineRenderer : Component, IRenderable, IColorTarget
{
    /// <summary>The points; read and write them through <see cref="SetPosition"/> and <see cref="positionCount"/>.</summary>
    public Vector3[] positions = Array.Empty<Vector3>();
    /// <summary>True: the points are world positions; false: they are in the object's space and move with it.</summary>
    public bool useWorldSpace = true;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = Color.white;
    public int numCornerVertices;
    public int numCapVertices;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;
    public int sortingOrder;
    public string sortingLayerName = SortingLayers.Default;
    /// <summary>A picture stretched along the line (plain colour when none).</summary>
    public Sprite? sprite;

    private Vertex2D[] _vertices = Array.Empty<Vertex2D>();
    private Vector2[] _points = Array.Empty<Vector2>();
    private float[] _lengths = Array.Empty<float>();

    public int positionCount
    {
        get => positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == positions.Length) return;
            var grown = new Vector3[value];
            Array.Copy(positions, grown, Math.Min(value, positions.Length));
            positions = grown;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Length) throw new ArgumentOutOfRangeException(nameof(index), $"line '{name}' has {positions.Length} points, not a point {index}");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positions.Length) throw new ArgumentOutOfRangeException(nameof(index), $"line '{name}' has {positions.Length} points, not a point {index}");
        return positions[index];
    }

    /// <summary>Replaces the points (the count becomes the list's length).</summary>
    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        if (positions.Length != points.Count) positions = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) positions[i] = points[i];
    }

    /// <summary>Copies the points into <paramref name="into"/>; answers how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, positions.Length);
        Array.Copy(positions, into, n);
        return n;
    }

    /// <summary>A point as a world position, whichever space the line keeps its points in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    /// <summary>The start colour; setting it colours the whole line (tweens and fades).</summary>
    public Color color { get => startColor; set { startColor = value; endColor = value; } }

    public bool IsVisible => positions.Length >= 2 && isActiveAndEnabled && (startColor.a > 0 || endColor.a > 0);
    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);
    public int SortingOrder => sortingOrder;

    public void Draw(IDrawSurface surface)
    {
        int n = positions.Length;
        if (n < 2) return;
        if (_points.Length < n) { _points = new Vector2[n]; _lengths = new float[n]; }
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            var p = useWorldSpace ? positions[i] : Vector3.Transform(positions[i], m);
            _points[i] = new Vector2(p.X, p.Y);
        }
        var style = new LineMesh.Style
        {
            startWidth = startWidth * widthMultiplier, endWidth = endWidth * widthMultiplier,
            startColor = startColor, endColor = endColor,
            cornerVertices = numCornerVertices, capVertices = numCapVertices, loop = loop,
        };
        int count = LineMesh.Build(new ReadOnlySpan<Vector2>(_points, 0, n), style, ref _vertices, _lengths);
        if (count > 0) surface.DrawTriangles(sprite, new ReadOnlySpan<Vertex2D>(_vertices, 0, count));
    }
}

/// <summary>
/// Leaves a fading line behind its moving object: while <see cref="emitting"/>, a point is kept each
/// time the object has moved <see cref="minVertexDistance"/>, and points older than <see cref="time"/>
/// seconds fall away. The newest end has the start width and colour.
/// </summary>
public sealed class TrailRenderer : Component, IRenderable
{
    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public bool emitting = true;
    public float startWidth = 0.1f, endWidth = 0f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = new(1, 1, 1, 0);
    public int numCornerVertices;
    public int numCapVertices;
    public int sortingOrder;
    public string sortingLayerName = SortingLayers.Default;
    public Sprite? sprite;

    // Oldest first, in a ring.
    private Vector2[] _ring = new Vector2[64];
    private float[] _born = new float[64];
    private int _head, _count;
    private Vertex2D[] _vertices = Array.Empty<Vertex2D>();
    private Vector2[] _points = Array.Empty<Vector2>();
    private float[] _lengths = Array.Empty<float>();

    /// <summary>The points kept so far (the object's current position is drawn on top of them).</summary>
    public int positionCount => _count;

    /// <summary>A kept point, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"trail '{name}' has {_count} points, not a point {index}");
        var p = _ring[(_head + index) % _ring.Length];
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Forgets every point (the trail starts again from where the object is).</summary>
    public void Clear() { _head = 0; _count = 0; }

    public override void OnEnable() => Clear();

    public override void LateUpdate()
    {
        float now = Time.time;
        // Drop what has lived longer than the trail's time.
        while (_count > 0 && now - _born[_head] >= time) { _head = (_head + 1) % _ring.Length; _count--; }
        if (!emitting) return;
        var p = transform.position;
        var here = new Vector2(p.X, p.Y);
        if (_count > 0)
        {
            var last = _ring[(_head + _count - 1) % _ring.Length];
            if (Vector2.Distance(last, here) < minVertexDistance) return;
        }
        if (_count == _ring.Length) Grow();
        int at = (_head + _count) % _ring.Length;
        _ring[at] = here; _born[at] = now;
        _count++;
    }

    private void Grow()
    {
        var ring = new Vector2[_ring.Length * 2];
        var born = new float[_ring.Length * 2];
        for (int i = 0; i < _count; i++) { ring[i] = _ring[(_head + i) % _ring.Length]; born[i] = _born[(_head + i) % _ring.Length]; }
        _ring = ring; _born = born; _head = 0;
    }

    public bool IsVisible => _count >= 1 && isActiveAndEnabled && time > 0;
    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);
    public int SortingOrder => sortingOrder;

    public void Draw(IDrawSurface surface)
    {
        int n = _count + (emitting ? 1 : 0);
        if (n < 2) return;
        if (_points.Length < n) { _points = new Vector2[n * 2]; _lengths = new float[n * 2]; }
        // Newest first, so the start width and colour sit at the object.
        int k = 0;
        if (emitting) { var p = transform.position; _points[k++] = new Vector2(p.X, p.Y); }
        for (int i = _count - 1; i >= 0; i--) _points[k++] = _ring[(_head + i) % _ring.Length];
        var style = new LineMesh.Style
        {
            startWidth = startWidth * widthMultiplier, endWidth = endWidth * widthMultiplier,
            startColor = startColor, endColor = endColor,
            cornerVertices = numCornerVertices, capVertices = numCapVertices,
        };
        int count = LineMesh.Build(new ReadOnlySpan<Vector2>(_points, 0, k), style, ref _vertices, _lengths);
        if (count > 0) surface.DrawTriangles(sprite, new ReadOnlySpan<Vertex2D>(_vertices, 0, count));
    }
}
