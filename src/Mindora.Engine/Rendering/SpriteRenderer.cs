using System.Numerics;

namespace Mindora.Engine;

/// <summary>
/// Draws a sprite at its object's transform, tinted by <see cref="color"/>. Renderers are drawn back to
/// front by sorting layer, then <see cref="sortingOrder"/>, then depth (larger z is farther), then
/// hierarchy order.
/// </summary>
public sealed class SpriteRenderer : Component, IColorTarget, IRenderable
{
    public Sprite? sprite;
    [SerializeField] private Color _color = Color.white;
    public bool flipX, flipY;
    public int sortingOrder;
    /// <summary>Scrolls the picture inside its box, wrapping round, in shares of its size ((0, 0.5): half its height).</summary>
    public Vector2 textureOffset;
    public string sortingLayerName = SortingLayers.Default;
    /// <summary>Whether a <see cref="SpriteMask"/> clips this sprite.</summary>
    public SpriteMaskInteraction maskInteraction;

    /// <summary>The drawn size in world units at scale 1; zero means the sprite's own size.</summary>
    public Vector2 size;

    /// <summary>How much of the picture shows, from its left edge (a progress bar): 1 all, 0 nothing.</summary>
    public float fillAmount = 1f;

    public Color color { get => _color; set => _color = value; }

    /// <summary>The size drawn at scale 1.</summary>
    public Vector2 drawSize => size.X > 0 && size.Y > 0 ? size : sprite?.worldSize ?? Vector2.Zero;

