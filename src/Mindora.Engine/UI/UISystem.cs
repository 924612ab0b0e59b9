using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>
/// Walks the canvases in drawing order (bottom canvas first, each tree in hierarchy order), working
/// out every element's rectangle, matrix, alpha and clip on the way. Drawing and the pointer raycast
/// share this walk, so what is hit is exactly what is drawn.
/// </summary>
internal static class UIWalk
{
    public interface IVisitor
    {
        /// <summary>Called for each enabled graphic; answers false to stop the walk.</summary>
        bool Graphic(UIGraphic g, in UIDrawContext ctx, bool clipped, Rect clip, bool blocks);

        void PushClip(Rect clip);
        void PopClip();
    }

    public static void Run<TV>(ref TV visitor) where TV : IVisitor
    {
        var canvases = Canvas.SortedTopLevel();
        for (int i = 0; i < canvases.Count; i++)
            if (!Node(canvases[i].transform, Canvas.ScreenRect, Matrix3x2.Identity, 1f, false, default, true, ref visitor)) return;
    }

    private static bool Node<TV>(Transform t, Rect parentRect, Matrix3x2 parentMatrix, float alpha, bool clipped, Rect clip, bool blocks, ref TV v) where TV : IVisitor
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return true;
        var comps = go._components;
        Rect rect = parentRect;
        Matrix3x2 matrix = parentMatrix;
        bool hasCanvas = false, masks = false;
        UIRect? element = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas: hasCanvas = true; break;
                case UIRect r when !r.IsDestroyed: element = r; break;
                case CanvasGroup g when g.enabled: alpha *= g.alpha; blocks &= g.blocksRaycasts; break;
                case UIRectMask m when m.enabled: masks = true; break;
            }
        }
        if (hasCanvas) { rect = Canvas.ScreenRect; matrix = Matrix3x2.Identity; }
        else if (element != null)
        {
            rect = UIRect.Layout(parentRect, element.anchorMin, element.anchorMax, element.pivot, element.sizeDelta, element.anchoredPosition);
            matrix = element.LocalMatrix(rect) * parentMatrix;
        }
        var ctx = new UIDrawContext(rect, matrix, alpha);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UIGraphic g && g.enabled && !g.IsDestroyed && !v.Graphic(g, ctx, clipped, clip, blocks)) return false;
        }
        var ch = t._children;
        if (ch.Count == 0) return true;
        if (masks)
        {
            var box = ScreenBox(rect, matrix);
            clip = clipped ? Rect.Intersect(clip, box) : box;
            clipped = true;
            v.PushClip(clip);
        }
        bool go_on = true;
        for (int i = 0; i < ch.Count && go_on; i++) go_on = Node(ch[i], rect, matrix, alpha, clipped, clip, blocks, ref v);
        if (masks) v.PopClip();
        return go_on;
    }

    /// <summary>The screen-aligned box around a transformed rectangle.</summary>
    public static Rect ScreenBox(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y);
    }
}

/// <summary>Draws the canvases over the world.</summary>
public static class UIRenderer
{
    private struct DrawVisitor : UIWalk.IVisitor
    {
        public IDrawSurface Surface;
        public int Count;

        public bool Graphic(UIGraphic g, in UIDrawContext ctx, bool clipped, Rect clip, bool blocks)
        {
            Surface.Transform = ctx.Matrix;
            try { g.DrawUI(Surface, ctx); Count++; }
            catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Report(g, "drawing", e); }
            return true;
        }

        public void PushClip(Rect clip) => Surface.PushClip(clip);
        public void PopClip() => Surface.PopClip();
    }

    /// <summary>How many graphics the last pass drew.</summary>
    public static int LastDrawCount { get; private set; }

    public static void Draw(IDrawSurface surface)
    {
        var v = new DrawVisitor { Surface = surface };
        UIWalk.Run(ref v);
        surface.Transform = Matrix3x2.Identity;
        LastDrawCount = v.Count;
    }

}

/// <summary>Finds the interface elements under a screen point, top-most first.</summary>
public static class UIRaycaster
{
    private struct TopMost : UIWalk.IVisitor
    {
        public Vector2 Point;
        public UIGraphic? Hit;
        public List<UIGraphic>? All;

        public bool Graphic(UIGraphic g, in UIDrawContext ctx, bool clipped, Rect clip, bool blocks)
        {
            if (!g.raycastTarget || !blocks) return true;
            if (clipped && !clip.Contains(Point)) return true;
            if (!Matrix3x2.Invert(ctx.Matrix, out var inv)) return true;
            if (!ctx.Rect.Contains(Vector2.Transform(Point, inv))) return true;
            Hit = g;
            All?.Add(g);
            return true;
        }
        public void PushClip(Rect clip) { }
        public void PopClip() { }
    }

