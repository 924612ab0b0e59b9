using System.Numerics;
using Mindora.Engine.Media;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Mindora.Engine;

/// <summary>
/// The desktop window (raylib): 540x960 by default, resizable, the portrait reference area letterboxed
/// inside it, the mouse as the finger, the keyboard as keys (Esc is the back key, F11 toggles full
/// screen). Only this file and its neighbours in this folder touch raylib, so a run without a window
/// never loads it.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IInputSource, IDisposable, IWindowState
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    private readonly RaylibDrawSurface _surface;
    private readonly TextureCache _textures = new();
    private bool _frameOpen, _closed;
    private int _fps;

    public RaylibPlatform(int width = DefaultWidth, int height = DefaultHeight, string title = "Mindora", bool quiet = true)
    {
        // Without a display the window library cannot start (and may take the process down): say so first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display to open the window on (DISPLAY is not set)");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !X11.CanOpen())
            throw new InvalidOperationException($"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened");
        if (quiet) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // The icon pictures are drawn on a worker while the window opens, and handed over once ready.
        _icons = RenderIconsAsync();
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the back key, not "quit"
        _fps = Time.targetFrameRate;
        Raylib.SetTargetFPS(_fps > 0 ? _fps : 0);
        _surface = new RaylibDrawSurface(_textures);
        MemoryRelease.Releasing += _textures.DropUndrawn;
        if (TextRasterizer.IsHeadless) TextRasterizer.Current = new RaylibTextRasterizer();
        UpdateScreenSize();
        UpdateRasterScale();
        Sprite.PrepareAheadEnabled = true; // pictures of what comes next may be made while this is played
        WarmUpDrawing();
    }

    /// <summary>
    /// A software renderer compiles its code for each kind of drawing the first time one is asked
    /// for (tens of milliseconds each): one frame of the kinds the game draws (a picture with its
    /// smaller levels, a plain shape, a mesh), all but invisible, is drawn while the window opens,
    /// so that the game's first frame does not pay for it.
    /// </summary>
    private void WarmUpDrawing()
    {
        var white = new byte[16 * 16 * 4];
        Array.Fill(white, (byte)255);
        var picture = Sprite.FromRgba(white, 16, 16, Sprite.ReferencePixelsPerUnit, "warm-up");
        var faint = new Color(1, 1, 1, 1f / 255);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        _surface.Begin(0, 0, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        Vector2 a = new(0, 0), b = new(8, 0), c = new(8, 8), d = new(0, 8);
        _surface.DrawQuad(picture, a, b, c, d, UvRect.Full, faint);
        _surface.DrawQuad(null, a, b, c, d, UvRect.Full, faint);
        _surface.DrawTriangles(picture, new[] { new Vertex2D(a, Vector2.Zero, faint), new Vertex2D(b, Vector2.UnitX, faint), new Vertex2D(c, Vector2.One, faint) });
        _surface.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndDrawing();
        _textures.Forget(picture);
    }

    /// <summary>
    /// The window's icon: a picture for a square side in pixels. Set before the window opens; the
    /// window offers the desktop each of <see cref="IconSizes"/> so it can pick the one it shows.
    /// </summary>
    public static Func<int, RgbaImage>? IconPicture { get; set; }

    /// <summary>The icon sizes handed to the desktop (title bar, task switcher, dock).</summary>
    public static readonly int[] IconSizes = { 16, 24, 32, 48, 64, 128, 256 };

    private Task<RgbaImage[]>? _icons;

    private static Task<RgbaImage[]>? RenderIconsAsync()
    {
        var picture = IconPicture;
        if (picture == null) return null;
        return Task.Run(() =>
        {
            var made = new List<RgbaImage>();
            foreach (var size in IconSizes)
            {
                try { made.Add(picture(size)); }
                catch (Exception e) { EngineErrors.Warn($"window icon of {size} px: {e.Message}"); }
            }
            return made.ToArray();
        });
    }

    private int _framesBegun;

    /// <summary>
    /// Gives the window its icons once the worker has drawn them (checked each frame), from the
    /// thirtieth frame on: handing the desktop seven pictures takes a few milliseconds, which the
    /// first frames have better use for.
    /// </summary>
    private void SetIconsWhenReady()
    {
        if (_framesBegun < 30) { _framesBegun++; return; }
        if (_icons is not { IsCompleted: true } task) return;
        _icons = null;
        if (task.IsCompletedSuccessfully) SetIcons(task.Result);
    }

    private static unsafe void SetIcons(RgbaImage[] pictures)
    {
        var images = new Image[pictures.Length];
        int made = 0;
        try
        {
            foreach (var rgba in pictures)
            {
                var data = (byte*)Raylib.MemAlloc((uint)rgba.Pixels.Length);
                rgba.Pixels.AsSpan().CopyTo(new Span<byte>(data, rgba.Pixels.Length));
                images[made++] = new Image { Data = data, Width = rgba.Width, Height = rgba.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            if (made == 0) return;
            fixed (Image* first = images) Raylib.SetWindowIcons(first, made); // the window keeps its own copies
        }
        finally
        {
            for (int i = 0; i < made; i++) Raylib.MemFree(images[i].Data);
        }
    }

    /// <summary>How many textures the window holds and their bytes (for the frame figures and benchmarks).</summary>
    public (int Count, long Bytes) Textures => (_textures.Count, _textures.Bytes);

    public float FrameTime => Raylib.GetFrameTime();
    public bool ShouldClose => _closed || Raylib.WindowShouldClose();

    public bool IsFocused => !_closed && Raylib.IsWindowFocused();
    public bool IsMinimized => !_closed && Raylib.IsWindowMinimized();
    public IInputSource InputSource => this;

    /// <summary>Where the reference area sits in the window right now.</summary>
    public Letterbox Area => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Pictures drawn by code are made at their full size whatever the window's (a run that saves
    /// screenshots, which are drawn at the reference size).
    /// </summary>
    public bool FullSizeArt { get; set; }

    // Pictures drawn by code are made at the size the window shows them (see Sprite.RasterScale).
    private void UpdateRasterScale()
    {
        var area = Area;
        float scale = FullSizeArt || area.Width <= 0 ? 1f : (float)area.Width / Screen.ReferenceWidth;
        if (Screen.renderScale < 0.999f && Screen.renderScale > 0) scale *= Screen.renderScale;
        Sprite.SetRasterScale(scale);
    }

    public void BeginFrame()
    {
        SetIconsWhenReady();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.fullScreen = !Screen.fullScreen;
        bool isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Screen.fullScreen != isFull) Raylib.ToggleBorderlessWindowed();
        if (Time.targetFrameRate != _fps) { _fps = Time.targetFrameRate; Raylib.SetTargetFPS(_fps > 0 ? _fps : 0); }
        UpdateScreenSize();
        UpdateRasterScale();
        WatchFocus();
    }

    private bool _everFocused, _focused = true, _away;

    // Losing the focus or being minimised is the desktop's way of sending a game to the background:
    // the scene hears it as the application's pause (and its focus), and again when the player is back.
    // A window that has never had the focus (a display without a window manager) is never paused.
    private void WatchFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        bool minimised = Raylib.IsWindowMinimized();
        bool reported = focused || !_everFocused;
        if (reported != _focused) { _focused = reported; EngineHost.NotifyFocus(reported); }
        bool away = minimised || !reported;
        if (away != _away) { _away = away; EngineHost.NotifyPause(away); }
    }

    /// <summary>Where the window is and how big (its content area, in desktop pixels).</summary>
    public (int X, int Y, int Width, int Height) WindowBounds
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Moves and sizes the window, kept on the current monitor and at least its smallest size.</summary>
    public void PlaceWindow(int x, int y, int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            width = Math.Clamp(width, 180, mw);
            height = Math.Clamp(height, 320, mh);
            x = Math.Clamp(x, 0, Math.Max(0, mw - width));
            y = Math.Clamp(y, 0, Math.Max(0, mh - height));
        }
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(x, y);
        UpdateScreenSize();
    }

    private RenderTexture2D _lowTarget;
    private bool _hasLowTarget;

    // The low-resolution mode: the frame is drawn into a smaller picture, then scaled up into the window.
    private void RenderLow(Scene? scene, Letterbox area)
    {
        int w = Math.Max(1, (int)(area.Width * Screen.renderScale)), h = Math.Max(1, (int)(area.Height * Screen.renderScale));
        if (!_hasLowTarget || _lowTarget.Texture.Width != w || _lowTarget.Texture.Height != h)
        {
            if (_hasLowTarget) Raylib.UnloadRenderTexture(_lowTarget);
            _lowTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_lowTarget.Texture, TextureFilter.Bilinear);
            _hasLowTarget = true;
        }
        Raylib.BeginTextureMode(_lowTarget);
        Raylib.ClearBackground(RlColor.Black);
        _surface.Begin(0, 0, w, h);
        SceneRenderer.Draw(scene, _surface);
        _surface.End();
        Raylib.EndTextureMode();
        Raylib.DrawTexturePro(_lowTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(area.X, area.Y, area.Width, area.Height),
            Vector2.Zero, 0f, RlColor.White);
    }

    private static void UpdateScreenSize()
    {
        Screen.windowWidth = Raylib.GetScreenWidth();
        Screen.windowHeight = Raylib.GetScreenHeight();
    }

    private readonly DeviceMotion _motion = new();
    private readonly X11Clicks? _clicks = X11Clicks.TryOpen();

    public void Poll(InputFrame frame)
    {
        var area = Area;
        frame.PointerPosition = area.WindowToReference(Raylib.GetMousePosition());
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press already released again by now is lost to the button state; the X server's own
        // queue of presses (and, elsewhere, the window's tap gesture) still has it.
        var gesture = Raylib.GetGestureDetected();
        int rawPresses = _clicks?.TakePresses() ?? 0;
        frame.PointerTapped = gesture == Gesture.Tap || gesture == Gesture.DoubleTap || (rawPresses > 0 && Raylib.IsCursorOnScreen());
        foreach (var (code, key) in RaylibKeys.Map)
            if (Raylib.IsKeyDown(key)) frame.KeysHeld.Add(code);
        // Every key press since the last frame is queued, also one whose release came in the same frame.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (RaylibKeys.ToCode.TryGetValue(k, out var code)) frame.KeysTapped.Add(code);
        // Held arrows (or A / D) tilt the phone that way; both at once cancel out.
        float tiltSide = (frame.KeysHeld.Contains(KeyCode.RightArrow) || frame.KeysHeld.Contains(KeyCode.D) ? 1 : 0)
            - (frame.KeysHeld.Contains(KeyCode.LeftArrow) || frame.KeysHeld.Contains(KeyCode.A) ? 1 : 0);
        frame.Acceleration = _motion.Step(Raylib.GetFrameTime(), tiltSide,
            frame.KeysTapped.Contains(KeyCode.LeftArrow) || frame.KeysTapped.Contains(KeyCode.A),
            frame.KeysTapped.Contains(KeyCode.RightArrow) || frame.KeysTapped.Contains(KeyCode.D),
            Raylib.IsKeyDown(KeyboardKey.S));
        frame.Tilt = _motion.Tilt;
        frame.TiltHeld = tiltSide;
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) frame.KeysTapped.Add(KeyCode.Backspace); // held Backspace keeps deleting
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000) frame.TypedChars.Add((char)cp);
            else foreach (var ch in char.ConvertFromUtf32(cp)) frame.TypedChars.Add(ch);
        }
    }

    public void Render(Scene? scene)
    {
        Raylib.BeginDrawing();
        _frameOpen = true;
        Raylib.ClearBackground(RlColor.Black);
        var area = Area;
        if (area.Width > 0 && area.Height > 0 && Screen.renderScale < 0.999f) RenderLow(scene, area);
        else if (area.Width > 0 && area.Height > 0)
        {
            _surface.Begin(area.X, area.Y, area.Width, area.Height);
            SceneRenderer.Draw(scene, _surface);
            _surface.End();
        }
        _textures.EndFrame();
        // Hand the batched drawing to the driver now, so that the frame's own work ends here and the
        // end of the frame is only the swap and the wait for the display.
        Rlgl.DrawRenderBatchActive();
    }

    public void EndFrame()
    {
        if (!_frameOpen) { Raylib.BeginDrawing(); Raylib.ClearBackground(RlColor.Black); }
        Raylib.EndDrawing(); // also polls the window's events and keeps the pace
        _frameOpen = false;
    }

    /// <summary>
    /// Draws the current scene into an image of the whole reference area (1080x1920) and saves it as a
    /// PNG. Answers false (after writing why to the log) when it cannot be written.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try { if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir); }
        catch (Exception e) { EngineErrors.Warn($"screenshot '{full}': the folder cannot be made: {e.Message}"); return false; }
        var rt = Raylib.LoadRenderTexture(Screen.ReferenceWidth, Screen.ReferenceHeight);
        var scale = Sprite.RasterScale;
        Sprite.SetRasterScale(1f); // the picture is drawn at the reference size
        _textures.Unlimited = true;
        try
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(RlColor.Black);
            _surface.Begin(0, 0, Screen.ReferenceWidth, Screen.ReferenceHeight);
            SceneRenderer.Draw(Scene.Current, _surface);
            _surface.End();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            Raylib.ImageFlipVertical(ref img); // render targets are stored bottom row first
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) EngineErrors.Warn($"screenshot '{full}' could not be written");
            return ok;
        }
        finally
        {
            Raylib.UnloadRenderTexture(rt);
            Sprite.SetRasterScale(scale);
            _textures.Unlimited = false;
        }
    }

    /// <summary>Saves what the window shows right now, bars included, as a PNG (checking the letterbox).</summary>
    public bool SaveWindowImage(string path)
    {
        var full = Path.GetFullPath(path);
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) EngineErrors.Warn($"window image '{full}' could not be written");
        return ok;
    }

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void Close() => _closed = true;

    public void Dispose()
    {
        _clicks?.Dispose();
        MemoryRelease.Releasing -= _textures.DropUndrawn;
        if (!Raylib.IsWindowReady()) return;
        _textures.Clear();
        if (_hasLowTarget) { Raylib.UnloadRenderTexture(_lowTarget); _hasLowTarget = false; }
        if (TextRasterizer.Current is RaylibTextRasterizer) TextRasterizer.Current = new HeadlessTextRasterizer();
        Sprite.SetRasterScale(1f);
        Sprite.PrepareAheadEnabled = false;
        Raylib.CloseWindow();
    }
}

