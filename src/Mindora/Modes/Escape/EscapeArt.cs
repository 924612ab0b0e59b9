using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Media;

namespace Mindora.Modes.Escape;

/// <summary>
/// The car-escape pictures drawn in code: the board with its grid and exit gap, the cars (the
/// player's red car, cars of two and three cells in several colours, each with a blink frame whose
/// headlights flash), the happy player's car, the headlight beam, a smoke puff and the hint marks.
/// Car pictures lie along x with the front on the right, 100 pixels per world unit and their pivot at
/// the top-left corner, as the layout expects; a vertical car is the same picture turned.
/// </summary>
public static class EscapeArt
{
    /// <summary>Pixels per cell of a car picture.</summary>
    public const int CellPixels = 170;

    /// <summary>Pixels per world unit of the board picture.</summary>
    public const int BoardPixelsPerUnit = 200;

    /// <summary>Width of the board's rim around the grid, in world units.</summary>
    public const float BoardRim = 0.12f;

    /// <summary>Paint schemes of the car kinds.</summary>
    public enum Paint { Player, Blue, Green, Yellow, Teal, Purple, Orange }

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private static readonly ColorRgba Glass = ColorRgba.FromHex("#2E4A62");
    private static readonly ColorRgba LampOff = ColorRgba.FromHex("#FFF1B8");
    private static readonly ColorRgba LampOn = ColorRgba.FromHex("#FFE14D");
    private static readonly ColorRgba TailLamp = ColorRgba.FromHex("#B71C1C");

    private static ColorRgba Body(Paint p) => p switch
    {
        Paint.Player => ColorRgba.FromHex("#E8332F"),
        Paint.Blue => ColorRgba.FromHex("#3BA8F5"),
        Paint.Green => ColorRgba.FromHex("#4CC764"),
        Paint.Yellow => ColorRgba.FromHex("#FFC83D"),
        Paint.Teal => ColorRgba.FromHex("#2EC4B6"),
        Paint.Purple => ColorRgba.FromHex("#9C6ADE"),
        _ => ColorRgba.FromHex("#FF7932"),
    };

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            s = make();
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>A car of <paramref name="length"/> cells; <paramref name="lit"/> is the blink frame with bright headlights.</summary>
    public static Sprite Car(Paint paint, int length, bool lit) =>
        Cached($"car/{paint}/{length}/{lit}", () => CarSprite(paint, length, lit, happy: false, $"car_{paint}_{length}{(lit ? "_blink" : "")}"));

    /// <summary>The player's car when its way out is clear: lit headlights and a bright stripe.</summary>
    public static Sprite HappyPlayer() =>
        Cached("car/happy", () => CarSprite(Paint.Player, 2, true, happy: true, "car_player_happy"));

    // A car is drawn when first shown, at the size the window shows it.
    private static Sprite CarSprite(Paint paint, int length, bool lit, bool happy, string name)
    {
        var s = Sprite.Drawn(CellPixels * Math.Max(1, length), CellPixels, (w, h) => DrawCar(paint, length, lit, happy, w, h).Pixels, name);
        s.pivot = new Vector2(0f, 1f);
        return s;
    }

    /// <summary>The blink frames of a car kind: the normal picture, then the one with flashing lights.</summary>
    public static List<Sprite> BlinkFrames(Paint paint, int length) => new() { Car(paint, length, false), Car(paint, length, true) };

    private static Sprite ToSprite(RgbaImage img, string name)
    {
        var s = Sprite.FromRgba(img.Pixels, img.Width, img.Height, Sprite.ReferencePixelsPerUnit, name);
        s.pivot = new Vector2(0f, 1f);
        return s;
    }

    private static void Put(RgbaImage into, ShapeStyle style, float x, float y, float w, float h)
    {
        int iw = Math.Max(1, (int)MathF.Round(w)), ih = Math.Max(1, (int)MathF.Round(h));
        var shape = ShapeArt.RoundedRect(style, iw, ih);
        into.DrawOver(shape.Image, (int)MathF.Round(x) - shape.BodyX, (int)MathF.Round(y) - shape.BodyY);
    }

