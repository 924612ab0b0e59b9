/*
 * Turns the recipe file into a SoundBook, builds a SoundLibrary from it, then writes a WAV and
 * prints a level row for each key that yields a clip. Problems listed by the book go to stderr
 * without stopping the run. The exit code is 2 when no recipe file is found, 1 when loading throws
 * SoundRecipeException or the book lists problems, and otherwise 0.
 */
using System.Globalization;
using Mindora.Engine.Audio;

// Renders every sound recipe to a WAV file so the sounds can be listened to and measured.
//   SoundRender [recipes.json] [--out DIR]      (defaults: content/sounds/recipes.json, /tmp/sounds)

string? recipes = null;
string outDir = "/tmp/sounds";
for (int i = 0; i < args.Length; i++)
{
    // The extra increment consumes the directory, so the next pass does not take it for the recipe
    // path.
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else if (args[i] is "-h" or "--help")
    {
        Console.WriteLine("usage: SoundRender [recipes.json] [--out DIR]");
        return 0;
    }
    else recipes = args[i];
}
recipes ??= FindRecipes();
if (recipes is null)
{
    Console.Error.WriteLine("SoundRender: content/sounds/recipes.json not found; give its path");
    return 2;
}

SoundBook book;
try
{
    book = SoundBook.Load(recipes);
}
catch (SoundRecipeException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
foreach (var p in book.Problems) Console.Error.WriteLine(p);

var library = SoundLibrary.Build(book);
Directory.CreateDirectory(outDir);
var inv = CultureInfo.InvariantCulture;
Console.WriteLine($"{"key",-26} {"seconds",8} {"peak",6} {"rms",6}");
// Aliases get their own files and rows; ordinal order keeps the table the same under any culture.
foreach (var key in book.Recipes.Keys.Concat(book.Aliases.Keys).OrderBy(k => k, StringComparer.Ordinal))
{
    var clip = library.Get(key);
    if (clip is null) continue;
    // Slashes would name subdirectories, so "a/b" becomes a_b.wav directly in outDir.
    var file = Path.Combine(outDir, key.Replace('/', '_') + ".wav");
    Wav.Write(file, clip);
    double peak = 0, sum = 0;
    foreach (var s in clip.Samples)
    {
        // Scales to full scale as a double: -16384 gives 0.5 and -32768 gives 1.0.
        double a = Math.Abs(s / 32768.0);
        peak = Math.Max(peak, a);
        sum += a * a;
    }
    // An empty clip divides by 1, giving 0 instead of NaN.
    double rms = Math.Sqrt(sum / Math.Max(1, clip.Samples.Length));
    Console.WriteLine(string.Format(inv, "{0,-26} {1,8:0.000} {2,6:0.000} {3,6:0.000}", key, clip.Duration, peak, rms));
}
Console.WriteLine(string.Format(inv, "{0} sounds, {1:0.0} s of audio made in {2:0.000} s, written to {3}",
    library.Report.Rendered, library.Report.AudioSeconds, library.Report.Seconds, outDir));
return book.Problems.Count == 0 ? 0 : 1;

static string? FindRecipes()
{
    // Climbs from the working directory to the root, so the nearest match wins.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        var path = Path.Combine(dir.FullName, "content", "sounds", "recipes.json");
        if (File.Exists(path)) return path;
    }
    return null;
}