/// <summary>Asks the X server whether it answers, before the window library tries (it crashes when it cannot connect).</summary>
internal static class X11
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    public static bool CanOpen()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return true; } // no Xlib here: let the window library decide
        catch (EntryPointNotFoundException) { return true; }
    }
}

/// <summary>The keys the game knows, as raylib keys.</summary>
internal static class RaylibKeys
{
    public static readonly (KeyCode Code, KeyboardKey Key)[] Map = Build();
    public static readonly Dictionary<KeyboardKey, KeyCode> ToCode = Map.ToDictionary(m => m.Key, m => m.Code);

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.LeftControl, KeyboardKey.LeftControl),
        };
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }
}

/// <summary>Sprite pictures on the graphics card, uploaded once per pixel version and dropped when unused for a while.</summary>
internal sealed class TextureCache
{
    private sealed class Entry { public Texture2D Texture; public int Version; public int LastUsed; }

    private const int DropAfterFrames = 600;
    private readonly Dictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _drop = new();
    private byte[] _scratch = Array.Empty<byte>();
    private int _frame;

    public int Uploads { get; private set; }
    private int _uploadsAtFrameStart;

    /// <summary>Textures held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Bytes of the textures held now, their smaller levels included.</summary>
    public long Bytes
    {
        get
        {
            long total = 0;
            foreach (var e in _entries.Values) total += e.Texture.Width * (long)e.Texture.Height * 4 * (e.Texture.Mipmaps > 1 ? 4 : 3) / 3;
            return total;
        }
    }

