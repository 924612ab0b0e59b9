using SkiaSharp;

namespace Mindora.Engine.Media;

/// <summary>A colour with straight (not premultiplied) alpha, 0..255 per channel.</summary>
public readonly record struct ColorRgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly ColorRgba Transparent = new(0, 0, 0, 0);
    public static readonly ColorRgba White = new(255, 255, 255);
    public static readonly ColorRgba Black = new(0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the "#" is optional).</summary>
    public static ColorRgba FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return new ColorRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public ColorRgba WithAlpha(byte a) => this with { A = a };

    /// <summary>Mixes towards black by <paramref name="amount"/> (0..1).</summary>
    public ColorRgba Darker(float amount) => Mix(Black with { A = A }, amount);

    /// <summary>Mixes towards white by <paramref name="amount"/> (0..1).</summary>
    public ColorRgba Lighter(float amount) => Mix(White with { A = A }, amount);

    public ColorRgba Mix(ColorRgba other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        static byte L(byte a, byte b, float t) => (byte)Math.Round(a + (b - a) * t);
        return new ColorRgba(L(R, other.R, t), L(G, other.G, t), L(B, other.B, t), L(A, other.A, t));
    }

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    internal SKColor ToSk() => new(R, G, B, A);
}

/// <summary>
/// A picture made by the media modules: <see cref="Width"/> × <see cref="Height"/> pixels, four bytes
/// each (R, G, B, A, straight alpha), row after row from the top.
/// </summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width}x{height}.");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} image needs {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public RgbaImage(int width, int height) : this(width, height, new byte[checked(width * height * 4)]) { }

    public ColorRgba GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new ColorRgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>How many pixels have an alpha of at least <paramref name="minAlpha"/>.</summary>
    public int CountVisible(byte minAlpha = 16)
    {
        var n = 0;
        for (var i = 3; i < Pixels.Length; i += 4)
            if (Pixels[i] >= minAlpha)
                n++;
        return n;
    }

    /// <summary>Draws <paramref name="source"/> over this image with its top-left corner at (x, y).</summary>
    public void DrawOver(RgbaImage source, int x, int y)
    {
        // Straight-alpha "source over", done here rather than through Skia to keep the pixels exact.
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + source.Width);
        var y1 = Math.Min(Height, y + source.Height);
        for (var ty = y0; ty < y1; ty++)
        {
            var srcRow = ((ty - y) * source.Width + (x0 - x)) * 4;
            var dstRow = (ty * Width + x0) * 4;
            for (var tx = x0; tx < x1; tx++, srcRow += 4, dstRow += 4)
            {
                int sa = source.Pixels[srcRow + 3];
                if (sa == 0)
                    continue;
                if (sa == 255)
                {
                    Buffer.BlockCopy(source.Pixels, srcRow, Pixels, dstRow, 4);
                    continue;
                }
                int da = Pixels[dstRow + 3];
                var outA = sa + da * (255 - sa) / 255;
                for (var c = 0; c < 3; c++)
                {
                    var sc = source.Pixels[srcRow + c] * sa;
                    var dc = Pixels[dstRow + c] * da * (255 - sa) / 255;
                    // The floored alpha can leave the quotient just above 255 for bright colours.
                    Pixels[dstRow + c] = (byte)Math.Min(255, (sc + dc + outA / 2) / outA);
                }
                Pixels[dstRow + 3] = (byte)outA;
            }
        }
    }

    public void SavePng(string path)
    {
        using var bitmap = SkiaImages.ToBitmap(this);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}

/// <summary>Shrinks RGBA pictures (straight alpha) by averaging, in premultiplied colour so soft edges keep no dark fringe.</summary>
public static class RgbaScaling
{
    /// <summary>
    /// <paramref name="pixels"/> (<paramref name="width"/> × <paramref name="height"/>) averaged down to
    /// <paramref name="toWidth"/> × <paramref name="toHeight"/>, each target pixel the mean of the source
    /// pixels under it; the same size gives a copy.
    /// </summary>
    public static byte[] Shrink(byte[] pixels, int width, int height, int toWidth, int toHeight)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != (long)width * height * 4)
            throw new ArgumentException($"a {width}x{height} picture needs {(long)width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        if (toWidth <= 0 || toHeight <= 0 || toWidth > width || toHeight > height)
            throw new ArgumentOutOfRangeException(nameof(toWidth), $"a {width}x{height} picture cannot be shrunk to {toWidth}x{toHeight}");
        var dst = new byte[toWidth * toHeight * 4];
        for (int y = 0; y < toHeight; y++)
        {
            int y0 = (int)((long)y * height / toHeight), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / toHeight));
            for (int x = 0; x < toWidth; x++)
            {
                int x0 = (int)((long)x * width / toWidth), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / toWidth));
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int i = (sy * width + x0) * 4;
                    for (int sx = x0; sx < x1; sx++, i += 4)
                    {
                        int al = pixels[i + 3];
                        r += pixels[i] * al; g += pixels[i + 1] * al; b += pixels[i + 2] * al; a += al;
                    }
                }
                int n = (y1 - y0) * (x1 - x0), o = (y * toWidth + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)((r + a / 2) / a); dst[o + 1] = (byte)((g + a / 2) / a); dst[o + 2] = (byte)((b + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + n / 2) / n);
            }
        }
        return dst;
    }
}

