/*
 * Tests SvgRaster, which draws SVG files from the content folder and caches the images. Rasterize
 * rounds the size asked for up to a bucket, so nearby sizes share one image, while
 * RasterizeExactly draws the given size and leaves the cache alone. RasterSize and NaturalAspect
 * answer without drawing. The second class checks how a file's natural size is found, from the
 * header where the view box is enough and by parsing otherwise. Some tests use shipped drawings,
 * others write small files into a temporary content root.
 */
using Mindora.Engine.Media;
using Xunit;

namespace Mindora.Tests.Media;

public class SvgRasterTests
{
    [Fact]
    public void An_emoji_rasterises_visibly_at_two_sizes_and_the_cache_hands_back_the_same_image()
    {
        using var svgs = new SvgRaster();

        var small = svgs.Rasterize("art/emoji/red_apple.svg", 32);
        var large = svgs.Rasterize("art/emoji/red_apple.svg", 200);

        Assert.Equal((32, 32), (small.Image.Width, small.Image.Height));
        Assert.Equal(208, large.Image.Width);     // 200 falls in the 193..208 bucket
        Assert.Equal(1f, small.Aspect, 3);
        // The drawing must cover more than a third of its square, which catches a blank result or
        // one drawn far too small.
        Assert.True(small.Image.CountVisible() > 32 * 32 / 3);
        Assert.True(large.Image.CountVisible() > 208 * 208 / 3);
        // The apple is red at its centre and transparent in a corner, at both sizes.
        foreach (var img in new[] { small.Image, large.Image })
        {
            var c = img.GetPixel(img.Width / 2, img.Height * 3 / 5);
            Assert.True(c.R > 180 && c.G < 90 && c.A > 240, $"centre is {c}");
            Assert.Equal(0, img.GetPixel(0, 0).A);
        }
        // RasterCount counts drawings made, not images held, so the hits that follow leave it at
        // 2.
        Assert.Equal(2, svgs.RasterCount);

        Assert.Same(small.Image, svgs.Rasterize("art/emoji/red_apple.svg", 32).Image);
        Assert.Same(large.Image, svgs.Rasterize("art/emoji/red_apple.svg", 197).Image);   // same bucket
        Assert.Same(large.Image, svgs.Rasterize("art\\emoji\\red_apple.svg", 200).Image); // either separator
        Assert.Equal(2, svgs.RasterCount);
        // 220 lies above 208, the top of the bucket used so far, so a third image is drawn.
        Assert.NotSame(large.Image, svgs.Rasterize("art/emoji/red_apple.svg", 220).Image);
        Assert.Equal(3, svgs.RasterCount);
    }

    /// <summary>
    /// The step grows with the size: 9 goes up to 16 in steps of 8, 65 to 80 in steps of 16, 257 to
    /// 288 in steps of 32, and 1025 to 1088 in steps of 64. A size already on a step, such as 64,
    /// stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    [InlineData(64, 64)]
    [InlineData(65, 80)]
    [InlineData(256, 256)]
    [InlineData(257, 288)]
    [InlineData(1025, 1088)]
    public void Size_buckets_never_go_below_the_size_asked_for(int asked, int bucket) =>
        Assert.Equal(bucket, SvgRaster.SizeBucket(asked));

