using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>Simple stretches the sprite; Sliced keeps its borders (see <see cref="Sprite.border"/>) and stretches the middle; Filled shows a part.</summary>
public enum ImageType { Simple, Filled, Sliced }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal Left/Right, vertical Bottom/Top, radial Bottom/Right/Top/Left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite (or, without one, a plain rectangle of its colour) stretched over the element. A filled
/// image shows only <see cref="fillAmount"/> of itself: a horizontal or vertical part, or a sector
/// swept around the centre.
/// </summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public float fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Sizes the element to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.SetSize(sprite.nativeSize);
    }

    /// <summary>The part of the element the picture covers (the whole rect, or a centred fit keeping the sprite's shape).</summary>
    public Rect DrawnRect(Rect r)
    {
        if (!preserveAspect || sprite == null || r.width <= 0 || r.height <= 0) return r;
        var ns = sprite.worldSize;
        float aspect = ns.X / ns.Y;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    protected internal override void DrawUI(IDrawSurface surface, in UIDrawContext ctx)
    {
        var c = DrawColor(ctx);
        if (c.a <= 0f) return;
        var r = DrawnRect(ctx.Rect);
        if (r.width <= 0 || r.height <= 0) return;
        if (type == ImageType.Sliced && sprite != null && sprite.border != Vector4.Zero) { DrawSliced(surface, sprite, ctx.Rect, c); return; }
        if (type != ImageType.Filled || fillAmount >= 1f) { DrawRect(surface, sprite, r, UvRect.Full, c); return; }
        var amount = Mathf.Clamp01(fillAmount);
        if (amount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * amount;
                bool fromRight = fillOrigin == FillOrigin.Right;
                var part = fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                var uv = fromRight ? new UvRect(1 - amount, 0, 1, 1) : new UvRect(0, 0, amount, 1);
                DrawRect(surface, sprite, part, uv, c);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * amount;
                bool fromTop = fillOrigin == FillOrigin.Top;
                var part = fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                var uv = fromTop ? new UvRect(0, 0, 1, amount) : new UvRect(0, 1 - amount, 1, 1);
                DrawRect(surface, sprite, part, uv, c);
                break;
            }
            default:
                DrawRadial(surface, r, amount, c);
                break;
        }
    }

    /// <summary>Nine pieces: corners at their native size, edges stretched one way, the middle both ways.</summary>
    private static void DrawSliced(IDrawSurface surface, Sprite sp, Rect r, Color c)
    {
        var b = sp.border;
        // Border pixels in reference pixels, shrunk evenly when the element is too small for them.
        float k = Sprite.ReferencePixelsPerUnit / sp.pixelsPerUnit;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        if (l + ri > r.width && l + ri > 0) { var f = r.width / (l + ri); l *= f; ri *= f; }
        if (bo + t > r.height && bo + t > 0) { var f = r.height / (bo + t); bo *= f; t *= f; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        Span<float> us = stackalloc float[] { 0, b.X / sp.width, 1 - b.Z / sp.width, 1 };
        Span<float> vs = stackalloc float[] { 1, 1 - b.Y / sp.height, b.W / sp.height, 0 }; // v runs from the top
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                DrawRect(surface, sp, Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), new UvRect(us[i], vs[j + 1], us[i + 1], vs[j]), c);
            }
    }

    private void DrawRadial(IDrawSurface surface, Rect r, float amount, Color c)
    {
        // A fan from the centre to points on the border: the start, every corner passed, the end.
        Span<Vector2> border = stackalloc Vector2[8];
        int n = RadialOutline(r, amount, fillOrigin, fillClockwise, border);
        Span<Vertex2D> tris = stackalloc Vertex2D[(n - 1) * 3];
        var centre = r.center;
        for (int i = 0; i < n - 1; i++)
        {
            tris[i * 3] = Vert(centre, r, c);
            tris[i * 3 + 1] = Vert(border[i], r, c);
            tris[i * 3 + 2] = Vert(border[i + 1], r, c);
        }
        surface.DrawTriangles(sprite, tris);
    }

    private static Vertex2D Vert(Vector2 p, Rect r, Color c) =>
        new(p, new Vector2((p.X - r.x) / r.width, 1f - (p.Y - r.y) / r.height), c);

    /// <summary>
    /// The border points of a radial fill: where the sweep starts, each corner it passes and where it
    /// ends. Answers the number of points written (at most 6).
    /// </summary>
    public static int RadialOutline(Rect r, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        float start = origin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => -90f };
        float sweep = 360f * Mathf.Clamp01(amount) * (clockwise ? -1f : 1f);
        var centre = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        int n = 0;
        points[n++] = OnBorder(centre, hw, hh, start);
        // Corner angles, in the direction of the sweep.
        float cornerA = MathF.Atan2(hh, hw) * Mathf.Rad2Deg;
        Span<float> corners = stackalloc float[] { cornerA, 180f - cornerA, 180f + cornerA, 360f - cornerA };
        float dir = MathF.Sign(sweep), total = MathF.Abs(sweep);
        // Walk the corners in sweep order starting after the start angle.
        Span<float> rel = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            float d = (corners[i] - start) * dir;
            d %= 360f; if (d <= 0f) d += 360f;
            rel[i] = d;
        }
        rel.Sort();
        for (int i = 0; i < 4; i++)
            if (rel[i] < total) points[n++] = OnBorder(centre, hw, hh, start + dir * rel[i]);
        points[n++] = OnBorder(centre, hw, hh, start + sweep);
        return n;
    }

    private static Vector2 OnBorder(Vector2 c, float hw, float hh, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}
