/*
 * Runs push messaging and the connection probe inside a stepped EngineLoop and checks what they
 * log, save and show. Most tests choose a push service and a network answer first, then call
 * Start, which loads a scene holding both components, and move time on with Seconds. The push
 * service is static, so Dispose puts the earlier one back. Results are read from captured log
 * lines, Prefs and ConnectionManager's static state. One test loads the game's own scenes instead,
 * and another uses a transport that never answers.
 */
using System.Text;
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>
/// Tests of one xUnit collection do not run side by side, which matters because these swap
/// process-wide state such as Push.Service and WebRequests.Transport.
/// </summary>
[Collection(SerialTests.Name)]
public sealed class PushAndConnectivityTests : ServiceTestBase
{
    const float Dt = 1 / 60f;

    readonly IPushService originalPush = Push.Service;
    readonly TempFolder folder = new("ringfall-push-");
    EngineLoop? loop;

    public override void Dispose()
    {
        Push.Service = originalPush;
        folder.Dispose();
        base.Dispose();
    }

    /// <summary>Push messaging and the probe as the start-up scene holds them, and as index 1 a scene with an offline panel.</summary>
    void Start()
    {
        var build = new BuildList().Add("Startup", _ =>
        {
            var push = new GameObject("PushMessaging");
            push.AddComponent<PushDelivery>();
            push.AddComponent<PushMessaging>();
            var probe = new GameObject("ConnectionManager");
            probe.AddComponent<ConnectionManager>();
            // The probe is made persistent here, so it outlives the load of index 1. The push
            // object gets no such call; the token test checks that it ends up in the persistent
            // scene anyway.
            GameObject.DontDestroyOnLoad(probe);
        });
        build.Add("Menu", _ => ServiceWidgets.OfflinePanel());
        loop = new EngineLoop(build);
        loop.LoadNow(0);
    }

