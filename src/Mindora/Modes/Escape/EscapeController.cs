using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Modes.Escape;

/// <summary>
/// The car-escape level: takes the level's start board from the catalogue, lays the cars out on the
/// board picture with a <see cref="BlockMovement"/> each, and reports the win to the level map. It can
/// also run the solver in the background and turn on hint mode, in which only the car of the next
/// move of the solution may be moved; each finished move shows the next one until the player's car
/// is out.
/// </summary>
public class EscapeController : Component
{
    public enum Difficulty { Easy = 0, Medium = 1, Hard = 2 }

    public enum MatrixMap { Cubic5x5 = 0, Cubic6x6 = 1 }

    /// <summary>The board origin (top-left corner of cell (0, 0)) of the Medium and Hard boards.</summary>
    public static readonly Vector2 BoardOrigin = new(-2.38f, 2.76f);

    /// <summary>Where the Easy levels' own pictures (the tutorial) were laid out for the board's corner.</summary>
    public static readonly Vector2 EasyOrigin = new(-2.472f, 2.638f);

    /// <summary>
    /// The Easy boards stand where the others do, centred across the screen, so the board does not jump
    /// when the levels move on to the Medium boards; the level's tutorial pictures move with it.
    /// </summary>
    public static Vector2 EasyBoardOrigin(int grid, float cell) => new(-grid * cell / 2f, BoardOrigin.Y);

    /// <summary>The controller of the escape level being played, or null.</summary>
    public static EscapeController? Instance { get; private set; }

    /// <summary>Sorting order of the cars; the board lies below, the hint marks above.</summary>
    public const int CarOrder = 10;

    public BrainQuizLevelMap? levelMap;
    public Difficulty currDifficulty;
    public int currLevel = 1;
    public MatrixMap matrixMap;
    public int holeRow = 2;
    public bool isTut;
    public GameObject? tut1;
    public GameObject? tut2;
    public SpriteRenderer? mapRender;
    public Sprite? map5x5;
    public Sprite? map6x6;
    public Sprite? PlayerSprite, Hori3Sprite, Vert3Sprite, Hori2Sprite, Vert2Sprite, Hori2Sprite2, Vert2Sprite2, playerHappySprite;
    public List<Sprite> playerList = new();
    public List<Sprite> hori3List = new();
    public List<Sprite> vert3List = new();
    public List<Sprite> hori2List = new();
    public List<Sprite> vert2List = new();
    public List<Sprite> hori2List2 = new();
    public List<Sprite> vert2List2 = new();
    public GameObject? lightSprite;
    public ExhaustSmoke? smokeEffect;
    public float boxSize5x5 = 95.4f;
    public float boxSize6x6 = 79f;

    [NonSerializedState] public Vector2 LeftTopPos;
    [NonSerializedState] public Vector2 LeftTopPositon;
    [NonSerializedState] public float BoxSize;
    [NonSerializedState] public Board GameBoard;
    [NonSerializedState] public GameObject[] gameObjs = Array.Empty<GameObject>();
    [NonSerializedState] public float randomValue;
    [NonSerializedState] public BoardSolution? sln;
    [NonSerializedState] public bool HintMode;

    /// <summary>The board the hinted move leads to, while a hint is shown.</summary>
    [NonSerializedState] public Board? hintNext;

    /// <summary>True while the solver runs for the hint.</summary>
    [NonSerializedState] public bool isSolving;

    [NonSerializedState] private GameObject? _hintFrame;
    [NonSerializedState] private GameObject? _hintGhost;
    [NonSerializedState] private bool _started;

    /// <summary>The number of boards in the list of <see cref="currDifficulty"/>.</summary>
    public int MaxLevel => List(currDifficulty).Count();

    private static IEnumerable<Board> List(Difficulty d) => d switch
    {
        Difficulty.Easy => Puzzle.EasyPuzzles(),
        Difficulty.Medium => Puzzle.MediumPuzzles(),
        _ => Puzzle.HardPuzzles(),
    };

