using System.Text.Json;
using System.Text.RegularExpressions;
using Mindora.Engine;
using Mindora.Engine.Media;

namespace Mindora.Services;

/// <summary>The game's addresses outside itself: its store page, the support mail and its fan page (content/links.json).</summary>
public sealed class LinkSettings
{
    public const string FileName = "links.json";

    /// <summary>The store's details page; the game's own identifier follows it.</summary>
    public string StorePage { get; set; } = "https://mindora.games/store/";
    public string AppId { get; set; } = "mindora";
    public string SupportMail { get; set; } = "support@mindora.games";
    public string SocialPage { get; set; } = "https://mindora.games/community";
    /// <summary>A program whose presence means the social network's own app is installed, and the link it opens.</summary>
    public string SocialAppPackage { get; set; } = "";
    public string SocialAppLink { get; set; } = "";

    private static LinkSettings? _current;

    /// <summary>The settings of content/links.json; the built-in ones when the file is absent or unreadable (said in the log).</summary>
    public static LinkSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    public static LinkSettings Load()
    {
        string file;
        try { file = ContentPaths.Resolve(FileName); }
        catch (Exception e) when (e is DirectoryNotFoundException or ArgumentException) { return new LinkSettings(); }
        if (!File.Exists(file)) return new LinkSettings();
        try { return Parse(File.ReadAllText(file)); }
        catch (Exception e) when (e is JsonException or FormatException or IOException)
        {
            MyDebug.Warn($"content/{FileName}: {e.Message}; the built-in addresses are used.");
            return new LinkSettings();
        }
    }

    public static LinkSettings Parse(string json)
    {
        var s = JsonSerializer.Deserialize<LinkSettings>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip })
                ?? throw new FormatException("the file holds no settings");
        if (!Links.IsMailAddress(s.SupportMail)) throw new FormatException($"SupportMail '{s.SupportMail}' is not a mail address");
        return s;
    }
}

/// <summary>Opens the game's outside links with the desktop's opener.</summary>
public static class Links
{
    private static readonly Regex MailAddress = new(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9.\-]+\.[A-Za-z]{2,}$", RegexOptions.CultureInvariant);

    public static bool IsMailAddress(string? address) => address != null && MailAddress.IsMatch(address);

    public static bool Open(string link) => ExternalPrograms.OpenLink(link);

    /// <summary>The game's page in the store.</summary>
    public static bool OpenStorePage()
    {
        var s = LinkSettings.Current;
        return Open(s.StorePage + Uri.EscapeDataString(s.AppId));
    }

    /// <summary>
    /// A "mailto:" link: the address as it is (it must be a plain address), the subject and body
    /// percent-encoded (spaces as "%20", never "+"), so no text of the player's can add a header or
    /// another address.
    /// </summary>
    public static string MailLink(string address, string subject, string body)
    {
        if (!IsMailAddress(address)) throw new ArgumentException($"'{address}' is not a mail address", nameof(address));
        return "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");
    }

    /// <summary>Hands a mail to the desktop's mail program; nothing waits for it.</summary>
    public static bool OpenMail(string address, string subject, string body)
    {
        if (!IsMailAddress(address))
        {
            MyDebug.Warn($"The support address '{address}' is not a mail address; no mail is written.");
            return false;
        }
        bool ok = Open(MailLink(address, subject, body));
        MyDebug.Log("success");
        return ok;
    }
}
