using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Mindora.Engine.Media;

/// <summary>
/// A Skia canvas that draws straight into the pixel array of a new <see cref="RgbaImage"/>.
/// Skia draws premultiplied colour; <see cref="Finish"/> turns it into straight alpha.
/// </summary>
internal sealed class DrawTarget : IDisposable
{
    private readonly RgbaImage _image;
    private GCHandle _pin;
    private readonly SKBitmap _bitmap;
    private bool _finished;

    public SKCanvas Canvas { get; }

    public DrawTarget(int width, int height)
    {
        _image = new RgbaImage(width, height);
        _pin = GCHandle.Alloc(_image.Pixels, GCHandleType.Pinned);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        _bitmap = new SKBitmap();
        if (!_bitmap.InstallPixels(info, _pin.AddrOfPinnedObject(), info.RowBytes))
        {
            _pin.Free();
            throw new InvalidOperationException($"Skia could not draw into a {width}x{height} image.");
        }
        Canvas = new SKCanvas(_bitmap);
    }

    /// <summary>Ends drawing and hands over the finished image.</summary>
    public RgbaImage Finish()
    {
        if (!_finished)
        {
            Canvas.Flush();
            SkiaImages.Unpremultiply(_image.Pixels);
            _finished = true;
        }
        return _image;
    }

    public void Dispose()
    {
        Canvas.Dispose();
        _bitmap.Dispose();
        if (_pin.IsAllocated)
            _pin.Free();
    }
}

/// <summary>Moves pixels between Skia's premultiplied bitmaps and <see cref="RgbaImage"/>.</summary>
internal static class SkiaImages
{
    /// <summary>A premultiplied Skia copy of <paramref name="image"/>.</summary>
    public static SKBitmap ToBitmap(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        var premul = (byte[])image.Pixels.Clone();
        Premultiply(premul);
        Marshal.Copy(premul, 0, bitmap.GetPixels(), premul.Length);
        return bitmap;
    }

    public static SKImage ToImage(RgbaImage image)
    {
        using var bitmap = ToBitmap(image);
        return SKImage.FromBitmap(bitmap);
    }

    // Skia's own alpha conversion is slow on this path. These loops skip blocks of pixels that are
    // all clear or all opaque (most of a label or an icon), which need no change.

    public static void Unpremultiply(byte[] px)
    {
        var words = MemoryMarshal.Cast<byte, uint>(px.AsSpan());
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var step = Vector<uint>.Count;
            var opaque = new Vector<uint>(0xFF000000u);
            for (; i + step <= words.Length; i += step)
            {
                var v = new Vector<uint>(words.Slice(i, step));
                var alpha = v & opaque;
                if (Vector.EqualsAll(alpha, opaque) || Vector.EqualsAll(v, Vector<uint>.Zero))
                    continue;
                for (var k = i; k < i + step; k++)
                    words[k] = Unpremultiplied(words[k]);
            }
        }
        for (; i < words.Length; i++)
            words[i] = Unpremultiplied(words[i]);
    }

    private static uint Unpremultiplied(uint w)
    {
        var a = w >> 24;
        if (a == 255 || w == 0)
            return w;
        if (a == 0)
            return 0;
        var half = a / 2;
        var r = Math.Min(255u, ((w & 0xFF) * 255 + half) / a);
        var g = Math.Min(255u, (((w >> 8) & 0xFF) * 255 + half) / a);
        var b = Math.Min(255u, (((w >> 16) & 0xFF) * 255 + half) / a);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    private static void Premultiply(byte[] px)
    {
        var words = MemoryMarshal.Cast<byte, uint>(px.AsSpan());
        for (var i = 0; i < words.Length; i++)
        {
            var w = words[i];
            var a = w >> 24;
            if (a == 255)
                continue;
            if (a == 0)
            {
                words[i] = 0;
                continue;
            }
            words[i] = ((w & 0xFF) * a + 127) / 255 | (((w >> 8) & 0xFF) * a + 127) / 255 << 8
                | (((w >> 16) & 0xFF) * a + 127) / 255 << 16 | a << 24;
        }
    }
}