    void Seconds(float seconds)
    {
        // Rounds to whole frames, because 0.1 / Dt may come out just under 6 and a plain cast
        // would then drop a frame. Draining after each step gives the fake network's requests a
        // chance to finish before the next frame.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            loop!.Step(Dt);
            FakeTransport.Drain();
        }
    }

    [Fact]
    public void TheStandInDeliversATokenShortlyAfterStartAndItIsSaved()
    {
        // Steps run without real waiting, so the one-second delay has to be counted in stepped
        // time: nothing is saved after 0.5 s, and the token is there by 1.5 s.
        using var push = new LocalPushService(folder.Path, tokenDelay: 1.0);
        Push.Service = push;
        using var log = Log.Capture();
        Start();
        Assert.True(log.Contains("FCM_calisti"));
        Assert.Contains(PushMessaging.Topic, push.Topics);
        Seconds(0.5f);
        Assert.False(Prefs.HasKey("fcm_token"));
        Seconds(1f);
        var token = Prefs.GetString("fcm_token");
        Assert.StartsWith("local-", token);
        Assert.True(log.Contains("Token : " + token));
        Assert.Same(loop!.PersistentScene, GameObject.FindObjectOfType<PushMessaging>()!.GameObject.Scene);
    }

    [Fact]
    public void ANewTokenOverwritesTheSavedOneAndPushBtnRegistersWithoutHandlingAnythingTwice()
    {
        var push = new FakePush();
        Push.Service = push;
        Start();
        loop!.Step(Dt);
        using var log = Log.Capture();
        push.SendToken("t1");
        push.SendToken("t2");
        Assert.Equal("t2", Prefs.GetString("fcm_token"));
        var messaging = GameObject.FindObjectOfType<PushMessaging>()!;
        // Each press subscribes to the topic again but must not add a second handler: t3 and m-1
        // are each logged once, while Topics holds three entries, one from start-up and one per
        // press.
        messaging.pushBtn();
        messaging.pushBtn();
        log.Clear();
        push.SendToken("t3");
        push.SendMessage(new PushMessage("/topics/all", "m-1", Encoding.UTF8.GetBytes("hi")));
        Assert.Single(log.Lines, l => l.Message == "Token : t3");
        Assert.Single(log.Lines, l => l.Message == "MessageIDm-1");
        Assert.Equal(["all", "all", "all"], push.Topics);

        // Gone with its object, the component no longer answers the service.
        GameObject.Destroy(messaging.GameObject);
        loop.Step(Dt);
        log.Clear();
        push.SendToken("t4");
        Assert.False(log.Contains("Token : t4"));
    }

    [Fact]
    public void AMessageDroppedInTheInboxIsLoggedAndTakenAway()
    {
        using var push = new LocalPushService(folder.Path, tokenDelay: 0);
        Push.Service = push;
        Start();
        var inbox = folder.File(LocalPushService.InboxName);
        Directory.CreateDirectory(inbox);
        // The JSON escape decodes to a real newline, which the log then shows as a backslash and
        // an n, so the expected payload line holds those two characters.
        File.WriteAllText(Path.Combine(inbox, "m.json"), "{\"from\": \"/topics/all\", \"messageId\": \"m-7\", \"data\": \"Hi\\nthere\"}");
        var broken = Path.Combine(inbox, "broken.json");
        File.WriteAllText(broken, "{not json");
        File.SetLastWriteTimeUtc(broken, DateTime.UtcNow.AddMinutes(-1));
        using var log = Log.Capture();
        Seconds(0.1f);
        // The inbox is read off the main thread: wait for that look, then a frame hands out what it read.
        Assert.True(push.WaitForLook(TimeSpan.FromSeconds(20)));
        Seconds(0.1f);
        Assert.True(log.Contains("From/topics/all"));
        Assert.True(log.Contains("MessageIDm-7"));
        Assert.True(log.Contains("Payload: Hi\\nthere"));
        Assert.False(File.Exists(Path.Combine(inbox, "m.json")));
        Assert.True(File.Exists(broken + LocalPushService.RejectedSuffix));
        Assert.True(log.ContainsFragment("broken.json is not a message"));

        // A file dropped while the game runs is seen by the folder watcher (real file events: waited for, not slept on).
        File.WriteAllText(Path.Combine(inbox, "later.json"), "{\"messageId\": \"m-8\", \"data\": \"again\"}");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!log.Contains("MessageIDm-8") && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Messages are handed out by frames, so the wait must keep stepping; the 20 s limit is
            // real time.
            loop!.Step(Dt);
            Thread.Yield();
        }
        Assert.True(log.Contains("Fromlocal"));
        Assert.True(log.Contains("Payload: again"));
    }

    [Fact]
    public void APayloadIsShownAsEscapedText()
    {
        Assert.Equal("a\\nb\\u0000", PushMessaging.PayloadText(Encoding.UTF8.GetBytes("a\nb\0")));
        Assert.Equal("", PushMessaging.PayloadText(Array.Empty<byte>()));
    }

    [Fact]
    public void OfflineTheProbeLogsEvery3SecondsAndShowsThePanelUntilTheNetworkIsBack()
    {
        Push.Service = new FakePush();
        Network.Answer = _ => throw new HttpRequestException("Network is unreachable");
        using var log = Log.Capture();
        Start();
        SceneManager.LoadScene(1);
        Seconds(0.1f);
        var panel = ConnectionManager.instance!.Internet!;
        Assert.Equal("OfflinePanel", panel.Name);
        Assert.True(panel.ActiveSelf);
        Assert.False(ConnectionManager.connection);
        // The 6 frames before and these 363 make 6.15 s, which covers the probes at 0, 3 and 6 s
        // and stops before the one at 9 s.
        Seconds(6.05f);
        Assert.Equal(3, log.Lines.Count(l => l.Message == "İnternet bağlantısı yok."));
        Assert.Equal(3, log.Lines.Count(l => l.Message == "Network Control"));
        Assert.All(Network.Requests, r => Assert.Equal("https://probe.test/", r.Url));

        Network.Answer = _ => new HttpResponse(200, "<html>");
        // Time reaches 9.15 s, so one probe, at 9 s, meets the new answer; that single success is
        // enough to hide the panel.
        Seconds(3f);
        Assert.False(panel.ActiveSelf);
        Assert.True(ConnectionManager.connection);
        Assert.True(log.Contains("İnternet bağlantısı var."));
    }

    /// <summary>A network that takes every request and answers none until the request gives up.</summary>
    sealed class HangingTransport : IHttpTransport, IDisposable
    {
        readonly CancellationTokenSource released = new();
        /// <summary>
        /// Holds the token of each request ever taken and never shrinks; pool threads add to it
        /// while the test thread counts, hence the lock.
        /// </summary>
        readonly List<CancellationToken> taken = new();

        /// <summary>Requests taken that their senders have not given up yet.</summary>
        public int Waiting
        {
            // Counts tokens not yet cancelled, so a sender giving up lowers it but Release does
            // not.
            get { lock (taken) return taken.Count(t => !t.IsCancellationRequested); }
        }

        /// <summary>
        /// Blocks until this many requests have reached the network. A request travels there on a
        /// pool thread, and a test steps game time much faster than that thread may be picked up.
        /// </summary>
        public void WaitUntilTaken(int count)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                lock (taken) if (taken.Count >= count) return;
                if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"only {taken.Count} of {count} requests reached the network");
                Thread.Yield();
            }
        }

        public async Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken)
        {
            lock (taken) taken.Add(cancellationToken);
            using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, released.Token);
            // Ends only by cancellation, from the sender's token or from Release, and then throws,
            // so the line below is not reached.
            await Task.Delay(Timeout.Infinite, either.Token);
            throw new InvalidOperationException("unreachable");
        }

        public void Release() => released.Cancel();

        public void Dispose()
        {
            released.Cancel();
            released.Dispose();
        }
    }

    [Fact]
    public void ANetworkThatNeverAnswersHoldsOneProbeAtATimeAndEachCountsAsOffline()
    {
        Push.Service = new FakePush();
        using var hanging = new HangingTransport();
        WebRequests.Transport = hanging;
        using var log = Log.Capture();
        Start();
        SceneManager.LoadScene(1);
        int most = 0;
        // 29.5 s: ten probes, at 0, 3, ... 27 s.
        for (int i = 0; i < 29.5f * 60; i++)
        {
            loop!.Step(Dt);
            // Each probe logs this line once, so the call waits until the requests taken match the
            // probes begun. Without it a request still on its way through the pool would be
            // missed, and most could read too low.
            hanging.WaitUntilTaken(log.Lines.Count(l => l.Message == "Network Control"));
            most = Math.Max(most, hanging.Waiting);
        }
        hanging.Release();
        FakeTransport.Drain();
        loop!.Step(Dt);
        // Probes go every 3 s and each gives up after 2.4 s, as offline.
        int probes = log.Lines.Count(l => l.Message == "Network Control");
        int offline = log.Lines.Count(l => l.Message == "İnternet bağlantısı yok.");
        // The tenth probe starts at 27 s and gives up at 29.4 s, just inside the 29.5 s run; the
        // next would start at 30 s. Comparing the three as one tuple lets a failure print them
        // together.
        Assert.True((most, probes, offline) == (1, 10, 10), $"most waiting {most}, probes {probes}, offline {offline}");
        Assert.True(ConnectionManager.instance!.Internet!.ActiveSelf);
        Assert.False(ConnectionManager.connection);
    }

    [Fact]
    public void AnErrorPageCountsAsOfflineAndAPanelOpenedLaterShowsAtOnce()
    {
        Push.Service = new FakePush();
        Network.Answer = _ => new HttpResponse(503, "down");
        Start();
        Seconds(0.1f);
        Assert.False(ConnectionManager.connection);
        Assert.Null(ConnectionManager.instance!.Internet);
        // No frame is stepped between making the panel and the asserts below, so it must reach the
        // manager and be shown during its creation.
        var panel = ServiceWidgets.OfflinePanel();
        Assert.True(panel.ActiveSelf);
        Assert.Same(panel, ConnectionManager.instance.Internet);
    }

    [Fact]
    public void TheMenuAndLevelScenesHandTheirOfflinePanelToTheManager()
    {
        Push.Service = new FakePush();
        Network.Answer = _ => throw new HttpRequestException("offline");
        loop = new EngineLoop(GameBuild.Create());
        // Made before any scene, so it is kept across loads as the start-up scene keeps it.
        new GameObject("ConnectionManager").AddComponent<ConnectionManager>();
        loop.LoadNow(loop.Build.IndexOf(SceneOrder.Menu));
        Seconds(0.2f);
        Assert.Equal("Menu", loop.ActiveScene!.Name);
        var menuPanel = ConnectionManager.instance!.Internet!;
        Assert.Same(loop.ActiveScene, menuPanel.Scene);
        Assert.True(menuPanel.ActiveInHierarchy);
        SceneManager.LoadScene("Level2");
        Seconds(0.2f);
        Assert.Equal("Level2", loop.ActiveScene!.Name);
        // Each of the two scenes brings its own panel, so after the load the manager must point at
        // the level's panel, not the menu's.
        Assert.Same(loop.ActiveScene, ConnectionManager.instance.Internet!.Scene);
        Assert.True(ConnectionManager.instance.Internet.ActiveInHierarchy);
    }
}
