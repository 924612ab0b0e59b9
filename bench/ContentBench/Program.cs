/*
 * Times the stages a level passes through, on a made-up level of linked pieces. Main writes the
 * JSON into a temporary content folder and points ContentRoot and the loader at it. It then
 * measures parsing, parsing with a shared part file, repeated loading, placing, and a scripted
 * drag over a placed copy. The stages build on each other: Resources needs the loader, and placing
 * and dragging both use the template that Resources returns. Measure supplies the median and best
 * time of all but the drag, which is run once. The folder is deleted at the end even when a stage
 * throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Mindora.Engine;
using Mindora.Engine.Content;

namespace Mindora.Bench.Content;

/// <summary>A piece with the usual mix of fields: numbers, a colour, a reference and an action list.</summary>
public sealed class Piece : Component
{
    /// <summary>
    /// The field names here are also keys in the JSON built by Level, LevelOfParts and PiecePart,
    /// so a renamed field must be renamed there too.
    /// </summary>
    public int index;
    public float speed;
    public Vector2 home;
    public Color tint;
    public List<int> steps = new();
    public GameObject? partner;
    public ActionList onSet = new();
    /// <summary>
    /// The action lists in the generated JSON name this method as their "op", with 1 as the
    /// argument.
    /// </summary>
    [ContentCallable] public void Bump(int n) => index += n;
}

/// <summary>
/// How long levels take to load, to place and to play. Run with
/// <c>dotnet run -c Release --project bench/ContentBench</c>; it prints the figures.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A missing or non-numeric first argument gives 400 pieces.
        int objects = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        // The random suffix keeps runs that overlap from sharing, and deleting, one folder.
        var dir = Path.Combine(Path.GetTempPath(), "mindora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Bench"));
        try
        {
            var json = Level(objects);
            File.WriteAllText(Path.Combine(dir, "Bench", "Level 1.json"), json);
            ContentRoot.Path = dir;
            var registry = new ComponentRegistry();
            registry.Register<Piece>();
            var loader = new ContentLoader(registry);

            Console.WriteLine($"level: {objects} objects, {json.Length / 1024.0:0.0} KiB of JSON");
            // The text is already in memory, so reading the file is not part of this figure.
            var parse = Measure(60, () => loader.Parse(json, "bench"));
            Console.WriteLine($"parse and build: median {parse.median:0.00} ms, best {parse.best:0.00} ms");

            // The same level with every piece placed from one part file, its own values as overrides.
            Directory.CreateDirectory(Path.Combine(dir, "parts"));
            // The part file must exist before the next measurement, because each object there
            // refers to "parts/Piece".
            File.WriteAllText(Path.Combine(dir, "parts", "Piece.json"), PiecePart);
            var withParts = LevelOfParts(objects);
            var parsed = Measure(60, () => loader.Parse(withParts, "bench with parts"));
            Console.WriteLine($"parse and build, every object a placed part ({withParts.Length / 1024.0:0.0} KiB): median {parsed.median:0.00} ms, best {parsed.best:0.00} ms");

            Resources.Loader = loader;
            // This first load is left out of the timing, so the next line measures repeats of a
            // path already loaded. Its milliseconds are multiplied by 1000 to print microseconds.
            Resources.Load("Bench/Level 1");
            var cached = Measure(10000, () => Resources.Load("Bench/Level 1"));
            Console.WriteLine($"cached load: median {cached.median * 1000:0.00} µs");

            var host = new HeadlessHost();
            var scene = new Scene("bench");
            Scene.Current = scene;
            var template = Resources.Load("Bench/Level 1");
            // Destroying each copy inside the timed action keeps copies from piling up in the
            // scene and slowing later runs; the figure therefore covers both halves.
            var place = Measure(30, () => EngineObject.DestroyImmediate(EngineObject.Instantiate(template)));
            Console.WriteLine($"instantiate (and destroy) the level: median {place.median:0.00} ms");

            var copy = EngineObject.Instantiate(template);
            // The generated level holds no camera, so one is added before the script runs.
            new GameObject("Main Camera").AddComponent<Camera>();
            var runner = new ScriptRunner(host) { Root = copy.transform };
            using var doc = System.Text.Json.JsonDocument.Parse("""[ { "drag": { "path": [[-2, -4], [2, -4], [2, 4], [-2, 4]], "duration": 10 } } ]""");
            var steps = ScriptParser.ParseSteps(doc.RootElement, "bench", "steps");
            var sw = Stopwatch.StartNew();
            var frames0 = Time.frameCount;
            var result = runner.Run(steps);
            sw.Stop();
            // The rate divides engine frames by wall-clock time: 600 frames in 50 ms would print
            // as 12000 frames/s.
            var frames = Time.frameCount - frames0;
            Console.WriteLine($"scripted 10 s drag over the placed level: {frames} frames in {sw.Elapsed.TotalMilliseconds:0} ms ({frames / sw.Elapsed.TotalSeconds:0} frames/s headless), {result.Message}");
            return 0;
        }
        finally
        {
            // An IOException while cleaning up is dropped, so it can't replace the result or the
            // exception of the run itself.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static (double median, double best) Measure(int runs, Action a)
    {
        // One untimed call first, so that JIT compilation and first-use loading stay out of the
        // samples.
        a();
        var t = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            a();
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(t);
        // After the sort, index 0 is the fastest run and runs / 2 the median, the upper of the two
        // middle values for an even count: index 30 of 60. At least one run is needed.
        return (t[runs / 2], t[0]);
    }

    /// <summary>
    /// Tint, steps and layer come from this part alone; LevelOfParts overrides index, speed and
    /// home for each piece and adds partner and onSet.
    /// </summary>
    private const string PiecePart = """
        { "root": { "name": "Piece", "layer": "Drag", "components": [ { "type": "Piece", "fields": { "index": 0, "speed": 0, "home": [0, 0], "tint": "#FFAA33", "steps": [1, 2, 3] } } ] } }
        """;

    private static string LevelOfParts(int count)
    {
        // The invariant culture writes 0.25 with a point; a decimal comma would split one
        // coordinate into two array entries.
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{ \"root\": { \"name\": \"Level 1\", \"children\": [ { \"name\": \"Dynamic\", \"children\": [\n");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(",\n");
            // Partners form a ring, so each reference has a target: with 400 pieces, piece 399
            // points back to piece 0.
            var partner = (i + 1) % count;
            // Pieces fill rows of 20. Piece 45 is in column 5 of row 2, so x = 5 * 0.25 - 2.5 =
            // -1.25 and y = 2 * 0.3 - 4 = -3.4. In a string with two dollar signs only double
            // braces are holes; single braces are JSON.
            sb.Append(ci, $$"""    { "part": "parts/Piece", "name": "Piece {{i}}", "position": [{{(i % 20) * 0.25f - 2.5f}}, {{(i / 20) * 0.3f - 4}}], "rotation": {{i % 360}}, """);
            sb.Append(ci, $$"""  "set": { "Piece.index": {{i}}, "Piece.speed": {{i * 0.5f}}, "Piece.home": [{{i}}, {{-i}}], "Piece.partner": { "ref": "Dynamic/Piece {{partner}}" }, "Piece.onSet": [ { "target": "Dynamic/Piece {{partner}}", "component": "Piece", "op": "Bump", "arg": 1 } ] } }""");
        }
        sb.Append("\n] }, { \"name\": \"Static\" } ] } }\n");
        return sb.ToString();
    }

    private static string Level(int count)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{ \"root\": { \"name\": \"Level 1\", \"children\": [ { \"name\": \"Dynamic\", \"children\": [\n");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(",\n");
            var partner = (i + 1) % count;
            // Names, positions and values match those in LevelOfParts, so the two parse figures
            // differ only by how the pieces are described. Change both together.
            sb.Append(ci, $$"""    { "name": "Piece {{i}}", "layer": "Drag", "position": [{{(i % 20) * 0.25f - 2.5f}}, {{(i / 20) * 0.3f - 4}}], "rotation": {{i % 360}}, """);
            sb.Append(ci, $$"""  "components": [ { "type": "Piece", "fields": { "index": {{i}}, "speed": {{i * 0.5f}}, "home": [{{i}}, {{-i}}], "tint": "#FFAA33", "steps": [1, 2, 3], "partner": { "ref": "Dynamic/Piece {{partner}}" }, "onSet": [ { "target": "Dynamic/Piece {{partner}}", "component": "Piece", "op": "Bump", "arg": 1 } ] } } ] }""");
        }
        sb.Append("\n] }, { \"name\": \"Static\" } ] } }\n");
        return sb.ToString();
    }
}
