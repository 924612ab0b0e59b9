/*
 * Draws shapes, buttons and nine-slice panels with ShapeArt and checks single pixels whose colour
 * follows from the geometry. The returned image can be larger than the body, as a shadow needs
 * room, so samples are taken relative to BodyX and BodyY. Colours are compared through
 * MediaTestKit.Near, because smoothing and gradients shift them slightly. The last tests compare
 * whole pictures at two sizes by their mean coverage and colour, and check the pixel averaging in
 * RgbaScaling.
 */
using Mindora.Engine.Media;
using Xunit;

namespace Mindora.Tests.Media;

public class ShapeArtTests
{
    private static readonly ColorRgba Top = ColorRgba.FromHex("#FF9A4D");
    private static readonly ColorRgba Bottom = ColorRgba.FromHex("#3BA8F5");
    private static readonly ColorRgba Edge = ColorRgba.FromHex("#3B2C4A");

    [Fact]
    public void Rounded_rectangle_has_round_corners_a_gradient_and_an_inner_border()
    {
        var style = new ShapeStyle { Fill = Top, FillBottom = Bottom, CornerRadius = 20, Border = Edge, BorderWidth = 4 };

        var shape = ShapeArt.RoundedRect(style, 200, 100);
        var img = shape.Image;
        // X and Y turn body coordinates into image coordinates, so the samples stay right if the
        // margin around the body changes.
        int X(int x) => shape.BodyX + x;
        int Y(int y) => shape.BodyY + y;

        Assert.Equal((200, 100), (shape.BodyWidth, shape.BodyHeight));
        // With radius 20 the corner arc is centred on (20, 20). Pixel (1, 1) lies about 27 away
        // from it and must be clear.
        Assert.Equal(0, img.GetPixel(X(1), Y(1)).A);                         // cut corner
        Assert.True(MediaTestKit.Near(Edge, img.GetPixel(X(100), Y(1))));    // border on the top edge
        Assert.True(MediaTestKit.Near(Edge, img.GetPixel(X(1), Y(50))));     // and on the side
        // Row 6 is just inside the 4 pixel border. The gradient has already run about 6 percent
        // there, some 12 of the 196 levels between the two reds, so the tolerance is wider than
        // the default.
        Assert.True(MediaTestKit.Near(Top, img.GetPixel(X(100), Y(6)), 20)); // gradient: top colour under the border
        Assert.True(MediaTestKit.Near(Bottom, img.GetPixel(X(100), Y(93)), 20));
        var middle = img.GetPixel(X(100), Y(50));
        Assert.True(MediaTestKit.Near(Top.Mix(Bottom, 0.5f), middle, 16), $"middle {middle}");
    }

    [Fact]
    public void A_shadow_widens_the_image_and_falls_below_the_body()
    {
        var shadow = new ShadowStyle(ColorRgba.Black.WithAlpha(128), 0, 6, 4);
        var plain = ShapeArt.RoundedRect(new ShapeStyle { Fill = Top, CornerRadius = 10 }, 100, 60);
        var shaded = ShapeArt.RoundedRect(new ShapeStyle { Fill = Top, CornerRadius = 10, Shadow = shadow }, 100, 60);

        Assert.True(shaded.Image.Height > plain.Image.Height + 12);
        // BodyY is the room above the body, and the right side is what remains below its 60 rows.
        Assert.True(shaded.BodyY < shaded.Image.Height - shaded.BodyY - 60);   // more room below than above
        // Two rows past the bottom of the 60 pixel body, so the dark colour found here can come
        // from the shadow alone.
        var under = shaded.Image.GetPixel(shaded.BodyX + 50, shaded.BodyY + 62);
        Assert.True(under.A > 40 && under.R < 30, $"below the body {under}");
        Assert.True(MediaTestKit.Near(Top, shaded.Image.GetPixel(shaded.BodyX + 50, shaded.BodyY + 30)));
    }

    [Fact]
    public void Circle_is_round()
    {
        var shape = ShapeArt.Circle(new ShapeStyle { Fill = Bottom }, 100);
        var img = shape.Image;
        // The centre is (50, 50) and the radius 50. Point (8, 8) is about 59 away and so outside,
        // while (15, 15), tested below, is about 49.5 away and just inside.
        Assert.Equal(0, img.GetPixel(shape.BodyX + 8, shape.BodyY + 8).A);
        Assert.True(MediaTestKit.Near(Bottom, img.GetPixel(shape.BodyX + 50, shape.BodyY + 50)));
        Assert.True(MediaTestKit.Near(Bottom, img.GetPixel(shape.BodyX + 50, shape.BodyY + 2)));   // top of the circle
        Assert.True(MediaTestKit.Near(Bottom, img.GetPixel(shape.BodyX + 15, shape.BodyY + 15)));  // inside the arc
    }

