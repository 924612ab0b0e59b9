using System.Runtime.InteropServices;
using SkiaSharp;

namespace Mindora.Engine.Media;

/// <summary>Moves pixels between Skia's premultiplied bitmaps and <see cref="RgbaImage"/>.</summary>
internal static class SkiaImages
{
    public static SKBitmap NewCanvasBitmap(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    public static RgbaImage ToRgba(SKBitmap bitmap)
    {
        var image = new RgbaImage(bitmap.Width, bitmap.Height);
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            if (!pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                throw new InvalidOperationException("Skia could not read back a rendered image.");
        }
        finally
        {
            handle.Free();
        }
        return image;
    }

    public static SKBitmap ToBitmap(RgbaImage image)
    {
        var unpremul = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var source = new SKPixmap(unpremul, handle.AddrOfPinnedObject(), unpremul.RowBytes);
            using var target = bitmap.PeekPixels();
            if (!source.ReadPixels(target))
                throw new InvalidOperationException("Skia could not convert an image.");
        }
        finally
        {
            handle.Free();
        }
        return bitmap;
    }

    /// <summary>A premultiplied copy of <paramref name="image"/> to draw on; <paramref name="commit"/> writes it back.</summary>
    public static SKBitmap WrapForDrawing(RgbaImage image, out Action commit)
    {
        var bitmap = ToBitmap(image);
        commit = () =>
        {
            var back = ToRgba(bitmap);
            Buffer.BlockCopy(back.Pixels, 0, image.Pixels, 0, back.Pixels.Length);
        };
        return bitmap;
    }
}