    /// <summary>
    /// How long one frame may spend drawing pictures for the first time and sending them to the
    /// graphics card. Past it, a picture not yet sent waits for a later frame (one that changed keeps
    /// its old look a frame longer), so a screen full of new pictures fills in over a few frames
    /// instead of holding one frame up; each frame sends at least one.
    /// </summary>
    public double UploadBudgetMs { get; set; } = 6;

    /// <summary>While set (a screenshot), every picture is sent whatever the time.</summary>
    public bool Unlimited { get; set; }

    private long _uploadTicks;

    private bool OverBudget => !Unlimited && _uploadTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency >= UploadBudgetMs;

    /// <summary>The texture of a picture, sent to the card first if needed; 0 when it waits for a later frame.</summary>
    public unsafe uint Get(Sprite sprite)
    {
        if (_entries.TryGetValue(sprite, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == sprite.version || OverBudget) return e.Texture.Id;
            // A changed picture (a ticking timer, a label) goes up anew with its smaller levels made
            // here: updating it in place and asking the driver for the levels costs far more.
            Raylib.UnloadTexture(e.Texture);
            _entries.Remove(sprite);
        }
        else if (OverBudget) return 0;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var tex = Upload(sprite);
        _entries[sprite] = new Entry { Texture = tex, Version = sprite.version, LastUsed = _frame };
        // A picture drawn by code can be drawn again: the texture is its only copy from now on.
        sprite.ReleasePixels();
        _uploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began;
        return tex.Id;
    }

