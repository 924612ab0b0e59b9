/*
 * Gives the media tests a text renderer, ways to measure drawn pixels and temporary folders.
 * InkBounds and InkBands read the alpha byte of pixels stored row by row, four bytes each, and
 * count a pixel as ink from minAlpha upwards, so faint smoothed edges drop out. Near compares
 * colours with some slack for the same reason.
 */
using Mindora.Engine.Media;

namespace Mindora.Tests.Media;

/// <summary>Small helpers shared by the media tests.</summary>
internal static class MediaTestKit
{
    public static TextRenderer NewRenderer() => new(FontLibrary.Shared, new SvgRaster());

    /// <summary>The smallest rectangle holding every pixel with alpha ≥ <paramref name="minAlpha"/>, or null for a blank image.</summary>
    public static (int Left, int Top, int Right, int Bottom)? InkBounds(RgbaImage image, byte minAlpha = 40)
    {
        // The start values lie outside any image, so the first inked pixel sets all four. If r is
        // still -1 at the end, nothing was inked. The bounds include the last inked column and
        // row.
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            if (image.Pixels[(y * image.Width + x) * 4 + 3] < minAlpha)
                continue;
            l = Math.Min(l, x);
            t = Math.Min(t, y);
            r = Math.Max(r, x);
            b = Math.Max(b, y);
        }
        return r < 0 ? null : (l, t, r, b);
    }

    /// <summary>Rows that hold ink, grouped into bands separated by blank rows.</summary>
    public static List<(int Top, int Bottom)> InkBands(RgbaImage image, byte minAlpha = 40)
    {
        var bands = new List<(int, int)>();
        int? start = null;
        // Runs one row past the image and treats it as blank, which closes a band that touches the
        // bottom. With height 10 and ink in rows 7 to 9, the pass at y = 10 adds (7, 9).
        for (var y = 0; y <= image.Height; y++)
        {
            var inked = false;
            if (y < image.Height)
                for (var x = 0; x < image.Width && !inked; x++)
                    inked = image.Pixels[(y * image.Width + x) * 4 + 3] >= minAlpha;
            if (inked && start is null)
                start = y;
            else if (!inked && start is { } s)
            {
                bands.Add((s, y - 1));
                start = null;
            }
        }
        return bands;
    }

    /// <summary>
    /// Each channel is judged alone, alpha included: at the default tolerance 100 and 112 are near,
    /// 100 and 113 are not.
    /// </summary>
    public static bool Near(ColorRgba a, ColorRgba b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance
        && Math.Abs(a.A - b.A) <= tolerance;

    /// <summary>A fresh folder under the temp folder, removed by disposing.</summary>
    public sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// This property hides the Path class inside TempFolder, hence the full System.IO.Path
        /// names in Write.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("mindora-media-").FullName;

        public string Write(string relative, string content)
        {
            var full = System.IO.Path.Combine(Path, relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            File.WriteAllText(full, content);
            return full;
        }

        public void Dispose()
        {
            // An IOException, such as from a file still open, leaves the folder behind instead of
            // failing the test.
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
