using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Services;
using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Modes.Escape;

/// <summary>
/// One car on the escape board. A swipe that starts on the car drags it along its axis within the free
/// cells, under the finger; a quick flick carries it on, and it snaps to the nearest cell (halves to the even cell,
/// at most 5) with a short glide. The play board changes as the swipe ends. When the player's car
/// touches the right-hand edge the level is won; in the Medium boards the player's car also watches
/// its way out and wins as soon as nothing stands before it.
/// </summary>
public class BlockMovement : Component
{
    /// <summary>Seconds a car takes to glide into its new cell.</summary>
    public const float GlideTime = 0.15f;

    /// <summary>The drag offset is divided by this each update.</summary>
    public const float DragDivisor = 30f;

    /// <summary>The fling speed is divided by this.</summary>
    public const float FlingDivisor = 5f;

    /// <summary>No swipe moves a car to a cell number beyond this.</summary>
    public const int MaxCell = 5;

    /// <summary>
    /// A swipe shorter than this is a flick and keeps the fling; a longer one is a drag, and the car
    /// stays where the finger left it.
    /// </summary>
    public const float FlickSeconds = 0.25f;

    /// <summary>World x the player's car drives out to.</summary>
    public const float DriveOutX = 3f;

    [NonSerializedState] public EscapeController? control;
    [NonSerializedState] public int thisblockId;
    [NonSerializedState] public Block thisBlock;
    [NonSerializedState] public Block previousBlock;
    [NonSerializedState] public bool isMain;
    [NonSerializedState] public bool isthiscurrHintObj;
    [NonSerializedState] public float Left, Right, Up, Down;
    [NonSerializedState] public bool SwipeStart;
    [NonSerializedState] public bool LerpStart;
    [NonSerializedState] public float LerpStartTime;
    [NonSerializedState] public Vector2 startPos;
    [NonSerializedState] public Vector2 startMousePos;
    [NonSerializedState] public float startMouseTime;
    [NonSerializedState] public Vector3 currPos;
    [NonSerializedState] public Vector3 swipeStartPos;
    [NonSerializedState] public Vector3 swipeEndPos;
    [NonSerializedState] public float speed;
    [NonSerializedState] public SpriteRenderer? spriteRenderer;
    [NonSerializedState] public List<Sprite> spriteList = new();
    [NonSerializedState] public float boundX, boundY;
    [NonSerializedState] public Vector3 delta;
    [NonSerializedState] public GameObject? light;
    [NonSerializedState] public ExhaustSmoke? smokeEffect;
    [NonSerializedState] public Sprite? playerHappy;
    [NonSerializedState] public bool canWin;

    /// <summary>Where the fling of a flick starts from: the car's start, crept on by the finger's offset over 30 each update.</summary>
    [NonSerializedState] private Vector3 _flingFrom;
    [NonSerializedState] private bool _subscribed;
    [NonSerializedState] private bool _watchesWay;

    /// <summary>
    /// The cell number a swipe lands on: <paramref name="distance"/> from the board origin divided by
    /// the cell size, rounded to the nearest whole cell with halves going to the even one, at most 5.
    /// </summary>
    public static int SnapCell(float distance, float cell)
    {
        double n = Math.Round(Math.Abs(distance) / cell, MidpointRounding.ToEven);
        return (int)Math.Min(n, MaxCell);
    }

    /// <summary>Seconds a swipe lasted, as the fling uses it: a swipe that took no time counts as 0.1 s.</summary>
    public static float SwipeSeconds(float started, float now)
    {
        float t = now - started;
        return t <= 0f ? 0.1f : t;
    }

    private bool Horizontal => thisBlock.Orientation == Orientation.Horizontal;

