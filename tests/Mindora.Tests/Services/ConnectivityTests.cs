/*
 * Tests the check that decides whether the player is online, and the panel the game shows when it
 * is not. The check goes in stages: is there a network, does a host answer a ping, does one of the
 * page addresses give content. Network state and ping are replaced by delegates, while the pages
 * come from real loopback servers, so each stage can be made to fail alone. The panel test runs
 * the whole game with such a check in place and follows one rewarded-ad request through to the
 * panel.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;
using Mindora.Services;
using Mindora.Tests.Game;
using Xunit;

namespace Mindora.Tests.Services;

/// <summary>The connectivity check against servers the tests start on 127.0.0.1 (never the internet).</summary>
public class ConnectivityCheckTests
{
    /// <summary>
    /// Log lines may arrive from another thread, so writing takes the lock. The tests read the list
    /// only after RunAsync has been awaited.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Builds a check with no start delay, a 0.4 s limit per request and a ping that succeeds, so
    /// the result depends on the pages alone unless a test replaces a delegate before calling
    /// RunAsync.
    /// </summary>
    private ConnectivityCheck Check(params string[] addresses) => new(new ConnectivitySettings
    {
        hosts = new[] { "127.0.0.1" },
        addresses = addresses,
        startDelay = 0,
        requestTimeout = 0.4f,
    })
    {
        NetworkAvailable = () => true,
        Pinger = (_, _) => Task.FromResult<long?>(1),
        Log = line => { lock (_log) _log.Add(line); },
    };

    [Fact]
    public async Task A_server_that_answers_at_the_first_address_means_connected()
    {
        using var server = LoopbackServer.Answering("hello");
        Assert.True(await Check(server.Url, server.Url, server.Url, server.Url).RunAsync("127.0.0.1"));
        // The same server stands at all four addresses, so a count of 1 proves the check stops at
        // the first page with content. The log line gives the address number and the length
        // received: "hello" is 5 characters.
        Assert.Equal(1, server.Requests);
        Assert.Contains("1: 5", _log);
    }

    [Fact]
    public async Task When_the_first_two_pages_are_blocked_the_answer_comes_from_the_later_ones()
    {
        using var hang = LoopbackServer.Hanging();
        using var ok = LoopbackServer.Answering("{\"utc\":1}");
        var closed = LoopbackServer.ClosedPort();
        Assert.True(await Check(closed, hang.Url, closed, ok.Url).RunAsync("127.0.0.1"));
        // A page that times out is logged with length 0, and the fourth page succeeds with the 9
        // characters of its JSON. From the second address on there is a space before the colon,
        // which the first one lacks, and these assertions match the lines exactly.
        Assert.Contains("2 : 0", _log);
        Assert.Contains("4 : 9", _log);
    }

    [Fact]
    public async Task Servers_that_hang_are_given_up_after_their_time_limit_and_mean_not_connected()
    {
        using var hang = LoopbackServer.Hanging();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(await Check(hang.Url, hang.Url, hang.Url, hang.Url).RunAsync("127.0.0.1"));
        // Four requests at 0.4 s each come to about 1.6 s even one after another, so 4 s leaves
        // room for a slow machine. The request count shows that a timeout moves on to the next
        // address and does not end the check.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(4), watch.Elapsed.ToString());
        Assert.Equal(4, hang.Requests);
    }

    [Fact]
    public async Task No_server_at_all_means_not_connected()
    {
        var closed = LoopbackServer.ClosedPort();
        Assert.False(await Check(closed, closed, closed, closed).RunAsync("127.0.0.1"));
    }

    [Fact]
    public async Task A_failed_ping_ends_the_check_before_any_page_is_asked()
    {
        using var server = LoopbackServer.Answering("hello");
        var c = Check(server.Url, server.Url, server.Url, server.Url);
        // A null time means the ping failed. The server is up and would have answered, so zero
        // requests proves that the ping guards the pages.
        c.Pinger = (_, _) => Task.FromResult<long?>(null);
        Assert.False(await c.RunAsync("127.0.0.1"));
        Assert.Equal(0, server.Requests);
        Assert.Contains(_log, l => l.StartsWith("IS DONE: False", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_any_network_the_check_answers_false_without_a_ping()
    {
        int pings = 0;
        var c = Check("http://127.0.0.1:1/");
        c.NetworkAvailable = () => false;
        // This ping would succeed, so the false answer can only come from the network test, and
        // the counter shows that it comes first.
        c.Pinger = (_, _) => { pings++; return Task.FromResult<long?>(1); };
        Assert.False(await c.RunAsync("127.0.0.1"));
        Assert.Equal(0, pings);
    }

    [Fact]
    public async Task The_quickest_host_is_the_best_and_a_tie_keeps_the_earlier_one()
    {
        var c = new ConnectivityCheck(new ConnectivitySettings { hosts = new[] { "a", "b", "c", "d" } })
        {
            // The times are 30, 10, 10 and none. "c" equals "b" but does not replace it, since
            // only a strictly quicker host does, and "d" is passed over. When no host answers, the
            // result is null.
            Pinger = (h, _) => Task.FromResult<long?>(h switch { "a" => 30, "b" => 10, "c" => 10, _ => null }),
            Log = _ => { },
        };
        Assert.Equal("b", await c.FindBestHostAsync());
        c.Pinger = (_, _) => Task.FromResult<long?>(null);
        Assert.Null(await c.FindBestHostAsync());
    }
}

[Collection("engine")]
public class NoInternetPanelTests : GameTest
{
    [Fact]
    public void An_offline_rewarded_request_without_an_ad_opens_the_panel_which_blocks_the_level_until_closed()
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel());
        StartGame(0.2f);
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        Host.Frames(2);
        var hub = MasterControl.Instance!;
        // Replaced before the ad is requested, so the request finds no network and no real address
        // is contacted.
        hub.checker = new ConnectivityCheck(ServiceSettings.Offline().Connectivity) { NetworkAvailable = () => false, Log = _ => { } };
        // No break screen: the house source has nothing to show.
        EngineObject.DestroyImmediate(HouseBreakPanel.Instance!.gameObject);
        Host.Frames(1);
        MasterAdsController.Instance!.rewardedAdapter = null;
        // Starts as null so that a callback that was never called differs from one that said no:
        // Assert.False fails on null.
        bool? answer = null;
        MasterControl.ShowRewardedAd(ok => answer = ok);
        Host.Seconds(0.6f);
        Assert.False(answer);
        // The check finishes in real time, outside the frames, so this waits by sleeping. The
        // frames after it let the game take in the result and open the panel.
        for (int i = 0; i < 200 && hub.ChecksRunning > 0; i++) Thread.Sleep(5);
        Host.Frames(2);
        Assert.False(hub.isConnected);
        var panel = UINoInternetPanel.instance!;
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(GC.canTap);
        // Closing through the panel's own method is what gives tapping back to the level.
        panel.Deactive_();
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(GC.canTap);
    }
}
