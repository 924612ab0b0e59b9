using System.Diagnostics.CodeAnalysis;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Services;

/// <summary>A label that shows a localized text: it is given the language's font before its text.</summary>
public interface ILocalizedLabel
{
    /// <summary>The font key to draw with; empty means the text renderer's standard font.</summary>
    string Font { set; }
}

/// <summary>The result of a lookup: the key, the text (with "|" turned into line breaks) and the entry's own font.</summary>
public sealed record LocEntry(string ID, string Content, string FontName);

/// <summary>
/// The text lookups: one vocabulary per language, read from <c>content/loc/&lt;code&gt;.json</c>,
/// and one default font per language. All members are static and meant for the game thread.
/// </summary>
public static class Localization
{
    /// <summary>The fourteen language codes, in the order every language list is built.</summary>
    public static readonly IReadOnlyList<string> LanguageCodes =
        ["en", "fr", "vi", "es", "gm", "in", "ita", "jp", "kr", "ru", "tr", "ar", "pt", "id"];

    /// <summary>The first configured language: used before any switch and when a switch fails.</summary>
    public const string FirstLanguage = "en";

    /// <summary>The default font of each language (font keys of the shipped fonts).</summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultFonts =
        new[] { "en", "fr", "vi", "es", "gm", "in", "ita", "jp", "kr", "ru", "tr", "ar", "pt", "id" }
            .ToDictionary(code => code, Mindora.Engine.Media.FontLibrary.DefaultFontFor);

    private static readonly object Gate = new();
    private static readonly List<Action> Subscribers = new();
    private static readonly Dictionary<string, Vocabulary> Loaded = new(StringComparer.Ordinal);
    private static Vocabulary? _current;
    private static string? _directory;

    /// <summary>Raised after every language switch; the same as <see cref="AddOnSwitchLanguageDelegate"/>.</summary>
    public static event Action LanguageSwitched
    {
        add => AddOnSwitchLanguageDelegate(value);
        remove
        {
            lock (Gate)
            {
                var i = Subscribers.LastIndexOf(value);
                if (i >= 0) Subscribers.RemoveAt(i);
            }
        }
    }

    /// <summary>The current language code, or null before the first switch.</summary>
    public static string? CurrentLanguage { get; private set; }

    /// <summary>The current language's default font; empty before the first switch.</summary>
    public static string CurrentDefaultFont { get; private set; } = "";

    /// <summary>What went wrong at the last switch (file and position included), or null.</summary>
    public static string? LastError { get; private set; }

    /// <summary>
    /// The folder of the vocabulary files. By default <c>content/loc</c> beside the game, or the
    /// nearest <c>content/loc</c> above it (a run from the source tree).
    /// Setting it (null: back to the default) forgets the vocabularies read so far.
    /// </summary>
    [AllowNull]
    public static string VocabularyDirectory
    {
        get
        {
            lock (Gate) return _directory ??= FindDirectory();
        }
        set
        {
            lock (Gate)
            {
                _directory = value;
                Loaded.Clear();
                _current = null;
                CurrentLanguage = null;
                CurrentDefaultFont = "";
                LastError = null;
            }
        }
    }

    /// <summary>The language stored in the profile ("Language", default "en").</summary>
    public static string StoredLanguage => Prefs.GetString(PrefKeys.Language, PrefKeys.Default.Language);

    /// <summary>
    /// Look a key up in the current language. A key is "/Group/Name"; slashes at either end are
    /// ignored. When a label is given it first receives the current default font. A key the
    /// vocabulary lacks answers <paramref name="defaultText"/> with empty other fields.
    /// </summary>
    public static LocEntry GetEntry(ILocalizedLabel? label, string key, string defaultText)
    {
        Vocabulary vocabulary;
        lock (Gate) vocabulary = _current!;
        if (vocabulary is null)
        {
            SwitchLanguage(FirstLanguage);
            lock (Gate) vocabulary = _current ?? Vocabulary.Empty;
        }

        if (label is not null) label.Font = CurrentDefaultFont;

        var trimmed = (key ?? "").Trim('/');
        if (vocabulary.TryGet(trimmed, out var text, out var font))
            return new LocEntry(trimmed, text.Replace('|', '\n'), font);
        return new LocEntry("", defaultText ?? "", "");
    }

