using System.Globalization;
using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Mindora.Engine.Media;

/// <summary>The writing systems that pick their own font.</summary>
public enum TextScript
{
    /// <summary>Latin (with Vietnamese and Turkish letters), Cyrillic, Greek, digits: everything else.</summary>
    Latin,
    Arabic,
    Devanagari,
    /// <summary>Chinese characters, kana and their punctuation.</summary>
    Cjk,
    Hangul,
}

/// <summary>
/// The fonts of the content folder ("fonts/*.ttf", "fonts/*.otf"), each known by its key: the file
/// name without extension ("NotoSans-Regular"). Fonts are read on first use. It also knows which
/// font each language uses by default and which font takes over for a script the chosen font lacks.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string FontsFolder = "fonts";

    /// <summary>The font used when a requested one does not exist.</summary>
    public const string StandardFont = "NotoSans-Regular";

    /// <summary>The rounded display face for titles and buttons (Latin and Cyrillic; other scripts fall back).</summary>
    public const string TitleFont = "Comfortaa-Bold";

    private static readonly string[] Codes = ["en", "fr", "vi", "es", "gm", "in", "ita", "jp", "kr", "ru", "tr", "ar", "pt", "id"];

    private static readonly Dictionary<string, string> LanguageFonts = new(StringComparer.Ordinal)
    {
        ["en"] = StandardFont, ["fr"] = StandardFont, ["vi"] = StandardFont, ["es"] = StandardFont,
        ["gm"] = StandardFont, ["in"] = "NotoSansDevanagari-Regular", ["ita"] = StandardFont, ["jp"] = JapaneseFont,
        ["kr"] = "NanumSquareRoundR", ["ru"] = StandardFont, ["tr"] = StandardFont, ["ar"] = "NotoSansArabic-Regular",
        ["pt"] = StandardFont, ["id"] = StandardFont,
    };

    private static readonly Dictionary<TextScript, string> ScriptFonts = new()
    {
        [TextScript.Latin] = StandardFont,
        [TextScript.Arabic] = "NotoSansArabic-Regular",
        [TextScript.Devanagari] = "NotoSansDevanagari-Regular",
        [TextScript.Cjk] = "ipagp",
        [TextScript.Hangul] = "NanumSquareRoundR",
    };

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Face> _faces = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    internal sealed record Face(SKTypeface Typeface, SKShaper Shaper, SKFont Probe);

    private static readonly Lazy<FontLibrary> SharedInstance = new(() => new FontLibrary());

    /// <summary>The fonts of the running game, from the content folder.</summary>
    public static FontLibrary Shared => SharedInstance.Value;

    /// <summary>The fonts of the content folder's "fonts" folder.</summary>
    public FontLibrary() : this(ResolveFontsFolder()) { }

    /// <summary>The fonts of <paramref name="folder"/> (a file-system folder).</summary>
    public FontLibrary(string folder)
    {
        if (!Directory.Exists(folder))
            throw new MediaContentException(FontsFolder, $"Font folder '{folder}' was not found.");
        _folder = folder;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is ".ttf" or ".otf")
                _files[Path.GetFileNameWithoutExtension(file)] = file;
        }
    }

    /// <summary>The fourteen language codes, in the order every language list uses.</summary>
    public static IReadOnlyList<string> LanguageCodes => Codes;

    /// <summary>Every font key found in the folder.</summary>
    public IReadOnlyCollection<string> Keys => _files.Keys;

    public bool Has(string key) => key is not null && _files.ContainsKey(key);

    /// <summary>The default font of a language code, or false for a code outside the fourteen.</summary>
    public static bool TryDefaultFontFor(string languageCode, out string fontKey)
    {
        if (languageCode is not null && LanguageFonts.TryGetValue(languageCode, out var key))
        {
            fontKey = key;
            return true;
        }
        fontKey = StandardFont;
        return false;
    }

    /// <summary>
    /// The default font of a language code ("jp" → "NotoSansJP-Regular"). A code outside the fourteen gets the
    /// standard font, with a warning.
    /// </summary>
    public static string DefaultFontFor(string languageCode)
    {
        if (!TryDefaultFontFor(languageCode, out var key))
            MediaLog.Warn($"Language '{languageCode}' has no default font; using {StandardFont}.");
        return key;
    }

    /// <summary>
    /// Fonts that draw a sign (an arrow, say) which neither the chosen font nor the standard one has,
    /// tried in this order.
    /// </summary>
    public static readonly IReadOnlyList<string> SignFonts = ["Comfortaa-Regular", "NanumSquareRoundR", JapaneseFont, "ipagp"];

    /// <summary>The font that draws a script when the chosen font lacks its letters.</summary>
    public static string FontForScript(TextScript script) => ScriptFonts[script];

    /// <summary>
    /// The fonts to try, in order, for a script the chosen font lacks: for CJK first the Japanese face
    /// with its real bold (cut down to the game's texts), then the full face that has every character.
    /// </summary>
    public static IReadOnlyList<string> FontsForScript(TextScript script) =>
        script == TextScript.Cjk ? [JapaneseFont, ScriptFonts[script]] : [ScriptFonts[script]];

    /// <summary>The Japanese face (Regular and Bold), holding the characters of the game's texts.</summary>
    public const string JapaneseFont = "NotoSansJP-Regular";

    /// <summary>The script a code point belongs to; punctuation, spaces and symbols count as Latin here (see <see cref="IsNeutral"/>).</summary>
    public static TextScript ScriptOf(int cp) => cp switch
    {
        >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x0870 and <= 0x08FF
            or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF => TextScript.Arabic,
        >= 0x0900 and <= 0x097F or >= 0xA8E0 and <= 0xA8FF or >= 0x1CD0 and <= 0x1CFF => TextScript.Devanagari,
        >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F
            or >= 0xAC00 and <= 0xD7AF or >= 0xD7B0 and <= 0xD7FF => TextScript.Hangul,
        >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x30FF or >= 0x31C0 and <= 0x31FF or >= 0x3200 and <= 0x33FF
            or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF => TextScript.Cjk,
        _ => TextScript.Latin,
    };

    /// <summary>True for characters that take the script of the text around them: spaces, punctuation, symbols, marks.</summary>
    public static bool IsNeutral(int cp)
    {
        if (cp < 0x80)
            return !char.IsAsciiLetterOrDigit((char)cp);
        if (ScriptOf(cp) != TextScript.Latin)
            return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.SpaceSeparator or UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
            or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation
            or UnicodeCategory.OtherPunctuation or UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol
            or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol or UnicodeCategory.NonSpacingMark
            or UnicodeCategory.EnclosingMark;
    }

    /// <summary>The bold face of a font key ("NotoSans-Regular" → "NotoSans-Bold"), or null when the folder has none.</summary>
    public string? BoldOf(string key)
    {
        if (IsBoldFace(key))
            return key;
        if (key.EndsWith("-Regular", StringComparison.Ordinal) && Has(key[..^"-Regular".Length] + "-Bold"))
            return key[..^"-Regular".Length] + "-Bold";
        if (key.EndsWith('R') && Has(key[..^1] + "B"))
            return key[..^1] + "B";
        return null;
    }

    /// <summary>True when the key names a bold face ("Comfortaa-Bold", "NanumSquareRoundB").</summary>
    public bool IsBoldFace(string key) =>
        key.EndsWith("-Bold", StringComparison.Ordinal) || (key.EndsWith('B') && Has(key[..^1] + "R"));

    /// <summary>The key itself when it exists, else the standard font (with one warning per missing key).</summary>
    public string ResolveKey(string? key)
    {
        if (key is not null && Has(key))
            return key;
        lock (_gate)
            if (_warned.Add(key ?? ""))
                MediaLog.Warn($"Font '{key}' is not in {_folder}; using {StandardFont}.");
        return StandardFont;
    }

    /// <summary>True when the font draws every non-space character of <paramref name="text"/>.</summary>
    public bool Covers(string key, string text)
    {
        var face = FaceOf(key);
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || rune.Value == 0xFFFC
                || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format)
                continue;
            if (face.Probe.GetGlyph(rune.Value) == 0)
                return false;
        }
        return true;
    }

    internal Face FaceOf(string key)
    {
        lock (_gate)
        {
            if (_faces.TryGetValue(key, out var face))
                return face;
            if (!_files.TryGetValue(key, out var file))
                throw new MediaContentException($"{FontsFolder}/{key}", $"Font '{key}' is not in the font folder {_folder}.");
            var typeface = SKTypeface.FromFile(file)
                ?? throw new MediaContentException($"{FontsFolder}/{Path.GetFileName(file)}", $"Font file '{file}' could not be read.");
            face = new Face(typeface, new SKShaper(typeface), new SKFont(typeface));
            _faces[key] = face;
            return face;
        }
    }

    private static string ResolveFontsFolder()
    {
        try
        {
            return ContentPaths.Resolve(FontsFolder);
        }
        catch (ArgumentException e)
        {
            throw new MediaContentException(FontsFolder, e.Message, e);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var f in _faces.Values)
            {
                f.Shaper.Dispose();
                f.Probe.Dispose();
                f.Typeface.Dispose();
            }
            _faces.Clear();
        }
    }
}
