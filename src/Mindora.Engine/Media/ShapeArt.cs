using SkiaSharp;

namespace Mindora.Engine.Media;

/// <summary>A soft drop shadow: colour, offset in pixels and blur (Gaussian sigma in pixels).</summary>
public sealed record ShadowStyle(ColorRgba Color, float OffsetX, float OffsetY, float Blur);

/// <summary>The look of a solid shape. Sizes are pixels.</summary>
public sealed record ShapeStyle
{
    /// <summary>The fill, or the top colour of the gradient when <see cref="FillBottom"/> is set.</summary>
    public ColorRgba Fill { get; init; } = ColorRgba.White;

    /// <summary>When set, the fill runs from <see cref="Fill"/> at the top to this colour at the bottom.</summary>
    public ColorRgba? FillBottom { get; init; }

    public float CornerRadius { get; init; }
    public ColorRgba? Border { get; init; }

    /// <summary>Width of the border, drawn inside the shape's edge.</summary>
    public float BorderWidth { get; init; }

    public ShadowStyle? Shadow { get; init; }
}

/// <summary>The look of a raised, rounded button: a face on a darker lip that sinks when pressed.</summary>
public sealed record ButtonStyle
{
    public ColorRgba Face { get; init; } = ColorRgba.FromHex("#FF8A3D");

    /// <summary>Bottom colour of the face gradient; a slightly darker face when not set.</summary>
    public ColorRgba? FaceBottom { get; init; }

    /// <summary>The visible edge below the face; a darker face when not set.</summary>
    public ColorRgba? Lip { get; init; }

    public float LipHeight { get; init; } = 6;

    /// <summary>Corner radius; infinity (the default) rounds the ends fully (a pill, or a circle when square).</summary>
    public float CornerRadius { get; init; } = float.PositiveInfinity;

    public ColorRgba? Border { get; init; }
    public float BorderWidth { get; init; }
    public ShadowStyle? Shadow { get; init; } = new(ColorRgba.Black.WithAlpha(70), 0, 3, 3);

    /// <summary>A light sheen over the top of the face.</summary>
    public bool Gloss { get; init; } = true;
}

/// <summary>
/// A drawn shape. The image is larger than the shape itself when it has a shadow: the shape's body
/// sits at (<see cref="BodyX"/>, <see cref="BodyY"/>) and is <see cref="BodyWidth"/> × <see cref="BodyHeight"/>.
/// </summary>
public sealed record ShapeImage(RgbaImage Image, int BodyX, int BodyY, int BodyWidth, int BodyHeight);

/// <summary>
/// A small panel picture to be stretched by nine-slicing: the <see cref="Left"/>, <see cref="Top"/>,
/// <see cref="Right"/> and <see cref="Bottom"/> bands keep their size, the centre stretches.
/// </summary>
public sealed record NineSliceImage(RgbaImage Image, int Left, int Top, int Right, int Bottom)
{
    /// <summary>The panel stretched to <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public RgbaImage Compose(int width, int height)
    {
        width = Math.Max(width, Left + Right + 1);
        height = Math.Max(height, Top + Bottom + 1);
        using var source = SkiaImages.ToBitmap(Image);
        using var sourceImage = SKImage.FromBitmap(source);
        using var target = new DrawTarget(width, height);
        var canvas = target.Canvas;
        {
            var centre = new SKRectI(Left, Top, Image.Width - Right, Image.Height - Bottom);
            canvas.DrawImageNinePatch(sourceImage, centre, new SKRect(0, 0, width, height), SKFilterMode.Linear);
        }
        return target.Finish();
    }
}

/// <summary>Solid shapes of the game's look, drawn with Skia into <see cref="RgbaImage"/>s.</summary>
public static class ShapeArt
{
    /// <summary>A rounded rectangle whose body is <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static ShapeImage RoundedRect(ShapeStyle style, int width, int height) => RoundedRect(style, width, height, 0, 0);

    /// <summary>
    /// The rounded rectangle drawn into an image of <paramref name="imageWidth"/> × <paramref name="imageHeight"/>
    /// pixels instead of its full size (<see cref="RoundedRectLayout"/>): the same picture, scaled to fit
    /// (0 for either: the full size). Body figures are those of the full size.
    /// </summary>
    public static ShapeImage RoundedRect(ShapeStyle style, int width, int height, int imageWidth, int imageHeight)
    {
        CheckSize(width, height);
        var m = Margins(style.Shadow);
        using var target = Target(width + m.Left + m.Right, height + m.Top + m.Bottom, imageWidth, imageHeight);
        var canvas = target.Canvas;
        {
            var body = SKRect.Create(m.Left, m.Top, width, height);
            DrawShape(canvas, style, body, Radius(style.CornerRadius, body));
        }
        return new ShapeImage(target.Finish(), m.Left, m.Top, width, height);
    }

