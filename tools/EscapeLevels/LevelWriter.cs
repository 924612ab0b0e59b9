/*
 * Turns one planned level into the JSON text of its level file. Build assembles the object tree
 * and the walkthrough, and Format prints the result. The walkthrough comes from Swipes, which
 * compares successive boards of the solution, places each car with CarCentre and asks FingerTravel
 * how far to drag. FingerTravel inverts CarTravel, a frame-by-frame model of the drag and fling,
 * so the swipes fit only a replay with the same swipe duration and frame time.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Mindora.Engine;
using Mindora.Modes.Escape;
using static Mindora.Modes.Escape.EscapeController;

namespace EscapeLevels;

/// <summary>
/// Writes a level file: the level map with the escape hint, the map template with the controller in
/// "Dynamic" and the board picture (and, on the first level, the tutorial pictures) in "Static", and a
/// walkthrough that replays the solver's solution as swipes on the cars.
/// </summary>
public static class LevelWriter
{
    /// <summary>Seconds each walkthrough swipe lasts.</summary>
    public const float SwipeDuration = 0.1f;

    /// <summary>The frame time walkthroughs are replayed at.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// The top left corner of the board in world units; CarCentre counts columns to the right of it
    /// and rows down from it.
    /// </summary>
    public static Vector2 Origin(Difficulty d) => d == Difficulty.Easy ? EasyOrigin : BoardOrigin;

    /// <summary>
    /// Cell side in world units: 0.79 for a grid of 6 and 0.954 for any other. Both boards come out
    /// almost equally wide, 6 x 0.79 = 4.74 against 5 x 0.954 = 4.77. SaveArt draws its boards with
    /// the same two sizes.
    /// </summary>
    public static float Cell(int grid) => (grid == 6 ? 79f : 95.4f) / 100f;

    /// <summary>Screen pixels per world unit of the game's camera (half-height 5 on the 1920-pixel reference screen).</summary>
    public const double PixelsPerUnit = 1920 / 10.0;

    /// <summary>
    /// How far a car runs for a walkthrough swipe of <paramref name="finger"/> world units: each frame
    /// the finger is held past the tap distance adds its offset over 30, and the fling adds the offset
    /// over the swipe's time over 5. The frames are counted as the walkthrough player moves the pointer.
    /// </summary>
    public static double CarTravel(double finger, float duration = SwipeDuration, float dt = FrameTime)
    {
        // With the default times t runs through 1/6, 2/6 up to 1, which makes six moves. If all
        // six pass the tap distance, the drag part is (1 + 2 + ... + 6) / 6 = 3.5 times the finger
        // travel, over DragDivisor. The fling then divides the travel by 7/60 s and FlingDivisor.
        float elapsed = 0;
        double run = 0;
        int moves = 0;
        while (true)
        {
            float t = duration <= 0 ? 1f : Math.Min(1f, (elapsed + dt) / duration);
            // Summed float frame times can leave the last step a hair under 1. Without this snap
            // the loop would run one more frame, adding drag and lengthening the time used for the
            // fling.
            if (t > 1f - 1e-4f) t = 1f;
            // The whole offset from the start is added in each frame, not the change since the
            // last one. Frames still under the tap distance add nothing, so a short finger travel
            // loses its early frames.
            if (finger * t * PixelsPerUnit >= SwipeGestures.MinDistance) run += finger * t / BlockMovement.DragDivisor;
            moves++;
            elapsed += dt;
            if (t >= 1f) break;
        }
        // Pressed in one frame, moved in the next ones, released in the frame after the last move.
        double seconds = (moves + 1) * (double)dt;
        // The fling counts even when no frame passed the tap distance, so the result keeps rising
        // with the finger travel, which the search in FingerTravel relies on.
        return run + finger / (seconds * BlockMovement.FlingDivisor);
    }

    /// <summary>The finger travel that carries a car <paramref name="distance"/> world units.</summary>
    public static double FingerTravel(double distance)
    {
        // Bisection works because CarTravel rises with the finger travel. It also jumps where one
        // more frame passes the tap distance; a target inside such a jump ends at the travel where
        // the jump happens. Targets beyond what 20 units of finger give come back as about 20.
        double lo = 0, hi = 20;
        // Eighty halvings of a range of 20 go past the precision of a double, so no tolerance test
        // is needed.
        for (int i = 0; i < 80; i++)
        {
            double mid = (lo + hi) / 2;
            if (CarTravel(mid) < distance) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2;
    }

    /// <summary>The middle of a car on the board, in world coordinates.</summary>
    public static Vector2 CarCentre(Block car, Vector2 origin, float cell)
    {
        // Rows grow downwards while world Y grows upwards, hence the minus. A horizontal car of
        // length 2 at row 2, column 1 with cell 0.79 has its corner at (0.79, -1.58) from the
        // origin and its middle at (1.58, -1.975).
        var corner = new Vector2(origin.X + cell * car.Column, origin.Y - cell * car.Row);
        return car.Orientation == BlockOrientation.Orientation.Horizontal
            ? corner + new Vector2(cell * car.Length / 2f, -cell / 2f)
            : corner + new Vector2(cell / 2f, -cell * car.Length / 2f);
    }

    /// <summary>The swipes that replay the solution up to the winning move: (car, from, to) each.</summary>
    public static List<(int Car, Vector2 From, Vector2 To)> Swipes(LevelEntry e)
    {
        // Entry 0 is the start board and entry i the board after move i, so the loop starts at 1
        // and each move is the difference between two neighbours. A level with WinAfterMoves 0
        // would give an empty list.
        var boards = e.Solution.Moves.ToArray();
        var origin = Origin(e.Difficulty);
        float cell = Cell(e.Grid);
        var list = new List<(int, Vector2, Vector2)>();
        for (int i = 1; i <= e.WinAfterMoves; i++)
        {
            // The highlight index of the later board names the car that moved; it is valid in both
            // boards because a car keeps its place in Blocks.
            int idx = boards[i].HighlightIndex;
            Block before = boards[i - 1].Blocks[idx], after = boards[i].Blocks[idx];
            var from = CarCentre(before, origin, cell);
            Vector2 to;
            if (before.Orientation == BlockOrientation.Orientation.Horizontal)
            {
                int k = after.Column - before.Column;
                // FingerTravel takes a positive distance, so the sign is put back afterwards. For
                // k = -2 and cell 0.79 it is asked for 1.58 and the finger goes left.
                to = from + new Vector2((float)(Math.Sign(k) * FingerTravel(Math.Abs(k) * cell)), 0f);
            }
            else
            {
                int k = after.Row - before.Row;
                // The sign is flipped because a higher row lies lower on the screen: k = 1 drags
                // the finger down.
                to = from + new Vector2(0f, (float)(-Math.Sign(k) * FingerTravel(Math.Abs(k) * cell)));
            }
            list.Add((idx, Round(from), Round(to)));
        }
        return list;
    }

    /// <summary>
    /// Four decimals keep the file short; the error is at most 0.00005 units, about 0.01 pixel at
    /// PixelsPerUnit.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));

    /// <summary>
    /// Makes a new array for each use, since a JsonNode can have only one parent.
    /// </summary>
    private static JsonArray Pt(Vector2 v) => new(JsonValue.Create(v.X), JsonValue.Create(v.Y));

    private static JsonObject Ref(string path, string? component = null)
    {
        var o = new JsonObject { ["ref"] = path };
        if (component != null) o["component"] = component;
        return o;
    }

    /// <summary>
    /// Returns the object tree under "root" and the replay under "walkthrough". The paths given to
    /// Ref must match the names of the nodes built here, so renaming a node means changing its
    /// references too.
    /// </summary>
    public static JsonObject Build(LevelEntry e)
    {
        var origin = Origin(e.Difficulty);
        float cell = Cell(e.Grid);
        var fields = new JsonObject
        {
            ["levelMap"] = Ref("", "BrainQuizLevelMap"),
            ["currDifficulty"] = e.Difficulty.ToString(),
            ["currLevel"] = e.BoardNumber,
            ["matrixMap"] = e.Matrix.ToString(),
            ["holeRow"] = e.HoleRow,
            ["mapRender"] = Ref("Map/Static/Board", "SpriteRenderer"),
        };
        var escapeChildren = new JsonArray();
        // Only Medium levels get the light and smoke nodes with the fields that point at them. The
        // light starts inactive. Other levels leave out the "children" key altogether.
        if (e.Difficulty == Difficulty.Medium)
        {
            escapeChildren.Add(new JsonObject
            {
                ["name"] = "Light", ["active"] = false,
                ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer" }),
            });
            escapeChildren.Add(new JsonObject
            {
                ["name"] = "Smoke",
                ["components"] = new JsonArray(new JsonObject { ["type"] = "ExhaustSmoke" }),
            });
            fields["lightSprite"] = Ref("Map/Dynamic/Escape/Light");
            fields["smokeEffect"] = Ref("Map/Dynamic/Escape/Smoke", "ExhaustSmoke");
        }
        var statics = new JsonArray
        {
            new JsonObject
            {
                ["name"] = "Board",
                ["position"] = Pt(origin),
                ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer" }),
            },
        };
        if (e.IsTutorial) AddTutorial(e, origin, cell, fields, statics);

        var escape = new JsonObject
        {
            ["name"] = "Escape",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "EscapeController", ["fields"] = fields }),
        };
        if (escapeChildren.Count > 0) escape["children"] = escapeChildren;

        // The "_board" text records where the level came from. The part about the clear way shows
        // up only when the win comes before the last solver move, which LevelPlan allows for
        // Medium boards alone.
        var root = new JsonObject
        {
            ["name"] = $"Level {e.Level}",
            ["_board"] = $"{e.Difficulty} {e.BoardNumber} on {e.Grid}x{e.Grid}: {BoardNotation.Format(e.Start.Blocks)}; "
                + $"{e.Solution.MoveCount} moves out" + (e.WinAfterMoves != e.Solution.MoveCount ? $", the way is clear after {e.WinAfterMoves}" : ""),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "BrainQuizLevelMap",
                ["fields"] = new JsonObject { ["hintType"] = "EscapeBlock" },
            }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Map",
                ["children"] = new JsonArray(
                    new JsonObject { ["name"] = "Dynamic", ["children"] = new JsonArray(escape) },
                    new JsonObject { ["name"] = "Static", ["children"] = statics }),
            }),
        };

        // One opening wait, then a swipe and a wait for each move, so 5 moves give 11 steps. Each
        // swipe starts from where its car stands once the earlier moves are finished, hence the
        // pause between them.
        var steps = new JsonArray { new JsonObject { ["wait"] = 0.4 } };
        foreach (var (car, from, to) in Swipes(e))
        {
            steps.Add(new JsonObject
            {
                ["_car"] = car,
                ["swipe"] = new JsonObject { ["from"] = Pt(from), ["to"] = Pt(to), ["duration"] = SwipeDuration },
            });
            steps.Add(new JsonObject { ["wait"] = 0.3 });
        }
        return new JsonObject { ["root"] = root, ["walkthrough"] = steps };
    }

    /// <summary>The first level shows a hand on the upright car and then one on the player's car.</summary>
    private static void AddTutorial(LevelEntry e, Vector2 origin, float cell, JsonObject fields, JsonArray statics)
    {
        var cars = e.Start.Blocks;
        // Takes the first vertical car in block order; with none, FindIndex gives -1 and the
        // centre falls back to the zero vector.
        int upright = Array.FindIndex(cars, c => c.Orientation == BlockOrientation.Orientation.Vertical);
        var uprightCentre = upright >= 0 ? CarCentre(cars[upright], origin, cell) : Vector2.Zero;
        var playerCentre = CarCentre(cars[0], origin, cell);
        // The arrow sits 1.45 cells above the middle of the car, which is 0.45 past the end of a
        // two-cell car. Only this first picture starts active.
        statics.Add(Tutorial("Tut1", true, uprightCentre + new Vector2(0.15f, -0.35f), "art/emoji/backhand_index_pointing_up", new Vector2(0f, 0.35f),
            uprightCentre + new Vector2(0f, cell * 1.45f), "art/emoji/up_arrow"));
        statics.Add(Tutorial("Tut2", false, playerCentre + new Vector2(0.1f, -0.35f), "art/emoji/backhand_index_pointing_right", new Vector2(0.35f, 0f),
            playerCentre + new Vector2(cell * 1.6f, 0f), "art/emoji/right_arrow"));
        fields["isTut"] = true;
        fields["tut1"] = Ref("Map/Static/Tut1");
        fields["tut2"] = Ref("Map/Static/Tut2");
    }

    /// <summary>
    /// The arrows pass a zero swing and a zero period through the same component that the hands
    /// use.
    /// </summary>
    private static JsonObject Picture(string name, Vector2 at, float scale, string art, Vector2 swing, float period) => new()
    {
        ["name"] = name, ["position"] = Pt(Round(at)), ["scale"] = scale,
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "SpriteRenderer" },
            new JsonObject
            {
                ["type"] = "EscapeTutorialHand",
                ["fields"] = new JsonObject { ["art"] = art, ["swing"] = Pt(swing), ["period"] = period },
            }),
    };

    /// <summary>
    /// The active flag is set on the parent of the hand and arrow, not on each picture.
    /// </summary>
    private static JsonObject Tutorial(string name, bool active, Vector2 hand, string handArt, Vector2 swing, Vector2 arrow, string arrowArt) => new()
    {
        ["name"] = name,
        ["active"] = active,
        ["children"] = new JsonArray(
            Picture("Hand", hand, 0.8f, handArt, swing, 1.2f),
            Picture("Arrow", arrow, 0.6f, arrowArt, Vector2.Zero, 0f)),
    };

    /// <summary>JSON with two-space indents and short number lists kept on one line.</summary>
    public static string Format(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Writes a node from the current position, without leading spaces, because the caller has
    /// already written the padding or the key. The indent is the depth at which the closing bracket
    /// goes.
    /// </summary>
    private static void Write(StringBuilder sb, JsonNode? node, int indent)
    {
        string pad = new(' ', indent * 2), inner = new(' ', (indent + 1) * 2);
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0) { sb.Append("{}"); return; }
                // Two members at most, all plain values, stay on one line, such as { "wait": 0.3
                // }. A null member is not a JsonValue, so it takes the long form and the
                // null-forgiving mark below holds.
                if (o.All(kv => kv.Value is JsonValue) && o.Count <= 2)
                {
                    sb.Append("{ ").Append(string.Join(", ", o.Select(kv => $"{Quote(kv.Key)}: {kv.Value!.ToJsonString()}"))).Append(" }");
                    return;
                }
                sb.Append("{\n");
                int i = 0;
                foreach (var kv in o)
                {
                    sb.Append(inner).Append(Quote(kv.Key)).Append(": ");
                    Write(sb, kv.Value, indent + 1);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }
                sb.Append(pad).Append('}');
                return;
            case JsonArray a:
                if (a.Count == 0) { sb.Append("[]"); return; }
                // Arrays of plain values stay on one line whatever their length, which keeps
                // points as [x, y].
                if (a.All(x => x is JsonValue))
                {
                    sb.Append('[').Append(string.Join(", ", a.Select(x => x!.ToJsonString()))).Append(']');
                    return;
                }
                sb.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    sb.Append(inner);
                    Write(sb, a[k], indent + 1);
                    sb.Append(k < a.Count - 1 ? ",\n" : "\n");
                }
                sb.Append(pad).Append(']');
                return;
            // System.Text.Json represents a JSON null as a null reference, so it needs its own
            // case.
            case null:
                sb.Append("null");
                return;
            default:
                sb.Append(node.ToJsonString());
                return;
        }
    }

    /// <summary>
    /// Lets the serializer add the quotes and escapes, so keys with special characters stay valid
    /// JSON.
    /// </summary>
    private static string Quote(string s) => JsonValue.Create(s).ToJsonString();

    /// <summary>
    /// At most four decimals, with a point in any locale: 1.50 becomes "1.5".
    /// </summary>
    public static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