    public override void OnEnable()
    {
        BrainQuizLevelMap.OnEscapeHint += ShowHintMoves;
        if (_started) Instance = this;
    }

    public override void OnDisable()
    {
        BrainQuizLevelMap.OnEscapeHint -= ShowHintMoves;
        if (Instance == this) Instance = null;
    }

    public override void OnDestroy()
    {
        BrainQuizLevelMap.OnEscapeHint -= ShowHintMoves;
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        Instance = this;
        _started = true;
        levelMap ??= GetComponentInParent<BrainQuizLevelMap>();
        FillDefaultPictures();
        BoxSize = matrixMap == MatrixMap.Cubic6x6 ? boxSize6x6 : boxSize5x5;
        LeftTopPos = BoardOrigin;
        if (currDifficulty == Difficulty.Medium)
        {
            if (mapRender != null) mapRender.sprite = matrixMap == MatrixMap.Cubic6x6 ? map6x6 : map5x5;
        }
        else if (currDifficulty == Difficulty.Easy)
        {
            LeftTopPos = EasyBoardOrigin(matrixMap == MatrixMap.Cubic6x6 ? 6 : 5, BoxSize / 100f);
            var shift = new Vector3(LeftTopPos - EasyOrigin, 0f);
            foreach (var t in new[] { tut1, tut2 })
                if (t != null) t.transform.position += shift;
        }
        LeftTopPositon = LeftTopPos;
        Board.Width = Board.Height = matrixMap == MatrixMap.Cubic6x6 ? 6 : 5;
        Board.HoleRow = holeRow;
        // A board drawn here has its pivot on the grid's corner, so it goes to the board origin.
        if (mapRender != null && EscapeArt.IsDrawnBoard(mapRender.sprite))
            mapRender.transform.position = new Vector3(LeftTopPos, mapRender.transform.position.Z);
        SetNewLevel(currLevel);
    }

    /// <summary>Pictures the level leaves unset are drawn in code.</summary>
    private void FillDefaultPictures()
    {
        int grid = matrixMap == MatrixMap.Cubic6x6 ? 6 : 5;
        // Only the board of this level's grid is drawn (each drawing takes a while).
        if (grid == 5) map5x5 ??= EscapeArt.Board(5, boxSize5x5 / 100f, holeRow);
        else map6x6 ??= EscapeArt.Board(6, boxSize6x6 / 100f, holeRow);
        if (mapRender != null && mapRender.sprite == null) mapRender.sprite = grid == 6 ? map6x6 : map5x5;
        PlayerSprite ??= EscapeArt.Car(EscapeArt.Paint.Player, 2, false);
        playerHappySprite ??= EscapeArt.HappyPlayer();
        Hori3Sprite ??= EscapeArt.Car(EscapeArt.Paint.Purple, 3, false);
        Vert3Sprite ??= EscapeArt.Car(EscapeArt.Paint.Orange, 3, false);
        Hori2Sprite ??= EscapeArt.Car(EscapeArt.Paint.Blue, 2, false);
        Vert2Sprite ??= EscapeArt.Car(EscapeArt.Paint.Yellow, 2, false);
        Hori2Sprite2 ??= EscapeArt.Car(EscapeArt.Paint.Green, 2, false);
        Vert2Sprite2 ??= EscapeArt.Car(EscapeArt.Paint.Teal, 2, false);
        if (playerList.Count == 0) playerList = EscapeArt.BlinkFrames(EscapeArt.Paint.Player, 2);
        if (hori3List.Count == 0) hori3List = EscapeArt.BlinkFrames(EscapeArt.Paint.Purple, 3);
        if (vert3List.Count == 0) vert3List = EscapeArt.BlinkFrames(EscapeArt.Paint.Orange, 3);
        if (hori2List.Count == 0) hori2List = EscapeArt.BlinkFrames(EscapeArt.Paint.Blue, 2);
        if (vert2List.Count == 0) vert2List = EscapeArt.BlinkFrames(EscapeArt.Paint.Yellow, 2);
        // In Easy and Hard every short car blinks with the second list whatever its picture; the
        // second lists are drawn to match the second pictures.
        if (hori2List2.Count == 0) hori2List2 = currDifficulty == Difficulty.Medium ? EscapeArt.BlinkFrames(EscapeArt.Paint.Green, 2) : EscapeArt.BlinkFrames(EscapeArt.Paint.Blue, 2);
        if (vert2List2.Count == 0) vert2List2 = currDifficulty == Difficulty.Medium ? EscapeArt.BlinkFrames(EscapeArt.Paint.Teal, 2) : EscapeArt.BlinkFrames(EscapeArt.Paint.Yellow, 2);
        if (currDifficulty == Difficulty.Medium)
        {
            if (lightSprite == null)
            {
                lightSprite = new GameObject("Light");
                lightSprite.transform.SetParent(transform, false);
                lightSprite.AddComponent<SpriteRenderer>();
                lightSprite.SetActive(false);
            }
            if (lightSprite.GetComponent<SpriteRenderer>() is { } lr)
            {
                lr.sprite ??= EscapeArt.HeadLight();
                lr.sortingOrder = CarOrder + 1;
            }
            if (smokeEffect == null)
            {
                var smoke = new GameObject("Smoke");
                smoke.transform.SetParent(transform, false);
                smokeEffect = smoke.AddComponent<ExhaustSmoke>();
            }
        }
    }

