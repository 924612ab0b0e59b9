using System.Text;

namespace Mindora.Engine.Content;

/// <summary>
/// A content file that cannot be used. The message names the file, the object path, the component
/// and field, and for malformed JSON the line and position, so an author can go straight to it:
/// <c>content/BrainQuiz/Level 12.json: object 'Level 12/Board', component Mover, field 'speed': expected a number, found "fast"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public string? File { get; }

    /// <summary>The object's path including the root's name ("Level 12/Board").</summary>
    public string? ObjectPath { get; }
    public string? Component { get; }

    /// <summary>The field, with list indexes and nested fields ("pairs[1].target").</summary>
    public string? Field { get; }

    /// <summary>1-based line and position of malformed JSON.</summary>
    public long? Line { get; }
    public long? Position { get; }

    /// <summary>The bare reason, without the place.</summary>
    public string Reason { get; }

    public ContentException(string message, Exception? inner = null) : base(message, inner) => Reason = message;

    public ContentException(string? file, string? objectPath, string? component, string? field, string reason,
        long? line = null, long? position = null, Exception? inner = null)
        : base(Compose(file, objectPath, component, field, reason, line, position), inner)
    {
        File = file; ObjectPath = objectPath; Component = component; Field = field; Reason = reason; Line = line; Position = position;
    }

    /// <summary>"where" without the reason, for messages that list places.</summary>
    public static string Place(string? file, string? objectPath, string? component, string? field, long? line = null, long? position = null)
    {
        var head = new StringBuilder();
        if (file != null) head.Append(file);
        if (line != null) head.Append(head.Length > 0 ? " " : "").Append("line ").Append(line).Append(", position ").Append(position ?? 0);
        var parts = new List<string>();
        if (objectPath != null) parts.Add($"object '{objectPath}'");
        if (component != null) parts.Add($"component {component}");
        if (field != null) parts.Add($"field '{field}'");
        var rest = string.Join(", ", parts);
        if (head.Length == 0) return rest;
        return rest.Length == 0 ? head.ToString() : head + ": " + rest;
    }

    private static string Compose(string? file, string? objectPath, string? component, string? field, string reason, long? line, long? position)
    {
        var place = Place(file, objectPath, component, field, line, position);
        return place.Length == 0 ? reason : place + ": " + reason;
    }
}