    // A shape laid out at the full size, drawn into a picture made at <scale> of it.
    private static void PutScaled(RgbaImage into, float scale, ShapeStyle style, float x, float y, float w, float h) =>
        Put(into, style with { CornerRadius = style.CornerRadius * scale, BorderWidth = style.BorderWidth * scale }, x * scale, y * scale, w * scale, h * scale);

    private static ShapeStyle Solid(ColorRgba c, float radius) => new() { Fill = c, CornerRadius = radius };

    private static RgbaImage DrawCar(Paint paint, int length, bool lit, bool happy, int width, int height)
    {
        // Laid out at the full size (CellPixels a cell) and drawn scaled to width × height.
        int w = CellPixels * Math.Max(1, length), h = CellPixels;
        var img = new RgbaImage(width, height);
        float scale = width / (float)w;
        void Put(RgbaImage into, ShapeStyle style, float x, float y, float pw, float ph) => PutScaled(into, scale, style, x, y, pw, ph);
        var body = Body(paint);
        const float m = 11f;
        float bw = w - 2 * m, bh = h - 2 * m;
        // A darker skirt under the body gives the car some depth.
        Put(img, Solid(body.Darker(0.35f), 38), m, m + 6, bw, bh - 6);
        Put(img, new ShapeStyle { Fill = body.Lighter(0.12f), FillBottom = body.Darker(0.08f), CornerRadius = 38, Border = body.Darker(0.3f), BorderWidth = 4 }, m, m, bw, bh - 6);

        if (length >= 3)
        {
            // A truck: a cargo box behind a cab at the front.
            float boxEnd = w * 0.66f;
            Put(img, new ShapeStyle { Fill = body.Lighter(0.35f), FillBottom = body.Lighter(0.18f), CornerRadius = 18, Border = body.Darker(0.2f), BorderWidth = 3 }, m + 12, m + 14, boxEnd - m - 12, bh - 34);
            for (int k = 1; k <= 3; k++)
            {
                float sx = m + 12 + (boxEnd - m - 12) * k / 4f;
                Put(img, Solid(body.Darker(0.15f).WithAlpha(150), 3), sx - 3, m + 24, 6, bh - 54);
            }
            Put(img, Solid(body.Lighter(0.25f), 22), w * 0.70f, m + 16, w * 0.2f, bh - 38);
            Put(img, Solid(Glass, 12), w * 0.80f, m + 24, w * 0.075f, bh - 54);
        }
        else
        {
            // A cabin with a windscreen at the front and a rear window behind.
            Put(img, Solid(body.Lighter(0.28f), 26), w * 0.27f, m + 14, w * 0.45f, bh - 34);
            Put(img, Solid(Glass, 14), w * 0.60f, m + 22, w * 0.095f, bh - 50);
            Put(img, Solid(Glass.WithAlpha(230), 12), w * 0.29f, m + 28, w * 0.065f, bh - 62);
            if (paint == Paint.Player)
            {
                var stripe = happy ? ColorRgba.FromHex("#FFC83D") : ColorRgba.White.WithAlpha(215);
                Put(img, Solid(stripe, 6), w * 0.06f, h / 2f - 12, w * 0.2f, 18);
                Put(img, Solid(stripe, 6), w * 0.755f, h / 2f - 12, w * 0.17f, 18);
            }
        }

        // Headlights at the front, tail lamps at the back.
        float lamp = 28;
        var lampColour = lit ? LampOn : LampOff;
        if (lit) foreach (float ly in new[] { m + 12f, h - m - 6 - 12 - lamp })
                Put(img, Solid(LampOn.WithAlpha(110), lamp), w - m - lamp - 14, ly - 8, lamp + 20, lamp + 16);
        foreach (float ly in new[] { m + 12f, h - m - 6 - 12 - lamp })
        {
            Put(img, new ShapeStyle { Fill = lampColour, CornerRadius = lamp, Border = ColorRgba.FromHex("#8A6D1F"), BorderWidth = 2 }, w - m - lamp - 4, ly, lamp, lamp);
            Put(img, Solid(TailLamp, 6), m + 3, ly + 2, 12, lamp - 4);
        }
        return img;
    }