    /// <summary>A circle of the given diameter (the style's corner radius is ignored).</summary>
    public static ShapeImage Circle(ShapeStyle style, int diameter) => Circle(style, diameter, 0, 0);

    /// <summary>The circle drawn into an image of the given size (0: the full size), see <see cref="RoundedRect(ShapeStyle, int, int, int, int)"/>.</summary>
    public static ShapeImage Circle(ShapeStyle style, int diameter, int imageWidth, int imageHeight) =>
        RoundedRect(style with { CornerRadius = float.PositiveInfinity }, diameter, diameter, imageWidth, imageHeight);

    /// <summary>The full image size of a rounded rectangle (its body and the shadow's reach) and where the body sits, without drawing it.</summary>
    public static (int Width, int Height, int BodyX, int BodyY) RoundedRectLayout(ShapeStyle style, int width, int height)
    {
        CheckSize(width, height);
        var m = Margins(style.Shadow);
        return (width + m.Left + m.Right, height + m.Top + m.Bottom, m.Left, m.Top);
    }

    /// <summary>The full image size of a button and where its body sits, without drawing it.</summary>
    public static (int Width, int Height, int BodyX, int BodyY) ButtonLayout(ButtonStyle style, int width, int height)
    {
        CheckSize(width, height);
        var m = Margins(style.Shadow);
        return (width + m.Left + m.Right, height + m.Top + m.Bottom, m.Left, m.Top);
    }

    // An image of the full size, or a smaller one whose canvas is scaled so the full-size drawing fits it.
    private static DrawTarget Target(int fullWidth, int fullHeight, int imageWidth, int imageHeight)
    {
        if (imageWidth <= 0 || imageHeight <= 0 || (imageWidth == fullWidth && imageHeight == fullHeight))
            return new DrawTarget(fullWidth, fullHeight);
        var target = new DrawTarget(imageWidth, imageHeight);
        target.Canvas.Scale((float)imageWidth / fullWidth, (float)imageHeight / fullHeight);
        return target;
    }

    /// <summary>
    /// A panel of the style, as small as nine-slicing allows: corners, edges and shadow keep their size
    /// when stretched, and the centre is plain fill (with a gradient fill the middle band stretches).
    /// </summary>
    public static NineSliceImage NineSlice(ShapeStyle style)
    {
        var m = Margins(style.Shadow);
        var shadowReach = style.Shadow is null ? 0 : (int)Math.Ceiling(style.Shadow.Blur * 3 + Math.Max(Math.Abs(style.Shadow.OffsetX), Math.Abs(style.Shadow.OffsetY)));
        var corner = (int)Math.Ceiling(Math.Max(style.CornerRadius, style.BorderWidth)) + shadowReach + 1;
        var body = corner * 2 + 2;
        var shape = RoundedRect(style, body, body);
        return new NineSliceImage(shape.Image, m.Left + corner, m.Top + corner, m.Right + corner, m.Bottom + corner);
    }

    /// <summary>
    /// A raised button whose body (face and lip) is <paramref name="width"/> × <paramref name="height"/>.
    /// Pressed, the face sinks onto the lip and darkens; both states have the same image size and body
    /// position, so they can be swapped in place.
    /// </summary>
    public static ShapeImage Button(ButtonStyle style, int width, int height, bool pressed) => Button(style, width, height, pressed, 0, 0);

