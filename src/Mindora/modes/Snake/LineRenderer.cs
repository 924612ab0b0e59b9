/*
 * Turns a list of vertices into a flat triangle list, rebuilt on each Draw call. Draw runs Build
 * once for the outline, if it shows, and once for the line; Build emits a disc per vertex and a
 * quad per segment through Tri, which appends to _buffer and advances _count. The buffer is
 * reused, so _count must go back to 0 before each Build. Only X and Y of a vertex affect the
 * picture.
 */
using System.Numerics;
using Mindora.Engine;

namespace Mindora.Modes;

/// <summary>
/// A thick line through a list of world points, drawn as solid triangles with rounded joints and
/// ends, its colour running from <see cref="startColor"/> to <see cref="endColor"/> along its length.
/// An optional outline is drawn underneath, wider by <see cref="outlineWidth"/> on each side.
/// Resizing keeps the vertices that stay; new ones start where the last old one was.
/// </summary>
public sealed class LineRenderer : Component, IRenderable
{
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>Segments of a full circle used for joints and ends.</summary>
    public int roundSegments = 20;
    public int sortingOrder;
    public string sortingLayerName = SortingLayers.Default;

    private readonly List<Vector3> _positions = new();
    /// <summary>
    /// Only the first _count entries belong to the current pass; the array grows when needed and
    /// never shrinks.
    /// </summary>
    private Vertex2D[] _buffer = new Vertex2D[96];
    private int _count;

    public int positionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"a line cannot have {value} vertices");
            if (value < _positions.Count) _positions.RemoveRange(value, _positions.Count - value);
            // Read after the trim, so it is the last vertex that stays. Growing from 2 to 5 adds
            // three copies of vertex 1; an empty line grows from the origin.
            var fill = _positions.Count > 0 ? _positions[^1] : Vector3.Zero;
            while (_positions.Count < value) _positions.Add(fill);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= _positions.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"vertex {index} of a line of {_positions.Count}");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public IReadOnlyList<Vector3> Positions => _positions;

    public void SetPositions(IEnumerable<Vector3> points)
    {
        // Replaces the vertex count along with the points, so positionCount need not be set first.
        _positions.Clear();
        _positions.AddRange(points);
    }

    public bool IsVisible => _positions.Count > 0 && isActiveAndEnabled && (startWidth > 0 || endWidth > 0) &&
                             (startColor.a > 0 || endColor.a > 0 || (outlineWidth > 0 && outlineColor.a > 0));
    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);
    public int SortingOrder => sortingOrder;

    public void Draw(IDrawSurface surface)
    {
        if (_positions.Count == 0) return;
        // The outline goes first so that the line covers its middle and leaves only the rim
        // showing.
        if (outlineWidth > 0 && outlineColor.a > 0)
        {
            _count = 0;
            Build(outlineWidth, outline: true);
            surface.DrawTriangles(null, _buffer.AsSpan(0, _count));
        }
        _count = 0;
        Build(0f, outline: false);
        surface.DrawTriangles(null, _buffer.AsSpan(0, _count));
    }

    /// <summary>Triangles of the whole line, each half-width grown by <paramref name="extra"/>.</summary>
    private void Build(float extra, bool outline)
    {
        int n = _positions.Count;
        // The full length is needed before any vertex can get its fraction t. For (0,0), (3,0),
        // (3,1) it is 4, so the middle vertex has t = 0.75.
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector2.Distance(Xy(_positions[i - 1]), Xy(_positions[i]));
        float along = 0;
        for (int i = 0; i < n; i++)
        {
            var p = Xy(_positions[i]);
            if (i > 0) along += Vector2.Distance(Xy(_positions[i - 1]), p);
            // A single vertex, or vertices that all coincide, have no length; t stays 0 and a dot
            // of the start width and colour is drawn.
            float t = total > 0 ? along / total : 0;
            float r = HalfWidth(t) + extra;
            var c = outline ? outlineColor : Color.Lerp(startColor, endColor, t);
            Disc(p, r, c);
            if (i == 0) continue;
            var a = Xy(_positions[i - 1]);
            var d = p - a;
            float len = d.Length();
            // Coincident points give no direction, and dividing by len would spoil the normal. The
            // disc above already covers the spot.
            if (len < 1e-6f) continue;
            // The direction turned a quarter left at unit length: d = (3, 0) gives (0, 1).
            var nrm = new Vector2(-d.Y, d.X) / len;
            // along already includes this segment, so taking len off gives the previous vertex's
            // fraction, and the quad starts with that disc's width and colour.
            float ta = total > 0 ? (along - len) / total : 0;
            float ra = HalfWidth(ta) + extra;
            var ca = outline ? outlineColor : Color.Lerp(startColor, endColor, ta);
            var a0 = a + nrm * ra; var a1 = a - nrm * ra;
            var b0 = p + nrm * r; var b1 = p - nrm * r;
            // Two triangles share the diagonal a0 to b1 and turn the same way round as those of
            // Disc.
            Tri(a0, ca, a1, ca, b1, c);
            Tri(a0, ca, b1, c, b0, c);
        }
    }

    private float HalfWidth(float t) => (startWidth + (endWidth - startWidth) * t) * 0.5f;

    private void Disc(Vector2 centre, float radius, Color c)
    {
        if (radius <= 0) return;
        // At least a hexagon, even when roundSegments is zero or negative.
        int seg = Math.Max(6, roundSegments);
        var prev = centre + new Vector2(radius, 0);
        for (int k = 1; k <= seg; k++)
        {
            float ang = MathF.Tau * k / seg;
            var next = centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * radius;
            Tri(centre, c, prev, c, next, c);
            prev = next;
        }
    }

    private void Tri(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        // One doubling is always enough, as the array starts at 96 and a triangle adds 3. Resize
        // keeps what is already written.
        if (_count + 3 > _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
        _buffer[_count++] = new Vertex2D(a, Vector2.Zero, ca);
        _buffer[_count++] = new Vertex2D(b, Vector2.Zero, cb);
        _buffer[_count++] = new Vertex2D(c, Vector2.Zero, cc);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
