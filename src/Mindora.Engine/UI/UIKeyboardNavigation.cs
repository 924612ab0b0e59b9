using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>
/// Drives the interface from the keyboard. Tab (Shift+Tab backwards) moves a visible focus through
/// the buttons a click could reach right now (a button under a pop-up's dimmer cannot be focused),
/// in reading order; once the focus shows, the arrow keys move it to the nearest button that way;
/// Enter or Space presses it. Moving or clicking the mouse hides the focus again, so a player who
/// plays with the mouse never sees it. Esc stays the back key.
/// </summary>
public static class UIKeyboardNavigation
{
    private static bool _installed;
    private static Vector2 _lastPointer;

    /// <summary>The focused button, or null.</summary>
    public static UIButton? Focused { get; private set; }

    /// <summary>The focus ring is showing (the keyboard is in use).</summary>
    public static bool Visible { get; private set; }

    /// <summary>The colour of the focus ring.</summary>
    public static Color RingColor { get; set; } = new(1f, 0.78f, 0.24f, 1f);

    internal static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        FrameHooks.UIPointerDispatch += Process;
        FrameHooks.HostReset += Reset;
    }

    public static void Reset()
    {
        Focused = null;
        Visible = false;
    }

    /// <summary>One frame of keyboard handling (the host calls it after the pointer; tests may too).</summary>
    public static void Process()
    {
        var pointer = Input.pointerPosition;
        if (Input.GetMouseButtonDown(0) || Vector2.DistanceSquared(pointer, _lastPointer) > 4f) Visible = false;
        _lastPointer = pointer;
        if (UIEventSystem.selected != null) return; // a text field takes the keys while it has them
        if (Focused != null && !Reachable(Focused)) Focused = null;

        if (Input.GetKeyDown(KeyCode.Tab))
        {
            Step(Input.GetKey(KeyCode.LeftShift) ? -1 : 1);
            return;
        }
        if (!Visible) return;
        if (Input.GetKeyDown(KeyCode.UpArrow)) Move(new Vector2(0, 1));
        else if (Input.GetKeyDown(KeyCode.DownArrow)) Move(new Vector2(0, -1));
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Move(new Vector2(-1, 0));
        else if (Input.GetKeyDown(KeyCode.RightArrow)) Move(new Vector2(1, 0));
        else if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) && Focused != null) Focused.Press();
    }

    /// <summary>The buttons a click could reach now, in reading order (top row first, left to right).</summary>
    public static List<UIButton> Candidates()
    {
        var list = new List<UIButton>();
        foreach (var b in GameObject.FindObjectsOfType<UIButton>())
            if (Reachable(b)) list.Add(b);
        list.Sort((a, b) =>
        {
            var ca = Centre(a); var cb = Centre(b);
            if (Math.Abs(ca.Y - cb.Y) > 24f) return cb.Y.CompareTo(ca.Y); // y grows upwards
            return ca.X.CompareTo(cb.X);
        });
        return list;
    }

    private static void Step(int direction)
    {
        var all = Candidates();
        Visible = true;
        if (all.Count == 0) { Focused = null; return; }
        int at = Focused == null ? -1 : all.IndexOf(Focused);
        int next = at < 0 ? (direction > 0 ? 0 : all.Count - 1) : ((at + direction) % all.Count + all.Count) % all.Count;
        Focused = all[next];
    }

    private static void Move(Vector2 way)
    {
        var all = Candidates();
        if (Focused == null) { if (all.Count > 0) Focused = all[0]; return; }
        var from = Centre(Focused);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in all)
        {
            if (ReferenceEquals(b, Focused)) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = Math.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + 2f * across; // straight ahead beats a long way to the side
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) Focused = best;
    }

    /// <summary>Active, interactable and the top-most thing under its own middle.</summary>
    public static bool Reachable(UIButton b)
    {
        if (b.IsDestroyed || !b.IsInteractable) return false;
        var c = Centre(b);
        if (c.X < 0 || c.Y < 0 || c.X > Screen.ReferenceWidth || c.Y > Screen.ReferenceHeight) return false;
        var hit = UIRaycaster.Raycast(c);
        return hit != null && ReferenceEquals(UIEventSystem.FindHandler(hit.gameObject), b);
    }

    public static Vector2 Centre(UIButton b)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        UIRect.Of(b.gameObject).GetScreenCorners(c);
        return (c[0] + c[2]) / 2;
    }

    /// <summary>Draws the ring around the focused button (after the interface).</summary>
    public static void Draw(IDrawSurface surface)
    {
        if (!Visible || Focused == null || Focused.IsDestroyed || !Focused.isActiveAndEnabled) return;
        Span<Vector2> c = stackalloc Vector2[4];
        UIRect.Of(Focused.gameObject).GetScreenCorners(c);
        surface.Transform = Matrix3x2.Identity;
        var lo = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])) - new Vector2(10, 10);
        var hi = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])) + new Vector2(10, 10);
        const float t = 7f;
        Bar(surface, lo, new Vector2(hi.X, lo.Y + t));
        Bar(surface, new Vector2(lo.X, hi.Y - t), hi);
        Bar(surface, new Vector2(lo.X, lo.Y + t), new Vector2(lo.X + t, hi.Y - t));
        Bar(surface, new Vector2(hi.X - t, lo.Y + t), new Vector2(hi.X, hi.Y - t));
    }

    private static void Bar(IDrawSurface s, Vector2 lo, Vector2 hi) =>
        s.DrawQuad(null, lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y), UvRect.Full, RingColor);
}
