using System.Numerics;

namespace Mindora.Engine;

/// <summary>How a renderer meets sprite masks.</summary>
public enum SpriteMaskInteraction
{
    /// <summary>Masks do not matter.</summary>
    None,
    /// <summary>Only the part inside a mask shows (nothing shows without a mask).</summary>
    VisibleInsideMask,
    /// <summary>Only the part outside a mask shows (all of it without a mask).</summary>
    VisibleOutsideMask,
}

/// <summary>
/// An area that clips renderers whose <see cref="SpriteRenderer.maskInteraction"/> asks for it: an
/// object hidden under a block shows only inside (or outside) the mask's area until the level stops
/// masking it. The area is the box of <see cref="sprite"/> (or of <see cref="size"/>) on the mask's
/// object, clipped as its upright bounding rectangle. A renderer uses the mask on itself or its
/// nearest parent, otherwise the first enabled mask in the scene that overlaps it.
/// </summary>
public sealed class SpriteMask : Component
{
    /// <summary>The mask's area is this sprite's box (its shape is not followed).</summary>
    public Sprite? sprite;
    /// <summary>The area's size in the object's space; zero takes the sprite's size (or one unit).</summary>
    public Vector2 size;
    public Vector2 offset;
    /// <summary>When set, the mask only reaches renderers with a sorting order above back and up to front.</summary>
    public bool isCustomRangeActive;
    public int frontSortingOrder, backSortingOrder;

    private static readonly List<SpriteMask> _enabled = new();

    public static IReadOnlyList<SpriteMask> Enabled => _enabled;

    public override void OnEnable() { if (!_enabled.Contains(this)) _enabled.Add(this); }
    public override void OnDisable() => _enabled.Remove(this);
    public override void OnDestroy() => _enabled.Remove(this);

    /// <summary>The area in the object's space before the transform (centre and size).</summary>
    public Vector2 AreaSize => size.X > 0 && size.Y > 0 ? size : sprite?.worldSize ?? Vector2.One;

    /// <summary>The upright world rectangle the mask clips to.</summary>
    public Rect WorldRect
    {
        get
        {
            var s = AreaSize * 0.5f;
            var m = transform.localToWorldMatrix;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var local = new Vector3(offset.X + (i % 2 == 0 ? -s.X : s.X), offset.Y + (i < 2 ? -s.Y : s.Y), 0);
                var w = Vector3.Transform(local, m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    private bool Reaches(int order) => !isCustomRangeActive || (order > backSortingOrder && order <= frontSortingOrder);

    /// <summary>The mask a renderer on <paramref name="owner"/> answers to, or null.</summary>
    public static SpriteMask? For(GameObject owner, int sortingOrder, Rect ownerBounds)
    {
        for (var t = owner.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is SpriteMask m && m.isActiveAndEnabled && m.Reaches(sortingOrder)) return m;
        }
        var scene = owner.scene;
        for (int i = 0; i < _enabled.Count; i++)
        {
            var m = _enabled[i];
            if (m.IsDestroyed || !m.isActiveAndEnabled || m.gameObject.scene != scene || !m.Reaches(sortingOrder)) continue;
            if (m.WorldRect.Overlaps(ownerBounds)) return m;
        }
        return null;
    }

    /// <summary>
    /// The clip rectangles (reference pixels) to draw a renderer through: −1 means draw it unclipped,
    /// 0 means draw nothing, otherwise draw it once inside each of the first n rectangles.
    /// </summary>
    public static int ClipRects(GameObject owner, SpriteMaskInteraction mode, int sortingOrder, Rect ownerBounds, Matrix3x2 toReference, Span<Rect> into)
    {
        if (mode == SpriteMaskInteraction.None) return -1;
        var mask = For(owner, sortingOrder, ownerBounds);
        if (mask == null) return mode == SpriteMaskInteraction.VisibleInsideMask ? 0 : -1;
        var w = mask.WorldRect;
        var a = Vector2.Transform(w.min, toReference);
        var b = Vector2.Transform(w.max, toReference);
        var r = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        if (mode == SpriteMaskInteraction.VisibleInsideMask) { into[0] = r; return 1; }
        // Outside: the four bands around the mask's rectangle.
        const float Far = 1e6f;
        into[0] = Rect.MinMax(-Far, -Far, Far, r.yMin);          // below
        into[1] = Rect.MinMax(-Far, r.yMax, Far, Far);           // above
        into[2] = Rect.MinMax(-Far, r.yMin, r.xMin, r.yMax);     // left
        into[3] = Rect.MinMax(r.xMax, r.yMin, Far, r.yMax);      // right
        return 4;
    }
}
