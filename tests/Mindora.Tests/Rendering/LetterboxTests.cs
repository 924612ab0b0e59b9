using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    // window w, h -> area x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window: exact fit
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 231, 0, 338, 600)]     // landscape: bars left and right
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)]    // taller than portrait: bars above and below
    [InlineData(1081, 1920, 0, 0, 1080, 1920)]   // one spare column: no stretch
    public void The_reference_area_fits_centred_with_bars_on_the_other_sides(int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        Assert.Equal(9f / 16f, (float)box.Width / box.Height, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(540, 1200)]
    [InlineData(333, 777)]
    public void Window_pixels_map_to_reference_pixels_with_y_up_from_the_bottom_left(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh);
        // The top-left of the area is the reference top-left (0, 1920); its bottom-right is (1080, 0).
        AssertNear(new Vector2(0, 1920), box.WindowToReference(new Vector2(box.X, box.Y)));
        AssertNear(new Vector2(1080, 0), box.WindowToReference(new Vector2(box.X + box.Width, box.Y + box.Height)));
        AssertNear(new Vector2(540, 960), box.WindowToReference(new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f)));
        // A point a quarter in from the left and a quarter down from the top.
        AssertNear(new Vector2(270, 1440), box.WindowToReference(new Vector2(box.X + box.Width / 4f, box.Y + box.Height / 4f)));
        var p = new Vector2(123, 456);
        AssertNear(p, box.WindowToReference(box.ReferenceToWindow(p)));
    }

    [Fact]
    public void A_point_on_a_bar_lies_outside_the_reference_range()
    {
        var box = Letterbox.Fit(800, 600);
        Assert.True(box.WindowToReference(new Vector2(10, 300)).X < 0);
        Assert.True(box.WindowToReference(new Vector2(790, 300)).X > 1080);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 900)]
    [InlineData(-5, 100)]
    public void A_window_without_pixels_gives_an_empty_area_and_no_nonsense_numbers(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh);
        Assert.Equal(0, box.Width * box.Height);
        var p = box.WindowToReference(new Vector2(3, 4));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