    /// <summary>
    /// The board for a <paramref name="size"/>-square grid of <paramref name="cell"/>-unit cells, its
    /// pivot on the top-left corner of cell (0, 0): a rounded dark-grey slab, lighter cells, and a gap
    /// in the right-hand rim on row <paramref name="holeRow"/> where the player's car leaves.
    /// </summary>
    public static Sprite Board(int size, float cell, int holeRow) =>
        Cached($"board/{size}/{cell.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}/{holeRow}", () =>
        {
            var s = MakeBoard(size, cell, holeRow);
            lock (Gate) DrawnBoards.Add(s);
            return s;
        });

    private static readonly HashSet<Sprite> DrawnBoards = new();

    /// <summary>True for a board picture drawn by <see cref="Board"/> (its pivot is the grid's top-left corner).</summary>
    public static bool IsDrawnBoard(Sprite? sprite)
    {
        if (sprite == null) return false;
        lock (Gate) return DrawnBoards.Contains(sprite);
    }

    private static Sprite MakeBoard(int size, float cell, int holeRow)
    {
        float ppu = BoardPixelsPerUnit;
        float gridPx = size * cell * ppu, rimPx = BoardRim * ppu;
        // Even, so that the picture's size at the interface's pixels a unit is whole.
        int w = 2 * (int)MathF.Ceiling((gridPx + 2 * rimPx) / 2), h = w;
        float toFull = Sprite.ReferencePixelsPerUnit / ppu;
        // Drawn when first shown, at the size the window shows it.
        var s = Sprite.Drawn((int)MathF.Round(w * toFull), (int)MathF.Round(h * toFull),
            (iw, ih) => DrawBoard(size, cell, holeRow, w, iw, ih).Pixels, $"board_{size}x{size}");
        s.pivot = new Vector2(rimPx / w, 1f - rimPx / h);
        return s;
    }

    // The board laid out at BoardPixelsPerUnit (w pixels wide) and drawn scaled to width × height.
    private static RgbaImage DrawBoard(int size, float cell, int holeRow, int w, int width, int height)
    {
        float ppu = BoardPixelsPerUnit;
        float gridPx = size * cell * ppu, rimPx = BoardRim * ppu, cellPx = cell * ppu;
        float scale = width / (float)w;
        var img = new RgbaImage(width, height);
        void Put(ShapeStyle style, float x, float y, float pw, float ph) => PutScaled(img, scale, style, x, y, pw, ph);
        var slab = ColorRgba.FromHex("#3A3F47");
        Put(new ShapeStyle { Fill = slab.Lighter(0.06f), FillBottom = slab.Darker(0.1f), CornerRadius = 34, Border = ColorRgba.FromHex("#272B31"), BorderWidth = 6 }, 0, 0, w, w);
        var cellFill = ColorRgba.FromHex("#59616D");
        float gap = 5;
        // Every cell is the same rounded square: drawn once, laid down size × size times.
        int cellSide = Math.Max(1, (int)MathF.Round((cellPx - 2 * gap) * scale));
        var cellShape = ShapeArt.RoundedRect(Solid(cellFill, 12 * scale), cellSide, cellSide);
        for (int r = 0; r < size; r++)
            for (int c = 0; c < size; c++)
                img.DrawOver(cellShape.Image, (int)MathF.Round((rimPx + c * cellPx + gap) * scale) - cellShape.BodyX,
                    (int)MathF.Round((rimPx + r * cellPx + gap) * scale) - cellShape.BodyY);
        if (holeRow >= 0 && holeRow < size)
        {
            // The exit: the lane runs on through the rim, with chevrons pointing out.
            float y = rimPx + holeRow * cellPx + gap;
            Put(Solid(cellFill, 0), rimPx + gridPx - 2 * gap, y, w - (rimPx + gridPx - 2 * gap), cellPx - 2 * gap);
            // Two arrow heads in the last cell of the exit row point the way out.
            var mark = ColorRgba.FromHex("#FFC83D").WithAlpha(150);
            float cy = rimPx + holeRow * cellPx + cellPx / 2f, head = cellPx * 0.32f;
            for (int k = 0; k < 2; k++)
                ArrowHead(img, mark, (rimPx + (size - 1) * cellPx + cellPx * (0.22f + 0.3f * k)) * scale, cy * scale, head * 0.75f * scale, head * scale);
            // Gate posts on the rim either side of the gap.
            var post = ColorRgba.FromHex("#FFC83D");
            Put(Solid(post, 4), rimPx + gridPx - 2, y - 6, rimPx, 8);
            Put(Solid(post, 4), rimPx + gridPx - 2, y + cellPx - 2 * gap - 2, rimPx, 8);
        }
        return img;
    }

