namespace Mindora.Engine.Media;

/// <summary>A content file (SVG, font) that is missing or cannot be read. The message names the file.</summary>
public sealed class MediaContentException : Exception
{
    public string ContentPath { get; }

    public MediaContentException(string contentPath, string message, Exception? inner = null)
        : base(message, inner) => ContentPath = contentPath;
}

/// <summary>
/// Where the media modules write their warnings (a missing font that was replaced by the standard
/// one, an unknown sprite tag). The game points it at its debug log.
/// </summary>
public static class MediaLog
{
    public static Action<string> Warning { get; set; } = message => MyDebug.Warn("[media] " + message);

    internal static void Warn(string message) => Warning(message);
}