    public bool IsVisible => sprite != null && _color.a > 0f && isActiveAndEnabled;
    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);
    public int SortingOrder => sortingOrder;

    /// <summary>The world-space box around the drawn sprite (empty at the object's position without a sprite).</summary>
    public Bounds bounds
    {
        get
        {
            if (sprite == null) return new Bounds(transform.position, Vector3.Zero);
            Corners(out var a, out var b, out var c, out var d);
            var bb = Bounds.FromMinMax(new Vector3(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), transform.position.Z),
                                       new Vector3(Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)), transform.position.Z));
            return bb;
        }
    }

    /// <summary>The four drawn corners in world space: bottom-left, bottom-right, top-right, top-left (before flipping).</summary>
    public void Corners(out Vector2 bl, out Vector2 br, out Vector2 tr, out Vector2 tl)
    {
        var s = drawSize;
        var p = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
        float x0 = -p.X * s.X, x1 = (1 - p.X) * s.X, y0 = -p.Y * s.Y, y1 = (1 - p.Y) * s.Y;
        if (flipX) { (x0, x1) = (-x1, -x0); }
        if (flipY) { (y0, y1) = (-y1, -y0); }
        var m = transform.localToWorldMatrix;
        bl = Xy(Vector3.Transform(new Vector3(x0, y0, 0), m));
        br = Xy(Vector3.Transform(new Vector3(x1, y0, 0), m));
        tr = Xy(Vector3.Transform(new Vector3(x1, y1, 0), m));
        tl = Xy(Vector3.Transform(new Vector3(x0, y1, 0), m));
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    public void Draw(IDrawSurface surface)
    {
        if (sprite == null) return;
        if (maskInteraction == SpriteMaskInteraction.None) { DrawSprite(surface); return; }
        var b = bounds;
        Span<Rect> clips = stackalloc Rect[4];
        int n = SpriteMask.ClipRects(gameObject, maskInteraction, sortingOrder, Rect.MinMax(b.min.X, b.min.Y, b.max.X, b.max.Y), surface.Transform, clips);
        if (n < 0) { DrawSprite(surface); return; }
        for (int i = 0; i < n; i++)
        {
            surface.PushClip(clips[i]);
            DrawSprite(surface);
            surface.PopClip();
        }
    }

    private void DrawSprite(IDrawSurface surface)
    {
        if (sprite == null) return;
        if (sprite.border != Vector4.Zero && !flipX && !flipY) { DrawSliced(surface, sprite); return; }
        Corners(out var bl, out var br, out var tr, out var tl);
        if (textureOffset != Vector2.Zero && fillAmount >= 1f && !flipX && !flipY) { DrawScrolled(surface, sprite, bl, br, tl); return; }
        var uv = UvRect.Full;
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            // Cut from the right: the left part of the box shows the left part of the picture.
            br = bl + (br - bl) * fill;
            tr = tl + (tr - tl) * fill;
            uv.u1 = fill;
        }
        // The box is mirrored about the origin and the picture turned over inside it.
        if (flipX) (uv.u0, uv.u1) = (uv.u1, uv.u0);
        if (flipY) (uv.v0, uv.v1) = (uv.v1, uv.v0);
        surface.DrawQuad(sprite, bl, br, tr, tl, uv, _color);
    }

    /// <summary>The picture moved by <see cref="textureOffset"/> and wrapped round: up to four pieces of the box.</summary>
    private void DrawScrolled(IDrawSurface surface, Sprite sp, Vector2 bl, Vector2 br, Vector2 tl)
    {
        static float Frac(float v) => v - MathF.Floor(v);
        float fx = Frac(textureOffset.X), fy = Frac(textureOffset.Y);
        // Across: box share [s0, s1] shows picture u [u0, u1]; up: box share [t0, t1] shows picture height [h0, h1] from the bottom.
        Span<(float s0, float s1, float u0, float u1)> xs = stackalloc (float, float, float, float)[2];
        Span<(float t0, float t1, float h0, float h1)> ys = stackalloc (float, float, float, float)[2];
        int nx = 0, ny = 0;
        xs[nx++] = (0, 1 - fx, fx, 1);
        if (fx > 0) xs[nx++] = (1 - fx, 1, 0, fx);
        ys[ny++] = (0, 1 - fy, fy, 1);
        if (fy > 0) ys[ny++] = (1 - fy, 1, 0, fy);
        var ax = br - bl;
        var ay = tl - bl;
        Vector2 P(float a, float b) => bl + ax * a + ay * b;
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                var (s0, s1, u0, u1) = xs[i];
                var (t0, t1, h0, h1) = ys[j];
                if (s1 - s0 <= 0 || t1 - t0 <= 0) continue;
                // Picture v runs from the top.
                surface.DrawQuad(sp, P(s0, t0), P(s1, t0), P(s1, t1), P(s0, t1), new UvRect(u0, 1 - h1, u1, 1 - h0), _color);
            }
    }

    /// <summary>
    /// A sliced sprite (one with a <see cref="Sprite.border"/>) keeps its corners at their own world size
    /// and stretches only the edges and the middle, so a rounded card stays round at any size.
    /// </summary>
    private void DrawSliced(IDrawSurface surface, Sprite sp)
    {
        var s = drawSize;
        var p = sp.pivot;
        var b = sp.border;
        float k = 1f / sp.pixelsPerUnit;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        if (l + ri > s.X && l + ri > 0) { var f = s.X / (l + ri); l *= f; ri *= f; }
        if (bo + t > s.Y && bo + t > 0) { var f = s.Y / (bo + t); bo *= f; t *= f; }
        float x0 = -p.X * s.X, x1 = (1 - p.X) * s.X, y0 = -p.Y * s.Y, y1 = (1 - p.Y) * s.Y;
        Span<float> xs = stackalloc float[] { x0, x0 + l, x1 - ri, x1 };
        Span<float> ys = stackalloc float[] { y0, y0 + bo, y1 - t, y1 };
        Span<float> us = stackalloc float[] { 0, b.X / sp.width, 1 - b.Z / sp.width, 1 };
        Span<float> vs = stackalloc float[] { 1, 1 - b.Y / sp.height, b.W / sp.height, 0 }; // v runs from the top
        var m = transform.localToWorldMatrix;
        Vector2 W(float x, float y) => Xy(Vector3.Transform(new Vector3(x, y, 0), m));
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                surface.DrawQuad(sp, W(xs[i], ys[j]), W(xs[i + 1], ys[j]), W(xs[i + 1], ys[j + 1]), W(xs[i], ys[j + 1]),
                    new UvRect(us[i], vs[j + 1], us[i + 1], vs[j]), _color);
            }
    }
}