    [Fact]
    public void A_wide_drawing_keeps_its_aspect_inside_the_box()
    {
        using var folder = new MediaTestKit.TempFolder();
        folder.Write("art/wide.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 100"><rect width="200" height="100" fill="#3BA8F5"/></svg>""");
        // The temporary folder acts as the content root, so "art/wide.svg" resolves there and not
        // in the shipped content.
        using var svgs = new SvgRaster(folder.Path);

        // A drawing twice as wide as high in a 128 by 128 box is limited by its width: 128 wide
        // and 128 / 2 = 64 high.
        var img = svgs.Rasterize("art/wide.svg", 128, 128);

        Assert.Equal(2f, img.Aspect, 3);
        Assert.Equal(128, img.Image.Width);
        Assert.Equal(64, img.Image.Height);
        Assert.True(MediaTestKit.Near(ColorRgba.FromHex("#3BA8F5"), img.Image.GetPixel(64, 32)));
        Assert.Equal(2f, svgs.NaturalAspect("art/wide.svg"), 3);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(130)]
    [InlineData(300)]
    public void The_raster_size_is_known_without_drawing_and_an_exact_raster_stays_out_of_the_cache(int size)
    {
        using var folder = new MediaTestKit.TempFolder();
        folder.Write("art/wide.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 70"><rect width="200" height="70" fill="#3BA8F5"/></svg>""");
        using var svgs = new SvgRaster(folder.Path);

        // The size has to be rounded just as the drawing does it. For 100 the bucket is 112, and
        // the height comes to 112 * 70 / 200 = 39.2, so the two methods would disagree if they
        // rounded differently.
        var (w, h) = svgs.RasterSize("art/wide.svg", size);
        Assert.Equal(0, svgs.RasterCount);
        var img = svgs.Rasterize("art/wide.svg", size).Image;
        Assert.Equal((img.Width, img.Height), (w, h));

        // Half the bucketed size need not be a bucket itself, yet the image must have exactly
        // these dimensions.
        var half = svgs.RasterizeExactly("art/wide.svg", w / 2, h / 2);
        Assert.Equal((w / 2, h / 2), (half.Width, half.Height));
        Assert.True(MediaTestKit.Near(ColorRgba.FromHex("#3BA8F5"), half.GetPixel(w / 4, h / 4)));
        Assert.NotSame(half, svgs.RasterizeExactly("art/wide.svg", w / 2, h / 2)); // drawn each time, never kept
    }

    [Fact]
    public void A_rasterised_cache_stays_within_its_budget()
    {
        // The budget is 49152 bytes, room for three 64 by 64 images at four bytes a pixel, so the
        // fourth drawing forces one out.
        using var svgs = new SvgRaster(cacheBudgetBytes: 3 * 64 * 64 * 4);
        var first = svgs.Rasterize("art/emoji/dog_face.svg", 64).Image;
        svgs.Rasterize("art/emoji/bone.svg", 64);
        svgs.Rasterize("art/emoji/key.svg", 64);
        svgs.Rasterize("art/emoji/rock.svg", 64);   // pushes out the least recently used: the dog

        Assert.NotSame(first, svgs.Rasterize("art/emoji/dog_face.svg", 64).Image);
        // Four first drawings and the dog drawn again make five. Had the dog still been cached,
        // the count would be 4.
        Assert.Equal(5, svgs.RasterCount);
    }