    /// <summary>Element <paramref name="levelno"/> (from 0) of the list of <see cref="currDifficulty"/>, or null outside the list.</summary>
    public Board? GetPuzzle(int levelno)
    {
        if (levelno < 0) return null;
        foreach (var b in List(currDifficulty))
            if (levelno-- == 0) return b;
        return null;
    }

    /// <summary>Takes board <see cref="currLevel"/> of the list and lays it out; the argument is not used.</summary>
    public void SetNewLevel(int LevelNo)
    {
        var b = GetPuzzle(currLevel - 1);
        if (b == null)
        {
            MyDebug.Log($"ESCAPE: no board {currLevel} in the {currDifficulty} list ({MaxLevel} boards)" + (Puzzle.CatalogueError is string e ? ": " + e : ""));
            GameBoard = new Board(Array.Empty<Block>());
            return;
        }
        GameBoard = b.Value;
        SetPuzzle(GameBoard);
    }

    /// <summary>Lays out the cars of <paramref name="b"/>, each with its picture, collider and <see cref="BlockMovement"/>.</summary>
    public void SetPuzzle(Board b)
    {
        var cars = b.Blocks;
        gameObjs = new GameObject[cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            bool vertical = car.Orientation == Orientation.Vertical;
            float r = 0f;
            Sprite? picture;
            if (i == 0) picture = PlayerSprite;
            else
            {
                r = SharedRandom.Value;
                randomValue = r;
                if (car.Length != 2) picture = vertical ? Vert3Sprite : Hori3Sprite;
                else if (currDifficulty == Difficulty.Easy) picture = vertical ? Vert2Sprite : Hori2Sprite;
                else if (r < 0.5f) picture = vertical ? Vert2Sprite : Hori2Sprite;
                else picture = vertical ? Vert2Sprite2 : Hori2Sprite2;
            }
            picture ??= EscapeArt.Car(EscapeArt.Paint.Blue, car.Length, false);
            var go = InstantiateBlock(picture, car, false, null);
            var bm = go.AddComponent<BlockMovement>();
            bm.thisblockId = i;
            bm.thisBlock = car;
            bm.control = this;
            bm.startPos = LeftTopPos;
            go.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            go.tag = "Game";
            gameObjs[i] = go;
            go.transform.SetParent(transform, true);
            if (i == 0)
            {
                bm.spriteList = playerList;
                bm.isMain = true;
            }
            else if (car.Length != 2) bm.spriteList = vertical ? vert3List : hori3List;
            else if (r < 0.5f && currDifficulty == Difficulty.Medium) bm.spriteList = vertical ? vert2List : hori2List;
            else bm.spriteList = vertical ? vert2List2 : hori2List2;
        }
    }

