namespace Mindora.Engine.Audio;

/// <summary>A recipe file, or one entry of it, that cannot be read. The message names the file and the entry.</summary>
public sealed class SoundRecipeException : Exception
{
    public string File { get; }
    public string? Entry { get; }

    public SoundRecipeException(string source, string? entry, string message, Exception? inner = null)
        : base(Describe(source, entry, message), inner)
    {
        File = source;
        Entry = entry;
    }

    internal static string Describe(string source, string? entry, string message) =>
        entry is null ? $"{source}: {message}" : $"{source}: entry \"{entry}\": {message}";
}