    public override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        SwipeGestures.Started += HandleSwipeStart;
        SwipeGestures.Ended += HandleSwipeEnd;
    }

    public override void OnDisable() => Unsubscribe();

    public override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        SwipeGestures.Started -= HandleSwipeStart;
        SwipeGestures.Ended -= HandleSwipeEnd;
    }

    public override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        StartBlink();
        if (isMain && control != null && control.currDifficulty == EscapeController.Difficulty.Medium)
        {
            var size = spriteRenderer?.bounds.size ?? Vector3.Zero;
            boundX = size.X;
            boundY = size.Y;
            delta = new Vector3(boundX + 0.1f, -boundY / 2f, 0f);
            smokeEffect = control.smokeEffect;
            if (smokeEffect != null)
            {
                smokeEffect.transform.SetParent(transform, false);
                smokeEffect.transform.localPosition = new Vector3(0.15f, -boundY / 2f, 0f);
            }
            light = control.lightSprite;
            if (light != null)
            {
                light.transform.SetParent(transform, false);
                light.transform.localScale = Vector3.One;
                light.transform.localPosition = new Vector3(3.22f, -0.83f, 0f);
                light.SetActive(false);
            }
            playerHappy = control.playerHappySprite;
            _watchesWay = true;
        }
    }

    private void StartBlink()
    {
        if (spriteList.Count != 2) return;
        InvokeRepeating(nameof(ChangeSprite), SharedRandom.Range(1f, 3f), SharedRandom.Range(2f, 3f));
    }

    /// <summary>The blink: frame 1 for a moment, then frame 0 again.</summary>
    public void ChangeSprite()
    {
        if (!gameObject.activeInHierarchy || spriteRenderer == null || spriteList.Count < 2) return;
        StartCoroutine(Blink());
    }

    private IEnumerator Blink()
    {
        spriteRenderer!.sprite = spriteList[1];
        yield return new WaitForSeconds(0.04f);
        // The happy picture wins over the blink once the way is clear.
        if (!canWin) spriteRenderer.sprite = spriteList[0];
    }

    // ---- swipes ---------------------------------------------------------------------------------

    private bool Playable => !IsDestroyed && gameObject.activeInHierarchy && control != null && !control.IsDestroyed;

    /// <summary>The touch point in world coordinates.</summary>
    public static Vector2 ToWorld(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null || cam.IsDestroyed)
        {
            // No camera: the default view, half-height 5 about the origin.
            float size = 5f, aspect = (float)Mindora.Engine.Screen.width / Mindora.Engine.Screen.height;
            return new((screen.X / Mindora.Engine.Screen.width - 0.5f) * 2 * size * aspect, (screen.Y / Mindora.Engine.Screen.height - 0.5f) * 2 * size);
        }
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Level input is closed while the level is paused or over, or the finger is on the interface.</summary>
    private static bool InputOpen()
    {
        if (GameController.Instance is { } gc && !gc.canTap) return false;
        if (LevelMap.CurrentFinished) return false;
        return !Controller.IsPointerOverUIObject();
    }

    private void HandleSwipeStart(Vector2 screen) => OnSwipeStart(ToWorld(screen));

    private void HandleSwipeEnd(Vector2 start, Vector2 screen, float seconds, SwipeDirection direction) => OnSwipeEnd(ToWorld(screen));

    /// <summary>A swipe begins at <paramref name="touch"/>: it is this car's when it starts on the car (and, in hint mode, the car is the hinted one).</summary>
    public void OnSwipeStart(Vector2 touch)
    {
        if (!Playable || !InputOpen()) return;
        var ctl = control!;
        var hit = Physics2D.OverlapPoint(touch);
        if (hit == null || hit.gameObject != gameObject) return;
        if (ctl.HintMode && !isthiscurrHintObj) return;
        if (thisblockId < 0 || thisblockId >= ctl.GameBoard.Blocks.Length) return;
        SwipeStart = true;
        currPos = transform.position;
        _flingFrom = currPos;
        startMouseTime = Time.time;
        startMousePos = touch;
        var m = ctl.GameBoard.CalculateMovement(thisblockId);
        float cell = ctl.BoxSize / 100f;
        Left = currPos.X - m.Left * cell;
        Right = currPos.X + m.Right * cell;
        Up = currPos.Y + m.Up * cell;
        Down = currPos.Y - m.Down * cell;
    }

    /// <summary>
    /// One update of the swipe, with the finger at <paramref name="touch"/> heading <paramref name="direction"/>:
    /// the car stays under the finger, within its free cells (a finger held still holds the car). The
    /// fling's start creeps on by the finger's offset over 30.
    /// </summary>
    public void OnSwipe(Vector2 touch, SwipeDirection direction)
    {
        if (!Playable || !SwipeStart || LerpStart) return;
        var p = transform.position;
        if (Horizontal && direction is SwipeDirection.Left or SwipeDirection.Right)
        {
            _flingFrom.X = Math.Clamp(_flingFrom.X + (touch.X - startMousePos.X) / DragDivisor, Left, Right);
            p.X = Math.Clamp(currPos.X + touch.X - startMousePos.X, Left, Right);
            p.Z = 0f;
            transform.position = p;
        }
        else if (!Horizontal && direction is SwipeDirection.Up or SwipeDirection.Down)
        {
            _flingFrom.Y = Math.Clamp(_flingFrom.Y + (touch.Y - startMousePos.Y) / DragDivisor, Down, Up);
            p.Y = Math.Clamp(currPos.Y + touch.Y - startMousePos.Y, Down, Up);
            transform.position = p;
        }
    }

    /// <summary>The swipe ends with the finger at <paramref name="touch"/>: the fling carries the car on, it snaps to a cell and the play board takes the new place.</summary>
    public void OnSwipeEnd(Vector2 touch)
    {
        if (!Playable || !SwipeStart || LerpStart) return;
        var ctl = control!;
        float t = SwipeSeconds(startMouseTime, Time.time);
        float cell = ctl.BoxSize / 100f;
        var pos = transform.position;
        // A flick flings the car on; after a drag it snaps from where the finger left it.
        bool flick = t < FlickSeconds;
        int n;
        if (Horizontal)
        {
            speed = flick ? (touch.X - startMousePos.X) / t / FlingDivisor : 0f;
            float target = flick ? Math.Clamp(_flingFrom.X + speed, Left, Right) : Math.Clamp(pos.X, Left, Right);
            n = SnapCell(startPos.X - target, cell);
        }
        else
        {
            speed = flick ? (touch.Y - startMousePos.Y) / t / FlingDivisor : 0f;
            float target = flick ? Math.Clamp(_flingFrom.Y + speed, Down, Up) : Math.Clamp(pos.Y, Down, Up);
            n = SnapCell(startPos.Y - target, cell);
        }
        swipeStartPos = pos;
        LerpStart = true;
        LerpStartTime = Time.time;
        previousBlock = thisBlock;
        thisBlock = ctl.GameBoard.AddNewValue(thisblockId, n);
        if (ctl.isTut)
        {
            if (!Horizontal)
            {
                ctl.tut1?.SetActive(false);
                ctl.tut2?.SetActive(true);
            }
            else if (ctl.tut1 == null || !ctl.tut1.activeSelf)
                ctl.tut2?.SetActive(false);
        }
        swipeEndPos = ctl.GetBlockPosition(thisBlock);
    }

    // ---- every frame ----------------------------------------------------------------------------

    public override void Update()
    {
        if (control == null || control.IsDestroyed) return;
        // The swipe is updated every frame the finger stays down, moving or not.
        if (SwipeStart && !LerpStart && SwipeGestures.IsSwiping && Input.GetMouseButton(0) && Time.timeScale > 0f)
            OnSwipe(ToWorld(Input.pointerPosition), SwipeGestures.DirectionOf(SwipeGestures.StartPosition, Input.pointerPosition));
        if (LerpStart) Glide();
        if (_watchesWay) WatchWayOut();
    }

    private void Glide()
    {
        var ctl = control!;
        float elapsed = Time.time - LerpStartTime;
        transform.position = swipeStartPos + (swipeEndPos - swipeStartPos) * Math.Clamp(elapsed / GlideTime, 0f, 1f);
        if (elapsed <= GlideTime) return;
        LerpStart = false;
        if ((transform.position - currPos).LengthSquared() >= 1e-10f)
        {
            var sm = SoundManager.Instance;
            sm?.PlaySFX(sm.soundBank?.appearClip, 1f, 0f);
            var cars = ctl.GameBoard.Blocks;
            int edge = ctl.matrixMap == EscapeController.MatrixMap.Cubic6x6 ? 4 : 3;
            if (cars.Length > 0 && cars[0].Column >= edge)
            {
                Tweens.MoveX(transform, DriveOutX, 0.3f);
                ctl.LevelClear();
            }
            else ctl.OnCarMoved(this);
        }
        SwipeStart = false;
    }

    /// <summary>The Medium check: a ray from just before the player's car to the right; nothing on it means the way is clear.</summary>
    private void WatchWayOut()
    {
        var origin = transform.position + delta;
        var dir = transform.right * 10f;
        var hit = Physics2D.Raycast(new Vector2(origin.X, origin.Y), new Vector2(dir.X, dir.Y));
        bool shown = light != null && light.activeSelf;
        if (!hit && !shown && !canWin)
        {
            light?.SetActive(true);
            smokeEffect?.Play();
            CancelInvoke(nameof(ChangeSprite));
            if (spriteRenderer != null && playerHappy != null) spriteRenderer.sprite = playerHappy;
            canWin = true;
            SoundManager.Instance?.PlaySFX(SFX.carStart, 1f, 0f);
            SoundManager.Instance?.PlaySFX(SFX.carBipBip, 0.5f, 0.7f);
            StartCoroutine(DriveOut());
        }
        else if (hit && shown)
        {
            light!.SetActive(false);
            if (spriteRenderer != null && spriteList.Count > 0) spriteRenderer.sprite = spriteList[0];
            smokeEffect?.Stop();
            StartBlink();
            canWin = false;
        }
    }

    private IEnumerator DriveOut()
    {
        control?.LevelClear();
        yield return new WaitForSeconds(0.5f);
        Tweens.MoveX(transform, DriveOutX, 1f);
    }
}
