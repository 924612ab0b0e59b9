/*
 * Measures and draws text on the CPU, yielding an RGBA pixel buffer the size of the box. Measure
 * and Render both break text with TextLayout.Lines, using Width as the ruler, and share the same
 * line height, so measured and drawn blocks agree. Render first settles a font size, then has
 * raylib rasterise each line and copies it into the buffer, clipped to the box.
 */
using System.Numerics;
using Raylib_cs;

namespace Mindora.Engine;

/// <summary>
/// The stand-in text renderer of the window: raylib's built-in pixel font (Latin letters only), used
/// until the game plugs in its real font renderer.
/// </summary>
public sealed class RaylibTextRasterizer : ITextRasterizer
{
    private const float LineHeight = 1.2f;

    private static float Spacing(float size) => MathF.Max(1f, size / 10f);

    private static float Width(string s, float size) =>
        s.Length == 0 ? 0 : Raylib.MeasureTextEx(Raylib.GetFontDefault(), s, size, Spacing(size)).X;

    public Vector2 Measure(string text, in TextStyle style, float maxWidth)
    {
        float size = style.FontSize;
        var lines = TextLayout.Lines(text, style.Wrap ? maxWidth : 0, s => Width(s, size));
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, Width(l, size));
        // Blank lines count towards the height: two lines at size 20 with LineSpacing 1 give 2 *
        // 20 * 1.2 = 48.
        return new Vector2(w, lines.Count * size * LineHeight * style.LineSpacing);
    }

    public unsafe TextImage? Render(string text, in TextStyle style, int boxWidth, int boxHeight)
    {
        if (boxWidth <= 0 || boxHeight <= 0 || text.Length == 0) return null;
        float size = TextLayout.FitFontSize(text, style, boxWidth, boxHeight, this);
        var lines = TextLayout.Lines(text, style.Wrap ? boxWidth : 0, s => Width(s, size));
        float lineH = size * LineHeight * style.LineSpacing;
        float blockH = lines.Count * lineH;
        // A block taller than the box gives a negative top for rows other than 0; the bounds
        // checks below then cut off what falls outside.
        float top = style.Row switch { 0 => 0, 1 => (boxHeight - blockH) * 0.5f, _ => boxHeight - blockH };
        var px = new byte[boxWidth * boxHeight * 4];
        var font = Raylib.GetFontDefault();
        var tint = new Raylib_cs.Color(Sprite.ToByte(style.Color.r), Sprite.ToByte(style.Color.g), Sprite.ToByte(style.Color.b), (byte)255);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (line.Length == 0) continue;
            // The picture is drawn at the font's own size and then scaled, so the spacing is given unscaled.
            var img = Raylib.ImageTextEx(font, line, size, Spacing(size) * font.BaseSize / size, tint);
            // The image is native memory, so the finally block frees it even when continue leaves
            // early.
            try
            {
                if (img.Data == null || img.Width <= 0) continue;
                // Must come before the span is taken: conversion replaces the image's data, and
                // the copy assumes four bytes a pixel.
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                float left = style.Column switch { 0 => 0, 1 => (boxWidth - img.Width) * 0.5f, _ => boxWidth - img.Width };
                int ox = (int)MathF.Round(left), oy = (int)MathF.Round(top + li * lineH + (lineH - img.Height) * 0.5f);
                var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
                for (int y = 0; y < img.Height; y++)
                {
                    int ty = oy + y;
                    if (ty < 0 || ty >= boxHeight) continue;
                    for (int x = 0; x < img.Width; x++)
                    {
                        int tx = ox + x;
                        if (tx < 0 || tx >= boxWidth) continue;
                        int s = (y * img.Width + x) * 4, d = (ty * boxWidth + tx) * 4;
                        // The buffer starts transparent, so empty source pixels are skipped, and
                        // where lines overlap the more opaque pixel wins instead of being blended.
                        if (src[s + 3] <= px[d + 3]) continue;
                        px[d] = src[s]; px[d + 1] = src[s + 1]; px[d + 2] = src[s + 2]; px[d + 3] = src[s + 3];
                    }
                }
            }
            finally { Raylib.UnloadImage(img); }
        }
        return new TextImage(px, boxWidth, boxHeight, size);
    }
}
