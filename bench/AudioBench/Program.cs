using System.Diagnostics;
using System.Globalization;
using Mindora.Engine.Audio;

// How long it takes to make every sound of the game. "Sound after sound" renders one recipe at a
// time (a long piece still uses its four parts); the library figures render all recipes at once.
//   dotnet run -c Release --project bench/AudioBench [-- recipes.json] [--runs N] [--device]
// --device also opens the real audio device and plays a few sounds through it.

CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
string? recipes = null;
int runs = 5;
bool device = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
    else if (args[i] == "--device") device = true;
    else recipes = args[i];
}
recipes ??= Find();
if (recipes is null)
{
    Console.Error.WriteLine("AudioBench: content/sounds/recipes.json not found; give its path");
    return 2;
}
#if DEBUG
Console.WriteLine("warning: Debug build; run with -c Release for real figures");
#endif
Console.WriteLine($"recipes: {recipes}");
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}");

var parse = Median(runs, () => SoundBook.LoadStrict(recipes));
var book = SoundBook.LoadStrict(recipes);
double audioSeconds = book.Recipes.Values.Sum(Synth.Duration);
Console.WriteLine($"{book.Recipes.Count} recipes ({book.Aliases.Count} aliases), {audioSeconds:0.0} s of audio");
Console.WriteLine($"read and check the file:           {parse * 1000,8:0.0} ms");

// One thread, sound by sound.
Synth.Render(book.Recipes.Values.First()); // warm the JIT
var perSound = new List<(string Key, double Ms, double Seconds)>();
foreach (var (key, recipe) in book.Recipes)
{
    var t = Median(runs, () => Synth.Render(recipe));
    perSound.Add((key, t * 1000, Synth.Duration(recipe)));
}
double serial = perSound.Sum(p => p.Ms);
Console.WriteLine($"render sound after sound:          {serial,8:0.0} ms   ({audioSeconds / (serial / 1000):0} x real time)");

var parallel = Median(runs, () => SoundLibrary.Build(book));
Console.WriteLine($"render all, {Environment.ProcessorCount,2} threads (library):  {parallel * 1000,8:0.0} ms");
var four = Median(runs, () => SoundLibrary.Build(book, maxThreads: 4));
Console.WriteLine($"render all,  4 threads (library):  {four * 1000,8:0.0} ms");

var cacheDir = Path.Combine(Path.GetTempPath(), "mindora-audiobench-" + Environment.ProcessId);
try
{
    var cold = Median(runs, () =>
    {
        if (Directory.Exists(cacheDir)) Directory.Delete(cacheDir, true);
        return SoundLibrary.Build(book, new SoundCache(cacheDir));
    });
    var warm = Median(runs, () => SoundLibrary.Build(book, new SoundCache(cacheDir)));
    long bytes = new DirectoryInfo(cacheDir).EnumerateFiles().Sum(f => f.Length);
    Console.WriteLine($"first start (render + write cache):{cold * 1000,8:0.0} ms");
    Console.WriteLine($"later start (read cache):          {warm * 1000,8:0.0} ms   ({bytes / 1048576.0:0.0} MiB on disk)");
}
finally
{
    if (Directory.Exists(cacheDir)) Directory.Delete(cacheDir, true);
}

Console.WriteLine("slowest sounds (each on its own):");
foreach (var p in perSound.OrderByDescending(p => p.Ms).Take(6))
    Console.WriteLine($"  {p.Key,-22} {p.Ms,7:0.0} ms for {p.Seconds,6:0.00} s");

if (device)
{
    var library = SoundLibrary.Build(book);
    var watch = Stopwatch.StartNew();
    using var audio = AudioService.Open();
    Console.WriteLine($"device: {audio.Backend.Description} (opened in {watch.Elapsed.TotalMilliseconds:0} ms)");
    watch.Restart();
    audio.Preload(library.All.Values.Where(c => !c.Loop).Distinct());
    Console.WriteLine($"load every effect into the device: {watch.Elapsed.TotalMilliseconds,8:0.0} ms");
    audio.Music.Volume = 0.5f;
    audio.Music.Play(library.Music("menu")!);
    foreach (var name in new[] { "clickSFX", "firework", "clap", "firework" }) audio.PlayOneShot(library.Sfx(name)!, 0.8f);
    Console.WriteLine($"effects sounding at once: {audio.PlayingEffects}");
    var clock = Stopwatch.StartNew();
    double last = 0;
    while (clock.Elapsed.TotalSeconds < 2)
    {
        double now = clock.Elapsed.TotalSeconds;
        audio.Update((float)(now - last));
        last = now;
        Thread.Sleep(16);
    }
    float before = audio.Music.Position;
    audio.Music.Switch(library.Music("level")!, keepPosition: true);
    Console.WriteLine($"music at {before:0.00} s, switched to {audio.Music.ClipName} at {audio.Music.Position:0.00} s, playing: {audio.Music.IsPlaying}");
}
return 0;

static double Median<T>(int runs, Func<T> work)
{
    var times = new double[runs];
    for (int i = 0; i < runs; i++)
    {
        var w = Stopwatch.StartNew();
        GC.KeepAlive(work());
        times[i] = w.Elapsed.TotalSeconds;
    }
    Array.Sort(times);
    return times[runs / 2];
}

static string? Find()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        var path = Path.Combine(dir.FullName, "content", "sounds", "recipes.json");
        if (File.Exists(path)) return path;
    }
    return null;
}
