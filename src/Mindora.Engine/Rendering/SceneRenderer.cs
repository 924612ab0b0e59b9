using System.Numerics;
using Mindora.Engine.UI;

namespace Mindora.Engine;

/// <summary>
/// The drawing pass shared by every platform: the world (every visible <see cref="IRenderable"/>, back
/// to front) through the main camera, then the interface canvases over it.
/// </summary>
public static class SceneRenderer
{
    private struct Item
    {
        public IRenderable Renderable;
        public int Layer, Order, Index;
        public float Z;
    }

    private sealed class BackToFront : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
            if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
            if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1; // farther (larger z) first
            return a.Index.CompareTo(b.Index);
        }
    }

    private static readonly List<Item> _items = new();
    private static readonly BackToFront _comparer = new();
    private static readonly Comparison<Item> _compare = _comparer.Compare; // made once: sorting with a comparer object makes a delegate per call
    private static int _counter;

    /// <summary>How many world renderables the last pass drew.</summary>
    public static int LastWorldCount { get; private set; }

    /// <summary>The background colour: the main camera's, or a sky blue without a camera.</summary>
    public static Color BackgroundColor
    {
        get
        {
            var cam = Camera.main;
            return cam != null && !cam.IsDestroyed ? cam.backgroundColor : Color.Hex("#7EC8F0");
        }
    }

    /// <summary>World units to reference pixels through the main camera (the default view without one).</summary>
    public static Matrix3x2 WorldToReference()
    {
        var cam = Camera.main;
        float size = 5f; Vector2 c = default;
        if (cam != null && !cam.IsDestroyed) { size = cam.orthographicSize; var p = cam.transform.position; c = new Vector2(p.X, p.Y); }
        if (!(size > 0)) size = 5f;
        float ppu = Screen.height / (2f * size);
        return new Matrix3x2(ppu, 0, 0, ppu, Screen.width * 0.5f - c.X * ppu, Screen.height * 0.5f - c.Y * ppu);
    }

    /// <summary>Draws the whole frame: world, then interface.</summary>
    public static void Draw(Scene? scene, IDrawSurface surface)
    {
        if (scene != null)
        {
            surface.Transform = WorldToReference();
            Collect(scene);
            for (int i = 0; i < _items.Count; i++)
            {
                var r = _items[i].Renderable;
                try { r.Draw(surface); }
                catch (Exception e) when (!EngineErrors.Rethrow) { ReportDrawFault(r, e); }
            }
            LastWorldCount = _items.Count;
            _items.Clear();
        }
        surface.Transform = Matrix3x2.Identity;
        UIRenderer.Draw(surface);
        UI.UIKeyboardNavigation.Draw(surface);
        var overlay = RenderRegistry.Overlay;
        if (overlay.Count > 0 && scene != null)
        {
            surface.Transform = WorldToReference();
            for (int i = 0; i < overlay.Count; i++)
            {
                var r = overlay[i];
                try { if (r.IsVisible) r.Draw(surface); }
                catch (Exception e) when (!EngineErrors.Rethrow) { ReportDrawFault(r, e); }
            }
            surface.Transform = Matrix3x2.Identity;
        }
    }

    private static void ReportDrawFault(IRenderable r, Exception e)
    {
        if (r is EngineObject o) EngineErrors.Report(o, "drawing", e);
        else EngineErrors.Warn($"drawing {r.GetType().Name} failed: {e.Message}");
    }

    /// <summary>The world renderables of a scene in drawing order (back first).</summary>
    public static List<IRenderable> DrawOrder(Scene scene)
    {
        Collect(scene);
        var list = new List<IRenderable>(_items.Count);
        foreach (var it in _items) list.Add(it.Renderable);
        _items.Clear();
        return list;
    }

    private static void Collect(Scene scene)
    {
        _items.Clear();
        _counter = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i].transform);
        var extra = RenderRegistry.Extra;
        for (int i = 0; i < extra.Count; i++) Add(extra[i]);
        _items.Sort(_compare);
    }

    private static void Gather(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        // Renderables inside an interface tree still draw in the world, as everywhere else.
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IRenderable r) Add(r);
        var ch = t._children;
        for (int i = 0; i < ch.Count; i++) Gather(ch[i]);
    }

    private static void Add(IRenderable r)
    {
        bool visible;
        try { visible = r.IsVisible; }
        catch (Exception e) when (!EngineErrors.Rethrow) { ReportDrawFault(r, e); return; }
        if (!visible) return;
        var go = r.gameObject;
        _items.Add(new Item
        {
            Renderable = r,
            Layer = r.SortingLayerIndex,
            Order = r.SortingOrder,
            Z = go != null && !go.IsDestroyed ? go.transform.position.Z : 0f,
            Index = _counter++,
        });
    }
}

/// <summary>
/// Where the portrait reference area (1080x1920) sits inside a window of any size: as large as fits,
/// centred, with bars on the two other sides.
/// </summary>
public readonly struct Letterbox
{
    /// <summary>Left and top edge of the area in window pixels (window origin top-left, y down).</summary>
    public readonly int X, Y;
    public readonly int Width, Height;

    /// <summary>Window pixels per reference pixel.</summary>
    public readonly float Scale;

    public Letterbox(int x, int y, int width, int height, float scale) { X = x; Y = y; Width = width; Height = height; Scale = scale; }

    public static Letterbox Fit(int windowWidth, int windowHeight, int referenceWidth = Screen.ReferenceWidth, int referenceHeight = Screen.ReferenceHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0, 0f);
        float scale = MathF.Min((float)windowWidth / referenceWidth, (float)windowHeight / referenceHeight);
        int w = Math.Min(windowWidth, (int)MathF.Round(referenceWidth * scale));
        int h = Math.Min(windowHeight, (int)MathF.Round(referenceHeight * scale));
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>A window pixel (origin top-left, y down) as reference pixels (origin bottom-left, y up).</summary>
    public Vector2 WindowToReference(Vector2 window)
    {
        if (Width <= 0 || Height <= 0) return default;
        float sx = (float)Screen.ReferenceWidth / Width, sy = (float)Screen.ReferenceHeight / Height;
        return new Vector2((window.X - X) * sx, Screen.ReferenceHeight - (window.Y - Y) * sy);
    }

    /// <summary>A reference pixel as a window pixel (the inverse of <see cref="WindowToReference"/>).</summary>
    public Vector2 ReferenceToWindow(Vector2 reference)
    {
        float sx = (float)Width / Screen.ReferenceWidth, sy = (float)Height / Screen.ReferenceHeight;
        return new Vector2(X + reference.X * sx, Y + (Screen.ReferenceHeight - reference.Y) * sy);
    }

    public override string ToString() => $"{Width}x{Height} at ({X},{Y})";
}
