/*
 * Checks the geometry UIImage produces for its filled, sliced and aspect-preserving modes, and the
 * order in which canvases are drawn. Radial outlines are computed directly; the other drawing
 * tests render into a RecordingSurface and read back the quads or triangles it collected.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Tests.Rendering;
using Xunit;

namespace Mindora.Tests.UI;

[Collection("engine")]
public class UIImageTests : UITestBase
{
    private static readonly Rect Square = new(0, 0, 100, 100);

    /// <summary>
    /// Y points up, so the top of the square is y = 100. A quarter clockwise from the top starts at
    /// (50, 100), passes the corner (100, 100) and ends at (100, 50). An eighth from the right is
    /// 45 degrees and ends exactly on a corner.
    /// </summary>
    [Theory]
    // amount, origin, clockwise -> border points (x, y pairs)
    [InlineData(0.25f, FillOrigin.RadialTop, true, new[] { 50f, 100, 100, 100, 100, 50 })]
    [InlineData(0.25f, FillOrigin.RadialTop, false, new[] { 50f, 100, 0, 100, 0, 50 })]
    [InlineData(0.5f, FillOrigin.RadialBottom, true, new[] { 50f, 0, 0, 0, 0, 100, 50, 100 })]
    [InlineData(0.125f, FillOrigin.RadialRight, false, new[] { 100f, 50, 100, 100 })]
    public void A_radial_fill_runs_from_its_origin_along_the_border(float amount, int origin, bool clockwise, float[] expected)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = UIImage.RadialOutline(Square, amount, origin, clockwise, pts);
        var got = new List<float>();
        // Rounded so that tiny float errors do not fail the exact comparison below.
        for (int i = 0; i < n; i++) { got.Add(MathF.Round(pts[i].X, 2)); got.Add(MathF.Round(pts[i].Y, 2)); }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_full_radial_fill_passes_all_four_corners_and_an_empty_one_draws_nothing()
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        // Six points are the start, the four corners and the end, which meets the start again.
        Assert.Equal(6, UIImage.RadialOutline(Square, 1f, FillOrigin.RadialBottom, true, pts));
        var img = Image("ring", 0, 0, 100, 100).GetComponent<UIImage>()!;
        img.type = ImageType.Filled;
        img.fillAmount = 0f;
        var surface = new RecordingSurface();
        UIRenderer.Draw(surface);
        Assert.Empty(surface.Calls);
        img.fillAmount = 0.3f;
        UIRenderer.Draw(surface);
        // The empty fill recorded nothing on this surface, so the single call is the one for 0.3.
        // Its triangles start from the middle of the image, with the middle of the texture.
        var tris = Assert.IsType<RecordingSurface.Triangles>(Assert.Single(surface.Calls));
        Assert.Equal(new Vector2(50, 50), tris.Vertices[0].position);
        Assert.Equal(new Vector2(0.5f, 0.5f), tris.Vertices[0].uv);
    }

    /// <summary>
    /// The bar covers x 100 to 200 and y 100 to 180. An amount of 0.3 keeps 30 of the width or 24
    /// of the height, on the side of the origin. The texture is cut along with it, not squeezed:
    /// from the right, u runs from 0.7 to 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 100f, 100f, 130f, 180f, 0f, 0.3f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 170f, 100f, 200f, 180f, 0.7f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 100f, 100f, 200f, 124f, 0f, 1f)]
    public void A_straight_fill_shows_the_part_from_its_origin(FillMethod method, int origin, float x0, float y0, float x1, float y1, float u0, float u1)
    {
        var img = Image("bar", 100, 100, 100, 80).GetComponent<UIImage>()!;
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.3f;
        var surface = new RecordingSurface();
        UIRenderer.Draw(surface);
        var q = Assert.Single(surface.Quads);
        Assert.Equal(new Vector2(x0, y0), q.Min);
        Assert.Equal(x1, q.Max.X, 3);
        Assert.Equal(y1, q.Max.Y, 3);
        Assert.Equal(u0, q.Uv.u0, 3);
        Assert.Equal(u1, q.Uv.u1, 3);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var sprite = Sprite.Solid(40, 40, Color.white);
        sprite.border = new Vector4(10, 10, 10, 10);
        var img = Image("panel", 0, 0, 300, 200).GetComponent<UIImage>()!;
        img.sprite = sprite;
        img.type = ImageType.Sliced;
        var surface = new RecordingSurface();
        UIRenderer.Draw(surface);
        var quads = surface.Quads.ToList();
        // Three rows of three, so index 0 is a corner and index 4 the middle.
        Assert.Equal(9, quads.Count);
        Assert.Equal(new Vector2(10, 10), quads[0].Max - quads[0].Min);      // a corner at its own size
        Assert.Equal(new Vector2(280, 180), quads[4].Max - quads[4].Min);    // the middle takes the rest
        // The border of 10 on a 40 wide sprite puts the middle between 10 / 40 and 30 / 40 of the
        // texture.
        Assert.Equal(0.25f, quads[4].Uv.u0, 3);
        Assert.Equal(0.75f, quads[4].Uv.u1, 3);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        var img = Image("icon", 0, 0, 300, 100).GetComponent<UIImage>()!;
        img.sprite = Sprite.FromRgba(new byte[64 * 32 * 4], 64, 32, 50f);
        img.preserveAspect = true;
        // The sprite is 2:1, so the height of 100 limits it to 200 x 100, centred with 50 left
        // over on either side.
        Assert.Equal(new Rect(50, 0, 200, 100), img.DrawnRect(img.rectTransform.rect));
        img.SetNativeSize();
        Assert.Equal(new Vector2(128, 64), img.rectTransform.size);
    }

    [Fact]
    public void Canvases_draw_over_the_world_in_sorting_order_and_groups_fade_what_is_inside()
    {
        new GameObject("world").AddComponent(new SpriteRenderer { sprite = Sprite.Solid(4, 4, Color.white) });
        var top = new GameObject("top");
        // Placed first in the hierarchy, this canvas would be drawn early by tree order alone; its
        // sorting order has to bring it to the front.
        top.transform.SetAsFirstSibling();
        top.AddComponent(new Canvas { sortingOrder = 5 });
        top.AddComponent(new CanvasGroup { alpha = 0.5f });
        Image("upper", 0, 0, 10, 10, top);
        Image("lower", 0, 0, 20, 20);
        var surface = new RecordingSurface();
        SceneRenderer.Draw(Scene, surface);
        var sizes = surface.Quads.Select(q => (q.Max - q.Min).X).ToArray();
        Assert.Equal(3, sizes.Length);
        // The first quad is the world sprite, whose drawn size is not what this test is about, so
        // only the two images are compared.
        Assert.Equal(new[] { 20f, 10f }, sizes[1..]);
        Assert.Equal(0.5f, surface.Quads.Last().Tint.a);
    }
}
