using System.Numerics;
using Mindora.Engine;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Rendering;

[Collection("engine")]
public class DestructibleAndMaskTests : EngineTest
{
    // A 2x2 world-unit picture of 100x100 opaque pixels.
    private DestructibleSprite Scratch(Vector3 at = default, float scale = 1f)
    {
        var go = new GameObject("card");
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale, scale, 1);
        go.AddComponent(new SpriteRenderer { sprite = Sprite.Solid(100, 100, Color.gray, 50f) });
        return go.AddComponent(new DestructibleSprite { eraseWithPointer = false, hardness = 1f });
    }

    [Fact]
    public void A_stamp_lowers_the_opaque_count_by_the_brush_area_and_leaves_the_shared_sprite_alone()
    {
        var d = Scratch();
        var shared = d.gameObject.GetComponent<SpriteRenderer>()!.sprite;
        Assert.Same(d.sprite, shared);
        int v0 = d.sprite!.version;
        Assert.Equal(10000, d.initialOpaqueCount);

        int gone = d.Stamp(Vector2.Zero, 0.5f);
        // A disc of 0.5 units is 25 pixels across: about pi * 25^2 pixels.
        Assert.InRange(gone, 1900, 2030);
        Assert.Equal(10000 - gone, d.opaqueCount);
        Assert.Equal(10000, d.initialOpaqueCount);
        Assert.True(d.sprite.version > v0);
        // The same place again erases nothing more.
        Assert.Equal(0, d.Stamp(Vector2.Zero, 0.5f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true)]     // centre
    [InlineData(0.9f, 0.9f, 1f, true)] // a corner of the picture
    [InlineData(3f, 0f, 1f, false)]    // beside it
    [InlineData(1.8f, 0f, 2f, true)]   // beyond the first picture, inside one twice as large
    [InlineData(1.8f, 0f, 1f, false)]
    public void Stamps_land_where_the_picture_is_drawn(float x, float y, float scale, bool hits)
    {
        var d = Scratch(scale: scale);
        Assert.Equal(hits, d.Stamp(new Vector2(x, y), 0.2f) > 0);
    }

    [Fact]
    public void A_cut_erases_a_whole_stroke_and_reset_brings_everything_back()
    {
        var d = Scratch();
        d.Cut(new Vector2(-1, 0), new Vector2(1, 0), 0.1f);
        // A band 0.2 units (10 px) high across 100 px: about 1000 pixels.
        Assert.InRange(d.initialOpaqueCount - d.opaqueCount, 900, 1150);
        d.ResetPixels();
        Assert.Equal(d.initialOpaqueCount, d.opaqueCount);
        Assert.Equal(1f, d.remainingFraction);
    }

    [Fact]
    public void The_pointer_rubs_along_its_path_while_held()
    {
        var cam = new GameObject("cam").AddComponent(new Camera());
        cam.transform.position = new Vector3(0, 0, -10);
        Camera.main = cam;
        var d = Scratch();
        d.eraseWithPointer = true;
        Host.Frames(1);
        Host.Press(new Vector2(-0.8f, 0));
        Host.Move(new Vector2(0.8f, 0));
        Host.Release();
        Assert.True(d.remainingFraction < 0.85f, $"left {d.remainingFraction}");
        int after = d.opaqueCount;
        Host.Frames(3);
        Assert.Equal(after, d.opaqueCount);
    }

    private static SpriteRenderer Hidden(SpriteMaskInteraction mode)
    {
        var go = new GameObject("coin");
        return go.AddComponent(new SpriteRenderer { sprite = Sprite.Solid(10, 10, Color.white, 10f), maskInteraction = mode });
    }

    [Theory]
    [InlineData(SpriteMaskInteraction.None, false, 1, 0)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, false, 0, 0)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, false, 1, 0)]
    [InlineData(SpriteMaskInteraction.None, true, 1, 0)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, true, 1, 1)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, true, 4, 4)]
    public void A_mask_clips_only_the_renderers_that_ask_for_it(SpriteMaskInteraction mode, bool withMask, int quads, int clips)
    {
        if (withMask)
        {
            var m = new GameObject("hole");
            m.transform.position = new Vector3(0.25f, 0, 0);
            m.AddComponent(new SpriteMask { size = new Vector2(0.5f, 0.5f) });
        }
        var r = Hidden(mode);
        var surface = new RecordingSurface();
        r.Draw(surface);
        Assert.Equal(quads, surface.Quads.Count());
        Assert.Equal(clips, surface.Clips.Count);
        if (mode == SpriteMaskInteraction.VisibleInsideMask && withMask)
            Assert.Equal(Rect.MinMax(0, -0.25f, 0.5f, 0.25f), surface.Clips[0]);
    }

    [Fact]
    public void A_revealed_object_stops_being_clipped_and_a_disabled_mask_hides_inside_ones()
    {
        var m = new GameObject("block").AddComponent(new SpriteMask { size = Vector2.One });
        var r = Hidden(SpriteMaskInteraction.VisibleInsideMask);
        var s1 = new RecordingSurface();
        r.Draw(s1);
        Assert.Single(s1.Clips);

        r.maskInteraction = SpriteMaskInteraction.None;
        var s2 = new RecordingSurface();
        r.Draw(s2);
        Assert.Empty(s2.Clips);
        Assert.Single(s2.Quads);

        r.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        m.enabled = false;
        var s3 = new RecordingSurface();
        r.Draw(s3);
        Assert.Empty(s3.Quads);
    }

    [Fact]
    public void A_mask_on_a_parent_wins_over_others_and_a_custom_range_limits_its_reach()
    {
        new GameObject("far mask").AddComponent(new SpriteMask { size = new Vector2(4, 4) });
        var holder = new GameObject("box");
        holder.transform.position = new Vector3(2, 0, 0);
        var own = holder.AddComponent(new SpriteMask { size = Vector2.One, isCustomRangeActive = true, backSortingOrder = 0, frontSortingOrder = 5 });
        var r = Hidden(SpriteMaskInteraction.VisibleInsideMask);
        r.transform.SetParent(holder.transform, false);
        r.sortingOrder = 3;
        Assert.Same(own, SpriteMask.For(r.gameObject, 3, Rect.MinMax(1.5f, -0.5f, 2.5f, 0.5f)));
        // Out of its range, the parent's mask does not reach it; the other mask overlaps and does.
        Assert.NotSame(own, SpriteMask.For(r.gameObject, 9, Rect.MinMax(1.5f, -0.5f, 2.5f, 0.5f)));
    }
}
