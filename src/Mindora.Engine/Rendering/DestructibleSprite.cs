using System.Numerics;

namespace Mindora.Engine;

/// <summary>
/// A sprite that can be rubbed away: a round brush (or the alpha of a stamp picture) erases its
/// pixels under the pointer or at a point, and a cut erases along a stroke. It works on its own copy
/// of the picture, so other objects showing the same sprite are untouched, and it counts the pixels
/// still opaque against how many there were at first (a level is won when enough is scratched off).
/// Each change bumps the picture's version, so the window uploads it again once per frame.
/// </summary>
public sealed class DestructibleSprite : Component
{
    /// <summary>Brush radius in world units.</summary>
    public float brushRadius = 0.3f;
    /// <summary>Erases with the alpha of this picture (scaled to the brush's diameter) instead of a round brush.</summary>
    public Sprite? stamp;
    /// <summary>The fraction of the brush radius erased fully; the rest fades out to the rim.</summary>
    public float hardness = 0.7f;
    /// <summary>Rubs under the pointer while it is held.</summary>
    public bool eraseWithPointer = true;
    /// <summary>A pixel counts as opaque from this alpha up.</summary>
    public float alphaThreshold = 0.5f;

    private SpriteRenderer? _renderer;
    private Sprite? _own;
    private byte[] _original = Array.Empty<byte>();
    private int _opaque, _initialOpaque;
    private bool _hadPointer;
    private Vector2 _lastPointer;

    /// <summary>Opaque pixels left.</summary>
    public int opaqueCount => _opaque;
    /// <summary>Opaque pixels at first.</summary>
    public int initialOpaqueCount => _initialOpaque;
    /// <summary>What is left, 1 untouched and 0 all gone.</summary>
    public float remainingFraction => _initialOpaque == 0 ? 0f : (float)_opaque / _initialOpaque;

    /// <summary>Told after each stamp that erased something.</summary>
    public event Action<DestructibleSprite>? Erased;

    /// <summary>The picture being erased (the object's own copy).</summary>
    public Sprite? sprite => _own;

    public override void Awake() => Prepare();

    private void Prepare()
    {
        if (_own != null) return;
        _renderer = GetComponent<SpriteRenderer>();
        var src = _renderer?.sprite;
        if (_renderer == null || src == null)
        {
            EngineErrors.Warn($"object '{transform.GetPath()}': a destructible sprite needs a sprite renderer with a sprite");
            return;
        }
        _original = (byte[])src.pixels.Clone();
        _own = Sprite.FromRgba((byte[])src.pixels.Clone(), src.width, src.height, src.worldSize, src.name + " (erasable)");
        _own.pivot = src.pivot;
        _renderer.sprite = _own;
        _opaque = _initialOpaque = Count(_own.pixels);
    }

    private int Count(byte[] px)
    {
        byte limit = Threshold;
        int n = 0;
        for (int i = 3; i < px.Length; i += 4) if (px[i] >= limit) n++;
        return n;
    }

    private byte Threshold => (byte)Math.Clamp((int)MathF.Ceiling(alphaThreshold * 255f), 1, 255);

    /// <summary>Puts every pixel back as it was.</summary>
    [ContentCallable]
    public void ResetPixels()
    {
        if (_own == null) return;
        Array.Copy(_original, _own.pixels, _original.Length);
        _own.MarkChanged();
        _opaque = _initialOpaque;
    }

    public override void Update()
    {
        if (!eraseWithPointer || _own == null) return;
        if (!Input.GetMouseButton(0)) { _hadPointer = false; return; }
        var cam = Camera.main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(Input.mousePosition);
        var p = new Vector2(w.X, w.Y);
        if (_hadPointer) Cut(_lastPointer, p, brushRadius);
        else Stamp(p);
        _hadPointer = true;
        _lastPointer = p;
    }

    /// <summary>Erases under the brush at a world point; answers how many opaque pixels went.</summary>
    public int Stamp(Vector2 worldPoint) => Stamp(worldPoint, brushRadius);

    public int Stamp(Vector2 worldPoint, float radius)
    {
        Prepare();
        int gone = Erase(worldPoint, radius);
        Finish(gone >= 0);
        return Math.Max(gone, 0);
    }

    /// <summary>Erases along a stroke from <paramref name="from"/> to <paramref name="to"/>, the brush's width wide.</summary>
    public int Cut(Vector2 from, Vector2 to, float radius)
    {
        Prepare();
        float len = Vector2.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(radius * 0.5f, 1e-3f)));
        int total = 0;
        bool changed = false;
        for (int i = 1; i <= steps; i++)
        {
            int g = Erase(Vector2.Lerp(from, to, i / (float)steps), radius);
            if (g >= 0) { changed = true; total += g; }
        }
        Finish(changed);
        return total;
    }

    private void Finish(bool changed)
    {
        if (!changed || _own == null) return;
        _own.MarkChanged();
        Erased?.Invoke(this);
    }

    /// <summary>One stamp: the opaque pixels it removed, or −1 when it touched no pixel at all.</summary>
    private int Erase(Vector2 worldPoint, float radius)
    {
        if (_own == null || _renderer == null || radius <= 0f) return -1;
        var s = _own;
        var size = _renderer.drawSize;
        if (size.X <= 0 || size.Y <= 0) return -1;
        // Into the picture's pixels: the object's space, then the drawn box, then rows from the top.
        var local = transform.InverseTransformPoint(new Vector3(worldPoint, transform.position.Z));
        float u = (local.X + s.pivot.X * size.X) / size.X;
        float v = (local.Y + s.pivot.Y * size.Y) / size.Y;
        if (_renderer.flipX) u = 1f - u;
        if (_renderer.flipY) v = 1f - v;
        float cx = u * s.width, cy = (1f - v) * s.height;
        var scale = transform.lossyScale;
        float rx = radius / MathF.Max(1e-6f, size.X * MathF.Abs(scale.X)) * s.width;
        float ry = radius / MathF.Max(1e-6f, size.Y * MathF.Abs(scale.Y)) * s.height;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - rx)), x1 = Math.Min(s.width - 1, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - ry)), y1 = Math.Min(s.height - 1, (int)MathF.Ceiling(cy + ry));
        if (x0 > x1 || y0 > y1) return -1;
        var px = s.pixels;
        byte limit = Threshold;
        float hard = Math.Clamp(hardness, 0f, 1f);
        int gone = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float k;
                if (stamp != null)
                {
                    if (dx < -1 || dx >= 1 || dy < -1 || dy >= 1) continue;
                    int sx = Math.Clamp((int)((dx + 1) * 0.5f * stamp.width), 0, stamp.width - 1);
                    int sy = Math.Clamp((int)((dy + 1) * 0.5f * stamp.height), 0, stamp.height - 1);
                    k = stamp.pixels[(sy * stamp.width + sx) * 4 + 3] / 255f;
                }
                else
                {
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d >= 1f) continue;
                    k = d <= hard ? 1f : 1f - (d - hard) / MathF.Max(1e-4f, 1f - hard);
                }
                if (k <= 0f) continue;
                int i = (y * s.width + x) * 4 + 3;
                byte before = px[i];
                if (before == 0) continue;
                byte after = (byte)MathF.Round(before * (1f - k));
                px[i] = after;
                if (before >= limit && after < limit) gone++;
            }
        _opaque -= gone;
        return gone;
    }
}
