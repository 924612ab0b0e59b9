using SkiaSharp;
using Svg.Skia;

namespace Mindora.Engine.Media;

/// <summary>A rasterised SVG: the picture and the drawing's own width / height.</summary>
public sealed record SvgImage(RgbaImage Image, float Aspect);

/// <summary>
/// Turns SVG files of the content folder into pixels. A drawing is parsed once per path; its
/// rasters are kept per (path, size bucket), so asking again for nearly the same size gives the
/// same image, and a window that grows gets a fresh, sharp raster once the size leaves the bucket.
/// The long side of a raster is the bucket size, never smaller than the size asked for; callers
/// scale it down to the exact size they draw.
/// </summary>
public sealed class SvgRaster : IDisposable
{
    private sealed record Drawing(SKSvg Svg, SKPicture Picture, SKRect Bounds);

    private readonly object _gate = new();
    private readonly Dictionary<string, Drawing> _drawings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SKSize> _sizes = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, int Bucket), LinkedListNode<(string Path, int Bucket, SvgImage Image)>> _rasters = new();
    private readonly LinkedList<(string Path, int Bucket, SvgImage Image)> _recent = new();
    private readonly long _budgetBytes;
    private readonly string? _contentRoot;
    private long _cachedBytes;
    private int _rasterCount;

    private static readonly Lazy<SvgRaster> SharedInstance = new(() => new SvgRaster());

    /// <summary>The raster cache of the running game.</summary>
    public static SvgRaster Shared => SharedInstance.Value;

    /// <param name="contentRoot">The content folder the paths are relative to; <see cref="ContentPaths.Root"/> when null.</param>
    /// <param name="cacheBudgetBytes">Rasters beyond this many bytes are dropped, least recently used first.</param>
    public SvgRaster(string? contentRoot = null, long cacheBudgetBytes = 128L * 1024 * 1024)
    {
        _contentRoot = contentRoot;
        _budgetBytes = cacheBudgetBytes;
    }

    /// <summary>How many rasters were drawn (requests answered from the cache are not counted).</summary>
    public int RasterCount => Volatile.Read(ref _rasterCount);

    /// <summary>The bucket that a long side of <paramref name="pixels"/> falls in.</summary>
    public static int SizeBucket(int pixels)
    {
        if (pixels <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixels), $"An SVG raster needs a positive size, not {pixels}.");
        var step = pixels <= 64 ? 8 : pixels <= 256 ? 16 : pixels <= 1024 ? 32 : 64;
        return (pixels + step - 1) / step * step;
    }

    /// <summary>The drawing fitted into a <paramref name="size"/> × <paramref name="size"/> square.</summary>
    public SvgImage Rasterize(string contentPath, int size) => Rasterize(contentPath, size, size);

    /// <summary>The drawing fitted into <paramref name="maxWidth"/> × <paramref name="maxHeight"/>, keeping its aspect.</summary>
    public SvgImage Rasterize(string contentPath, int maxWidth, int maxHeight)
    {
        contentPath = Normalize(contentPath);
        if (maxWidth <= 0 || maxHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(maxWidth), $"An SVG raster needs a positive size, not {maxWidth}x{maxHeight} (for '{contentPath}').");
        lock (_gate)
        {
            var drawing = Load(contentPath);
            var b = drawing.Bounds;
            var fit = Math.Min(maxWidth / b.Width, maxHeight / b.Height);
            var longSide = Math.Max(1, (int)Math.Ceiling(Math.Max(b.Width, b.Height) * fit - 0.01f));
            var bucket = SizeBucket(longSide);
            var key = (contentPath, bucket);
            if (_rasters.TryGetValue(key, out var node))
            {
                _recent.Remove(node);
                _recent.AddFirst(node);
                return node.Value.Image;
            }

            var image = new SvgImage(Draw(drawing, bucket), b.Width / b.Height);
            _rasterCount++;
            var added = _recent.AddFirst((contentPath, bucket, image));
            _rasters[key] = added;
            _cachedBytes += image.Image.Pixels.Length;
            while (_cachedBytes > _budgetBytes && _recent.Count > 1)
            {
                var last = _recent.Last!;
                _recent.RemoveLast();
                _rasters.Remove((last.Value.Path, last.Value.Bucket));
                _cachedBytes -= last.Value.Image.Image.Pixels.Length;
            }
            return image;
        }
    }

    /// <summary>
    /// The pixel size of the raster <see cref="Rasterize(string, int)"/> makes for a square of
    /// <paramref name="size"/>, without drawing it.
    /// </summary>
    public (int Width, int Height) RasterSize(string contentPath, int size)
    {
        contentPath = Normalize(contentPath);
        if (size <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), $"An SVG raster needs a positive size, not {size} (for '{contentPath}').");
        lock (_gate)
        {
            var b = NaturalSize(contentPath);
            var fit = Math.Min(size / b.Width, size / b.Height);
            var longSide = SizeBucket(Math.Max(1, (int)Math.Ceiling(Math.Max(b.Width, b.Height) * fit - 0.01f)));
            var scale = longSide / Math.Max(b.Width, b.Height);
            return (Math.Max(1, (int)Math.Round(b.Width * scale)), Math.Max(1, (int)Math.Round(b.Height * scale)));
        }
    }

    /// <summary>
    /// The drawing stretched over exactly <paramref name="width"/> × <paramref name="height"/> pixels,
    /// not kept in the cache (for a picture that keeps its own raster, drawn at the size it shows).
    /// </summary>
    public RgbaImage RasterizeExactly(string contentPath, int width, int height)
    {
        contentPath = Normalize(contentPath);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"An SVG raster needs a positive size, not {width}x{height} (for '{contentPath}').");
        lock (_gate)
        {
            var drawing = Load(contentPath);
            _rasterCount++;
            return Draw(drawing, width, height);
        }
    }

    /// <summary>The drawing's natural width divided by its height.</summary>
    public float NaturalAspect(string contentPath)
    {
        contentPath = Normalize(contentPath);
        lock (_gate)
        {
            var b = NaturalSize(contentPath);
            return b.Width / b.Height;
        }
    }

    /// <summary>Draws the drawing as vectors into <paramref name="target"/> on a Skia canvas, keeping its aspect.</summary>
    internal void DrawInto(SKCanvas canvas, string contentPath, SKRect target)
    {
        contentPath = Normalize(contentPath);
        lock (_gate)
        {
            var drawing = Load(contentPath);
            var b = drawing.Bounds;
            var scale = Math.Min(target.Width / b.Width, target.Height / b.Height);
            canvas.Save();
            canvas.Translate(target.MidX - b.Width * scale / 2, target.MidY - b.Height * scale / 2);
            canvas.Scale(scale);
            canvas.Translate(-b.Left, -b.Top);
            canvas.DrawPicture(drawing.Picture);
            canvas.Restore();
        }
    }

    private static string Normalize(string contentPath) => (contentPath ?? "").Replace('\\', '/');

    private static RgbaImage Draw(Drawing drawing, int longSide)
    {
        var b = drawing.Bounds;
        var scale = longSide / Math.Max(b.Width, b.Height);
        return Draw(drawing, Math.Max(1, (int)Math.Round(b.Width * scale)), Math.Max(1, (int)Math.Round(b.Height * scale)));
    }

    private static RgbaImage Draw(Drawing drawing, int w, int h)
    {
        var b = drawing.Bounds;
        using var target = new DrawTarget(w, h);
        var canvas = target.Canvas;
        {
            canvas.Scale(w / b.Width, h / b.Height);
            canvas.Translate(-b.Left, -b.Top);
            canvas.DrawPicture(drawing.Picture);
        }
        return target.Finish();
    }

    /// <summary>
    /// The drawing's width and height. A file whose root element gives only a view box is measured
    /// from that box without being parsed (asking the size of many icons at once stays cheap); any
    /// other file is parsed.
    /// </summary>
    private SKSize NaturalSize(string contentPath)
    {
        if (_drawings.TryGetValue(contentPath, out var known)) return known.Bounds.Size;
        if (_sizes.TryGetValue(contentPath, out var size)) return size;
        if (HeaderViewBox(contentPath) is { } box) { _sizes[contentPath] = box; return box; }
        return Load(contentPath).Bounds.Size;
    }

    private SKSize? HeaderViewBox(string contentPath)
    {
        try
        {
            var full = ContentPaths.Resolve(_contentRoot ?? ContentPaths.Root, contentPath);
            Span<byte> head = stackalloc byte[2048];
            int n;
            using (var f = File.OpenRead(full)) n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return ViewBoxSize(System.Text.Encoding.UTF8.GetString(head[..n]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null; // the full read says what is wrong
        }
    }

    /// <summary>The size of the root element's view box, when that is all that sets the drawing's size.</summary>
    public static SKSize? ViewBoxSize(string head)
    {
        int open = head.IndexOf("<svg", StringComparison.Ordinal);
        if (open < 0) return null;
        int close = head.IndexOf('>', open);
        if (close < 0) return null;
        var tag = head.AsSpan(open, close - open);
        if (Attribute(tag, "width") != null || Attribute(tag, "height") != null) return null;
        var box = Attribute(tag, "viewBox");
        if (box == null) return null;
        var parts = box.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!float.TryParse(parts[2], System.Globalization.NumberStyles.Float, inv, out var w) ||
            !float.TryParse(parts[3], System.Globalization.NumberStyles.Float, inv, out var h)) return null;
        if (!(w > 0) || !(h > 0) || float.IsInfinity(w) || float.IsInfinity(h)) return null;
        return new SKSize(w, h);
    }

    private static string? Attribute(ReadOnlySpan<char> tag, string name)
    {
        for (int at = 0; ; )
        {
            int i = tag[at..].IndexOf(name, StringComparison.Ordinal);
            if (i < 0) return null;
            i += at;
            int after = i + name.Length;
            bool startsWord = i > 0 && char.IsWhiteSpace(tag[i - 1]);
            int eq = after;
            while (eq < tag.Length && char.IsWhiteSpace(tag[eq])) eq++;
            if (startsWord && eq < tag.Length && tag[eq] == '=')
            {
                int q = eq + 1;
                while (q < tag.Length && char.IsWhiteSpace(tag[q])) q++;
                if (q >= tag.Length || (tag[q] != '"' && tag[q] != '\'')) return null;
                int end = tag[(q + 1)..].IndexOf(tag[q]);
                return end < 0 ? null : tag.Slice(q + 1, end).ToString();
            }
            at = after;
        }
    }

    private Drawing Load(string contentPath)
    {
        if (_drawings.TryGetValue(contentPath, out var known))
            return known;

        string full;
        try
        {
            full = ContentPaths.Resolve(_contentRoot ?? ContentPaths.Root, contentPath);
        }
        catch (ArgumentException e)
        {
            throw new MediaContentException(contentPath, $"SVG path '{contentPath}' is not usable: {e.Message}", e);
        }
        if (!File.Exists(full))
            throw new MediaContentException(contentPath, $"SVG file '{contentPath}' was not found (looked for {full}).");

        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = File.OpenRead(full);
            picture = svg.Load(stream);
        }
        catch (Exception e)
        {
            svg.Dispose();
            throw new MediaContentException(contentPath, $"SVG file '{contentPath}' could not be read: {e.Message}", e);
        }
        var bounds = picture?.CullRect ?? SKRect.Empty;
        if (picture is null || bounds.Width <= 0 || bounds.Height <= 0)
        {
            svg.Dispose();
            throw new MediaContentException(contentPath, $"SVG file '{contentPath}' holds no drawing with a size.");
        }

        var drawing = new Drawing(svg, picture, bounds);
        _drawings[contentPath] = drawing;
        return drawing;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var d in _drawings.Values)
                d.Svg.Dispose();
            _drawings.Clear();
            _rasters.Clear();
            _recent.Clear();
            _cachedBytes = 0;
        }
    }
}
