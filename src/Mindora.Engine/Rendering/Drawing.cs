using System.Numerics;

namespace Mindora.Engine;

/// <summary>
/// Named sorting layers, drawn in table order ("Default" first). Within a layer, the sorting order
/// decides, then depth, then hierarchy order.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";
    private static readonly List<string> _names = new() { Default };
    private static readonly HashSet<string> _warned = new();

    public static IReadOnlyList<string> Names => _names;

    /// <summary>Sets the layer table, back to front. "Default" is kept even when not listed (placed first).</summary>
    public static void Define(params string[] backToFront)
    {
        _names.Clear();
        if (Array.IndexOf(backToFront, Default) < 0) _names.Add(Default);
        foreach (var n in backToFront) if (!string.IsNullOrEmpty(n) && !_names.Contains(n)) _names.Add(n);
    }

    /// <summary>The position of a layer in the table; an unknown name draws in "Default" (after one warning).</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == Default) return _names.IndexOf(Default);
        for (int i = 0; i < _names.Count; i++) if (_names[i] == name) return i;
        if (_warned.Add(name)) EngineErrors.Warn($"sorting layer '{name}' is not defined; drawing in '{Default}'");
        return _names.IndexOf(Default);
    }
}

/// <summary>
/// Where renderables draw. Positions are in the current drawing space: world units during the world
/// pass, reference pixels (1080x1920, origin bottom-left, y up) during the interface pass;
/// <see cref="Transform"/> maps the current space to reference pixels.
/// Colours are straight-alpha tints multiplied with the texture.
/// </summary>
public interface IDrawSurface
{
    /// <summary>From the current drawing space to reference pixels.</summary>
    Matrix3x2 Transform { get; set; }

    /// <summary>A textured (or, with no sprite, solid) quad; corners go bottom-left, bottom-right, top-right, top-left.</summary>
    void DrawQuad(Sprite? sprite, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, UvRect uv, Color tint);

    /// <summary>A list of triangles, three vertices each; the vertex colours are multiplied with the texture.</summary>
    void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vertex2D> vertices);

    /// <summary>Restricts drawing to a rectangle in reference pixels (nested clips intersect).</summary>
    void PushClip(Rect referenceRect);
    void PopClip();
}

/// <summary>
/// Something drawn in the ordered world pass: sprites, lines, particles, text meshes. A component that
/// implements this is found in the scene by itself; anything else can join with <see cref="RenderRegistry"/>.
/// </summary>
public interface IRenderable
{
    GameObject gameObject { get; }

    /// <summary>False to skip drawing (disabled, nothing to show).</summary>
    bool IsVisible { get; }

    /// <summary>Index in <see cref="SortingLayers"/>.</summary>
    int SortingLayerIndex { get; }

    int SortingOrder { get; }

    /// <summary>Draws in world units.</summary>
    void Draw(IDrawSurface surface);
}

/// <summary>Renderables that are not scene components (or that live outside the scene walk) register here.</summary>
public static class RenderRegistry
{
    private static readonly List<IRenderable> _extra = new();

    public static IReadOnlyList<IRenderable> Extra => _extra;
    public static void Register(IRenderable r) { if (!_extra.Contains(r)) _extra.Add(r); }
    public static void Unregister(IRenderable r) => _extra.Remove(r);
    public static void Clear() { _extra.Clear(); _overlay.Clear(); }

    private static readonly List<IRenderable> _overlay = new();

    /// <summary>World renderables drawn after the interface, over every panel (win fireworks), in the order they joined.</summary>
    public static IReadOnlyList<IRenderable> Overlay => _overlay;
    public static void RegisterOverlay(IRenderable r) { if (!_overlay.Contains(r)) _overlay.Add(r); }
    public static void UnregisterOverlay(IRenderable r) => _overlay.Remove(r);
}

/// <summary>A surface that draws nothing (headless frames that still run the drawing pass).</summary>
public sealed class NullDrawSurface : IDrawSurface
{
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
    public int Quads { get; private set; }
    public int Triangles { get; private set; }
    public void DrawQuad(Sprite? sprite, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, UvRect uv, Color tint) => Quads++;
    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vertex2D> vertices) => Triangles += vertices.Length / 3;
    public void PushClip(Rect referenceRect) { }
    public void PopClip() { }
    public void ResetCounts() { Quads = 0; Triangles = 0; }
}
