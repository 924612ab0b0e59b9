using System.Diagnostics;
using Mindora.Engine.Media;

// Times of the media modules, as a frame of the game sees them.
// Run: dotnet run -c Release --project bench/MediaBench
#if DEBUG
Console.WriteLine("warning: Debug build; run with -c Release for real figures");
#endif
var ink = VisualStyle.Ink;

var coldClock = Stopwatch.StartNew();
var renderer = new TextRenderer(new FontLibrary(), new SvgRaster());
renderer.Render(new TextLayoutKey("Level 1", FontLibrary.StandardFont, 44, ink, 400, 80));
var coldLabel = coldClock.Elapsed.TotalMicroseconds;
Console.WriteLine($"first label of the run (fonts read from disk):      {coldLabel,10:0} µs");

Report("label render, new text each time (\"Level n\", 44 px)", 2000, i =>
    renderer.Render(new TextLayoutKey($"Level {i}", FontLibrary.StandardFont, 44, ink, 400, 80)));
Report("label render, hint text wrapped + shrink-to-fit 600x200", 500, i =>
    renderer.Render(new TextLayoutKey($"Drag the apple onto the sleeping dog to wake him up before the cat comes back {i}",
        FontLibrary.StandardFont, 48, ink, 600, 200) { ShrinkToFit = true }));
Report("label render, Arabic 40 px", 1000, i =>
    renderer.Render(new TextLayoutKey($"المستوى {i}: أيهما الأثقل؟", "NotoSansArabic-Regular", 40, ink, 600, 80)));
Report("label render, Japanese 40 px", 1000, i =>
    renderer.Render(new TextLayoutKey($"レベル {i}：一番重いのはどれ？", "ipagp", 40, ink, 600, 80)));
Report("label render with coin sprite + outline", 1000, i =>
    renderer.Render(new TextLayoutKey($"{i} <sprite=0>", FontLibrary.TitleFont, 48, ColorRgba.White, 300, 80) { OutlineWidth = 3 }));

var slot = new TextSlot(renderer);
var key = new TextLayoutKey("Level 42", FontLibrary.StandardFont, 44, ink, 400, 80);
slot.Get(key);
var before = renderer.RenderCount;
Report("cached label (TextSlot.Get, equal key built each frame)", 200_000, _ => slot.Get(key with { }));
Console.WriteLine($"  renders during the cached loop: {renderer.RenderCount - before}");

var emoji = Directory.GetFiles(ContentPaths.Resolve("art/emoji"), "*.svg").Select(f => "art/emoji/" + Path.GetFileName(f)).ToArray();
var svgs = new SvgRaster();
Report("SVG parse + raster at 128 px (a new emoji each time)", 400, i => svgs.Rasterize(emoji[(i % emoji.Length + emoji.Length) % emoji.Length], 128));
var parsed = new SvgRaster();
foreach (var e in emoji.Take(400))
    parsed.NaturalAspect(e);
Report("SVG raster at 128 px (drawing already parsed)", 400, i => parsed.Rasterize(emoji[(i % 400 + 400) % 400], 128));
Report("SVG raster at 128 px, cached", 200_000, _ => parsed.Rasterize(emoji[0], 128));

Report("panel 9-slice compose 600x400", 200, _ => ShapeArt.NineSlice(VisualStyle.Panel).Compose(600, 400));
Report("button 300x110", 500, i => ShapeArt.Button(VisualStyle.PrimaryButton, 300, 110, i % 2 == 0));

static void Report(string what, int count, Action<int> action)
{
    for (var i = 0; i < Math.Min(count / 10 + 1, 50); i++)
        action(-1 - i);
    var times = new double[count];
    var sw = new Stopwatch();
    for (var i = 0; i < count; i++)
    {
        sw.Restart();
        action(i);
        times[i] = sw.Elapsed.TotalMicroseconds;
    }
    Array.Sort(times);
    var median = times[count / 2];
    var p95 = times[(int)(count * 0.95)];
    Console.WriteLine($"{what,-58} median {median,9:0.00} µs   p95 {p95,9:0.00} µs   (n={count})");
}