    /// <summary>A solid triangle pointing right, its tip at (x + width, y), built from one-pixel rows.</summary>
    private static void ArrowHead(RgbaImage img, ColorRgba colour, float x, float y, float width, float height)
    {
        int rows = (int)MathF.Round(height);
        for (int j = 0; j < rows; j++)
        {
            float f = 1f - MathF.Abs(j + 0.5f - rows / 2f) / (rows / 2f);
            int len = (int)MathF.Round(width * f);
            if (len <= 0) continue;
            var row = new RgbaImage(len, 1);
            for (int i = 0; i < len; i++)
            {
                int o = i * 4;
                row.Pixels[o] = colour.R; row.Pixels[o + 1] = colour.G; row.Pixels[o + 2] = colour.B; row.Pixels[o + 3] = colour.A;
            }
            img.DrawOver(row, (int)MathF.Round(x), (int)MathF.Round(y - rows / 2f) + j);
        }
    }

    /// <summary>The headlight beam: a soft yellow glow, its pivot at its left middle (the lamp).</summary>
    public static Sprite HeadLight() => Cached("light", () =>
    {
        int w = 260, h = 120;
        var img = new RgbaImage(w, h);
        byte[] alpha = { 70, 120, 190, 245 };
        for (int k = 0; k < 4; k++)
        {
            float inset = k * 13;
            var beam = k < 2 ? ColorRgba.FromHex("#FFE98A") : ColorRgba.FromHex("#FFF6C4");
            Put(img, Solid(beam.WithAlpha(alpha[k]), (h - 2 * inset) / 2), inset * 0.6f, inset, w - inset * 2.6f, h - 2 * inset);
        }
        var s = Sprite.FromRgba(img.Pixels, w, h, Sprite.ReferencePixelsPerUnit, "headlight");
        s.pivot = new Vector2(0f, 0.5f);
        return s;
    });

    /// <summary>A grey smoke puff, 0.3 world units across.</summary>
    public static Sprite Puff() => Cached("puff", () =>
    {
        var shape = ShapeArt.Circle(Solid(ColorRgba.FromHex("#D7D9DD").WithAlpha(220), 0), 60);
        return Sprite.FromRgba(shape.Image.Pixels, shape.Image.Width, shape.Image.Height, 200f, "smoke_puff");
    });

    /// <summary>
    /// A gold frame around a car of <paramref name="length"/> cells (the hinted car), drawn like a car
    /// picture. The gold lies between a dark rim and a white line, so it stands out on a yellow car as
    /// well as on the others.
    /// </summary>
    public static Sprite HintFrame(int length) => Cached($"hint/{length}", () =>
    {
        int w = CellPixels * length, h = CellPixels;
        var img = new RgbaImage(w, h);
        Put(img, new ShapeStyle { Fill = ColorRgba.Transparent, CornerRadius = 44, Border = ColorRgba.FromHex("#4A2C00"), BorderWidth = 30 }, 0, 0, w, h);
        Put(img, new ShapeStyle { Fill = ColorRgba.Transparent, CornerRadius = 38, Border = ColorRgba.FromHex("#FFC83D"), BorderWidth = 16 }, 7, 7, w - 14, h - 14);
        Put(img, new ShapeStyle { Fill = ColorRgba.Transparent, CornerRadius = 30, Border = ColorRgba.White, BorderWidth = 6 }, 21, 21, w - 42, h - 42);
        return ToSprite(img, $"hint_frame_{length}");
    });

    /// <summary>Where the hinted car should go: a faint gold outline of the same size.</summary>
    public static Sprite HintGhost(int length) => Cached($"ghost/{length}", () =>
    {
        int w = CellPixels * length, h = CellPixels;
        var img = new RgbaImage(w, h);
        Put(img, new ShapeStyle { Fill = ColorRgba.FromHex("#FFC83D").WithAlpha(60), CornerRadius = 38, Border = ColorRgba.FromHex("#FFC83D").WithAlpha(200), BorderWidth = 6 }, 11, 11, w - 22, h - 22);
        return ToSprite(img, $"hint_ghost_{length}");
    });
}