    [Fact]
    public void Nine_slice_panel_stretches_without_distorting_its_corners()
    {
        var style = new ShapeStyle { Fill = ColorRgba.White, CornerRadius = 24, Border = Edge, BorderWidth = 4, Shadow = VisualStyle.SoftShadow };
        var slice = ShapeArt.NineSlice(style);

        // The corner bands must leave at least one column between them, and likewise one row, or
        // there would be nothing to stretch.
        Assert.True(slice.Left + slice.Right < slice.Image.Width);
        Assert.True(slice.Top + slice.Bottom < slice.Image.Height);

        // Two sizes of different proportions are composed from one slice, so a corner that scaled
        // with the panel would differ between them.
        var big = slice.Compose(500, 300);
        var small = slice.Compose(200, 160);
        Assert.Equal((500, 300), (big.Width, big.Height));
        // The top-left corner band is the same picture at any size.
        for (var y = 0; y < slice.Top; y++)
        for (var x = 0; x < slice.Left; x++)
            Assert.True(MediaTestKit.Near(big.GetPixel(x, y), small.GetPixel(x, y), 3), $"corner pixel {x},{y}");
        Assert.True(MediaTestKit.Near(ColorRgba.White, big.GetPixel(250, 150)));
        // Border along the middle of the top edge.
        var border = Enumerable.Range(0, slice.Top + 4).Select(y => big.GetPixel(250, y)).Any(c => MediaTestKit.Near(Edge, c, 20));
        Assert.True(border);
    }

    [Fact]
    public void Pressed_button_keeps_its_size_and_sinks_its_face_onto_the_lip()
    {
        // Equal face colours, no gloss and no shadow leave flat areas, so the samples below have
        // known colours.
        var style = new ButtonStyle { Face = Top, FaceBottom = Top, Lip = Edge, LipHeight = 10, Gloss = false, Shadow = null };

        var up = ShapeArt.Button(style, 200, 80, pressed: false);
        var down = ShapeArt.Button(style, 200, 80, pressed: true);

        // Size and body offset must agree, so that swapping the two images on a press does not
        // move the button.
        Assert.Equal((up.Image.Width, up.Image.Height, up.BodyX, up.BodyY), (down.Image.Width, down.Image.Height, down.BodyX, down.BodyY));
        int cx = up.BodyX + 100;
        // Released: face colour at the top of the body, the darker lip along the bottom.
        Assert.True(MediaTestKit.Near(Top, up.Image.GetPixel(cx, up.BodyY + 2)));
        // The lip is 10 high in a body of 80 and fills rows 70 to 79 when released, so row 76 lies
        // within it.
        Assert.True(MediaTestKit.Near(Edge, up.Image.GetPixel(cx, up.BodyY + 76)));
        // Pressed: the top of the body is empty, the face is lower and a little darker, the lip mostly hidden.
        Assert.Equal(0, down.Image.GetPixel(cx, down.BodyY + 2).A);
        var face = down.Image.GetPixel(cx, down.BodyY + 40);
        Assert.True(face.R < Top.R && MediaTestKit.Near(Top.Darker(0.08f), face, 6), $"pressed face {face}");
        Assert.True(MediaTestKit.Near(Edge, down.Image.GetPixel(cx, down.BodyY + 78)));
        // Row 74 belongs to the lip in the released button. Finding the face colour there shows
        // that the whole face has moved down, while row 78 still shows a strip of lip.
        Assert.True(MediaTestKit.Near(Top.Darker(0.08f), down.Image.GetPixel(cx, down.BodyY + 74), 6));
    }

    [Fact]
    public void Square_button_with_full_rounding_is_a_circle()
    {
        var b = ShapeArt.Button(new ButtonStyle { Shadow = null }, 90, 90, false);
        // Point (5, 5) is about 57 from the centre (45, 45), beyond the radius of 45, so it is
        // clear when the corners are fully rounded.
        Assert.Equal(0, b.Image.GetPixel(b.BodyX + 5, b.BodyY + 5).A);
        Assert.True(b.Image.GetPixel(b.BodyX + 45, b.BodyY + 45).A > 250);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    public void A_shape_without_area_is_refused(int w, int h)
    {
        // One row has a zero width and the other a negative height, so both dimensions are checked
        // in both methods.
        Assert.Throws<ArgumentOutOfRangeException>(() => ShapeArt.RoundedRect(new ShapeStyle(), w, h));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShapeArt.Button(new ButtonStyle(), w, h, false));
    }