    /// <summary>
    /// Makes a car object (or, with <paramref name="Changeobj"/>, reuses <paramref name="ObjtoChange"/>):
    /// the picture turned for a vertical car, scaled to span its cells, at its place on the board.
    /// </summary>
    public GameObject InstantiateBlock(Sprite sprite, Block block, bool Changeobj, GameObject? ObjtoChange)
    {
        GameObject go;
        if (Changeobj && ObjtoChange != null)
        {
            go = ObjtoChange;
            var sr = go.GetComponent<SpriteRenderer>() ?? go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
        }
        else
        {
            go = new GameObject(sprite.name);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = CarOrder;
            // The collider is fitted to the picture: touches and the clear-way ray hit it.
            var ws = sprite.worldSize;
            var box = go.AddComponent<BoxCollider2D>();
            box.size = ws;
            box.offset = new Vector2((0.5f - sprite.pivot.X) * ws.X, (0.5f - sprite.pivot.Y) * ws.Y);
        }
        go.transform.localEulerAngles = block.Orientation == Orientation.Vertical ? new Vector3(0f, 180f, -90f) : Vector3.Zero;
        // Pictures are 100 pixels a unit, so this is the cell size times the length over the texture width.
        var size = sprite.worldSize;
        float cell = BoxSize / 100f;
        go.transform.localScale = new Vector3(cell * block.Length / size.X, cell / size.Y, 1f);
        go.name = sprite.name;
        go.transform.position = GetBlockPosition(block);
        return go;
    }

    /// <summary>The top-left corner of the car's first cell.</summary>
    public Vector3 GetBlockPosition(Block block)
    {
        float cell = BoxSize / 100f;
        return new Vector3(LeftTopPositon.X + cell * block.Column, LeftTopPositon.Y - cell * block.Row, 0f);
    }

    /// <summary>The level is won: no car takes touches any more, and the map hears of it.</summary>
    public void LevelClear() => OnWinGame();

