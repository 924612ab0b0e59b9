using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Mindora.Engine.Audio;

/// <summary>
/// The sound recipe file: every effect by name ("sfx"), the clip groups drawn at random
/// ("groups": win, lose, coin ...), single named clips ("clips") and the music loops ("music").
/// Each recipe is reached by a key: "sfx/clickSFX", "groups/win/0", "clips/flyClip", "music/menu".
/// An entry may stand for another with <c>{"use": "music/level"}</c>.
/// A broken entry is left out and described in <see cref="Problems"/>; the rest still load.
/// </summary>
public sealed class SoundBook
{
    public const string SfxSection = "sfx";
    public const string GroupSection = "groups";
    public const string ClipSection = "clips";
    public const string MusicSection = "music";

    private readonly Dictionary<string, SoundRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _groups = new(StringComparer.Ordinal);
    private readonly List<string> _problems = [];

    /// <summary>Where the recipes came from (a file path or a label), as used in messages.</summary>
    public string Source { get; }

    /// <summary>One line per entry that could not be read; each names the file and the entry.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Every recipe that renders samples, by key (entries that only refer to another are not here).</summary>
    public IReadOnlyDictionary<string, SoundRecipe> Recipes => _recipes;

    /// <summary>Entries that stand for another entry: key to target key.</summary>
    public IReadOnlyDictionary<string, string> Aliases => _aliases;

    /// <summary>The keys of each clip group's members, in file order.</summary>
    public IReadOnlyDictionary<string, List<string>> Groups => _groups;

    /// <summary>Names found in the "sfx" section, in file order (broken ones included).</summary>
    public IReadOnlyList<string> SfxNames => _sfxNames;
    private readonly List<string> _sfxNames = [];

    private SoundBook(string source) => Source = source;

    /// <summary>Every key that yields a clip: recipes and aliases.</summary>
    public IEnumerable<string> Keys => _recipes.Keys.Concat(_aliases.Keys);

    /// <summary>The recipe key an entry resolves to (itself, or the target of its "use").</summary>
    public string? Resolve(string key)
    {
        if (_recipes.ContainsKey(key)) return key;
        if (_aliases.TryGetValue(key, out var target) && _recipes.ContainsKey(target)) return target;
        return null;
    }

    /// <summary>Read a recipe file. A missing or unparsable file throws; broken entries go to <see cref="Problems"/>.</summary>
    public static SoundBook Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SoundRecipeException(path, null, $"cannot read the recipe file: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>Read a recipe file and throw if any entry is broken.</summary>
    public static SoundBook LoadStrict(string path)
    {
        var book = Load(path);
        book.EnsureValid();
        return book;
    }

    /// <summary>Throw a <see cref="SoundRecipeException"/> listing every problem, if there is any.</summary>
    public void EnsureValid()
    {
        if (_problems.Count == 0) return;
        throw new SoundRecipeException(Source, null,
            $"{_problems.Count} broken entr{(_problems.Count == 1 ? "y" : "ies")}:{Environment.NewLine}" +
            string.Join(Environment.NewLine, _problems));
    }

    /// <summary>Read recipes from JSON text; <paramref name="source"/> names it in messages.</summary>
    public static SoundBook Parse(string json, string source)
    {
        var book = new SoundBook(source);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line
                ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})"
                : "";
            throw new SoundRecipeException(source, null, $"not valid JSON{where}: {FirstSentence(e.Message)}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SoundRecipeException(source, null, $"the top level must be an object with the sections \"{SfxSection}\", \"{GroupSection}\", \"{ClipSection}\", \"{MusicSection}\"");
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case SfxSection:
                    case ClipSection:
                    case MusicSection:
                        if (section.Value.ValueKind != JsonValueKind.Object)
                        {
                            book._problems.Add(SoundRecipeException.Describe(source, section.Name, "must be an object of named recipes"));
                            break;
                        }
                        foreach (var entry in section.Value.EnumerateObject())
                        {
                            if (section.Name == SfxSection && !book._sfxNames.Contains(entry.Name)) book._sfxNames.Add(entry.Name);
                            book.ReadEntry($"{section.Name}/{entry.Name}", entry.Value);
                        }
                        break;
                    case GroupSection:
                        if (section.Value.ValueKind != JsonValueKind.Object)
                        {
                            book._problems.Add(SoundRecipeException.Describe(source, section.Name, "must be an object of named lists of recipes"));
                            break;
                        }
                        foreach (var group in section.Value.EnumerateObject())
                        {
                            var groupKey = $"{GroupSection}/{group.Name}";
                            if (group.Value.ValueKind != JsonValueKind.Array)
                            {
                                book._problems.Add(SoundRecipeException.Describe(source, groupKey, "must be a list of recipes"));
                                continue;
                            }
                            var members = new List<string>();
                            int i = 0;
                            foreach (var item in group.Value.EnumerateArray())
                            {
                                var key = $"{groupKey}/{i++}";
                                if (book.ReadEntry(key, item)) members.Add(key);
                            }
                            book._groups[group.Name] = members;
                        }
                        break;
                    default:
                        book._problems.Add(SoundRecipeException.Describe(source, section.Name,
                            $"unknown section (expected \"{SfxSection}\", \"{GroupSection}\", \"{ClipSection}\" or \"{MusicSection}\")"));
                        break;
                }
            }
        }
        book.CheckAliases();
        return book;
    }

    private void CheckAliases()
    {
        foreach (var (key, target) in _aliases.ToList())
        {
            if (_recipes.ContainsKey(target)) continue;
            _aliases.Remove(key);
            _problems.Add(SoundRecipeException.Describe(Source, key,
                _aliases.ContainsKey(target) || target == key
                    ? $"\"use\" refers to \"{target}\", which itself refers to another entry; refer to a recipe directly"
                    : $"\"use\" refers to \"{target}\", which is not a readable recipe in this file"));
        }
    }

    private bool ReadEntry(string key, JsonElement value)
    {
        _recipes.Remove(key);
        _aliases.Remove(key);
        try
        {
            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("use", out var use))
            {
                if (use.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(use.GetString()))
                    throw new FormatException("field \"use\" must be the key of another entry, such as \"music/level\"");
                foreach (var p in value.EnumerateObject())
                    if (p.Name != "use")
                        throw new FormatException($"an entry with \"use\" takes no other field (found \"{p.Name}\")");
                _aliases[key] = use.GetString()!;
                return true;
            }
            _recipes[key] = RecipeReader.ReadRecipe(key, value);
            return true;
        }
        catch (FormatException e)
        {
            _problems.Add(SoundRecipeException.Describe(Source, key, e.Message));
            return false;
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    internal static string Digest(string canonical)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(canonical));
        return Convert.ToHexString(bytes, 0, 12).ToLowerInvariant();
    }
}
