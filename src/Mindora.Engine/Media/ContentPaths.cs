namespace Mindora.Engine.Media;

/// <summary>
/// Finds the game's content folder and turns content paths ("art/emoji/coin.svg") into files.
/// <see cref="Root"/> is the content folder itself. It is found once: the environment variable
/// MINDORA_CONTENT wins when set; otherwise the folders from the program's own folder upwards are
/// searched for one that holds a "content" folder. Tests may set <see cref="Root"/> directly;
/// setting it to null starts the search again on next use.
/// </summary>
public static class ContentPaths
{
    public const string EnvironmentVariable = "MINDORA_CONTENT";
    public const string FolderName = "content";

    private static readonly object Gate = new();
    private static string? _root;

    public static string Root
    {
        get
        {
            lock (Gate)
                return _root ??= Find(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory);
        }
        set
        {
            lock (Gate)
                _root = value is null ? null : Path.GetFullPath(value).TrimEnd(Path.DirectorySeparatorChar);
        }
    }

    /// <summary>
    /// The content folder for the given override (may be null or empty) and start folder.
    /// Throws <see cref="DirectoryNotFoundException"/> naming what was tried when there is none.
    /// </summary>
    public static string Find(string? overridePath, string startFolder)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            var full = Path.GetFullPath(overridePath).TrimEnd(Path.DirectorySeparatorChar);
            if (!Directory.Exists(full))
                throw new DirectoryNotFoundException(
                    $"{EnvironmentVariable} is set to '{overridePath}', but that folder does not exist.");
            return full;
        }

        for (var dir = new DirectoryInfo(Path.GetFullPath(startFolder)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate))
                return candidate;
        }

        throw new DirectoryNotFoundException(
            $"No '{FolderName}' folder was found in '{startFolder}' or any folder above it; " +
            $"set {EnvironmentVariable} to the game's content folder.");
    }

    /// <summary>
    /// The full file path of a content path such as "fonts/NotoSans-Regular.ttf". Both "/" and "\"
    /// separate folders. A path that is empty, rooted, or leads outside the content folder is refused
    /// with an <see cref="ArgumentException"/> that names it.
    /// </summary>
    public static string Resolve(string contentPath) => Resolve(Root, contentPath);

    /// <summary>As <see cref="Resolve(string)"/>, inside the content folder <paramref name="root"/>.</summary>
    public static string Resolve(string root, string contentPath)
    {
        if (string.IsNullOrWhiteSpace(contentPath))
            throw new ArgumentException("A content path must not be empty.", nameof(contentPath));
        var relative = contentPath.Replace('\\', '/');
        if (Path.IsPathRooted(relative) || relative.StartsWith('/'))
            throw new ArgumentException($"Content path '{contentPath}' must be relative to the content folder.", nameof(contentPath));

        root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        var full = Path.GetFullPath(Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Content path '{contentPath}' leads outside the content folder.", nameof(contentPath));
        return full;
    }
}