    /// <summary>The top-most raycast target under the point (reference pixels), or null.</summary>
    public static UIGraphic? Raycast(Vector2 screen)
    {
        if (!Canvas.AnyLive) return null;
        var v = new TopMost { Point = screen };
        UIWalk.Run(ref v);
        return v.Hit;
    }

    /// <summary>Every raycast target under the point, top-most first; answers how many were found.</summary>
    public static int RaycastAll(Vector2 screen, List<UIGraphic> results)
    {
        results.Clear();
        if (!Canvas.AnyLive) return 0;
        var v = new TopMost { Point = screen, All = results };
        UIWalk.Run(ref v);
        results.Reverse();
        return results.Count;
    }
}

/// <summary>Questions the game asks about the pointer and the interface.</summary>
public static class UIInput
{
    /// <summary>True while the pointer is over an interface element that catches it (level input should then be ignored).</summary>
    public static bool IsPointerOverUI() => UIRaycaster.Raycast(Input.pointerPosition) != null;

    public static bool IsPointerOverUI(Vector2 screen) => UIRaycaster.Raycast(screen) != null;
}

/// <summary>
/// Delivers the pointer to the interface once per frame, before anything else sees it: the top-most
/// element under the pointer gets the press, and a click when the press is released over the same
/// element. Also keeps the keyboard focus (the selected text input).
/// </summary>
public static class UIEventSystem
{
    private static bool _installed;
    private static IUIPointerHandler? _pressed;
    private static IUISelectable? _selected;

    /// <summary>The handler the current press started on.</summary>
    public static IUIPointerHandler? pressed => _pressed;

    /// <summary>The focused element (a text input), or null.</summary>
    public static IUISelectable? selected => _selected;

    internal static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        FrameHooks.UIPointerDispatch += Process;
        FrameHooks.HostReset += Reset;
    }

    public static void Reset()
    {
        _pressed = null;
        _selected = null;
    }

    /// <summary>Moves the keyboard focus (null: nothing focused).</summary>
    public static void Select(IUISelectable? s)
    {
        if (ReferenceEquals(s, _selected)) return;
        var old = _selected;
        _selected = s;
        if (old != null) Call(old, () => old.OnDeselect(), "OnDeselect");
        if (s != null) Call(s, () => s.OnSelect(), "OnSelect");
    }

    /// <summary>One frame of pointer handling (the host calls it; tests may too).</summary>
    public static void Process()
    {
        if (_pressed is Component pc && (pc.IsDestroyed || !pc.isActiveAndEnabled)) _pressed = null;
        if (_selected is Component sc && (sc.IsDestroyed || !sc.isActiveAndEnabled)) _selected = null;
        bool down = Input.GetMouseButtonDown(0), held = Input.GetMouseButton(0), up = Input.GetMouseButtonUp(0);
        if (!down && !up && (!held || _pressed == null)) return; // nothing to deliver (no per-frame raycast when idle)
        Deliver(down, held, up);
    }

    // Apart from Process so that the closures below cost nothing on idle frames.
    private static void Deliver(bool down, bool held, bool up)
    {
        var pos = Input.pointerPosition;
        var hit = UIRaycaster.Raycast(pos);
        var handler = hit != null ? FindHandler(hit.gameObject) : null;
        if (down)
        {
            _pressed = handler != null && handler.IsInteractable ? handler : null;
            Select(_pressed as IUISelectable);
            var p = _pressed;
            if (p != null) Call(p, () => p.OnPointerDown(pos), "OnPointerDown");
            return;
        }
        if (held && _pressed != null)
        {
            var p = _pressed; bool inside = ReferenceEquals(handler, p);
            try { p.OnPointerHeld(pos, inside); }
            catch (Exception e) when (!EngineErrors.Rethrow) { if (p is Component c) EngineErrors.Report(c, "OnPointerHeld", e); }
            return;
        }
        if (up && _pressed != null)
        {
            var p = _pressed;
            _pressed = null;
            Call(p, () => p.OnPointerUp(pos), "OnPointerUp");
            if (ReferenceEquals(handler, p) && p.IsInteractable) Call(p, () => p.OnPointerClick(pos), "OnPointerClick");
        }
    }

    /// <summary>The nearest pointer handler on the object or above it, inside its canvas.</summary>
    public static IUIPointerHandler? FindHandler(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUIPointerHandler h && comps[i].enabled && !comps[i].IsDestroyed) return h;
            if (t.gameObject.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    /// <summary>False when a group above the object turns interaction off.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    private static void Call(object target, Action a, string what)
    {
        if (target is Component c) { c.SafeCall(a, what); return; }
        try { a(); }
        catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Warn($"{what} failed: {e.Message}"); }
    }
}