    private unsafe Texture2D Upload(Sprite sprite)
    {
        Premultiply(sprite);
        // The smaller levels are averaged here, on the CPU, and go up with the picture: asking the
        // driver to make them costs far more with a software renderer (its first use alone, 0.2 s).
        int levels = MipChain(sprite.width, sprite.height);
        Texture2D tex;
        fixed (byte* p = _scratch)
        {
            var img = new Image { Data = p, Width = sprite.width, Height = sprite.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Uploads++;
        return tex;
    }

    /// <summary>
    /// Fills the scratch buffer after the premultiplied picture with its smaller levels, each half the
    /// size of the one before (2x2 averages; at least one pixel), down to one pixel; answers the number
    /// of levels, the picture included.
    /// </summary>
    private int MipChain(int width, int height)
    {
        long total = 0;
        int levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
        }
        if (_scratch.Length < total) Array.Resize(ref _scratch, (int)total);
        var buf = _scratch;
        int src = 0, sw = width, sh = height;
        int dst = sw * sh * 4;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                    int c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        buf[o + k] = (byte)((buf[a + k] + buf[b + k] + buf[c + k] + buf[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return levels;
    }

    // Filtering and blending work on premultiplied colours, so soft edges never show dark fringes.
    private void Premultiply(Sprite sprite)
    {
        var src = sprite.pixels;
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        var dst = _scratch;
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            if (a == 255) { dst[i] = src[i]; dst[i + 1] = src[i + 1]; dst[i + 2] = src[i + 2]; dst[i + 3] = 255; continue; }
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
    }

    /// <summary>Lets go of one picture's texture now.</summary>
    public void Forget(Sprite sprite)
    {
        if (_entries.Remove(sprite, out var e)) Raylib.UnloadTexture(e.Texture);
    }

    /// <summary>Drops every texture the last frame did not draw (a level was cleared).</summary>
    public void DropUndrawn()
    {
        foreach (var (s, e) in _entries) if (e.LastUsed < _frame - 1) _drop.Add(s);
        foreach (var s in _drop) { Raylib.UnloadTexture(_entries[s].Texture); _entries.Remove(s); }
        _drop.Clear();
    }

    public void EndFrame()
    {
        // In a frame that uploaded nothing, one picture made ahead (the next level's) goes up now,
        // so the frame that first draws it does not upload them all at once.
        if (Uploads == _uploadsAtFrameStart && Sprite.TryTakeForUploadAhead(out var ahead) && !_entries.ContainsKey(ahead))
            Get(ahead);
        _uploadsAtFrameStart = Uploads;
        _uploadTicks = 0;
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (s, e) in _entries) if (_frame - e.LastUsed > DropAfterFrames) _drop.Add(s);
        foreach (var s in _drop) { Raylib.UnloadTexture(_entries[s].Texture); _entries.Remove(s); }
        _drop.Clear();
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}

/// <summary>Draws through raylib's batcher into the current target, mapping reference pixels onto the letterbox area.</summary>
internal sealed class RaylibDrawSurface : IDrawSurface
{
    private readonly TextureCache _textures;
    private Matrix3x2 _transform = Matrix3x2.Identity, _toTarget = Matrix3x2.Identity, _combined = Matrix3x2.Identity;
    private int _ax, _ay, _aw, _ah;
    private float _scale = 1f;
    private readonly Stack<(int x, int y, int w, int h)> _clips = new();

    public RaylibDrawSurface(TextureCache textures) => _textures = textures;

    public Matrix3x2 Transform
    {
        get => _transform;
        set { _transform = value; _combined = value * _toTarget; }
    }

    /// <summary>Starts a frame in the target area (left, top, width, height in target pixels).</summary>
    public void Begin(int x, int y, int w, int h)
    {
        _ax = x; _ay = y; _aw = w; _ah = h;
        _scale = (float)w / Screen.ReferenceWidth;
        float sy = (float)h / Screen.ReferenceHeight;
        // Reference pixels have y up; the target has y down from the top of the area.
        _toTarget = new Matrix3x2(_scale, 0, 0, -sy, x, y + h);
        Transform = Matrix3x2.Identity;
        _clips.Clear();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var bg = SceneRenderer.BackgroundColor;
        Raylib.DrawRectangle(x, y, w, h, Premultiplied(new Color(bg.r, bg.g, bg.b, 1f)));
    }

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        _clips.Clear();
    }

    private static RlColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new RlColor(Sprite.ToByte(c.r * a), Sprite.ToByte(c.g * a), Sprite.ToByte(c.b * a), Sprite.ToByte(a));
    }

    // 0: the picture waits for a later frame, and nothing is drawn with it in this one.
    private uint TextureOf(Sprite? s) => s == null ? Rlgl.GetTextureIdDefault() : _textures.Get(s);

    public void DrawQuad(Sprite? sprite, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, UvRect uv, Color tint)
    {
        if (tint.a <= 0f) return;
        var c = Premultiplied(tint);
        var tex = TextureOf(sprite);
        if (tex == 0) return;
        Rlgl.CheckRenderBatchLimit(4);
        // The texture is set after Begin: switching the batch's mode resets its texture.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen (y down): top-left, bottom-left, bottom-right, top-right.
        Vertex(tl, uv.u0, uv.v0);
        Vertex(bl, uv.u0, uv.v1);
        Vertex(br, uv.u1, uv.v1);
        Vertex(tr, uv.u1, uv.v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 p, float u, float v)
    {
        var t = Vector2.Transform(p, _combined);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(t.X, t.Y);
    }

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vertex2D> vertices)
    {
        int n = vertices.Length - vertices.Length % 3;
        if (n == 0) return;
        var tex = TextureOf(sprite);
        if (tex == 0) return;
        for (int start = 0; start < n; start += 300)
        {
            int count = Math.Min(300, n - start);
            Rlgl.CheckRenderBatchLimit(count + 8);
            // Open an empty draw first: raylib gives a draw made by a texture switch the quad mode,
            // so switching textures inside a run of triangles would draw them (and every quad after) wrong.
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.End();
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.SetTexture(tex);
            for (int i = start; i < start + count; i++)
            {
                var v = vertices[i];
                var c = Premultiplied(v.color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(v.position, v.uv.X, v.uv.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    public void PushClip(Rect r)
    {
        // Reference rectangle to target pixels (top-left origin), inside the current clip.
        var p0 = Vector2.Transform(new Vector2(r.xMin, r.yMax), _toTarget);
        var p1 = Vector2.Transform(new Vector2(r.xMax, r.yMin), _toTarget);
        int x0 = (int)MathF.Floor(p0.X), y0 = (int)MathF.Floor(p0.Y), x1 = (int)MathF.Ceiling(p1.X), y1 = (int)MathF.Ceiling(p1.Y);
        var cur = _clips.Count > 0 ? _clips.Peek() : (_ax, _ay, _aw, _ah);
        x0 = Math.Max(x0, cur.Item1); y0 = Math.Max(y0, cur.Item2);
        x1 = Math.Min(x1, cur.Item1 + cur.Item3); y1 = Math.Min(y1, cur.Item2 + cur.Item4);
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(clip);
        Raylib.BeginScissorMode(clip.x0, clip.y0, clip.Item3, clip.Item4);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
        var cur = _clips.Count > 0 ? _clips.Peek() : (_ax, _ay, _aw, _ah);
        Raylib.BeginScissorMode(cur.Item1, cur.Item2, cur.Item3, cur.Item4);
    }
}
