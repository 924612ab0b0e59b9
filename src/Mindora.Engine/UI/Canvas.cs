using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>
/// The root of an interface tree: a screen overlay laid out in reference pixels (1080x1920, origin
/// bottom-left, y up), drawn over the world. Canvases stack by <see cref="sortingOrder"/> (higher on
/// top), then by hierarchy order. A canvas inside another canvas is simply part of that one.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    private static readonly List<Canvas> _live = new();
    private static readonly List<Canvas> _sorted = new();
    private static readonly CanvasOrder _order = new();

    /// <summary>The whole reference screen.</summary>
    public static Rect ScreenRect => new(0, 0, Screen.width, Screen.height);

    public override void OnEnable()
    {
        if (!_live.Contains(this)) _live.Add(this);
        UIEventSystem.EnsureInstalled();
        UIKeyboardNavigation.EnsureInstalled();
    }

    public override void OnDisable() => _live.Remove(this);
    public override void OnDestroy() => _live.Remove(this);

    /// <summary>Live top-level canvases, bottom first. The list is reused: do not keep it.</summary>
    internal static List<Canvas> SortedTopLevel()
    {
        _sorted.Clear();
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || c.gameObject.scene != Scene.Current) continue;
            if (c.HasCanvasAbove()) continue;
            _sorted.Add(c);
        }
        if (_sorted.Count > 1)
        {
            for (int i = 0; i < _sorted.Count; i++) _sorted[i]._hierarchyKey = HierarchyKey(_sorted[i].transform);
            _sorted.Sort(_order);
        }
        return _sorted;
    }

    internal static bool AnyLive
    {
        get
        {
            for (int i = 0; i < _live.Count; i++) if (!_live[i].IsDestroyed && _live[i].gameObject.scene == Scene.Current) return true;
            return false;
        }
    }

    internal static void ResetAll() => _live.Clear();

    private long _hierarchyKey;

    private bool HasCanvasAbove()
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return true;
        return false;
    }

    // Root index first, then sibling indices down the tree (up to a few levels), as one number.
    private static long HierarchyKey(Transform t)
    {
        Span<int> path = stackalloc int[8];
        int depth = 0;
        for (var x = t; x != null && depth < 8; x = x.parent) path[depth++] = x.GetSiblingIndex();
        long key = 0;
        for (int i = depth - 1, n = 0; n < 4; i--, n++) key = key * 65536 + (i >= 0 ? Math.Min(path[i], 65535) : 0);
        return key;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            if (a!.sortingOrder != b!.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            return a._hierarchyKey.CompareTo(b._hierarchyKey);
        }
    }
}

/// <summary>Fades, locks or lets the pointer through a whole interface subtree.</summary>
public sealed class CanvasGroup : Component, IColorTarget
{
    public float alpha = 1f;

    /// <summary>False: buttons, toggles and inputs inside do not react.</summary>
    public bool interactable = true;

    /// <summary>False: the pointer passes through everything inside.</summary>
    public bool blocksRaycasts = true;

    /// <summary>White with the group's alpha, so colour fades work on a group.</summary>
    public Color color { get => new(1, 1, 1, alpha); set => alpha = value.a; }
}

/// <summary>Clips the children of its object to its rectangle (scroll areas, windows); the pointer misses what is clipped away.</summary>
public sealed class UIRectMask : Component { }

/// <summary>
/// Where an interface element sits: anchors (a fraction of the parent rectangle), a pivot (a fraction
/// of its own), a size added to the anchor span and an offset of the pivot from the anchor point, in
/// reference pixels. Scale and rotation come from the object's transform (local scale x/y and angle)
/// and apply about the pivot to the element and everything inside it. The parent rectangle is the
/// nearest ancestor's element, or the whole screen under a canvas.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 anchoredPosition;

    /// <summary>An extra visual scale (a pressed button); not part of the layout.</summary>
    internal float pressScale = 1f;

    /// <summary>The layout rule: the rectangle of an element inside its parent's rectangle.</summary>
    public static Rect Layout(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var aMin = new Vector2(parent.x + anchorMin.X * parent.width, parent.y + anchorMin.Y * parent.height);
        var aMax = new Vector2(parent.x + anchorMax.X * parent.width, parent.y + anchorMax.Y * parent.height);
        var size = aMax - aMin + sizeDelta;
        var pivotAt = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        return new Rect(pivotAt.X - size.X * pivot.X, pivotAt.Y - size.Y * pivot.Y, size.X, size.Y);
    }

    /// <summary>The element's rectangle in (unscaled) reference pixels.</summary>
    public Rect rect
    {
        get
        {
            if (gameObject.GetComponent<Canvas>() != null) return Canvas.ScreenRect;
            return Layout(ParentRect(), anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition);
        }
    }

    /// <summary>The pivot point in (unscaled) reference pixels.</summary>
    public Vector2 pivotPosition { get { var r = rect; return new Vector2(r.x + pivot.X * r.width, r.y + pivot.Y * r.height); } }

    public Vector2 size => rect.size;

    /// <summary>From this element's layout space to reference pixels, with every scale and turn above it.</summary>
    public Matrix3x2 localToScreen
    {
        get
        {
            var own = gameObject.GetComponent<Canvas>() != null ? Matrix3x2.Identity : LocalMatrix(rect);
            var p = ParentElement();
            return p == null ? own : own * p.localToScreen;
        }
    }

    /// <summary>The four corners on screen (reference pixels): bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = rect; var m = localToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
    }

    /// <summary>The centre of the element on screen, in reference pixels.</summary>
    public Vector2 screenCenter => Vector2.Transform(rect.center, localToScreen);

    /// <summary>True when a screen point (reference pixels) falls inside the element as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inv)) return false;
        return rect.Contains(Vector2.Transform(screen, inv));
    }

    /// <summary>Sets the size the element ends up with, whatever its anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect();
        var span = new Vector2((anchorMax.X - anchorMin.X) * parent.width, (anchorMax.Y - anchorMin.Y) * parent.height);
        sizeDelta = size - span;
    }

    /// <summary>Anchors to all four edges of the parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    internal Matrix3x2 LocalMatrix(Rect r)
    {
        var s = transform.localScale;
        float sx = s.X * pressScale, sy = s.Y * pressScale, a = transform.localAngle;
        if (sx == 1f && sy == 1f && a == 0f) return Matrix3x2.Identity;
        var p = new Vector2(r.x + pivot.X * r.width, r.y + pivot.Y * r.height);
        var m = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(sx, sy);
        if (a != 0f) m *= Matrix3x2.CreateRotation(a * Mathf.Deg2Rad);
        return m * Matrix3x2.CreateTranslation(p);
    }

    internal UIRect? ParentElement()
    {
        if (gameObject.GetComponent<Canvas>() != null) return null;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var r = go.GetComponent<UIRect>();
            if (r != null) return r;
            if (go.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private Rect ParentRect() => ParentElement()?.rect ?? Canvas.ScreenRect;

    /// <summary>The element of an object, added (centred, 100x100) when missing.</summary>
    public static UIRect Of(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
}