    /// <summary>The button drawn into an image of the given size (0: the full size of <see cref="ButtonLayout"/>), scaled to fit.</summary>
    public static ShapeImage Button(ButtonStyle style, int width, int height, bool pressed, int imageWidth, int imageHeight)
    {
        CheckSize(width, height);
        var lip = Math.Clamp(style.LipHeight, 0, height / 2f);
        var m = Margins(style.Shadow);
        using var target = Target(width + m.Left + m.Right, height + m.Top + m.Bottom, imageWidth, imageHeight);
        var canvas = target.Canvas;
        {
            var body = SKRect.Create(m.Left, m.Top, width, height);
            var faceHeight = height - lip;
            var sink = pressed ? lip * 0.75f : 0f;
            var face = SKRect.Create(body.Left, body.Top + sink, width, faceHeight);
            var lipRect = SKRect.Create(body.Left, body.Top + lip, width, faceHeight);
            var radius = Radius(style.CornerRadius, face);
            var dim = pressed ? 0.08f : 0f;

            var faceTop = style.Face.Darker(dim);
            var faceBottom = (style.FaceBottom ?? style.Face.Darker(0.12f)).Darker(dim);
            var lipColour = (style.Lip ?? style.Face.Darker(0.3f)).Darker(dim);

            var shadow = style.Shadow;
            if (shadow is not null && pressed)
                shadow = shadow with { OffsetY = shadow.OffsetY * 0.4f, Blur = shadow.Blur * 0.7f };

            // Shadow and lip form one silhouette: the whole body.
            var silhouette = SKRect.Create(body.Left, body.Top + sink, width, height - sink);
            DrawShadow(canvas, shadow, silhouette, Radius(style.CornerRadius, silhouette));
            using (var paint = Fill(lipColour))
                canvas.DrawRoundRect(lipRect, radius, radius, paint);

            using (var paint = Gradient(face, faceTop, faceBottom))
                canvas.DrawRoundRect(face, radius, radius, paint);

            if (style.Gloss)
            {
                using var clip = new SKRoundRect(face, radius, radius);
                canvas.Save();
                canvas.ClipRoundRect(clip, SKClipOperation.Intersect, true);
                var sheen = SKRect.Create(face.Left, face.Top, face.Width, face.Height * 0.55f);
                using var paint = Gradient(sheen, ColorRgba.White.WithAlpha(pressed ? (byte)40 : (byte)75), ColorRgba.White.WithAlpha(0));
                canvas.DrawRect(sheen, paint);
                canvas.Restore();
            }

            if (style.Border is { } border && style.BorderWidth > 0)
            {
                var outline = SKRect.Create(body.Left, face.Top, width, lipRect.Bottom - face.Top);
                DrawBorder(canvas, border, style.BorderWidth, outline, Radius(style.CornerRadius, outline));
            }
        }
        return new ShapeImage(target.Finish(), m.Left, m.Top, width, height);
    }

    private static void DrawShape(SKCanvas canvas, ShapeStyle style, SKRect body, float radius)
    {
        DrawShadow(canvas, style.Shadow, body, radius);
        using (var paint = style.FillBottom is { } bottom ? Gradient(body, style.Fill, bottom) : Fill(style.Fill))
            canvas.DrawRoundRect(body, radius, radius, paint);
        if (style.Border is { } border && style.BorderWidth > 0)
            DrawBorder(canvas, border, style.BorderWidth, body, radius);
    }

    private static void DrawShadow(SKCanvas canvas, ShadowStyle? shadow, SKRect body, float radius)
    {
        if (shadow is null || shadow.Color.A == 0)
            return;
        using var paint = Fill(shadow.Color);
        if (shadow.Blur > 0)
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, shadow.Blur);
        var r = body;
        r.Offset(shadow.OffsetX, shadow.OffsetY);
        canvas.DrawRoundRect(r, radius, radius, paint);
    }

    private static void DrawBorder(SKCanvas canvas, ColorRgba colour, float width, SKRect body, float radius)
    {
        using var paint = Fill(colour);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        var inset = body;
        inset.Inflate(-width / 2, -width / 2);
        var r = Math.Max(0, radius - width / 2);
        canvas.DrawRoundRect(inset, r, r, paint);
    }

    private static SKPaint Fill(ColorRgba colour) => new() { Color = colour.ToSk(), IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Gradient(SKRect area, ColorRgba top, ColorRgba bottom)
    {
        var paint = Fill(ColorRgba.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(area.MidX, area.Top), new SKPoint(area.MidX, area.Bottom),
            new[] { top.ToSk(), bottom.ToSk() }, SKShaderTileMode.Clamp);
        return paint;
    }

    private static float Radius(float requested, SKRect body) =>
        Math.Clamp(float.IsPositiveInfinity(requested) ? float.MaxValue : requested, 0, Math.Min(body.Width, body.Height) / 2);

    private static (int Left, int Top, int Right, int Bottom) Margins(ShadowStyle? shadow)
    {
        if (shadow is null || shadow.Color.A == 0)
            return (1, 1, 1, 1);
        var reach = shadow.Blur * 3;
        int M(float v) => Math.Max(1, (int)Math.Ceiling(v) + 1);
        return (M(reach - shadow.OffsetX), M(reach - shadow.OffsetY), M(reach + shadow.OffsetX), M(reach + shadow.OffsetY));
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A shape needs a positive size, not {width}x{height}.");
    }
}
