using System.Numerics;

namespace Mindora.Engine;

/// <summary>Makes the sprite for a content path (for example by rasterising an SVG); null when it cannot.</summary>
public delegate Sprite? SpriteLoader(string contentPath);

/// <summary>Draws a picture made by code into <paramref name="width"/> × <paramref name="height"/> pixels (RGBA, straight alpha, rows from the top).</summary>
public delegate byte[] SpriteDrawing(int width, int height);

/// <summary>
/// A picture that scene objects and interface images draw: RGBA pixels (straight alpha, four bytes a
/// pixel, rows from the top) and the size it has in the world, given either as pixels per world unit
/// or as an explicit world size. Pixels can be replaced (a sharper raster, a re-drawn label); each
/// change bumps <see cref="version"/> so the window uploads the new picture once.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    /// <summary>Interface images measure sprites against this many pixels per unit (native size).</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private byte[]? _pixels;
    private int _width, _height;
    private float _pixelsPerUnit;
    private Vector2? _worldSize;
    private Vector4 _border;
    private int _version = 1;

    // A picture drawn by code: made at the size it is drawn on screen when first needed, drawn
    // again when that size changes, and let go once the window holds it (it can be drawn again).
    private SpriteDrawing? _drawing;
    private int _fullWidth, _fullHeight;
    private float _drawnScale;
    private readonly object _gate = new();

    public string name { get; set; }

    /// <summary>Where the sprite's origin sits, as a fraction of its size from the lower-left corner.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// Edges that a sliced interface image keeps unstretched, in pixels: left, bottom, right, top
    /// (X, Y, Z, W). Zero everywhere means the sprite is not sliced.
    /// </summary>
    /// <remarks>
    /// For a picture drawn by code (<see cref="Drawn"/>) the edges are set in pixels of its full size
    /// and read in pixels of its current raster.
    /// </remarks>
    public Vector4 border
    {
        get
        {
            if (_drawing == null || _border == Vector4.Zero) return _border;
            SyncScale();
            float kx = (float)_width / _fullWidth, ky = (float)_height / _fullHeight;
            return new Vector4(_border.X * kx, _border.Y * ky, _border.Z * kx, _border.W * ky);
        }
        set => _border = value;
    }

    /// <summary>True when the picture is a stand-in made because the real one could not be loaded.</summary>
    public bool isPlaceholder { get; internal set; }

    /// <summary>Counts pixel changes; starts at 1.</summary>
    public int version { get { SyncScale(); return _version; } }

    public int width { get { SyncScale(); return _width; } }
    public int height { get { SyncScale(); return _height; } }

    /// <summary>The pixels, RGBA with straight alpha, row after row from the top. Call <see cref="MarkChanged"/> after editing in place.</summary>
    public byte[] pixels
    {
        get
        {
            SyncScale();
            return _pixels ?? Draw();
        }
    }

    /// <summary>True for a picture drawn by code at the size it shows (see <see cref="Drawn"/>).</summary>
    public bool isDrawn => _drawing != null;

    /// <summary>True while the pixels of a drawn picture are made (always true for any other sprite).</summary>
    public bool hasPixels => _pixels != null;

    // ---- pictures drawn at the size they show -----------------------------------------------

    private static float _rasterScale = 1f;

    /// <summary>
    /// The scale pictures drawn by code are made at: the window's size against the 1080x1920
    /// reference, in steps of an eighth, at most 1 (the full size). 1 without a window.
    /// </summary>
    public static float RasterScale => Volatile.Read(ref _rasterScale);

    /// <summary>Sets <see cref="RasterScale"/> from the scale the reference area is drawn at (the window calls it each frame).</summary>
    public static void SetRasterScale(float drawnScale) => Volatile.Write(ref _rasterScale, QuantizeScale(drawnScale));

    /// <summary>The drawn scale rounded up to an eighth, between an eighth and 1, so a resize redraws only at whole steps.</summary>
    public static float QuantizeScale(float drawnScale)
    {
        if (!(drawnScale > 0)) return 1f;
        return Math.Clamp(MathF.Ceiling(drawnScale * 8f - 1e-3f) / 8f, 0.125f, 1f);
    }

    /// <summary>
    /// A picture drawn by code whose full size is <paramref name="fullWidth"/> × <paramref name="fullHeight"/>
    /// pixels (at 100 pixels per unit, so an interface image shows it at that many reference pixels).
    /// <paramref name="drawing"/> is asked for the pixels only when they are first needed, at the size
    /// the picture shows in the window (<see cref="RasterScale"/>); the sprite keeps its world size at
    /// every raster size.
    /// </summary>
    public static Sprite Drawn(int fullWidth, int fullHeight, SpriteDrawing drawing, string name = "")
    {
        ArgumentNullException.ThrowIfNull(drawing);
        if (fullWidth <= 0 || fullHeight <= 0) throw new ArgumentOutOfRangeException(nameof(fullWidth), $"sprite '{name}' needs a positive size, not {fullWidth}x{fullHeight}");
        var s = new Sprite(name, fullWidth, fullHeight, drawing);
        return s;
    }

    /// <summary>
    /// A picture drawn by code when first needed, always at its full size whatever the window (level
    /// art, whose objects may be shown larger than their size in the reference frame). It keeps its
    /// pixels once drawn: level pictures go to the graphics card again with every level that shows
    /// them, and drawing them anew each time would cost more than it saves.
    /// </summary>
    public static Sprite DrawnAtFullSize(int fullWidth, int fullHeight, Vector2 worldSize, SpriteDrawing drawing, string name = "")
    {
        var s = Drawn(fullWidth, fullHeight, drawing, name);
        s._fullSizeOnly = true;
        s._drawnScale = 1f;
        (s._width, s._height) = (fullWidth, fullHeight);
        s.worldSize = worldSize;
        return s;
    }

    private bool _fullSizeOnly;

    private Sprite(string name, int fullWidth, int fullHeight, SpriteDrawing drawing)
    {
        this.name = name;
        _drawing = drawing;
        _fullWidth = fullWidth; _fullHeight = fullHeight;
        _pixelsPerUnit = ReferencePixelsPerUnit;
        _worldSize = new Vector2(fullWidth / ReferencePixelsPerUnit, fullHeight / ReferencePixelsPerUnit);
        _drawnScale = RasterScale;
        (_width, _height) = ScaledSize(fullWidth, fullHeight, _drawnScale);
    }

    /// <summary>The raster size of a picture of a full size at a scale (at least one pixel each way).</summary>
    public static (int Width, int Height) ScaledSize(int fullWidth, int fullHeight, float scale) =>
        scale >= 1f ? (fullWidth, fullHeight)
            : (Math.Max(1, (int)MathF.Round(fullWidth * scale)), Math.Max(1, (int)MathF.Round(fullHeight * scale)));

    // A new raster scale makes the picture's pixels stale: a new size, drawn again when next needed.
    private void SyncScale()
    {
        if (_drawing == null || _fullSizeOnly) return;
        float scale = RasterScale;
        if (scale == _drawnScale) return;
        lock (_gate)
        {
            if (scale == _drawnScale) return;
            _drawnScale = scale;
            (_width, _height) = ScaledSize(_fullWidth, _fullHeight, scale);
            _pixels = null;
            _version++;
        }
    }

    private byte[] Draw()
    {
        var drawing = _drawing!;
        lock (_gate)
        {
            if (_pixels != null) return _pixels;
            int w = _width, h = _height;
            var px = drawing(w, h);
            if (px == null || px.Length != (long)w * h * 4)
                throw new InvalidOperationException($"sprite '{name}' was drawn with {px?.Length ?? 0} bytes, not the {(long)w * h * 4} of {w}x{h}");
            _pixels = px;
            return px;
        }
    }

    /// <summary>
    /// Makes this a picture drawn by code (see <see cref="Drawn"/>) with a new full size and drawing:
    /// a label whose text changed keeps its sprite, and the window uploads the new picture once.
    /// </summary>
    public void SetDrawing(int fullWidth, int fullHeight, SpriteDrawing drawing)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        if (fullWidth <= 0 || fullHeight <= 0) throw new ArgumentOutOfRangeException(nameof(fullWidth), $"sprite '{name}' needs a positive size, not {fullWidth}x{fullHeight}");
        lock (_gate)
        {
            _drawing = drawing;
            _fullWidth = fullWidth; _fullHeight = fullHeight;
            _worldSize = new Vector2(fullWidth / ReferencePixelsPerUnit, fullHeight / ReferencePixelsPerUnit);
            _drawnScale = RasterScale;
            (_width, _height) = ScaledSize(fullWidth, fullHeight, _drawnScale);
            _pixels = null;
            _version++;
        }
    }

    /// <summary>
    /// Lets go of the pixels of a picture drawn by code (the window has its own copy); they are drawn
    /// again, the same, if needed later. Answers false, and keeps them, for any other sprite.
    /// </summary>
    public bool ReleasePixels()
    {
        if (_drawing == null || _fullSizeOnly) return false;
        lock (_gate) _pixels = null;
        return true;
    }

    public Sprite(byte[] rgba, int width, int height, float pixelsPerUnit = ReferencePixelsPerUnit, string name = "")
    {
        Check(rgba, width, height, name);
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite '{name}' needs positive pixels per unit, not {pixelsPerUnit}");
        _pixels = rgba; _width = width; _height = height; _pixelsPerUnit = pixelsPerUnit;
        this.name = name;
    }

    /// <summary>A sprite from RGBA bytes (straight alpha, rows from the top).</summary>
    public static Sprite FromRgba(byte[] rgba, int width, int height, float pixelsPerUnit = ReferencePixelsPerUnit, string name = "") =>
        new(rgba, width, height, pixelsPerUnit, name);

    /// <summary>A sprite that covers <paramref name="worldSize"/> whatever its pixel size (a raster of a drawing).</summary>
    public static Sprite FromRgba(byte[] rgba, int width, int height, Vector2 worldSize, string name = "")
    {
        var s = new Sprite(rgba, width, height, ReferencePixelsPerUnit, name);
        s.worldSize = worldSize;
        return s;
    }

    /// <summary>A sprite of one colour (solid panels, tests).</summary>
    public static Sprite Solid(int width, int height, Color color, float pixelsPerUnit = ReferencePixelsPerUnit, string name = "solid")
    {
        var px = new byte[checked(width * height * 4)];
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Sprite(px, width, height, pixelsPerUnit, name);
    }

    /// <summary>Pixels per world unit; setting it drops an explicit world size.</summary>
    public float pixelsPerUnit
    {
        get => _worldSize is { } ws && ws.X > 0 ? width / ws.X : _pixelsPerUnit;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), $"sprite '{name}' needs positive pixels per unit, not {value}");
            _pixelsPerUnit = value; _worldSize = null;
        }
    }

    /// <summary>The size the sprite covers in the world at scale 1.</summary>
    public Vector2 worldSize
    {
        get => _worldSize ?? new Vector2(_width / _pixelsPerUnit, _height / _pixelsPerUnit);
        set
        {
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), $"sprite '{name}' needs a positive world size, not {value}");
            _worldSize = value;
        }
    }

    /// <summary>The size an interface image takes at its native size, in reference pixels.</summary>
    public Vector2 nativeSize => worldSize * ReferencePixelsPerUnit;

    /// <summary>Replaces the pixels (a new raster); an explicit world size is kept, so the sprite stays as large.</summary>
    public void SetPixels(byte[] rgba, int width, int height)
    {
        Check(rgba, width, height, name);
        if (_worldSize == null && width != _width && _width > 0)
            _pixelsPerUnit *= (float)width / _width; // keep the world size when only the resolution changes
        lock (_gate)
        {
            // A drawn picture given pixels of its own keeps them from now on.
            if (_drawing != null)
            {
                if (_worldSize == null) _worldSize = new Vector2(_fullWidth / ReferencePixelsPerUnit, _fullHeight / ReferencePixelsPerUnit);
                _border = border;
                _drawing = null;
            }
            _pixels = rgba; _width = width; _height = height;
            _version++;
        }
    }

    /// <summary>Tells the renderer the pixels were edited in place.</summary>
    public void MarkChanged()
    {
        // Edited in place, a drawn picture's pixels are its own from now on.
        if (_drawing != null) { var px = pixels; SetPixels(px, _width, _height); return; }
        _version++;
    }

    private static void Check(byte[] rgba, int width, int height, string name)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size, not {width}x{height}");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"sprite '{name}' of {width}x{height} needs {(long)width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Sprite({name} {width}x{height})";

    // ---- loading by content path ------------------------------------------------------------

    // Weak, so that a picture nothing draws any more (a cleared level's) can go; while anything
    // holds it, loading its path again gives the same sprite.
    private static readonly Dictionary<string, WeakReference<Sprite>> _cache = new(StringComparer.Ordinal);
    private static int _loadsSinceSweep;

    /// <summary>The loader that turns content paths into sprites; the game sets it at start-up.</summary>
    public static SpriteLoader? Loader { get; set; }

    /// <summary>
    /// The sprite for a content path, made once and shared. When no loader is set, or the loader cannot
    /// make it, a coloured rounded stand-in is returned (and a warning written) so the scene still shows.
    /// </summary>
    public static Sprite Load(string contentPath)
    {
        ArgumentNullException.ThrowIfNull(contentPath);
        lock (_cache)
        {
            if (_cache.TryGetValue(contentPath, out var weak) && weak.TryGetTarget(out var s)) return s;
        }
        Sprite? made = null;
        var loader = Loader;
        if (loader != null)
        {
            try { made = loader(contentPath); }
            catch (Exception e) { EngineErrors.Warn($"sprite '{contentPath}' could not be loaded: {e.Message}"); }
        }
        if (made == null)
        {
            if (loader != null) EngineErrors.Warn($"sprite '{contentPath}' not found; drawing a stand-in");
            made = Placeholder(contentPath);
        }
        lock (_cache)
        {
            if (_cache.TryGetValue(contentPath, out var weak) && weak.TryGetTarget(out var other)) return other;
            _cache[contentPath] = new WeakReference<Sprite>(made);
            if (++_loadsSinceSweep >= 256)
            {
                // Paths whose sprite is gone are forgotten now and then, so the table does not grow for ever.
                _loadsSinceSweep = 0;
                foreach (var key in _cache.Where(kv => !kv.Value.TryGetTarget(out _)).Select(kv => kv.Key).ToList()) _cache.Remove(key);
            }
        }
        return made;
    }

    // The pictures made ahead for a scene about to be built, held until the next batch is asked for.
    private static List<Sprite> _preparedAhead = new();
    private static int _prepareTicket;
    private static readonly System.Collections.Concurrent.ConcurrentQueue<Sprite> _uploadAhead = new();

    /// <summary>
    /// A picture made ahead that the window may hand to the graphics card before it is first drawn
    /// (one a frame, in frames with time to spare); false when there is none.
    /// </summary>
    public static bool TryTakeForUploadAhead(out Sprite sprite)
    {
        if (_uploadAhead.TryDequeue(out var s)) { sprite = s; return true; }
        sprite = null!;
        return false;
    }

    /// <summary>True while pictures may be made ahead on a worker (the window sets it: only drawn pictures are worth it).</summary>
    public static bool PrepareAheadEnabled { get; set; }

    /// <summary>
    /// Makes the sprites of <paramref name="contentPaths"/> on a worker, after <paramref name="delay"/>,
    /// and holds them until the next call, so a scene built later (the next level) finds them made
    /// instead of drawing them all in the frame it is built. Paths that cannot be loaded are skipped
    /// quietly; the scene that needs them reports them as usual. Does nothing unless
    /// <see cref="PrepareAheadEnabled"/> and a <see cref="Loader"/> are set.
    /// </summary>
    public static Task PrepareAhead(IReadOnlyList<string> contentPaths, TimeSpan delay = default)
    {
        var loader = Loader;
        int ticket = Interlocked.Increment(ref _prepareTicket);
        _uploadAhead.Clear();
        if (!PrepareAheadEnabled || loader == null || contentPaths.Count == 0)
        {
            lock (_cache) _preparedAhead = new List<Sprite>();
            return Task.CompletedTask;
        }
        var paths = contentPaths.ToArray();
        return Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            var made = new List<Sprite>(paths.Length);
            foreach (var path in paths)
            {
                if (Volatile.Read(ref _prepareTicket) != ticket) return; // a newer batch was asked for
                lock (_cache)
                {
                    if (_cache.TryGetValue(path, out var weak) && weak.TryGetTarget(out var known)) { made.Add(known); continue; }
                }
                Sprite? s;
                try
                {
                    s = loader(path);
                    if (s is { isDrawn: true }) _ = s.pixels; // drawn here, not in the frame that shows it
                }
                catch (Exception) { continue; }
                if (s == null) continue;
                lock (_cache)
                {
                    if (_cache.TryGetValue(path, out var weak) && weak.TryGetTarget(out var other)) s = other;
                    else _cache[path] = new WeakReference<Sprite>(s);
                }
                made.Add(s);
            }
            lock (_cache)
            {
                if (Volatile.Read(ref _prepareTicket) != ticket) return;
                _preparedAhead = made;
                foreach (var s in made) _uploadAhead.Enqueue(s);
            }
        });
    }

    /// <summary>Forgets loaded sprites (a new loader, tests).</summary>
    public static void ClearCache()
    {
        Interlocked.Increment(ref _prepareTicket);
        _uploadAhead.Clear();
        lock (_cache) { _cache.Clear(); _preparedAhead = new List<Sprite>(); }
    }

    /// <summary>A rounded square in a colour picked from the path, one world unit wide.</summary>
    public static Sprite Placeholder(string key, int size = 64)
    {
        uint h = 2166136261;
        foreach (var ch in key) { h ^= ch; h *= 16777619; }
        // A pleasant, not too dark colour from the hash.
        float hue = (h % 360) / 360f;
        var c = FromHsv(hue, 0.45f, 0.9f);
        var px = new byte[size * size * 4];
        float radius = size * 0.22f, half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside a rounded square, measured from the pixel centre.
                float dx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - radius), 0);
                float dy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - radius), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                float edge = d > -3f ? 0.75f : 1f; // a darker rim
                int i = (y * size + x) * 4;
                px[i] = ToByte(c.r * edge); px[i + 1] = ToByte(c.g * edge); px[i + 2] = ToByte(c.b * edge); px[i + 3] = ToByte(a);
            }
        return new Sprite(px, size, size, size, key) { isPlaceholder = true };
    }

    private static Color FromHsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6), f = h * 6 - i, p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p), 1 => new Color(q, v, p), 2 => new Color(p, v, t),
            3 => new Color(p, q, v), 4 => new Color(t, p, v), _ => new Color(v, p, q),
        };
    }
}
