using System.Text;
using System.Text.Json;

namespace Mindora.Services;

/// <summary>
/// One language's texts, read from a file <c>content/loc/&lt;code&gt;.json</c> of the form
/// <code>
/// { "Common": { "LevelText": "Level", "OkText": { "text": "OK", "font": "NotoSans" } }, ... }
/// </code>
/// Each group is an object of entries; an entry is a text, or an object with "text" and an
/// optional "font". Comments and trailing commas are allowed. The full key of an entry is
/// group + "/" + name.
/// </summary>
public sealed class Vocabulary
{
    private readonly Dictionary<string, (string Text, string Font)> _entries;

    private Vocabulary(string source, Dictionary<string, (string, string)> entries, IReadOnlyList<string> warnings)
    {
        Source = source;
        _entries = entries;
        Warnings = warnings;
    }

    /// <summary>An empty vocabulary (every lookup misses).</summary>
    public static Vocabulary Empty { get; } = new("(none)", new(), []);

    /// <summary>The file (or name) the texts came from.</summary>
    public string Source { get; }

    /// <summary>Things worth fixing that did not stop the load (a key given twice).</summary>
    public IReadOnlyList<string> Warnings { get; }

    public int Count => _entries.Count;

    /// <summary>Every key held, as "Group/Name".</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>The stored text and font of a key given as "Group/Name" (no outer slashes).</summary>
    public bool TryGet(string key, out string text, out string font)
    {
        if (_entries.TryGetValue(key, out var e))
        {
            (text, font) = e;
            return true;
        }
        text = font = "";
        return false;
    }

    /// <summary>This vocabulary with the entries of <paramref name="more"/> added (its texts win on a clash).</summary>
    public Vocabulary With(Vocabulary more)
    {
        var merged = new Dictionary<string, (string, string)>(_entries, StringComparer.Ordinal);
        foreach (var (k, v) in more._entries) merged[k] = v;
        return new Vocabulary(Source + " + " + more.Source, merged, Warnings.Concat(more.Warnings).ToList());
    }

    /// <summary>Read a vocabulary file.</summary>
    /// <exception cref="VocabularyException">the file is missing, unreadable or not a vocabulary; the message names file, line and column.</exception>
    public static Vocabulary Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VocabularyException(path, 0, 0, e is FileNotFoundException or DirectoryNotFoundException
                ? "the vocabulary file does not exist"
                : "the vocabulary file cannot be read: " + e.Message, e);
        }
        return Parse(bytes, path);
    }

    /// <summary>Read a vocabulary from UTF-8 bytes; <paramref name="source"/> names it in errors.</summary>
    public static Vocabulary Parse(byte[] utf8, string source)
    {
        // kept whole for turning byte offsets into lines and columns
        var text = utf8.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        var entries = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        var warnings = new List<string>();
        var reader = new Utf8JsonReader(text.Span, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });

        VocabularyException Wrong(ref Utf8JsonReader r, string what)
        {
            var (line, column) = Position(text.Span, r.TokenStartIndex);
            return new VocabularyException(source, line, column, what);
        }

        try
        {
            if (text.Span.Trim(" \t\r\n"u8).IsEmpty || !reader.Read())
                throw new VocabularyException(source, 1, 1, "the file is empty");
            if (reader.TokenType != JsonTokenType.StartObject)
                throw Wrong(ref reader, "the file must hold one object of groups");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var group = reader.GetString()!;
                if (group.Length == 0 || group.Contains('/'))
                    throw Wrong(ref reader, $"\"{group}\" is not a group name");
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                    throw Wrong(ref reader, $"the group \"{group}\" must be an object of entries");
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString()!;
                    var nameStart = reader.TokenStartIndex;
                    reader.Read();
                    var (value, font) = ReadEntry(ref reader, group, name, Wrong);
                    var key = group + "/" + name;
                    if (entries.ContainsKey(key))
                    {
                        var (line, column) = Position(text.Span, nameStart);
                        warnings.Add($"{source}: line {line}, column {column}: \"{key}\" is given twice; the later text is used.");
                    }
                    entries[key] = (value, font);
                }
            }
            if (reader.Read())
                throw Wrong(ref reader, "unexpected text after the closing brace");
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            var column = Column(text.Span, line, (int)(e.BytePositionInLine ?? 0));
            var why = e.Message;
            var cut = why.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) why = why[..cut].TrimEnd();
            throw new VocabularyException(source, line, column, "broken JSON: " + why, e);
        }
        catch (InvalidOperationException e)
        {
            throw new VocabularyException(source, 0, 0, "broken JSON: " + e.Message, e);
        }
        return new Vocabulary(source, entries, warnings);
    }

    private delegate VocabularyException Fault(ref Utf8JsonReader reader, string what);

    private static (string Text, string Font) ReadEntry(ref Utf8JsonReader reader, string group, string name, Fault wrong)
    {
        if (reader.TokenType == JsonTokenType.String) return (reader.GetString()!, "");
        if (reader.TokenType != JsonTokenType.StartObject)
            throw wrong(ref reader, $"the entry \"{group}/{name}\" must be a text or an object with \"text\" and \"font\"");
        string? value = null;
        var font = "";
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var field = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.String || field is not ("text" or "font"))
                throw wrong(ref reader, $"the entry \"{group}/{name}\" may hold only the texts \"text\" and \"font\"");
            if (field == "text") value = reader.GetString();
            else font = reader.GetString()!;
        }
        if (value is null) throw wrong(ref reader, $"the entry \"{group}/{name}\" has no \"text\"");
        return (value, font);
    }

    /// <summary>1-based line and column (in characters) of a byte offset.</summary>
    private static (int Line, int Column) Position(ReadOnlySpan<byte> text, long offset)
    {
        var end = (int)Math.Min(offset, text.Length);
        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < end; i++)
        {
            if (text[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return (line, Encoding.UTF8.GetCharCount(text[lineStart..end]) + 1);
    }

    /// <summary>1-based column in characters of a byte position inside a 1-based line.</summary>
    private static int Column(ReadOnlySpan<byte> text, int line, int bytePosition)
    {
        var start = 0;
        for (var l = 1; l < line && start < text.Length; start++)
        {
            if (text[start] == (byte)'\n') l++;
        }
        var end = Math.Min(text.Length, start + bytePosition);
        return Encoding.UTF8.GetCharCount(text[start..end]) + 1;
    }
}

/// <summary>A vocabulary file cannot be used; the message names the file and where it goes wrong.</summary>
public sealed class VocabularyException : Exception
{
    public VocabularyException(string file, int line, int column, string what, Exception? inner = null)
        : base(line > 0 ? $"{file}: line {line}, column {column}: {what}" : $"{file}: {what}", inner)
    {
        File = file;
        Line = line;
        Column = column;
    }

    /// <summary>The vocabulary file.</summary>
    public string File { get; }

    /// <summary>1-based line of the fault, 0 when it concerns the whole file.</summary>
    public int Line { get; }

    /// <summary>1-based column of the fault, 0 when it concerns the whole file.</summary>
    public int Column { get; }
}
