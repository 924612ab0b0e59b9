namespace Mindora.Engine.Audio;

/// <summary>
/// A directory of rendered sounds, one WAV file per recipe, named by the recipe key and the
/// digest of the recipe: a changed recipe gets a new file, an unchanged one is read back
/// instead of being made again. A damaged or unreadable file is simply made afresh.
/// </summary>
public sealed class SoundCache(string directory)
{
    public string Directory { get; } = directory;

    /// <summary>$XDG_CACHE_HOME/mindora/sounds, or ~/.cache/mindora/sounds.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "mindora", "sounds");
    }

    /// <summary>File name for a recipe: its key with "/" turned into "_", then its digest.</summary>
    public static string FileName(SoundRecipe recipe) => $"{SafeName(recipe.Name)}-{recipe.Hash}.wav";

    public string PathOf(SoundRecipe recipe) => Path.Combine(Directory, FileName(recipe));

    /// <summary>The cached samples of the recipe, or null when there are none or they cannot be read.</summary>
    public short[]? TryRead(SoundRecipe recipe)
    {
        try
        {
            var path = PathOf(recipe);
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            return Wav.TryDecode(bytes, out var samples, out var rate) && rate == Synth.SampleRate && samples.Length > 0
                ? samples
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// True when the cache holds a file of the recipe of just the size its samples take (so it can be
    /// read when the sound is first played); the file is not read.
    /// </summary>
    public bool Holds(SoundRecipe recipe, int sampleCount)
    {
        try
        {
            var info = new FileInfo(PathOf(recipe));
            return info.Exists && info.Length == Wav.FileSize(sampleCount);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Store a rendered clip and remove older renderings of the same key. False if the directory cannot be written.</summary>
    public bool TryWrite(SoundRecipe recipe, PcmClip clip, out string? error)
    {
        error = null;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            Wav.Write(PathOf(recipe), clip);
            var prefix = SafeName(recipe.Name) + "-";
            var keep = FileName(recipe);
            foreach (var old in System.IO.Directory.EnumerateFiles(Directory, prefix + "*.wav"))
            {
                var name = Path.GetFileName(old);
                if (name != keep && name.Length == keep.Length) File.Delete(old);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{Directory}: cannot store {FileName(recipe)}: {e.Message}";
            return false;
        }
    }

    private static string SafeName(string key)
    {
        var chars = key.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '-' or '.')) chars[i] = '_';
        return new string(chars);
    }
}