    /// <summary>
    /// The third column tells the failures apart: a missing file, one that cannot be read as SVG,
    /// and a path refused for its form.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // file written (empty for none), path asked for, words the error must hold
        { "", "art/emoji/no_such_thing.svg", "not found" },
        { "this is not xml at all", "art/broken.svg", "art/broken.svg" },
        { "<html><body/></html>", "art/not_svg.svg", "could not be read" },
        { "", "../outside.svg", "outside the content folder" },
        { "", "/etc/passwd", "relative" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_broken_svg_gives_an_error_that_names_its_path(string content, string path, string words)
    {
        using var folder = new MediaTestKit.TempFolder();
        if (content.Length > 0)
            folder.Write(path, content);
        using var svgs = new SvgRaster(folder.Path);

        // Bad paths also surface as MediaContentException here, although ContentPaths.Resolve
        // reports them with ArgumentException. Callers of Rasterize can catch one type for all
        // these cases.
        var e = Assert.Throws<MediaContentException>(() => svgs.Rasterize(path, 64));

        Assert.Contains(path, e.Message);
        Assert.Contains(words, e.Message);
        // ContentPath holds the path as it was asked for, not the full path on disk.
        Assert.Equal(path, e.ContentPath);
    }

    [Fact]
    public void Zero_size_is_refused_naming_the_file()
    {
        using var svgs = new SvgRaster();
        // The file exists, so the size alone is at fault, and the error is an argument error
        // instead of MediaContentException.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => svgs.Rasterize("art/emoji/key.svg", 0));
        Assert.Contains("art/emoji/key.svg", e.Message);
    }
}

/// <summary>
/// Covers the two ways to learn a drawing's natural size. ViewBoxSize reads it from the opening tag
/// and returns null when width, height or an unusable box stands in the way; the file is then
/// parsed. The last test holds both ways against each other for all shipped drawings.
/// </summary>
public class SvgNaturalSizeTests
{
    /// <summary>
    /// A size of -1 stands for an expected null. In a view box the first two numbers are the origin
    /// and the last two the size, so " -5 -5  120.5 60 " gives 120.5 by 60.
    /// </summary>
    public static TheoryData<string, float, float> Headers => new()
    {
        { """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 36 36">""", 36, 36 },
        { """<?xml version="1.0"?><svg xml:space="preserve" viewBox='0,0,200,70'>""", 200, 70 },
        { "<svg\n  viewBox = \" -5 -5  120.5 60 \"\n>", 120.5f, 60 },
        // The size comes from elsewhere, or cannot be read from the box: the file is parsed.
        { """<svg width="50" height="100" viewBox="0 0 200 100">""", -1, -1 },
        { """<svg viewBox="0 0 200 100" height="3cm">""", -1, -1 },
        { """<svg xmlns="http://www.w3.org/2000/svg">""", -1, -1 },
        { """<svg viewBox="0 0 0 100">""", -1, -1 },
        { """<svg viewBox="0 0 wide 100">""", -1, -1 },
        { """<svg viewBox="0 0 100">""", -1, -1 },
        { """<svg data-viewBox="0 0 10 10" viewBox="0 0 20 40">""", 20, 40 },
        { """<svg viewBox="0 0 10 10""", -1, -1 },
        { "<html>", -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_view_box_alone_gives_the_size_and_anything_else_leaves_it_to_the_parser(string head, float w, float h)
    {
        var size = SvgRaster.ViewBoxSize(head);
        if (w < 0) Assert.Null(size);
        else Assert.Equal((w, h), (size!.Value.Width, size.Value.Height));
    }

    [Fact]
    public void A_file_sized_by_width_and_height_is_measured_by_parsing_it()
    {
        using var folder = new MediaTestKit.TempFolder();
        folder.Write("art/tall.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="50" height="100" viewBox="0 0 200 100"><rect width="200" height="100" fill="#3BA8F5"/></svg>""");
        using var svgs = new SvgRaster(folder.Path);

        // Width and height make this drawing half as wide as high, while its view box is twice as
        // wide. Taking the size from the box would turn the result on its side.
        var (w, h) = svgs.RasterSize("art/tall.svg", 64);
        var drawn = svgs.Rasterize("art/tall.svg", 64);

        Assert.Equal((drawn.Image.Width, drawn.Image.Height), (w, h));
        Assert.Equal(0.5f, svgs.NaturalAspect("art/tall.svg"), 3);
    }

    [Fact]
    public void Every_shipped_drawing_measures_the_same_from_its_header_as_when_parsed()
    {
        // Two instances are needed, because parsing a file in one changes where that instance
        // takes its size from.
        using var fromHeader = new SvgRaster();
        using var parsed = new SvgRaster();
        var root = Mindora.Engine.Media.ContentPaths.Root;
        var files = Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories);
        Assert.True(files.Length > 1000, $"only {files.Length} drawings found under {root}");
        var wrong = new List<string>();
        foreach (var file in files)
        {
            var path = Path.GetRelativePath(root, file).Replace('\\', '/');
            parsed.Rasterize(path, 8); // parses the file: its size is the picture's from here on
            // Two sizes in different buckets, so a small difference in aspect that rounding hides
            // at one can show at the other.
            foreach (var size in new[] { 37, 150 })
            {
                var a = fromHeader.RasterSize(path, size);
                var b = parsed.RasterSize(path, size);
                // Differences are collected, so one run lists all the drawings that disagree.
                if (a != b) wrong.Add($"{path} at {size}: header {a}, parsed {b}");
            }
        }
        Assert.Empty(wrong);
    }
}
