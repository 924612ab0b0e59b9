using System.Numerics;
using Mindora.Engine;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Rendering;

[Collection("engine")]
public class SpriteTests : EngineTest
{
    public override void Dispose()
    {
        Sprite.Loader = null;
        Sprite.ClearCache();
        base.Dispose();
    }

    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(0, 2, 0)]
    [InlineData(2, -1, 8)]
    public void Pixels_that_do_not_match_the_size_are_refused_with_the_sprite_named(int w, int h, int bytes)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => Sprite.FromRgba(new byte[bytes], w, h, name: "hat"));
        Assert.Contains("hat", e.Message);
    }

    [Fact]
    public void World_size_comes_from_pixels_per_unit_or_is_given_and_survives_a_sharper_raster()
    {
        var byPpu = Sprite.FromRgba(new byte[200 * 100 * 4], 200, 100, 100f);
        Assert.Equal(new Vector2(2, 1), byPpu.worldSize);
        var given = Sprite.FromRgba(new byte[64 * 64 * 4], 64, 64, new Vector2(1.5f, 1.5f));
        int v = given.version;
        given.SetPixels(new byte[256 * 256 * 4], 256, 256);
        Assert.Equal(new Vector2(1.5f, 1.5f), given.worldSize);
        Assert.Equal(v + 1, given.version);
        byPpu.SetPixels(new byte[400 * 200 * 4], 400, 200);
        Assert.Equal(new Vector2(2, 1), byPpu.worldSize);
        Assert.Equal(new Vector2(200, 100), byPpu.nativeSize);
    }

    [Fact]
    public void Loading_asks_the_loader_once_per_path_and_shares_the_sprite()
    {
        int calls = 0;
        Sprite.Loader = path => { calls++; return Sprite.Solid(4, 4, Color.red, name: path); };
        var a = Sprite.Load("art/hat.svg");
        var b = Sprite.Load("art/hat.svg");
        Assert.Same(a, b);
        Assert.Equal(1, calls);
        Assert.False(a.isPlaceholder);
    }

    [Fact]
    public void A_missing_or_broken_picture_becomes_a_placeholder_and_a_warning()
    {
        var warnings = new List<string>();
        void Collect(string s) => warnings.Add(s);
        EngineErrors.Logged += Collect;
        try
        {
            Sprite.Loader = path => path.Contains("broken") ? throw new InvalidDataException("bad svg") : null;
            var missing = Sprite.Load("art/missing.svg");
            var broken = Sprite.Load("art/broken.svg");
            Assert.True(missing.isPlaceholder && broken.isPlaceholder);
            Assert.Contains(warnings, w => w.Contains("art/missing.svg"));
            Assert.Contains(warnings, w => w.Contains("art/broken.svg") && w.Contains("bad svg"));
            // The stand-in is a rounded square: opaque in the middle, clear in the corner.
            Assert.Equal(255, missing.pixels[(32 * 64 + 32) * 4 + 3]);
            Assert.Equal(0, missing.pixels[3]);
        }
        finally { EngineErrors.Logged -= Collect; }
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.51f, 0.625f)]
    [InlineData(0.3f, 0.375f)]
    [InlineData(0.01f, 0.125f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_raster_scale_goes_up_to_the_next_eighth_and_never_past_the_full_size(float drawn, float expected) =>
        Assert.Equal(expected, Sprite.QuantizeScale(drawn));

    // A drawn picture: opaque pixels whose red channel tells the width it was drawn at.
    private static Sprite Drawn(List<(int W, int H)> calls) => Sprite.Drawn(400, 200, (w, h) =>
    {
        calls.Add((w, h));
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(w % 256); px[i + 3] = 255; }
        return px;
    }, "badge");

    [Fact]
    public void A_drawn_picture_is_made_when_first_needed_at_the_size_it_shows_and_keeps_its_world_size()
    {
        var calls = new List<(int W, int H)>();
        try
        {
            var s = Drawn(calls);
            s.border = new Vector4(40, 20, 40, 20);
            Assert.Empty(calls);                                   // nothing drawn until the pixels are asked for
            Assert.Equal((400, 200), (s.width, s.height));
            Assert.Equal(new Vector2(400, 200), s.nativeSize);
            Assert.Equal(400 * 200 * 4, s.pixels.Length);
            Assert.Equal([(400, 200)], calls);

            int v = s.version;
            Sprite.SetRasterScale(0.5f);                           // the window shows the reference at half size
            Assert.True(s.version > v);                            // the window uploads it anew
            Assert.Equal((200, 100), (s.width, s.height));
            Assert.Equal(new Vector2(400, 200), s.nativeSize);     // same place and size on screen
            Assert.Equal(new Vector4(20, 10, 20, 10), s.border);  // the kept edges shrink with the pixels
            Assert.Equal(200 * 100 * 4, s.pixels.Length);
            Assert.Equal(200, s.pixels[0]);
            Assert.Equal((200, 100), calls[^1]);

            // Once the window holds it, the pixels can go; asked for again they are drawn the same.
            var before = (byte[])s.pixels.Clone();
            Assert.True(s.ReleasePixels());
            Assert.False(s.hasPixels);
            Assert.Equal(before, s.pixels);
            Assert.Equal(3, calls.Count);
        }
        finally { Sprite.SetRasterScale(1f); }
    }

    [Fact]
    public void A_drawn_picture_given_pixels_keeps_them_and_a_plain_sprite_never_lets_go_of_its_own()
    {
        var calls = new List<(int W, int H)>();
        var s = Drawn(calls);
        s.SetPixels(new byte[10 * 5 * 4], 10, 5);
        Assert.False(s.isDrawn);
        Assert.False(s.ReleasePixels());
        Assert.Equal(new Vector2(400, 200), s.nativeSize);
        Assert.Empty(calls);

        var plain = Sprite.Solid(4, 4, Color.red);
        Assert.False(plain.ReleasePixels());
        Assert.True(plain.hasPixels);
    }

    [Fact]
    public void A_drawing_of_the_wrong_size_is_refused_with_the_sprite_named()
    {
        var s = Sprite.Drawn(8, 8, (w, h) => new byte[3], "ribbon");
        var e = Assert.Throws<InvalidOperationException>(() => s.pixels);
        Assert.Contains("ribbon", e.Message);
        Assert.Contains("8x8", e.Message);
    }

    // The worker's batch, finished (it runs on the thread pool).
    private static void Done(Task t)
    {
        Assert.True(SpinWait.SpinUntil(() => t.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void Pictures_made_ahead_are_held_until_the_next_batch_and_served_without_drawing_again()
    {
        var calls = new List<string>();
        Sprite.Loader = path =>
        {
            lock (calls) calls.Add(path);
            return path.Contains("missing") ? null : Sprite.Solid(4, 4, Color.red, name: path);
        };
        try
        {
            Sprite.PrepareAheadEnabled = false;
            Done(Sprite.PrepareAhead(["art/off"]));
            Assert.Empty(calls);                                  // nothing without a window to draw them in

            Sprite.PrepareAheadEnabled = true;
            Done(Sprite.PrepareAhead(["art/fox", "art/missing", "art/owl"]));
            Assert.Equal(["art/fox", "art/missing", "art/owl"], calls);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var fox = Sprite.Load("art/fox");                     // held, so not drawn again
            Assert.Equal(3, calls.Count);
            Assert.Equal("art/fox", fox.name);
            // The window may hand them to the graphics card ahead, one at a time.
            Assert.True(Sprite.TryTakeForUploadAhead(out var first));
            Assert.Same(fox, first);

            // A picture already loaded is taken as it is; the next batch lets go of the last one.
            Done(Sprite.PrepareAhead(["art/fox", "art/hen"]));
            Assert.Equal(["art/fox", "art/missing", "art/owl", "art/hen"], calls);
            Assert.Same(fox, Sprite.Load("art/fox"));
            var ahead = new List<string>();
            while (Sprite.TryTakeForUploadAhead(out var s)) ahead.Add(s.name);
            Assert.Equal(["art/fox", "art/hen"], ahead);           // the owl of the last batch is not waiting any more
        }
        finally { Sprite.PrepareAheadEnabled = false; }
    }

    [Fact]
    public void Level_art_is_drawn_when_first_needed_at_its_full_size_whatever_the_window()
    {
        using var folder = new Mindora.Tests.Media.MediaTestKit.TempFolder();
        folder.Write("art/wide.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 100"><rect width="200" height="100" fill="#3BA8F5"/></svg>""");
        folder.Write("art/broken.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect width="10" <<<""");
        var before = Mindora.Engine.Media.ContentPaths.Root;
        var warnings = new List<string>();
        EngineErrors.Rethrow = false;
        EngineErrors.Logged += warnings.Add;
        try
        {
            Mindora.Engine.Media.ContentPaths.Root = folder.Path;
            Sprite.SetRasterScale(0.5f);
            var wide = Mindora.Engine.Media.MediaBridge.LoadSprite("art/wide")!;
            Assert.True(wide.isDrawn);
            Assert.Equal((256, 128), (wide.width, wide.height)); // the full size, not half of it
            Assert.Equal(new Vector2(1f, 0.5f), wide.worldSize);
            var px = wide.pixels;
            Assert.Equal(256 * 128 * 4, px.Length);
            Assert.True(px[(64 * 256 + 128) * 4 + 3] > 240, "the middle of the drawing is opaque");
            Assert.False(wide.ReleasePixels());                  // kept: the next level that shows it sends it again
            Assert.Same(px, wide.pixels);

            // A file that is there but cannot be read shows as nothing, with a warning, instead of failing a frame.
            var broken = Mindora.Engine.Media.MediaBridge.LoadSprite("art/broken")!;
            Assert.All(broken.pixels, b => Assert.Equal(0, b));
            Assert.Contains(warnings, w => w.Contains("art/broken.svg"));
            // A missing one is an error at once, as before.
            Assert.ThrowsAny<Exception>(() => Mindora.Engine.Media.MediaBridge.LoadSprite("art/none"));
        }
        finally
        {
            Sprite.SetRasterScale(1f);
            EngineErrors.Logged -= warnings.Add;
            Mindora.Engine.Media.ContentPaths.Root = before;
        }
    }
}
