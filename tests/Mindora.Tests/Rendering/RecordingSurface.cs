/*
 * Takes the place of a real drawing surface in tests by turning each draw call into a record in
 * Calls, in the order received. Transform is applied as the call arrives, so changing it later
 * leaves earlier records alone.
 */
using System.Numerics;
using Mindora.Engine;

namespace Mindora.Tests.Rendering;

/// <summary>Records what a drawing pass asks for, with every position already in reference pixels.</summary>
public sealed class RecordingSurface : IDrawSurface
{
    public sealed record Quad(Sprite? Sprite, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft, UvRect Uv, Color Tint)
    {
        /// <summary>
        /// The transform may turn or flip the quad, so all four corners are compared.
        /// </summary>
        public Vector2 Min => Vector2.Min(Vector2.Min(BottomLeft, BottomRight), Vector2.Min(TopRight, TopLeft));
        public Vector2 Max => Vector2.Max(Vector2.Max(BottomLeft, BottomRight), Vector2.Max(TopRight, TopLeft));
    }

    public sealed record Triangles(Sprite? Sprite, Vertex2D[] Vertices);

    public readonly List<object> Calls = new();
    public readonly List<Rect> Clips = new();
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    public IEnumerable<Quad> Quads => Calls.OfType<Quad>();

    public void DrawQuad(Sprite? sprite, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, UvRect uv, Color tint) =>
        Calls.Add(new Quad(sprite, T(bl), T(br), T(tr), T(tl), uv, tint));

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vertex2D> vertices)
    {
        // The span is valid only during the call, and the caller's vertices must stay unchanged,
        // so a copy is transformed.
        var copy = vertices.ToArray();
        for (int i = 0; i < copy.Length; i++) copy[i].position = T(copy[i].position);
        Calls.Add(new Triangles(sprite, copy));
    }

    public void PushClip(Rect referenceRect) => Clips.Add(referenceRect);
    /// <summary>
    /// Popping removes nothing, so Clips keeps every rectangle pushed.
    /// </summary>
    public void PopClip() { }

    private Vector2 T(Vector2 p) => Vector2.Transform(p, Transform);
}