    /// <summary>Look a key up without a label.</summary>
    public static LocEntry GetEntry(string key, string defaultText = "") => GetEntry(null, key, defaultText);

    /// <summary>The text of a key in the current language, empty when absent.</summary>
    public static string Text(string key) => GetEntry(null, key, "").Content;

    /// <summary>
    /// Make <paramref name="code"/> the current language, then call every subscriber in the
    /// order of subscription. A code outside the fourteen, a missing file or a broken file is
    /// logged (file and position named) and the first language is used instead.
    /// </summary>
    public static void SwitchLanguage(string code)
    {
        code ??= "";
        Vocabulary vocabulary;
        string language;
        lock (Gate)
        {
            LastError = null;
            if (TryLoad(code, out vocabulary, out var error))
            {
                language = code;
            }
            else
            {
                LastError = error;
                MyDebug.Error($"No vocabulary for the language '{code}': {error}. Falling back to '{FirstLanguage}'.");
                language = FirstLanguage;
                if (code == FirstLanguage)
                {
                    vocabulary = Vocabulary.Empty;
                }
                else if (!TryLoad(FirstLanguage, out vocabulary, out var firstError))
                {
                    LastError = error + "; " + firstError;
                    MyDebug.Error($"No vocabulary for the language '{FirstLanguage}' either: {firstError}.");
                    vocabulary = Vocabulary.Empty;
                }
            }

            _current = vocabulary;
            CurrentLanguage = language;
            if (DefaultFonts.TryGetValue(language, out var font))
            {
                CurrentDefaultFont = font;
            }
            else
            {
                CurrentDefaultFont = "";
                MyDebug.Warn($"The language '{language}' has no default font; labels use the standard font.");
            }
        }

        Action[] handlers;
        lock (Gate) handlers = Subscribers.ToArray();
        foreach (var handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                MyDebug.Warn("A screen failed to re-label after a language switch: " + e.Message);
            }
        }
    }

    /// <summary>Switch to the language stored in the profile.</summary>
    public static void SwitchToStoredLanguage() => SwitchLanguage(StoredLanguage);

    /// <summary>
    /// Reads a language's texts ahead (on a worker, while the loading screen plays), so that the
    /// switch to it finds them read. A language that cannot be read is left to the switch, which
    /// says why.
    /// </summary>
    public static void Preload(string code)
    {
        lock (Gate) TryLoad(code ?? "", out _, out _);
    }

    /// <summary>
    /// Subscribe a handler to language switches. Subscriptions are kept; subscribing the same
    /// handler again makes it run again per switch.
    /// </summary>
    public static void AddOnSwitchLanguageDelegate(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (Gate) Subscribers.Add(handler);
    }

    /// <summary>Forget every vocabulary and subscriber (a fresh start of the lookups).</summary>
    public static void Reset(string? vocabularyDirectory = null)
    {
        lock (Gate) Subscribers.Clear();
        VocabularyDirectory = vocabularyDirectory;
    }

    /// <summary>The path of a language's vocabulary file.</summary>
    public static string VocabularyPath(string code) => Path.Combine(VocabularyDirectory, code + ".json");

    private static bool TryLoad(string code, out Vocabulary vocabulary, out string error)
    {
        error = "";
        if (Loaded.TryGetValue(code, out vocabulary!)) return true;
        // Only the configured codes name a file: a stored or passed code never reaches the disk otherwise.
        if (!LanguageCodes.Contains(code))
        {
            error = $"'{code}' is not one of the languages ({string.Join(", ", LanguageCodes)})";
            return false;
        }
        try
        {
            vocabulary = Vocabulary.Load(VocabularyPath(code));
            // The levels' own texts (questions, hints, explanations, bubbles) live beside the interface texts.
            var levels = Path.Combine(VocabularyDirectory, "levels", code + ".json");
            if (File.Exists(levels)) vocabulary = vocabulary.With(Vocabulary.Load(levels));
        }
        catch (VocabularyException e)
        {
            error = e.Message;
            return false;
        }
        foreach (var warning in vocabulary.Warnings) MyDebug.Warn(warning);
        Loaded[code] = vocabulary;
        return true;
    }

    private static string FindDirectory()
    {
        try { return Path.Combine(Mindora.Engine.Media.ContentPaths.Root, "loc"); }
        catch (DirectoryNotFoundException) { return Path.Combine(AppContext.BaseDirectory, "content", "loc"); }
    }
}
