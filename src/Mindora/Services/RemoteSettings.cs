using System.Globalization;
using System.Text;
using System.Text.Json;
using Mindora.Engine.Content;

namespace Mindora.Services;

/// <summary>A remote-settings answer that was refused; the message says why and from where.</summary>
public sealed class RemoteSettingsException : Exception
{
    public RemoteSettingsException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Fetches the remote settings: over http(s) with a time limit and a size cap, or from a file. The
/// answer must be a flat JSON object of texts or whole numbers; anything else is refused whole.
/// </summary>
public static class RemoteSettings
{
    /// <summary>The environment variable that names another source (an address or a file path).</summary>
    public const string EnvironmentVariable = "MINDORA_REMOTE_SETTINGS";

    public const int MaxBytes = 64 * 1024;
    /// <summary>How long a download may take (5 seconds).</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The longest value kept; a longer one is a hostile answer.</summary>
    public const int MaxValueLength = 512;

    /// <summary>The seven keys, in the order they are applied.</summary>
    public static readonly string[] Keys =
    {
        "AdSetting_time_reward", "AdSetting_time_normal", "AdSetting_play", "AdSetting_level",
        "level_show_rate", "unlock_iq_pack", "level_show_new_mode_button",
    };

    /// <summary>The keys stored as whole numbers; the others are comma-separated lists of whole numbers.</summary>
    public static readonly HashSet<string> IntegerKeys = new(StringComparer.Ordinal) { "AdSetting_time_reward", "level_show_rate" };

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The source in force: the environment variable when set, else the content setting.</summary>
    public static string Source() =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env ? env : ServiceSettings.Current.RemoteSettings;

    /// <summary>Fetches and reads the answer of <paramref name="source"/>.</summary>
    public static async Task<Dictionary<string, string>> FetchAsync(string source, CancellationToken cancel = default)
    {
        if (string.IsNullOrWhiteSpace(source)) throw new RemoteSettingsException("no remote-settings source is set");
        string text;
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            text = await DownloadAsync(uri, cancel).ConfigureAwait(false);
        else if (uri != null && !uri.IsFile)
            throw new RemoteSettingsException($"'{source}' is neither an http(s) address nor a file");
        else text = ReadFile(source);
        return Parse(text, source);
    }

    private static async Task<string> DownloadAsync(Uri uri, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Timeout);
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new RemoteSettingsException($"{uri}: the server answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength is long n && n > MaxBytes)
                throw new RemoteSettingsException($"{uri}: the answer is {n} bytes, more than {MaxBytes}");
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            return await ReadCapped(body, uri.ToString(), limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new RemoteSettingsException($"{uri}: no answer within {Timeout.TotalSeconds:0} seconds");
        }
        catch (HttpRequestException e)
        {
            throw new RemoteSettingsException($"{uri}: {e.Message}", e);
        }
    }

    private static string ReadFile(string source)
    {
        var path = source;
        if (Uri.TryCreate(source, UriKind.Absolute, out var u) && u.IsFile) path = u.LocalPath;
        if (!Path.IsPathRooted(path))
        {
            try { path = Path.Combine(ContentRoot.Path, path); }
            catch (ContentException e) { throw new RemoteSettingsException($"{source}: {e.Message}"); }
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new RemoteSettingsException($"{path}: no such file");
            if (info.Length > MaxBytes) throw new RemoteSettingsException($"{path}: the file is {info.Length} bytes, more than {MaxBytes}");
            using var f = info.OpenRead();
            return ReadCapped(f, path, CancellationToken.None).GetAwaiter().GetResult();
        }
        catch (IOException e) { throw new RemoteSettingsException($"{path}: {e.Message}", e); }
        catch (UnauthorizedAccessException e) { throw new RemoteSettingsException($"{path}: {e.Message}", e); }
    }

    private static async Task<string> ReadCapped(Stream s, string where, CancellationToken cancel)
    {
        var buffer = new byte[MaxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = await s.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false)) > 0) total += n;
        if (total > MaxBytes) throw new RemoteSettingsException($"{where}: the answer is more than {MaxBytes} bytes");
        try { return new UTF8Encoding(false, true).GetString(buffer, 0, total).TrimStart('\uFEFF'); }
        catch (DecoderFallbackException) { throw new RemoteSettingsException($"{where}: the answer is not UTF-8 text"); }
    }

    /// <summary>
    /// Reads a flat JSON object: each member a text or a whole number (kept as its decimal text), no
    /// control characters, no value longer than <see cref="MaxValueLength"/>. Unknown keys are kept.
    /// </summary>
    public static Dictionary<string, string> Parse(string json, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 2 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new RemoteSettingsException($"{where}: the answer is not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string v = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number when p.Value.TryGetInt64(out var n) => n.ToString(CultureInfo.InvariantCulture),
                    _ => throw new RemoteSettingsException($"{where}: '{p.Name}' is a {p.Value.ValueKind}, not a text or a whole number"),
                };
                if (v.Length > MaxValueLength) throw new RemoteSettingsException($"{where}: '{p.Name}' is {v.Length} characters long, more than {MaxValueLength}");
                if (v.Any(char.IsControl)) throw new RemoteSettingsException($"{where}: '{p.Name}' holds control characters");
                if (!values.TryAdd(p.Name, v)) throw new RemoteSettingsException($"{where}: '{p.Name}' is given twice");
            }
            return values;
        }
        catch (JsonException e)
        {
            throw new RemoteSettingsException($"{where}: not JSON ({e.Message})", e);
        }
    }

    /// <summary>A comma-separated list of whole numbers, as the list settings must be.</summary>
    public static bool IsNumberList(string text) =>
        text.Split(',').All(part => int.TryParse(part.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _));
}
