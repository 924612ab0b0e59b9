/*
 * Checks how interface rectangles are computed and animated. UIRect.Layout is tested as plain
 * arithmetic on a table of cases, then whole elements are nested, scaled and turned to see that
 * parents affect their children. The tween tests advance time through Host and read the rectangle
 * afterwards.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;
using Xunit;

namespace Mindora.Tests.UI;

[Collection("engine")]
public class UIRectTests : UITestBase
{
    /// <summary>
    /// The pivot point is the anchor point plus anchoredPosition, and the size is the anchor span
    /// plus sizeDelta. For "centred and moved" the anchor is at (100 + 200, 200 + 300) = (300,
    /// 500), the offset makes it (310, 480), and taking off half of 100 by 50 gives the corner
    /// (260, 455).
    /// </summary>
    public static TheoryData<string, float[], float[]> Layouts => new()
    {
        // name, { anchorMin x,y, anchorMax x,y, pivot x,y, sizeDelta x,y, anchoredPosition x,y }, expected { x, y, w, h } in parent (100, 200, 400, 600)
        { "centred fixed size", new[] { .5f, .5f, .5f, .5f, .5f, .5f, 100f, 50f, 0f, 0f }, new[] { 250f, 475f, 100f, 50f } },
        { "centred and moved", new[] { .5f, .5f, .5f, .5f, .5f, .5f, 100f, 50f, 10f, -20f }, new[] { 260f, 455f, 100f, 50f } },
        { "top-right corner, pivot top-right", new[] { 1f, 1f, 1f, 1f, 1f, 1f, 80f, 40f, -5f, -5f }, new[] { 415f, 755f, 80f, 40f } },
        { "bottom-left, pivot at its own centre", new[] { 0f, 0f, 0f, 0f, .5f, .5f, 80f, 40f, 0f, 0f }, new[] { 60f, 180f, 80f, 40f } },
        { "stretched full", new[] { 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, 0f, 0f }, new[] { 100f, 200f, 400f, 600f } },
        { "stretched with 10 in from each side", new[] { 0f, 0f, 1f, 1f, .5f, .5f, -20f, -20f, 0f, 0f }, new[] { 110f, 210f, 380f, 580f } },
        { "stretched across the top band", new[] { 0f, 1f, 1f, 1f, .5f, 1f, 0f, 120f, 0f, 0f }, new[] { 100f, 680f, 400f, 120f } },
        { "left half, pivot left", new[] { 0f, 0f, .5f, 1f, 0f, .5f, 0f, 0f, 30f, 0f }, new[] { 130f, 200f, 200f, 600f } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_offset_place_the_rectangle(string name, float[] v, float[] expected)
    {
        var parent = new Rect(100, 200, 400, 600);
        var r = UIRect.Layout(parent, new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), new(v[8], v[9]));
        Assert.True(r == new Rect(expected[0], expected[1], expected[2], expected[3]), $"{name}: got {r}");
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parent_element_and_the_root_in_the_whole_screen()
    {
        var panel = Element(CanvasObject, "panel", 100, 200, 400, 600);
        var child = new GameObject("child");
        child.transform.SetParent(panel.transform, false);
        var cr = UIRect.Of(child);
        // The insets are left, bottom, right and top. In a 400 by 600 parent the width is 400 - 10
        // - 30 = 360 and the height 600 - 20 - 40 = 540.
        cr.Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(110, 220, 360, 540), cr.rect);
        Assert.Equal(Canvas.ScreenRect, UIRect.Of(CanvasObject).rect);
        // SetSize must give the final size even on an element that was just stretched to its
        // parent.
        cr.SetSize(new Vector2(50, 60));
        Assert.Equal(new Vector2(50, 60), cr.size);
    }

    [Fact]
    public void Transform_scale_and_angle_apply_about_the_pivot_to_the_element_and_its_children()
    {
        var panel = Element(CanvasObject, "panel", 100, 100, 200, 200);
        var pr = panel.GetComponent<UIRect>()!;
        pr.pivot = new Vector2(0.5f, 0.5f);
        pr.anchoredPosition = new Vector2(200, 200); // centre at (200, 200)
        var inner = Element(panel, "inner", 150, 150, 50, 50); // (250..300) before scaling
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var ir = inner.GetComponent<UIRect>()!;
        // Corner 0 is the lower left and corner 2 the upper right of the unturned element.
        Span<Vector2> c = stackalloc Vector2[4];
        ir.GetScreenCorners(c);
        // The panel spans 100..300 and is halved about (200, 200): inner (250..300) lands at 225..250.
        Assert.Equal(new Vector2(225, 225), c[0]);
        Assert.Equal(new Vector2(250, 250), c[2]);
        // The point (280, 280) is inside the unscaled rectangle only, so a hit test that ignored
        // the parent's scale would accept it.
        Assert.True(ir.ContainsScreenPoint(new Vector2(240, 240)));
        Assert.False(ir.ContainsScreenPoint(new Vector2(280, 280)));
        panel.transform.localAngle = 90; // a quarter turn anticlockwise about (200, 200)
        ir.GetScreenCorners(c);
        // The corner (225, 225) is (25, 25) from the centre. A quarter turn makes that (-25, 25),
        // which lands at (175, 225), with a small tolerance for rounding.
        Assert.True(Vector2.Distance(new Vector2(175, 225), c[0]) < 0.01f, c[0].ToString());
    }
}

[Collection("engine")]
public class UITweenTests : UITestBase
{
    [Fact]
    public void A_panel_slides_by_its_anchored_position_and_stops_with_its_object()
    {
        var panel = Element(CanvasObject, "panel", 0, -500, 100, 100);
        var r = panel.GetComponent<UIRect>()!;
        // Linear easing from -500 to 0 over half a second should be at -250 halfway; the range
        // allows for whole frames. The next wait runs past the end, where the value must be
        // exactly zero.
        UITweens.MoveAnchored(r, new Vector2(0, 0), 0.5f).SetEase(Ease.Linear);
        Host.Seconds(0.25f);
        Assert.InRange(r.anchoredPosition.Y, -260f, -240f);
        Host.Seconds(0.5f);
        Assert.Equal(Vector2.Zero, r.anchoredPosition);
        var t = UITweens.SizeTo(r, new Vector2(300, 300), 1f);
        Host.Frames(2);
        // The size tween lasts a full second and only a few frames pass, so it is the destroyed
        // object that ends it, not its duration.
        Mindora.Engine.EngineObject.Destroy(panel);
        Host.Frames(2);
        Assert.False(t.IsActive);
    }
}
