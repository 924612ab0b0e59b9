using System.Numerics;
using Mindora.Engine;
using Mindora.Services;

namespace Mindora.Modes.Snake;

/// <summary>A grid cell as a level file writes it: [column, row].</summary>
public struct SnakeCell
{
    public int col;
    public int row;

    public SnakeCell(int col, int row) { this.col = col; this.row = row; }

    public override readonly string ToString() => $"[{col}, {row}]";
}

/// <summary>
/// Builds a snake board from the level file's description of the grid: one <see cref="SnakePoint"/>
/// per cell (stones included) with its dot and fruit, the board's backing, the snake's body and head,
/// and hands them to the <see cref="SnakeControl"/> on the same object. Cell (c, r) sits at
/// <see cref="origin"/> + (c, r) × <see cref="cellSize"/>, column c to the right and row r upwards.
/// </summary>
public class SnakeCreateLevel : Component
{
    public const string HeadPicture = "SnakeMode/art/snake_head";
    public const string HeadWinPicture = "SnakeMode/art/snake_head_win";

    public int width = 3;
    public int height = 3;
    public float cellSize = 1.2f;
    public Vector2 origin;
    public List<SnakeCell> stones = new();
    public SnakeCell start;
    /// <summary>The fruit of every cell, row by row from row 0; "" on stones.</summary>
    [ContentPath] public List<string> fruits = new();
    /// <summary>The picture shown on stone cells.</summary>
    [ContentPath] public string stone = "art/emoji/rock";

    [NonSerializedState] public bool isBuilt;
    /// <summary>Why the board could not be built, when it could not.</summary>
    [NonSerializedState] public string? buildError;

    public override void Start() => Build();

    /// <summary>What is wrong with the grid description, or null when it can be built.</summary>
    public string? Validate()
    {
        if (width < 1 || height < 1) return $"the grid is {width}x{height}; both sides must be at least 1";
        if (width * height > 400) return $"the grid is {width}x{height}; at most 400 cells are allowed";
        if (!(cellSize > 0)) return $"cellSize is {cellSize}; it must be more than 0";
        if (!Inside(start)) return $"start {start} lies outside the {width}x{height} grid";
        var seen = new HashSet<(int, int)>();
        foreach (var s in stones)
        {
            if (!Inside(s)) return $"stone {s} lies outside the {width}x{height} grid";
            if (!seen.Add((s.col, s.row))) return $"stone {s} is listed twice";
            if (s.col == start.col && s.row == start.row) return $"start {start} is a stone";
        }
        if (fruits.Count != width * height)
            return $"fruits holds {fruits.Count} entries; a {width}x{height} grid needs {width * height}";
        return null;
    }

    private bool Inside(SnakeCell c) => c.col >= 0 && c.col < width && c.row >= 0 && c.row < height;

