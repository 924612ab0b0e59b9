namespace Mindora.Engine.Content;

/// <summary>
/// Where the game's content folder is. <see cref="Path"/> is the content folder itself: the
/// environment variable MINDORA_CONTENT wins when set, otherwise the folders from the program's own
/// folder upwards are searched for one that holds a "content" folder. Tests set <see cref="Path"/>
/// directly; setting null starts the search again on next use.
/// </summary>
public static class ContentRoot
{
    public const string EnvironmentVariable = "MINDORA_CONTENT";
    public const string FolderName = "content";

    private static readonly object Gate = new();
    private static string? _path;

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Path
    {
        get { lock (Gate) return _path ??= Find(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory); }
        set { lock (Gate) _path = value is null ? null : Normalise(value); }
    }

    /// <summary>The content folder for an override (may be null) and a start folder; a <see cref="ContentException"/> says what was tried.</summary>
    public static string Find(string? overridePath, string startFolder)
    {
        // One search for the whole game: the same rules as the art and fonts use.
        try { return Normalise(Mindora.Engine.Media.ContentPaths.Find(overridePath, startFolder)); }
        catch (DirectoryNotFoundException e) { throw new ContentException(e.Message); }
    }

    /// <summary>
    /// The file of a content path ("BrainQuiz/Level 12") with an extension (".json"). Empty, rooted
    /// and escaping paths ("../x") are refused, so a path taken from outside can only read content.
    /// </summary>
    public static string FileOf(string contentPath, string extension)
    {
        if (string.IsNullOrWhiteSpace(contentPath)) throw new ContentException("a content path must not be empty");
        var relative = contentPath.Replace('\\', '/');
        if (System.IO.Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.Contains('\0'))
            throw new ContentException($"content path '{contentPath}' must be relative to the content folder");
        foreach (var part in relative.Split('/'))
            if (part == "..") throw new ContentException($"content path '{contentPath}' leads outside the content folder");
        var root = Path;
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relative.Replace('/', System.IO.Path.DirectorySeparatorChar) + extension));
        if (!full.StartsWith(root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException($"content path '{contentPath}' leads outside the content folder");
        return full;
    }

    /// <summary>
    /// Why <paramref name="contentPath"/> is no path inside the content folder (rooted, a drive or
    /// a scheme, a share, "..", an empty part), or null when it is one. "\\" counts as "/".
    /// </summary>
    public static string? PathProblem(string contentPath)
    {
        if (string.IsNullOrWhiteSpace(contentPath)) return "is empty";
        var p = contentPath.Replace('\\', '/');
        if (p.Contains('\0') || p.Contains(':')) return "names a drive, a scheme or a device; content paths are relative to the content folder";
        if (p.StartsWith('/') || System.IO.Path.IsPathRooted(p)) return "is absolute; content paths are relative to the content folder";
        foreach (var part in p.Split('/'))
        {
            if (part == "..") return "leads outside the content folder";
            if (part.Length == 0) return "has an empty part ('//' or a '/' at the end)";
        }
        return null;
    }

    /// <summary>How a content file is named in messages: "content/BrainQuiz/Level 12.json".</summary>
    public static string DisplayName(string contentPath, string extension) =>
        FolderName + "/" + contentPath.Replace('\\', '/') + extension;

    private static string Normalise(string p) => System.IO.Path.GetFullPath(p).TrimEnd(System.IO.Path.DirectorySeparatorChar);
}
