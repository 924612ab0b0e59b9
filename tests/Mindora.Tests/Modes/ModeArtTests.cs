/*
 * Checks the art the two modes rely on in two ways: a text scan of the shipped level files for
 * picture names without a matching .svg, and a rasterized look at the two snake heads. Both tests
 * read from ShippedLevels.ContentFolder, the repository's own content folder, and neither starts
 * the game.
 */
using System.Text.RegularExpressions;
using Mindora.Engine.Media;
using Mindora.Modes.Snake;
using Xunit;

namespace Mindora.Tests.Modes;

/// <summary>The pictures the snake and dot-connect levels name are there and draw.</summary>
public class ModeArtTests
{
    [Theory]
    [InlineData("SnakeMode")]
    [InlineData("DotConnect")]
    public void Every_picture_a_level_names_is_a_drawing_in_the_content(string mode)
    {
        // Misses are gathered before asserting, so one failing run names each level and picture at
        // fault.
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedLevels.ContentFolder, mode), "*.json"))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"(art/[a-z0-9_/]+)\""))
                if (!File.Exists(Path.Combine(ShippedLevels.ContentFolder, m.Groups[1].Value + ".svg")))
                    missing.Add($"{Path.GetFileName(file)}: {m.Groups[1].Value}");
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(SnakeCreateLevel.HeadPicture)]
    [InlineData(SnakeCreateLevel.HeadWinPicture)]
    public void The_snake_heads_draw_square_and_mostly_filled(string picture)
    {
        using var svgs = new SvgRaster(ShippedLevels.ContentFolder);
        var img = svgs.Rasterize(picture + ".svg", 128);
        Assert.Equal(1f, img.Aspect, 2);
        // The head covers most of its picture, with a clear edge around it.
        int visible = img.Image.CountVisible();
        // For a 128 by 128 image of 16384 pixels the visible count must lie between 5461 and
        // 12288.
        Assert.InRange(visible, img.Image.Width * img.Image.Height / 3, img.Image.Width * img.Image.Height * 3 / 4);
        Assert.Equal(0, img.Image.GetPixel(0, 0).A);
    }
}
