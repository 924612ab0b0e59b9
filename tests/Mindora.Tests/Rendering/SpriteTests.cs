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
}
