using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Engine.UI;
using Mindora.Screens;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Rendering;

/// <summary>The pieces level scenes are drawn with: sliced shapes, progress bars and labels standing in the world.</summary>
[Collection("engine")]
public sealed class LevelArtTests : EngineTest
{
    public override void Dispose()
    {
        WorldLabel.Localize = null;
        WorldLabel.LanguageStamp = null;
        base.Dispose();
    }

    private static Sprite Card(int side = 20, int border = 6, float ppu = 100f)
    {
        var s = Sprite.FromRgba(new byte[side * side * 4], side, side, ppu, "card");
        s.border = new Vector4(border, border, border, border);
        return s;
    }

    private SpriteRenderer Renderer(Sprite s, Vector2 size, Vector3? at = null)
    {
        var go = new GameObject("r");
        go.transform.position = at ?? Vector3.Zero;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = s;
        r.size = size;
        return r;
    }

    [Fact]
    public void A_sliced_card_stretched_wide_keeps_its_corners_at_their_own_world_size()
    {
        var r = Renderer(Card(), new Vector2(4f, 2f), new Vector3(1f, 1f, 0));
        var surface = new RecordingSurface();
        r.Draw(surface);
        var quads = surface.Quads.ToList();
        Assert.Equal(9, quads.Count);
        // Bottom-left corner: 6 border pixels at 100 per unit, from the card's corner (-1, 0).
        var corner = quads[0];
        Assert.Equal(new Vector2(-1f, 0f), corner.Min);
        Assert.Equal(new Vector2(-0.94f, 0.06f).X, corner.Max.X, 4);
        Assert.Equal(0.06f, corner.Max.Y, 4);
        // The middle piece covers everything between the borders.
        var middle = quads[4];
        Assert.Equal(4f - 0.12f, middle.Max.X - middle.Min.X, 4);
        Assert.Equal(2f - 0.12f, middle.Max.Y - middle.Min.Y, 4);
    }

    [Fact]
    public void A_sliced_card_smaller_than_its_borders_shrinks_them_evenly_and_draws_no_empty_pieces()
    {
        var r = Renderer(Card(border: 30), new Vector2(0.3f, 1f));
        var surface = new RecordingSurface();
        r.Draw(surface);
        var quads = surface.Quads.ToList();
        Assert.All(quads, q => Assert.True(q.Max.X - q.Min.X > 0 && q.Max.Y - q.Min.Y > 0));
        Assert.Equal(-0.15f, quads.Min(q => q.Min.X), 4);
        Assert.Equal(0.15f, quads.Max(q => q.Max.X), 4);
    }

    [Theory]
    [InlineData(1f, 2f, 1f)]
    [InlineData(0.25f, 0.5f, 0.25f)]
    [InlineData(1.5f, 2f, 1f)]
    public void A_bar_shows_its_fill_from_the_left(float fill, float shownWidth, float u1)
    {
        var r = Renderer(Sprite.Solid(4, 4, Color.white), new Vector2(2f, 0.2f));
        r.fillAmount = fill;
        var surface = new RecordingSurface();
        r.Draw(surface);
        var q = Assert.Single(surface.Quads);
        Assert.Equal(-1f, q.Min.X, 4);
        Assert.Equal(shownWidth, q.Max.X - q.Min.X, 4);
        Assert.Equal(u1, q.Uv.u1, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void An_empty_bar_draws_nothing(float fill)
    {
        var r = Renderer(Sprite.Solid(4, 4, Color.white), new Vector2(2f, 0.2f));
        r.fillAmount = fill;
        var surface = new RecordingSurface();
        r.Draw(surface);
        Assert.Empty(surface.Quads);
    }

    [Fact]
    public void Shapes_are_named_by_content_path_and_an_unknown_one_is_not_made()
    {
        var rect = MediaBridge.LoadShape("shape/rect")!;
        var panel = MediaBridge.LoadShape("shape/panel")!;
        Assert.NotEqual(Vector4.Zero, rect.border);
        // The slices reach just past the rounded corner: 0.08 and 0.15 units, plus a pixel.
        Assert.InRange(rect.border.X / rect.pixelsPerUnit, 0.08f, 0.09f);
        Assert.InRange(panel.border.X / panel.pixelsPerUnit, 0.15f, 0.16f);
        var circle = MediaBridge.LoadShape("shape/circle")!;
        Assert.Equal(Vector4.Zero, circle.border);
        Assert.Equal(new Vector2(1f, 1f), circle.worldSize);
        Assert.Equal(Vector4.Zero, MediaBridge.LoadShape("shape/box")!.border);
        Assert.Null(MediaBridge.LoadShape("shape/star"));
    }

    [Fact]
    public void A_keyed_label_shows_the_current_language_and_looks_again_after_a_switch()
    {
        var language = "en";
        var texts = new Dictionary<string, string> { ["en"] = "Mew!", ["fr"] = "Miaou !" };
        int lookups = 0;
        WorldLabel.Localize = key => { lookups++; return (key == "/BubbleText/Level17a" ? texts[language] : "", "NotoSans-Regular"); };
        WorldLabel.LanguageStamp = () => language;
        var label = new GameObject("l").AddComponent<WorldLabel>();
        label.key = "/BubbleText/Level17a";
        Assert.Equal("Mew!", label.shownText);
        Assert.Equal("Mew!", label.shownText);
        Assert.Equal(1, lookups);
        language = "fr";
        Assert.Equal("Miaou !", label.shownText);
        Assert.Equal(2, lookups);
    }

    [Fact]
    public void A_label_whose_key_has_no_entry_or_whose_lookup_fails_shows_its_own_text()
    {
        var label = new GameObject("l").AddComponent<WorldLabel>();
        label.text = "0";
        label.key = "/Nowhere/Nothing";
        WorldLabel.Localize = _ => ("", "");
        Assert.Equal("0", label.shownText);
        EngineErrors.Rethrow = false;
        WorldLabel.Localize = _ => throw new InvalidOperationException("vocabulary gone");
        WorldLabel.Relocalize();
        Assert.Equal("0", label.shownText);
    }

    [Fact]
    public void A_label_renders_again_only_when_what_it_shows_changes()
    {
        var label = new GameObject("l").AddComponent<WorldLabel>();
        label.text = "1 kg";
        label.Prepare();
        label.Prepare();
        Assert.Equal(1, label.renderCount);
        label.text = "2 kg";
        label.Prepare();
        Assert.Equal(2, label.renderCount);
        label.color = label.color.WithAlpha(0.5f); // fading only tints the picture
        label.Prepare();
        Assert.Equal(2, label.renderCount);
        label.color = new Color(1, 1, 1, 0.5f); // another colour is another picture
        label.Prepare();
        Assert.Equal(3, label.renderCount);
    }

    [Fact]
    public void The_number_entry_writes_into_a_label_in_the_world_as_into_an_interface_label()
    {
        var world = new GameObject("n").AddComponent<WorldLabel>();
        var pad = new GameObject("pad").AddComponent<CountPanel>();
        pad.countText = world;
        pad.UpdateText(1);
        pad.UpdateText(1);
        pad.UpdateText(-1);
        Assert.Equal("1", world.text);
        var canvas = new GameObject("c");
        canvas.AddComponent<Canvas>();
        var ui = new GameObject("u");
        ui.transform.SetParent(canvas.transform, false);
        var uiLabel = ui.AddComponent<UILabel>();
        pad.countText = uiLabel;
        pad.UpdateText(5);
        Assert.Equal("6", uiLabel.text);
    }
}