    // Coverage (mean alpha) and mean colour of an image, to compare pictures of different sizes.
    private static (double A, double R, double G, double B) Means(RgbaImage img)
    {
        // Colours are weighted by alpha, so clear pixels lower the coverage but leave the colour
        // alone. An opaque pixel with red 200 beside a clear one gives A = 127.5 and R = 200. A
        // wholly clear image would divide by zero and give NaN, so the caller must pass one with
        // ink.
        double a = 0, r = 0, g = 0, b = 0;
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            double al = img.Pixels[i + 3];
            a += al; r += img.Pixels[i] * al; g += img.Pixels[i + 1] * al; b += img.Pixels[i + 2] * al;
        }
        return (a / (img.Pixels.Length / 4), r / a, g / a, b / a);
    }

    [Fact]
    public void A_button_or_circle_drawn_smaller_is_the_same_picture_scaled_to_fit()
    {
        var style = new ButtonStyle { Face = Top, Lip = Edge, LipHeight = 8, Shadow = new ShadowStyle(ColorRgba.Black.WithAlpha(70), 0, 4, 3) };
        // The layout gives the image size and body offset without drawing. It must match the drawn
        // button exactly, since the smaller size is derived from it.
        var layout = ShapeArt.ButtonLayout(style, 600, 160);
        var full = ShapeArt.Button(style, 600, 160, false);
        Assert.Equal((full.Image.Width, full.Image.Height, full.BodyX, full.BodyY), layout);
        // The last two arguments set the size of the output. The body is still given as 600 by
        // 160, so radius and lip keep their proportions.
        var half = ShapeArt.Button(style, 600, 160, false, layout.Width / 2, layout.Height / 2);
        Assert.Equal((layout.Width / 2, layout.Height / 2), (half.Image.Width, half.Image.Height));
        var (fa, fr, fg, fb) = Means(full.Image);
        var (ha, hr, hg, hb) = Means(half.Image);
        Assert.InRange(ha, fa - 3, fa + 3); // the whole shape, not a corner of it
        Assert.InRange(hr, fr - 3, fr + 3);
        Assert.InRange(hg, fg - 3, fg + 3);
        Assert.InRange(hb, fb - 3, fb + 3);

        var disc = new ShapeStyle { Fill = Bottom, Border = Edge, BorderWidth = 6 };
        var circle = ShapeArt.Circle(disc, 300);
        // A circle has the same layout as a rounded rectangle with equal sides, so one layout
        // method serves both.
        Assert.Equal((circle.Image.Width, circle.Image.Height, circle.BodyX, circle.BodyY), ShapeArt.RoundedRectLayout(disc, 300, 300));
        // Mean coverage does not depend on the size, so the pictures can be compared although 76
        // is no simple fraction of the full width.
        var small = ShapeArt.Circle(disc, 300, 76, 76);
        Assert.InRange(Means(small.Image).A, Means(circle.Image).A - 3, Means(circle.Image).A + 3);
    }

    [Fact]
    public void A_picture_shrinks_by_averaging_in_premultiplied_colour()
    {
        // Opaque red beside three clear (black) pixels: a quarter-covered red, not a dark red.
        var px = new byte[2 * 2 * 4];
        px[0] = 255; px[3] = 255;
        var one = RgbaScaling.Shrink(px, 2, 2, 1, 1);
        // Alpha is 255 / 4 = 63.75, rounded to 64. Red is summed weighted by alpha and divided by
        // alpha again, so it stays 255 instead of falling to 64.
        Assert.Equal(new byte[] { 255, 0, 0, 64 }, one);
        // With equal sizes the content comes back unchanged, but in a new array, as the next check
        // requires.
        Assert.Equal(px, RgbaScaling.Shrink(px, 2, 2, 2, 2));
        Assert.NotSame(px, RgbaScaling.Shrink(px, 2, 2, 2, 2));

        var wide = new byte[5 * 3 * 4];
        for (int i = 0; i < wide.Length; i += 4) { wide[i + 1] = 200; wide[i + 3] = 255; }
        // Going from 5 by 3 to 3 by 2 is no whole ratio, so source pixels are shared between
        // targets. An even colour must still come out exact, without loss from rounding.
        var small = RgbaScaling.Shrink(wide, 5, 3, 3, 2);
        for (int i = 0; i < small.Length; i += 4) Assert.Equal((0, 200, 0, 255), (small[i], small[i + 1], small[i + 2], small[i + 3]));

        // Enlarging is refused even when one side alone would grow. The buffer of 5 bytes below is
        // refused because a 2 by 2 image needs 16.
        Assert.Throws<ArgumentOutOfRangeException>(() => RgbaScaling.Shrink(px, 2, 2, 3, 2));
        Assert.Throws<ArgumentException>(() => RgbaScaling.Shrink(new byte[5], 2, 2, 1, 1));
    }
}