    /// <summary>Builds the board once; a grid that cannot be built is reported and leaves the level empty.</summary>
    public void Build()
    {
        if (isBuilt || buildError != null) return;
        buildError = Validate();
        if (buildError != null)
        {
            EngineErrors.Warn($"snake level '{transform.GetPath()}': {buildError}");
            return;
        }
        isBuilt = true;

        var control = GetComponent<SnakeControl>() ?? gameObject.AddComponent<SnakeControl>();
        int layer = Layers.NameToLayer(SnakeControl.PointLayer);
        if (layer < 0) layer = 12;
        control.lay = 1 << layer;

        float cs = cellSize;
        var stoneSet = new HashSet<(int, int)>(stones.Select(s => (s.col, s.row)));
        var backing = ModeArt.Child(transform, "Board", Vector3.Zero);
        float bw = width * cs + cs * 0.3f, bh = height * cs + cs * 0.3f;
        var centre = origin + new Vector2((width - 1) * cs, (height - 1) * cs) / 2;
        var panel = ModeArt.Picture(backing.transform, "Backing", ModeArt.Panel(bw, bh, "#FFF7E8", "#EDBE86", 0.3f, 0.07f), 1f, -10,
            new Vector3(centre, 0.5f));
        panel.size = new Vector2(bw, bh);

        var pointsRoot = ModeArt.Child(transform, "Points", Vector3.Zero);
        var board = new List<SnakePoint>();
        SnakePoint? first = null;
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
            {
                bool isStone = stoneSet.Contains((c, r));
                var pos = origin + new Vector2(c, r) * cs;
                var go = ModeArt.Child(pointsRoot.transform, $"Point {c},{r}", new Vector3(pos, 0));
                go.layer = layer;
                var tileHex = isStone ? "#E3D8CC" : ((c + r) % 2 == 0 ? "#FFE9C9" : "#FFDDB3");
                ModeArt.Picture(go.transform, "Tile", ModeArt.Tile(tileHex), cs * 0.92f, -5);
                var col = go.AddComponent<BoxCollider2D>();
                col.size = new Vector2(cs * 0.94f, cs * 0.94f);
                col.isTrigger = true;
                var sp = go.AddComponent<SnakePoint>();
                sp.col = c;
                sp.row = r;
                if (isStone)
                {
                    sp.state = SnakePoint.Stone;
                    ModeArt.Picture(go.transform, "Stone", Sprite.Load(stone), cs * 0.8f, 2);
                    continue;
                }
                sp.dotObj = ModeArt.Picture(go.transform, "Dot", ModeArt.Disc("#E2B98A"), cs * 0.2f, -4).gameObject;
                var fruit = fruits[r * width + c];
                if (!string.IsNullOrEmpty(fruit))
                    sp.fruitObj = ModeArt.Picture(go.transform, "Fruit", Sprite.Load(fruit), cs * 0.66f, 2).gameObject;
                board.Add(sp);
                if (c == start.col && r == start.row) first = sp;
            }

        // The body: a thick rounded green line with a darker edge, lighter towards the tail.
        var body = ModeArt.Child(transform, "Body", new Vector3(0, 0, -0.1f));
        var lr = body.AddComponent<LineRenderer>();
        lr.startWidth = lr.endWidth = cs * 0.44f;
        lr.startColor = Color.Hex("#A6DE6F");
        lr.endColor = Color.Hex("#72C24A");
        lr.numCapVertices = 10;
        lr.numCornerVertices = 8;
        lr.sortingOrder = 5;
        LineEdge.Under(lr, Color.Hex("#4C9A31"), cs * 0.035f);

        var head = ModeArt.Child(transform, "Head", new Vector3(first!.transform.position.X, first.transform.position.Y, -0.2f));
        var face = ModeArt.Picture(head.transform, "Face", Sprite.Load(HeadPicture), cs * 0.8f, 8);
        var anim = head.AddComponent<Animator>();
        anim.clips.Add(new AnimClip { name = "idle", length = 0.1f });
        var hurt = new AnimClip { name = "hurt", length = 0.2f, next = "idle" }
            .Track("Face", AnimProperty.LocalScale, Ease.Linear, (0f, 1f), (0.07f, 0.8f), (0.14f, 1.1f), (0.2f, 1f))
            .Track("Face", AnimProperty.LocalAngle, Ease.Linear, (0f, 0f), (0.05f, 14f), (0.1f, -14f), (0.15f, 8f), (0.2f, 0f));
        anim.clips.Add(hurt);
        anim.transitions.Add(new AnimTransition { from = "*", to = "hurt", trigger = "Hurt" });
        anim.defaultClip = "idle";
        anim.Play("idle");

        control.board = board;
        control.firstPoints = first;
        control.lr = lr;
        control.headTrans = head.transform;
        control.headSr = face;
        control.headAnim = anim;
        control.headWinSprite ??= Sprite.Load(HeadWinPicture);
        var bank = SoundManager.Instance?.soundBank;
        control.eatClip ??= bank?.GetClip(SFX.eat);
        control.cutClip ??= bank?.GetClip(SFX.slice);
        control.colClip ??= bank?.GetClip(SFX.trap);
    }
}
