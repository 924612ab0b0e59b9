/*
 * Checks when labels render their text into a picture, at what size they keep it, and how lines
 * are broken and shrunk to fit. A fake rasterizer is put in the static TextRasterizer.Current for
 * each test and logs every request, so a needless render shows up in the log or in renderCount.
 * Sprite.SetRasterScale is static as well, so the tests that change it reset it in a finally
 * block.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;
using Xunit;

namespace Mindora.Tests.UI;

[Collection("engine")]
public class UILabelTests : UITestBase
{
    /// <summary>Draws every text as a box of one colour and remembers what it was asked.</summary>
    private sealed class FakeText : ITextRasterizer
    {
        public readonly List<(string text, TextStyle style, int w, int h)> Renders = new();
        /// <summary>
        /// Each character is half the font size wide, so "Level 1" at 40 measures 140 x 40. The
        /// maximum width is ignored.
        /// </summary>
        public Vector2 Measure(string text, in TextStyle style, float maxWidth) => new(text.Length * style.FontSize * 0.5f, style.FontSize);
        public TextImage? Render(string text, in TextStyle style, int w, int h)
        {
            Renders.Add((text, style, w, h));
            return new TextImage(new byte[w * h * 4], w, h, style.FontSize);
        }
    }

    private readonly FakeText _fake = new();
    /// <summary>
    /// The rasterizer found at the start, put back in Dispose so that later tests do not draw with
    /// the fake.
    /// </summary>
    private readonly ITextRasterizer _before;

    public UILabelTests()
    {
        _before = TextRasterizer.Current;
        TextRasterizer.Current = _fake;
    }

    public override void Dispose()
    {
        TextRasterizer.Current = _before;
        base.Dispose();
    }

    private UILabel Label(string text = "Level 1")
    {
        var go = Element(CanvasObject, "label", 100, 100, 400, 100);
        return go.AddComponent(new UILabel { text = text, fontSize = 40 });
    }

    [Fact]
    public void The_text_is_rendered_once_and_not_again_while_nothing_changes()
    {
        var label = Label();
        // Several frames and two draws pass, so a label that rendered per frame or per draw would
        // be caught.
        Host.Frames(5);
        var surface = new Rendering.RecordingSurface();
        UIRenderer.Draw(surface);
        UIRenderer.Draw(surface);
        Assert.Equal(1, label.renderCount);
        Assert.Single(_fake.Renders);
        Assert.Equal(("Level 1", 400, 100), (_fake.Renders[0].text, _fake.Renders[0].w, _fake.Renders[0].h));
        var q = surface.Quads.First();
        Assert.Same(label.image, q.Sprite);
        Assert.Equal(new Vector2(100, 100), q.BottomLeft);
    }

    [Fact]
    public void In_a_smaller_window_the_text_is_kept_at_the_size_shown_and_drawn_in_the_same_place()
    {
        try
        {
            // Set before the label exists, so that its very first picture is already kept at half
            // size.
            Sprite.SetRasterScale(0.5f);
            var label = Label();
            Host.Frames(2);
            var surface = new Rendering.RecordingSurface();
            UIRenderer.Draw(surface);
            var image = label.image!;
            Assert.True(image.isDrawn);
            Assert.Equal((200, 50), (image.width, image.height));  // half the 400 x 100 box
            var q = surface.Quads.First();
            // Only the stored pixels are halved; the quad still covers the full box from (100,
            // 100) to (500, 200).
            Assert.Equal((new Vector2(100, 100), new Vector2(500, 200)), (q.Min, q.Max));
            Assert.Equal(200 * 50 * 4, image.pixels.Length);
            Assert.Single(_fake.Renders);                           // the first picture is shrunk, not rendered again

            // Let go once the window holds it, the picture is rendered again from the text when needed.
            image.ReleasePixels();
            // Reading pixels after the release is what triggers the second render, so this line
            // must come before the count is checked.
            Assert.Equal(200 * 50 * 4, image.pixels.Length);
            Assert.Equal(2, _fake.Renders.Count);

            // A new text keeps the same sprite (the window uploads it anew).
            int version = image.version;
            label.text = "Level 2";
            Host.Frames(1);
            Assert.Same(image, label.image);
            // With the sprite object unchanged, the higher version is the sign that its content is
            // new.
            Assert.True(image.version > version);

            // At the full size again, the label is a plain picture of the box.
            Sprite.SetRasterScale(1f);
            label.text = "Level 3";
            Host.Frames(1);
            Assert.False(label.image!.isDrawn);
            Assert.Equal((400, 100), (label.image.width, label.image.height));
        }
        finally { Sprite.SetRasterScale(1f); }
    }

    [Fact]
    public void A_label_in_the_world_is_kept_at_the_size_shown_and_keeps_its_world_size()
    {
        try
        {
            Sprite.SetRasterScale(0.5f);
            var label = new GameObject("price").AddComponent<WorldLabel>();
            label.text = "2 kg";
            label.size = new Vector2(2f, 0.5f);
            // Prepare is called directly, so the picture is made without running a frame.
            label.Prepare();
            var image = label.image!;
            Assert.True(image.isDrawn);
            // At full scale a world unit is 192 pixels here: 2 x 192 = 384 and 0.5 x 192 = 96.
            Assert.Equal((192, 48), (image.width, image.height));   // half the 384 x 96 of the reference screen
            Assert.Equal(new Vector2(2f, 0.5f), image.worldSize);
            Assert.Equal(192 * 48 * 4, image.pixels.Length);

            label.text = "3 kg";
            label.Prepare();
            Assert.Same(image, label.image);
            Assert.Equal(new Vector2(2f, 0.5f), image.worldSize);
        }
        finally { Sprite.SetRasterScale(1f); }
    }

    /// <summary>
    /// Each value differs from what Label sets up or leaves at its default, because an unchanged
    /// value would give no reason to render.
    /// </summary>
    public static TheoryData<string, Action<UILabel>> Changes => new()
    {
        { "text", l => l.text = "Level 2" },
        { "font", l => l.font = "Title" },
        { "size", l => l.fontSize = 50 },
        { "colour", l => l.color = Color.red },
        { "alignment", l => l.alignment = TextAlignment.UpperLeft },
        { "box", l => l.rectTransform.sizeDelta = new Vector2(300, 100) },
        { "shrink", l => l.shrinkToFit = true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shows_renders_once_more(string what, Action<UILabel> change)
    {
        var label = Label();
        // The first render has to be over before the change, or both would merge into one.
        Host.Frames(2);
        change(label);
        Host.Frames(3);
        // One render for the label and one for the change; the three frames show that the change
        // does not keep rendering.
        Assert.True(label.renderCount == 2, $"{what}: rendered {label.renderCount} times");
    }

    [Fact]
    public void Fading_tints_the_rendered_text_instead_of_rendering_it_again()
    {
        var label = Label();
        Host.Frames(2);
        Tweens.Fade(label, 0f, 0.5f);
        Host.Seconds(0.25f);
        var surface = new Rendering.RecordingSurface();
        UIRenderer.Draw(surface);
        Assert.Equal(1, label.renderCount);
        var tint = surface.Quads.Single().Tint;
        Assert.InRange(tint.a, 0.05f, 0.95f);
        // The text was rendered opaque, so the fade lives in the quad's tint alone.
        Assert.Equal(1f, _fake.Renders[0].style.Color.a);
    }

    [Fact]
    public void A_new_text_renderer_renders_every_label_again_and_empty_text_draws_nothing()
    {
        var label = Label();
        Host.Frames(1);
        // The same object is assigned again, so the assignment itself counts as a new renderer,
        // not a difference in the object.
        TextRasterizer.Current = _fake;
        Host.Frames(1);
        Assert.Equal(2, label.renderCount);
        label.text = "";
        Host.Frames(1);
        Assert.Null(label.image);
        var surface = new Rendering.RecordingSurface();
        UIRenderer.Draw(surface);
        Assert.Empty(surface.Quads);
    }

    [Fact]
    public void Without_a_window_text_is_measured_but_not_drawn()
    {
        TextRasterizer.Current = new HeadlessTextRasterizer();
        var label = Label("abcd");
        Host.Frames(1);
        // The attempt is counted even though it yields no image.
        Assert.Equal(1, label.renderCount);
        Assert.Null(label.image);
        // Four characters at 0.55 of the font size give 88 wide, and a line is 1.2 times the font
        // size, 48 high.
        Assert.Equal(new Vector2(4 * 0.55f * 40, 40 * 1.2f), label.preferredSize);
    }

    /// <summary>
    /// Widths are in characters, as the measure is the string's length. "one two" is exactly 7 and
    /// still fits a width of 7. A width of 0 means no wrapping.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 7f, new[] { "one two", "three" })]
    [InlineData("a\nb c", 100f, new[] { "a", "b c" })]
    [InlineData("abcdefgh", 3f, new[] { "abc", "def", "gh" })]
    [InlineData("one two", 0f, new[] { "one two" })]
    public void Lines_break_between_words_and_inside_words_too_long_for_a_line(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Lines(text, width, s => s.Length));
    }

    [Fact]
    public void Shrinking_to_fit_finds_a_size_at_which_the_text_fits()
    {
        var style = new TextStyle("Default", 40, Color.white, ShrinkToFit: true, Wrap: false, MinFontSize: 8);
        // Ten characters are 5 x size wide, so 20 is the largest size that fits 100. The lower
        // bound of 18 below keeps the search from stopping too early.
        float size = TextLayout.FitFontSize("0123456789", style, 100, 100, _fake); // width = 10 * size / 2
        Assert.InRange(size, 8f, 20f);
        Assert.True(size >= 18f, $"shrank further than needed: {size}");
        Assert.Equal(40f, TextLayout.FitFontSize("0123456789", style with { ShrinkToFit = false }, 100, 100, _fake));
        // 500 characters would be 2000 wide even at size 8, so the minimum wins and the text is
        // left too wide.
        Assert.Equal(8f, TextLayout.FitFontSize(new string('x', 500), style, 100, 100, _fake));
    }
}
