using System.Globalization;

namespace Mindora.Services;

/// <summary>
/// The player's own language, read once at the very first start: on a desktop the user's locale
/// (LC_ALL, then LC_MESSAGES, then LANG — the first that is set; "ja_JP.UTF-8" reads as Japanese),
/// else the system's interface language. Only the languages of the game's table are taken;
/// Hindi is never chosen by itself, and any other language leaves English.
/// </summary>
public static class DeviceLanguage
{
    private static readonly Dictionary<string, string> ByIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "en", ["fr"] = "fr", ["vi"] = "vi", ["es"] = "es", ["de"] = "gm", ["it"] = "ita",
        ["ja"] = "jp", ["ko"] = "kr", ["ru"] = "ru", ["tr"] = "tr", ["ar"] = "ar", ["pt"] = "pt", ["id"] = "id",
    };

    /// <summary>The locale text of the environment (LC_ALL, LC_MESSAGES, LANG), or null when none is set.</summary>
    public static string? LocaleText(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = environment(name);
            if (!string.IsNullOrWhiteSpace(v)) return v;
        }
        return null;
    }

    /// <summary>The game's code for a locale ("ja_JP.UTF-8" → "jp", "de-AT" → "gm"), or null when the table has none.</summary>
    public static string? CodeOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var lang = locale.Trim();
        int cut = lang.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (cut >= 0) lang = lang[..cut];
        return ByIso.GetValueOrDefault(lang);
    }

    /// <summary>The game's code for this machine's language, or null.</summary>
    public static string? Code(Func<string, string?>? environment = null)
    {
        var locale = LocaleText(environment ?? Environment.GetEnvironmentVariable);
        if (locale != null) return CodeOf(locale);
        // No locale variables (Windows, macOS apps): the interface language of the system.
        return CodeOf(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName);
    }
}
