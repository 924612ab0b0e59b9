using System.Text.Json;
using Mindora.Engine;
using Mindora.Engine.Content;

namespace Mindora.Services;

/// <summary>
/// The settings of the services, read once from <c>content/services.json</c>: where remote settings
/// come from, the addresses of the connectivity check, the name the house breaks report as their ad
/// source, and the reminder texts. A missing file uses the built-in values; a broken one is
/// reported (file and position) and the built-in values are used.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>Where remote settings are fetched from: an http(s) address, or a file path (relative to content/).</summary>
    public string RemoteSettings { get; set; } = "remote-settings.json";

    public ConnectivitySettings Connectivity { get; set; } = new();

    /// <summary>The name impressions report as their platform and source.</summary>
    public string AdSource { get; set; } = "Mindora house breaks";

    /// <summary>Text keys of the reminder bodies, one reminder each.</summary>
    public string[] ReminderTexts { get; set; } = { "/Common/Noti0", "/Common/Noti1", "/Common/Noti2" };

    /// <summary>Text key of the daily-reward reminder body.</summary>
    public string RewardReminderText { get; set; } = "/Common/Noti3";

    /// <summary>Text key of the energy reminder body.</summary>
    public string EnergyReminderText { get; set; } = "/Common/Noti4";

    private static ServiceSettings? _current;
    private static readonly object Gate = new();

    /// <summary>The settings in force (read on first use); tests set their own.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static ServiceSettings Current
    {
        get { lock (Gate) return _current ??= Load(); }
        set { lock (Gate) _current = value; }
    }

    /// <summary>Settings that never leave the machine: no hosts, no pages, no remote fetch.</summary>
    public static ServiceSettings Offline() => new()
    {
        RemoteSettings = "",
        Connectivity = new ConnectivitySettings { hosts = Array.Empty<string>(), addresses = Array.Empty<string>(), startDelay = 0 },
    };

    /// <summary>Reads content/services.json.</summary>
    public static ServiceSettings Load()
    {
        string path;
        try { path = Path.Combine(ContentRoot.Path, FileName); }
        catch (ContentException e)
        {
            MyDebug.Warn("Service settings: " + e.Message + "; the built-in values are used.");
            return new ServiceSettings();
        }
        if (!File.Exists(path)) return new ServiceSettings();
        try { return Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or IOException or FormatException)
        {
            MyDebug.Warn($"content/{FileName}: {e.Message}; the built-in values are used.");
            return new ServiceSettings();
        }
    }

    /// <summary>Reads the settings text; a wrong shape is a <see cref="FormatException"/> naming the field.</summary>
    public static ServiceSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings must be an object");
        var s = new ServiceSettings();
        if (root.TryGetProperty("remoteSettings", out var r)) s.RemoteSettings = Text(r, "remoteSettings");
        if (root.TryGetProperty("adSource", out var a)) s.AdSource = Text(a, "adSource");
        if (root.TryGetProperty("reminderTexts", out var rt)) s.ReminderTexts = Texts(rt, "reminderTexts");
        if (root.TryGetProperty("rewardReminderText", out var rr)) s.RewardReminderText = Text(rr, "rewardReminderText");
        if (root.TryGetProperty("energyReminderText", out var er)) s.EnergyReminderText = Text(er, "energyReminderText");
        if (root.TryGetProperty("connectivity", out var c))
        {
            if (c.ValueKind != JsonValueKind.Object) throw new FormatException("'connectivity' must be an object");
            if (c.TryGetProperty("hosts", out var h)) s.Connectivity.hosts = Texts(h, "connectivity.hosts");
            if (c.TryGetProperty("addresses", out var ad))
            {
                s.Connectivity.addresses = Texts(ad, "connectivity.addresses");
                if (s.Connectivity.addresses.Length != 4) throw new FormatException("'connectivity.addresses' must hold four addresses");
            }
        }
        return s;
    }

    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException($"'{name}' must be a text");

    private static string[] Texts(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"'{name}' must be a list of texts");
        return e.EnumerateArray().Select((x, i) => Text(x, $"{name}[{i}]")).ToArray();
    }
}