    public void OnWinGame()
    {
        ClearHintMarks();
        foreach (var go in gameObjs)
            if (go != null && !go.IsDestroyed && go.GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
        (levelMap ?? LevelMap.Current as BrainQuizLevelMap)?.Finish();
    }

    // ---- hint mode ------------------------------------------------------------------------------

    /// <summary>
    /// Starts the hint: the solver searches a copy of the play board in the background, then the car
    /// of the next move is marked and is the only one that moves. Nothing happens while a search runs,
    /// after the level has ended, or without a board.
    /// </summary>
    [ContentCallable]
    public void ShowHintMoves()
    {
        if (!_started || isSolving || GameBoard.Blocks.Length == 0) return;
        if (levelMap != null && levelMap.isFinished) return;
        StartCoroutine(GetSolution());
    }

    /// <summary>Runs the solver on a worker thread and turns hint mode on once it is done.</summary>
    public IEnumerator GetSolution()
    {
        var gate = new object();
        bool done = false;
        isSolving = true;
        HintMode = true;
        ClearHintMarks();
        yield return null;
        var copy = new Board((Block[])GameBoard.Blocks.Clone());
        var worker = new Thread(() =>
        {
            BoardSolution? found = null;
            try { found = Puzzle.FindSolutionBFS(copy); }
            catch (Exception e) { MyDebug.Log("ESCAPE: the solver failed: " + e.Message); }
            lock (gate)
            {
                sln = found;
                done = true;
            }
        }) { IsBackground = true, Name = "escape solver" };
        worker.Start();
        yield return null;
        while (true)
        {
            bool finished;
            lock (gate) finished = done;
            if (finished) break;
            yield return null;
        }
        isSolving = false;
        SetHint();
        HintMode = hintNext != null;
    }

    /// <summary>After a finished search: marks the car of the solution's next move, or leaves hint mode when there is none.</summary>
    public void SetHint()
    {
        hintNext = null;
        if (sln == null)
        {
            MyDebug.Log("ESCAPE: no way out from this board");
            ClearHintFlags();
            return;
        }
        if (sln.Moves.Count > 0) sln.Moves.Pop(); // the board the search started from
        ShowNextHint();
    }

    private void ShowNextHint()
    {
        ClearHintFlags();
        ClearHintMarks();
        if (sln == null || sln.Moves.Count == 0)
        {
            hintNext = null;
            return;
        }
        var next = sln.Moves.Pop();
        int idx = next.HighlightIndex;
        if (idx < 0 || idx >= gameObjs.Length || gameObjs[idx] == null)
        {
            hintNext = null;
            return;
        }
        hintNext = next;
        var car = gameObjs[idx];
        if (car.GetComponent<BlockMovement>() is { } bm) bm.isthiscurrHintObj = true;
        MarkHint(car, next.Blocks[idx]);
    }

    /// <summary>
    /// A car finished its move. In hint mode: when the board is where the solution leads, the next
    /// move is shown; otherwise the solver runs again from the new board.
    /// </summary>
    public void OnCarMoved(BlockMovement car)
    {
        if (!HintMode || isSolving) return;
        if (levelMap != null && levelMap.isFinished) return;
        if (hintNext is Board expected && expected.Equals(GameBoard))
        {
            ShowNextHint();
            if (hintNext == null) HintMode = false;
        }
        else StartCoroutine(GetSolution());
    }

    private void ClearHintFlags()
    {
        foreach (var go in gameObjs)
            if (go != null && !go.IsDestroyed && go.GetComponent<BlockMovement>() is { } bm) bm.isthiscurrHintObj = false;
    }

    private void MarkHint(GameObject car, Block target)
    {
        _hintFrame = new GameObject("HintFrame");
        var fr = _hintFrame.AddComponent<SpriteRenderer>();
        fr.sprite = EscapeArt.HintFrame(target.Length);
        fr.sortingOrder = CarOrder + 2;
        _hintFrame.transform.SetParent(car.transform, false);
        // The frame has the car's own picture size, so it sits on the car at the car's scale.
        var carSize = car.GetComponent<SpriteRenderer>()?.sprite?.worldSize ?? fr.sprite.worldSize;
        var frameSize = fr.sprite.worldSize;
        _hintFrame.transform.localScale = new Vector3(carSize.X / frameSize.X, carSize.Y / frameSize.Y, 1f);

        _hintGhost = new GameObject("HintGhost");
        var gr = _hintGhost.AddComponent<SpriteRenderer>();
        gr.sprite = EscapeArt.HintGhost(target.Length);
        gr.sortingOrder = CarOrder - 1;
        _hintGhost.transform.SetParent(transform, false);
        _hintGhost.transform.localEulerAngles = target.Orientation == Orientation.Vertical ? new Vector3(0f, 180f, -90f) : Vector3.Zero;
        float cell = BoxSize / 100f;
        var gs = gr.sprite.worldSize;
        _hintGhost.transform.localScale = new Vector3(cell * target.Length / gs.X, cell / gs.Y, 1f);
        _hintGhost.transform.position = GetBlockPosition(target);
    }

    private void ClearHintMarks()
    {
        if (_hintFrame != null && !_hintFrame.IsDestroyed) EngineObject.Destroy(_hintFrame);
        if (_hintGhost != null && !_hintGhost.IsDestroyed) EngineObject.Destroy(_hintGhost);
        _hintFrame = _hintGhost = null;
    }

    public override void Update()
    {
        // The hint marks pulse gently.
        if (_hintFrame != null && !_hintFrame.IsDestroyed && _hintFrame.GetComponent<SpriteRenderer>() is { } fr)
        {
            var c = fr.color;
            c.a = 0.8f + 0.2f * MathF.Sin(Time.unscaledTime * 6f);
            fr.color = c;
        }
    }
}
