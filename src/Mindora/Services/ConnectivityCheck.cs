using System.Net.NetworkInformation;

namespace Mindora.Services;

/// <summary>The addresses and time limits of the connectivity check (settings, see content/services.json).</summary>
public sealed class ConnectivitySettings
{
    /// <summary>Name-resolver addresses pinged to find the quickest one.</summary>
    public string[] hosts = { "8.8.8.8", "1.1.1.1", "9.9.9.9" };

    /// <summary>The four pages fetched in order: a home page without TLS, one with TLS (twice), a world-clock endpoint.</summary>
    public string[] addresses =
    {
        "http://www.google.com/", "https://www.bing.com/", "https://www.bing.com/",
        "https://worldtimeapi.org/api/timezone/Etc/UTC",
    };

    /// <summary>Real seconds the check waits before it starts.</summary>
    public float startDelay = 2f;

    /// <summary>Seconds a ping may take.</summary>
    public float pingTimeout = 5f;

    /// <summary>Seconds each page request may take (every request has one, so the check always ends).</summary>
    public float requestTimeout = 5f;
}

/// <summary>
/// Whether the internet can be reached: a ping of the best host, then the four pages in order,
/// each with a time limit. It runs on a worker; the caller gets the answer through a task and
/// never waits on it from the frame loop.
/// </summary>
public sealed class ConnectivityCheck
{
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public ConnectivitySettings Settings { get; }

    /// <summary>Whether the machine has any network at all (loopback does not count).</summary>
    public Func<bool> NetworkAvailable { get; set; } = NetworkInterface.GetIsNetworkAvailable;

    /// <summary>Pings a host within a time limit; the round trip in milliseconds, or null when it did not complete.</summary>
    public Func<string, TimeSpan, Task<long?>> Pinger { get; set; } = PingOnce;

    /// <summary>Where the check writes its debug lines (from the worker).</summary>
    public Action<string> Log { get; set; } = Mindora.Engine.MyDebug.Log;

    public ConnectivityCheck(ConnectivitySettings settings) => Settings = settings;

    /// <summary>Pings every host in turn and answers the quickest (ties keep the earlier one), or null when none answered.</summary>
    public async Task<string?> FindBestHostAsync(CancellationToken cancel = default)
    {
        long best = int.MaxValue;
        string? bestHost = null;
        foreach (var host in Settings.hosts)
        {
            cancel.ThrowIfCancellationRequested();
            var t = await Pinger(host, TimeSpan.FromSeconds(Settings.pingTimeout)).ConfigureAwait(false);
            if (t is long ms && ms < best) { best = ms; bestHost = host; }
        }
        Log("Ping Host: " + bestHost);
        return bestHost;
    }

    /// <summary>The check: false at once without a network, false when the ping fails, else true when any page sends a byte.</summary>
    public async Task<bool> RunAsync(string? bestHost, Action? showWaiting = null, CancellationToken cancel = default)
    {
        await Task.Delay(TimeSpan.FromSeconds(Settings.startDelay), cancel).ConfigureAwait(false);
        if (!NetworkAvailable()) return false;
        var host = bestHost ?? (Settings.hosts.Length > 0 ? Settings.hosts[0] : "");
        if (host.Length == 0) { Log("IS DONE: False -1 (no host to ping)"); return false; }
        var pingTask = Pinger(host, TimeSpan.FromSeconds(Settings.pingTimeout));
        if (showWaiting != null && await Task.WhenAny(pingTask, Task.Delay(300, cancel)).ConfigureAwait(false) != pingTask) showWaiting();
        var ping = await pingTask.ConfigureAwait(false);
        Log("IS DONE: " + (ping != null) + " " + (ping ?? -1) + " " + host);
        if (ping == null) return false;
        string[] labels = { "1: ", "2 : ", "3 : ", "4 : " };
        for (int i = 0; i < Settings.addresses.Length && i < 4; i++)
        {
            long bytes = await FetchAsync(Settings.addresses[i], i == 0 ? showWaiting : null, cancel).ConfigureAwait(false);
            Log(labels[i] + bytes);
            if (bytes > 0) return true;
        }
        return false;
    }

    /// <summary>A plain GET: the bytes received until it completes, more than one byte has arrived, or the time limit.</summary>
    private async Task<long> FetchAsync(string address, Action? showWaiting, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(TimeSpan.FromSeconds(Settings.requestTimeout));
        Timer? waiting = showWaiting == null ? null : new Timer(_ => showWaiting(), null, 300, Timeout.Infinite);
        long received = 0;
        try
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return 0;
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await SharedClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var buffer = new byte[512];
            int n;
            while (received <= 1 && (n = await body.ReadAsync(buffer, limit.Token).ConfigureAwait(false)) > 0) received += n;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            if (cancel.IsCancellationRequested) throw;
        }
        finally
        {
            if (waiting != null) await waiting.DisposeAsync().ConfigureAwait(false);
        }
        return received;
    }

    /// <summary>One ICMP echo with a time limit.</summary>
    public static async Task<long?> PingOnce(string host, TimeSpan timeout)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(host, timeout, null, null).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? reply.RoundtripTime : null;
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            return null;
        }
    }
}
