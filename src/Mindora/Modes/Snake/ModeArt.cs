using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Media;

namespace Mindora.Modes;

/// <summary>
/// The solid shapes the challenge boards are made of (tiles, dots, frames), drawn once in the game's
/// soft style and shared. White shapes take their colour from the renderer's tint.
/// </summary>
public static class ModeArt
{
    private const int Pixels = 128;
    private static readonly Dictionary<string, Sprite> _made = new(StringComparer.Ordinal);

    /// <summary>A filled disc one world unit across.</summary>
    public static Sprite Disc(string hex) => Make("disc" + hex, () =>
        ShapeArt.Circle(new ShapeStyle { Fill = ColorRgba.FromHex(hex) }, Pixels).Image);

    /// <summary>A rounded square one world unit across, with an optional border.</summary>
    public static Sprite Tile(string fillHex, string? borderHex = null, float cornerShare = 0.22f, float borderShare = 0.05f) =>
        Make($"tile{fillHex}{borderHex}{cornerShare}{borderShare}", () => ShapeArt.RoundedRect(new ShapeStyle
        {
            Fill = ColorRgba.FromHex(fillHex),
            CornerRadius = Pixels * cornerShare,
            Border = borderHex == null ? null : ColorRgba.FromHex(borderHex),
            BorderWidth = borderHex == null ? 0 : Pixels * borderShare,
        }, Pixels, Pixels).Image);

    /// <summary>
    /// A rounded panel of <paramref name="width"/> × <paramref name="height"/> world units, its corners
    /// round whatever its proportions (the board's backing).
    /// </summary>
    public static Sprite Panel(float width, float height, string fillHex, string borderHex, float corner = 0.3f, float border = 0.06f)
    {
        const float ppu = 64f;
        int w = Math.Max(8, (int)MathF.Round(width * ppu)), h = Math.Max(8, (int)MathF.Round(height * ppu));
        var sprite = Make($"panel{w}x{h}{fillHex}{borderHex}{corner}{border}", () => ShapeArt.RoundedRect(new ShapeStyle
        {
            Fill = ColorRgba.FromHex(fillHex),
            CornerRadius = corner * ppu,
            Border = ColorRgba.FromHex(borderHex),
            BorderWidth = border * ppu,
        }, w, h).Image, new Vector2(width, height));
        return sprite;
    }

    /// <summary>A white rounded frame (a border with nothing inside), one world unit across; tint it.</summary>
    public static Sprite Frame(float borderShare = 0.08f) => Make("frame" + borderShare, () => ShapeArt.RoundedRect(new ShapeStyle
    {
        Fill = ColorRgba.Transparent,
        CornerRadius = Pixels * 0.26f,
        Border = ColorRgba.White,
        BorderWidth = Pixels * borderShare,
    }, Pixels, Pixels).Image);

    private static Sprite Make(string key, Func<RgbaImage> draw, Vector2? worldSize = null)
    {
        var size = worldSize ?? new Vector2(1f, 1f);
        lock (_made)
        {
            if (_made.TryGetValue(key, out var s)) return s;
            Sprite made;
            try
            {
                var img = draw();
                made = Sprite.FromRgba(img.Pixels, img.Width, img.Height, size, key);
            }
            catch (Exception e)
            {
                // Without the drawing library the board still shows, in stand-in shapes.
                EngineErrors.Warn($"shape '{key}' could not be drawn: {e.Message}");
                made = Sprite.Placeholder(key);
                made.worldSize = size;
            }
            _made[key] = made;
            return made;
        }
    }

    /// <summary>A new empty child object at a local position.</summary>
    public static GameObject Child(Transform parent, string name, Vector3 local)
    {
        var go = GameObject.CreateDetached(name);
        go.transform.localPosition = local;
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A child object showing <paramref name="sprite"/> at <paramref name="size"/> world units.</summary>
    public static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, float size, int order, Vector3? local = null)
    {
        var go = Child(parent, name, local ?? Vector3.Zero);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        var ws = sprite.worldSize;
        float k = size / MathF.Max(ws.X, ws.Y);
        sr.size = new Vector2(ws.X * k, ws.Y * k);
        sr.sortingOrder = order;
        return sr;
    }
}
