using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>What the interface pass knows about an element while drawing it.</summary>
public readonly struct UIDrawContext
{
    /// <summary>The element's rectangle in its layout space (unscaled reference pixels).</summary>
    public readonly Rect Rect;

    /// <summary>Layout space to reference pixels.</summary>
    public readonly Matrix3x2 Matrix;

    /// <summary>The product of the alphas of the groups above.</summary>
    public readonly float Alpha;

    public UIDrawContext(Rect rect, Matrix3x2 matrix, float alpha) { Rect = rect; Matrix = matrix; Alpha = alpha; }
}

/// <summary>
/// An interface element that draws something in its rectangle and can catch the pointer
/// (<see cref="raycastTarget"/>). Its colour tints what it draws.
/// </summary>
public abstract class UIGraphic : Component, IColorTarget
{
    [SerializeField] private Color _color = Color.white;

    /// <summary>When true the element is found under the pointer and blocks what lies below.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplied with the colour when drawn (a pressed button darkens its graphic).</summary>
    internal Color tintMultiplier = Color.white;

    private UIRect? _rect;

    public Color color { get => _color; set => _color = value; }

    public UIRect rectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = UIRect.Of(gameObject);
            return _rect;
        }
    }

    public override void Awake() => _ = rectTransform;

    /// <summary>The colour to draw with: own colour, press tint and group alpha.</summary>
    protected Color DrawColor(in UIDrawContext ctx) =>
        new(_color.r * tintMultiplier.r, _color.g * tintMultiplier.g, _color.b * tintMultiplier.b, _color.a * tintMultiplier.a * ctx.Alpha);

    /// <summary>Draws the element; the surface's transform is already the element's layout space.</summary>
    protected internal abstract void DrawUI(IDrawSurface surface, in UIDrawContext ctx);

    /// <summary>Work before drawing that also runs without a window (labels render their text here).</summary>
    protected internal virtual void Prepare(Rect rect) { }

    protected static void DrawRect(IDrawSurface s, Sprite? sprite, Rect r, UvRect uv, Color c) =>
        s.DrawQuad(sprite, new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMax), uv, c);
}
