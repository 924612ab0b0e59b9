using System.Numerics;

namespace Mindora.Engine;

/// <summary>Keys the game and its test shortcuts use.</summary>
public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, LeftControl,
}

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>The primary pointer is held (mouse button or finger).</summary>
    public bool PointerHeld;

    /// <summary>
    /// The primary pointer went down since the last frame even if it is already up again (a quick click:
    /// its press and release fell between two frames).
    /// </summary>
    public bool PointerTapped;

    /// <summary>Pointer position in reference screen pixels (origin bottom-left, y up).</summary>
    public Vector2 PointerPosition;

    /// <summary>Keys held down this frame.</summary>
    public readonly HashSet<KeyCode> KeysHeld = new();

    /// <summary>Keys pressed during this frame even if already released (a quick tap of a key).</summary>
    public readonly HashSet<KeyCode> KeysTapped = new();

    /// <summary>Device acceleration in g (x sideways, y up, z out of the screen); at rest (0, -1, 0).</summary>
    public Vector3 Acceleration = new(0, -1, 0);

    /// <summary>The part of the sideways acceleration that comes from the phone held tilted (already in <see cref="Acceleration"/>), in g.</summary>
    public float Tilt;

    /// <summary>The side the phone is being held tilted to this frame (−1 left … 1 right, 0 none): a tilt key held, or a script's tilt.</summary>
    public float TiltHeld;

    /// <summary>Characters typed this frame (for text input).</summary>
    public readonly List<char> TypedChars = new();
}

/// <summary>Something that fills in the input of each frame: the window, or a script.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>
/// The input of the current frame, polled once per frame: the primary pointer (the mouse is the finger),
/// keys (Esc is the back key) and the device acceleration.
/// </summary>
public static class Input
{
    private static readonly InputFrame _frame = new();
    private static bool _held, _wasHeld, _pendingTap;
    private static readonly HashSet<KeyCode> _keysNow = new(), _keysBefore = new(), _heldNow = new(), _tappedNow = new(), _tappedBefore = new();
    private static Vector2 _pos;

    public static Vector3 mousePosition => new(_pos.X, _pos.Y, 0);
    public static Vector2 pointerPosition => _pos;
    public static Vector3 acceleration => _frame.Acceleration;
    public static int touchCount => _held ? 1 : 0;
    public static IReadOnlyList<char> typedChars => _frame.TypedChars;

    /// <summary>Button 0 is the primary pointer; other buttons never report.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && _held && !_wasHeld;
    public static bool GetMouseButton(int button) => button == 0 && _held;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_held && _wasHeld;

    /// <summary>Pressed this frame: newly held, or tapped (a tap in each of two frames in a row counts twice).</summary>
    public static bool GetKeyDown(KeyCode k) => _tappedNow.Contains(k) || (_keysNow.Contains(k) && !_keysBefore.Contains(k));
    public static bool GetKey(KeyCode k) => _keysNow.Contains(k);
    public static bool GetKeyUp(KeyCode k) => !_keysNow.Contains(k) && (_keysBefore.Contains(k) || _tappedBefore.Contains(k));

    /// <summary>Polls the source for the new frame.</summary>
    public static void BeginFrame(IInputSource source)
    {
        _wasHeld = _held;
        // Only keys really held carry over; a tap is over by the next frame.
        _keysBefore.Clear();
        foreach (var k in _heldNow) _keysBefore.Add(k);
        _tappedBefore.Clear();
        foreach (var k in _tappedNow) _tappedBefore.Add(k);
        _frame.KeysHeld.Clear();
        _frame.KeysTapped.Clear();
        _frame.TypedChars.Clear();
        _frame.PointerTapped = false;
        _frame.Tilt = 0;
        _frame.TiltHeld = 0;
        source.Poll(_frame);
        // A click whose press and release both fell since the last frame is kept: the pointer reads as
        // held for this one frame and released in the next, so it counts once, like a slower click.
        // A second quick click right after the first waits one more frame for the first one's release.
        bool tapped = _frame.PointerTapped || _pendingTap, quick = false;
        _pendingTap = false;
        if (tapped && !_frame.PointerHeld)
        {
            if (_wasHeld) _pendingTap = true;
            else quick = true;
        }
        _held = _frame.PointerHeld || quick;
        _pos = _frame.PointerPosition;
        _keysNow.Clear(); _heldNow.Clear(); _tappedNow.Clear();
        foreach (var k in _frame.KeysHeld) { _keysNow.Add(k); _heldNow.Add(k); }
        // A key tapped and released inside one frame still reads as pressed in this frame.
        foreach (var k in _frame.KeysTapped) { _keysNow.Add(k); _tappedNow.Add(k); }
    }

    public static void Reset()
    {
        _held = _wasHeld = _pendingTap = false;
        _keysNow.Clear(); _keysBefore.Clear(); _heldNow.Clear(); _tappedNow.Clear(); _tappedBefore.Clear();
        _pos = default;
        _frame.Acceleration = new(0, -1, 0);
    }
}

/// <summary>The virtual screen: the portrait reference resolution everything is laid out in.</summary>
public static class Screen
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;
    public static int width => ReferenceWidth;
    public static int height => ReferenceHeight;

    /// <summary>The real window size in pixels (the reference size when headless).</summary>
    public static int windowWidth { get; set; } = 540;
    public static int windowHeight { get; set; } = 960;
    public static bool fullScreen { get; set; }

    /// <summary>
    /// The share of the window's resolution the game draws at (1, or 0.5 for the low-resolution
    /// mode); the picture is scaled up to fill the window.
    /// </summary>
    public static float renderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }
    private static float _renderScale = 1f;
}

/// <summary>An input source driven by code: tests and walkthroughs press, move and release here.</summary>
public sealed class ScriptedInput : IInputSource
{
    public bool Held;
    public Vector2 Position;
    public Vector3 Acceleration = new(0, -1, 0);

    /// <summary>The part of <see cref="Acceleration"/>'s x that is a held tilt (what a recorder watching the frame sees).</summary>
    public float Tilt;

    /// <summary>The side a script holds the phone tilted to (−1 … 1, 0 none).</summary>
    public float TiltHeld;
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _tapped = new();
    private readonly List<char> _chars = new();

    private bool _quickClick;

    public void Press(Vector2 screen) { Position = screen; Held = true; }

    /// <summary>A click pressed and released before the next frame reads it.</summary>
    public void QuickClick(Vector2 screen) { Position = screen; _quickClick = true; }
    public void Move(Vector2 screen) => Position = screen;
    public void Release() => Held = false;
    public void KeyDown(KeyCode k) => _held.Add(k);
    public void KeyUp(KeyCode k) => _held.Remove(k);

    /// <summary>The key reads as pressed for exactly the next frame.</summary>
    public void TapKey(KeyCode k) => _tapped.Add(k);
    public void Type(string text) => _chars.AddRange(text);

    public void Poll(InputFrame frame)
    {
        frame.PointerHeld = Held;
        frame.PointerTapped = _quickClick;
        _quickClick = false;
        frame.PointerPosition = Position;
        frame.Acceleration = Acceleration;
        frame.Tilt = Tilt;
        frame.TiltHeld = TiltHeld;
        foreach (var k in _held) frame.KeysHeld.Add(k);
        foreach (var k in _tapped) frame.KeysTapped.Add(k);
        _tapped.Clear();
        frame.TypedChars.AddRange(_chars);
        _chars.Clear();
    }
}
