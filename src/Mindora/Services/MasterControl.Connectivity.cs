using System.Collections.Concurrent;
using Mindora.Core;
using Mindora.Engine;

namespace Mindora.Services;

public sealed partial class MasterControl
{
    /// <summary>The addresses the check uses (settings).</summary>
    public ConnectivitySettings connectivity = ServiceSettings.Current.Connectivity;

    /// <summary>The check itself; tests give it their own pinger and network test.</summary>
    [NonSerializedState] public ConnectivityCheck? checker;

    /// <summary>The quickest resolver, or null until the host search has finished.</summary>
    [NonSerializedState] public volatile string? bestHost;

    /// <summary>The result of the last connectivity check (false at start).</summary>
    [NonSerializedState] public bool isConnected;

    /// <summary>Checks still running.</summary>
    public int ChecksRunning => _checksRunning;

    /// <summary>Checks started since the hub was created.</summary>
    public int ChecksStarted { get; private set; }

    private readonly ConcurrentQueue<Action> _answers = new();
    private readonly CancellationTokenSource _stop = new();
    private int _checksRunning;

    private void AwakeConnectivity()
    {
        checker ??= new ConnectivityCheck(connectivity);
        var c = checker;
        _ = Task.Run(async () =>
        {
            try { bestHost = await c.FindBestHostAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        });
    }

    public override void Update()
    {
        analytics?.Tick();
        while (_answers.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { MyDebug.Error("CHECK ANSWER FAILED: " + e.Message); }
        }
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        MyDebug.Log("---------------------- FOCUS: CHECK INTERNET ");
        CheckInternet();
    }

    /// <summary>A check whose answer only updates <see cref="isConnected"/>.</summary>
    public void CheckInternet() => CheckInternet(_ => { }, false);

    /// <summary>
    /// Runs the check on a worker and calls <paramref name="action"/> with the result on the game
    /// thread; the frame loop never waits on it. Checks may overlap; each ends by itself.
    /// </summary>
    public void CheckInternet(Action<bool> action, bool useWaitingUI)
    {
        var c = checker ??= new ConnectivityCheck(connectivity);
        var host = bestHost;
        Action? waiting = useWaitingUI ? () => _answers.Enqueue(() => Controller.Instance?.pleaseWaitPanel?.SetActive(true)) : null;
        Interlocked.Increment(ref _checksRunning);
        ChecksStarted++;
        _ = Task.Run(async () =>
        {
            bool ok;
            try { ok = await c.RunAsync(host, waiting, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { Interlocked.Decrement(ref _checksRunning); return; }
            catch (Exception e) { MyDebug.Warn("Connectivity check failed: " + e.Message); ok = false; }
            _answers.Enqueue(() =>
            {
                isConnected = ok;
                action(ok);
            });
            Interlocked.Decrement(ref _checksRunning);
        });
    }

    private void StopChecks()
    {
        try { _stop.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Opens a link with the desktop's opener (the store page, the fan page).</summary>
    public void OpenURL(string link) => ExternalPrograms.OpenLink(link);
}
