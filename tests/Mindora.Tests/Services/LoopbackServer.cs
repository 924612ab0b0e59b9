/*
 * Runs a TcpListener on the loopback and serves its connections from background tasks, so a test
 * can point a client at Url. The body handed to the private constructor picks the mode: bytes are
 * sent back as a 200 response, while null leaves the client waiting. The accept loop starts in the
 * constructor and gives each client its own task. Both share one cancellation token, which Dispose
 * cancels before it closes the held sockets.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mindora.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for network tests: it answers every request with a fixed body,
/// or accepts the connection and never answers. <see cref="ClosedPort"/> gives an address where
/// nothing listens.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly byte[]? _body;
    private readonly List<TcpClient> _held = new();
    /// <summary>
    /// Raised with Interlocked because clients are served in parallel. It counts accepted
    /// connections before a byte is read, so a client that sends nothing counts too.
    /// </summary>
    private int _requests;

    public int Requests => _requests;

    private LoopbackServer(byte[]? body)
    {
        _body = body;
        // Port 0 lets the system choose a free port; the real number is known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>Answers 200 with <paramref name="body"/>.</summary>
    public static LoopbackServer Answering(string body) => new(Encoding.UTF8.GetBytes(body));

    public static LoopbackServer Answering(byte[] body) => new(body);

    /// <summary>Takes the connection and never answers.</summary>
    public static LoopbackServer Hanging() => new(null);

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>An address on the loopback where nothing listens.</summary>
    public static string ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        Interlocked.Increment(ref _requests);
        // The list keeps the socket referenced and open; closing it would give the client an end
        // of stream instead of a wait.
        if (_body == null) { lock (_held) _held.Add(client); return; }
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buf = new byte[4096];
                var seen = new StringBuilder();
                // The headers may arrive in several reads, so text is gathered until the blank
                // line that ends them.
                while (!seen.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buf, _stop.Token);
                    if (n == 0) return;
                    seen.Append(Encoding.ASCII.GetString(buf, 0, n));
                }
                // Content-Length is the byte count of the body, which differs from the character
                // count for non-ASCII text.
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {_body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, _stop.Token);
                await stream.WriteAsync(_body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
