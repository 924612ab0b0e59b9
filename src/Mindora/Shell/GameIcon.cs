using System.Runtime.InteropServices;
using Mindora.Engine.Media;
using SkiaSharp;
using Svg.Skia;

namespace Mindora.Shell;

/// <summary>
/// The game's icon: the brain of the emoji set on a rounded orange tile, drawn at any square size
/// (the window's title bar, the desktop entry, the macOS bundle). Small sizes keep a thicker rim
/// and a larger brain so the picture still reads at 16 px.
/// </summary>
public static class GameIcon
{
    public const string Picture = "art/emoji/brain.svg";

    /// <summary>The sizes written for desktops and bundles.</summary>
    public static readonly int[] FileSizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };

    /// <summary>The icon as straight (not premultiplied) RGBA pixels, <paramref name="size"/> pixels square.</summary>
    public static RgbaImage Render(int size)
    {
        if (size < 8 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), $"an icon is 8 to 4096 pixels square, not {size}");
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Draw(canvas, size);
        }
        var pixels = new byte[size * size * 4];
        Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
        return new RgbaImage(size, size, pixels);
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] RenderPng(int size)
    {
        var image = Render(size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A Windows icon file holding the icon at 16 to 256 pixels (PNG entries).</summary>
    public static byte[] WindowsIcon()
    {
        int[] sizes = { 16, 24, 32, 48, 64, 128, 256 };
        var pngs = sizes.Select(RenderPng).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length); // reserved, type 1 = icon, count
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            byte side = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 stands for 256
            w.Write(side); w.Write(side); w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32); // planes, bits per pixel
            w.Write(pngs[i].Length); w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A macOS icon file (.icns) holding the icon at 16 to 1024 pixels (PNG entries).</summary>
    public static byte[] MacIcon()
    {
        (string Type, int Size)[] entries = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };
        var pngs = entries.Select(e => RenderPng(e.Size)).ToArray();
        using var ms = new MemoryStream();
        WriteTag(ms, "icns", 8 + pngs.Sum(p => 8 + p.Length));
        for (int i = 0; i < entries.Length; i++)
        {
            WriteTag(ms, entries[i].Type, 8 + pngs[i].Length);
            ms.Write(pngs[i]);
        }
        return ms.ToArray();
    }

    // An icns block: four letters, then its whole length, big-endian.
    private static void WriteTag(Stream s, string type, int length)
    {
        foreach (var c in type) s.WriteByte((byte)c);
        s.WriteByte((byte)(length >> 24)); s.WriteByte((byte)(length >> 16)); s.WriteByte((byte)(length >> 8)); s.WriteByte((byte)length);
    }

    private static void Draw(SKCanvas canvas, int size)
    {
        float s = size;
        bool small = size <= 32;
        float inset = small ? 0 : s * 0.04f;
        var tile = new SKRect(inset, inset, s - inset, s - inset);
        float radius = tile.Width * 0.22f;

        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom),
                new[] { Skia(VisualStyle.Gold), Skia(VisualStyle.Primary), Skia(VisualStyle.Title) },
                new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, radius, radius, fill);
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, s * (small ? 0.06f : 0.03f)), Color = Skia(VisualStyle.InkOutline).WithAlpha(90) })
        {
            var r = tile; r.Inflate(-rim.StrokeWidth / 2, -rim.StrokeWidth / 2);
            canvas.DrawRoundRect(r, radius, radius, rim);
        }
        // A soft light behind the brain lifts it off the tile.
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s * 0.47f), s * 0.42f,
                new[] { SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            canvas.DrawCircle(s / 2, s * 0.47f, s * 0.42f, glow);
        }

        var brain = Load();
        var b = brain.CullRect;
        float side = s * (small ? 0.86f : 0.7f);
        float scale = side / Math.Max(b.Width, b.Height);
        canvas.Save();
        canvas.Translate(s / 2 - b.Width * scale / 2, s * 0.5f - b.Height * scale / 2);
        canvas.Scale(scale);
        canvas.Translate(-b.Left, -b.Top);
        canvas.DrawPicture(brain);
        canvas.Restore();
    }

    private static SKPicture? _brain;
    private static SKSvg? _svg;

    private static SKPicture Load()
    {
        if (_brain != null) return _brain;
        var file = ContentPaths.Resolve(Picture);
        _svg = new SKSvg();
        _brain = _svg.Load(file) ?? throw new MediaContentException(Picture, $"{Picture}: the icon's picture could not be read");
        return _brain;
    }

    private static SKColor Skia(ColorRgba c) => new(c.R, c.G, c.B, c.A);
}
