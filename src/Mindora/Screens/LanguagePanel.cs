using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The language chooser: the fourteen languages, each named in its own script, the current one in
/// orange. At the very first start it takes the player's own language when the game has it.
/// </summary>
public class LanguagePanel : Panel
{
    public static LanguagePanel? Instance { get; private set; }

    /// <summary>The codes in the order of the table, with each language's own name.</summary>
    public static readonly (string Code, string Name)[] Languages =
    {
        ("en", "English"), ("fr", "Français"), ("vi", "Tiếng Việt"), ("es", "Español"), ("gm", "Deutsch"),
        ("in", "हिन्दी"), ("ita", "Italiano"), ("jp", "日本語"), ("kr", "한국어"), ("ru", "Русский"),
        ("tr", "Türkçe"), ("ar", "العربية"), ("pt", "Português"), ("id", "Bahasa Indonesia"),
    };

    /// <summary>One row per language, in table order; each holds one label.</summary>
    public GameObject? holder;
    [NonSerializedState] public readonly List<UILabel> texts = new();
    [NonSerializedState] public readonly Dictionary<string, UILabel> dict = new(StringComparer.Ordinal);
    public Color defC = new(0.529412f, 0.529412f, 0.529412f, 1f);
    public Color pickC = new(1f, 0.47451f, 0.196078f, 1f);

    /// <summary>Where the player's own language is read (tests put their own environment here).</summary>
    public static Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    public override void PostInit()
    {
        if (Prefs.GetInt(PrefKeys.FirstLang, 0) == 0)
        {
            // The very first start: the player's own language when the game has it, else English.
            var code = DeviceLanguage.Code(Environment);
            PrefInfo.Batch(() =>
            {
                if (code != null) Prefs.SetString(PrefKeys.Language, code);
                Prefs.SetInt(PrefKeys.FirstLang, 1);
            });
        }
        Localization.SwitchToStoredLanguage();
        texts.Clear();
        dict.Clear();
        if (holder != null)
            for (int i = 0; i < holder.transform.childCount && i < Languages.Length; i++)
            {
                var label = holder.transform.GetChild(i).gameObject.GetComponentInChildren<UILabel>(true);
                if (label == null) continue;
                label.text = Languages[i].Name;
                texts.Add(label);
                dict[Languages[i].Code] = label;
            }
        Instance = this;
    }

    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public void SetUp(bool first)
    {
        if (GameController.Instance != null) GameController.Instance.canTap = false;
        UpdateSelected();
        if (!first) AnalyticsManager.Instance.LogEvent("Panel_LanguageOpen");
        Show();
    }

    public void UpdateSelected()
    {
        foreach (var t in texts) t.color = defC;
        if (dict.TryGetValue(Localization.StoredLanguage, out var current)) current.color = pickC;
    }

    /// <summary>A language row: the game switches to it at once; the chooser stays open.</summary>
    public void Select(string code)
    {
        Prefs.SetString(PrefKeys.Language, code);
        Localization.SwitchLanguage(code);
        UpdateSelected();
        AnalyticsManager.Instance.LogEvent("Panel_LanguageSwitch_" + code);
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
    }

    public override void Close()
    {
        base.Close();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
    }

    public override void Deactive()
    {
        if (GameController.Instance != null && SettingPanel.Instance?.gameObject.activeSelf != true) GameController.Instance.canTap = true;
        base.Deactive();
    }
}
