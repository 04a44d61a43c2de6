using Ringfall.Engine;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// The whole game (start-up, menu, loader, map and every shipped level) on a loop of its own, with
/// every outside service replaced by one that answers the same way on every run: the simulated ad
/// network seeded and quick, a network that answers from a counter, push, links, haptics and the
/// SDK sinks in memory. Two rigs made with the same seed and fed the same input play the same game.
/// </summary>
internal sealed class GameRig : IDisposable
{
    /// <summary>Frames the start-up scene may take to hand over to the menu.</summary>
    const int BootFrames = 600;

    readonly GameSettings previousSettings = GameSettings.Current;
    readonly IHttpTransport previousTransport = WebRequests.Transport;
    readonly IPushService previousPush = Push.Service;

    public readonly EngineLoop Loop;
    public readonly RecordingUrlOpener Links = new();
    public readonly RecordingHaptics Haptics = new();
    public readonly FakePush PushService = new();
    internal readonly CountingTransport Network;

    public GameRig(int seed, int startBalance, int level, float adBreakSeconds = 20f, GameSettings? settings = null)
        : this(seed, Fresh(startBalance, level, adBreakSeconds), settings)
    {
    }

    /// <summary>A game on a store of the test's own, e.g. one opened from a file; the services' settings are the tests' own unless given.</summary>
    public GameRig(int seed, SettingsStore store, GameSettings? settings = null)
    {
        GameStatics.Reset();
        Rng.Seed(seed);
        Prefs.Store = store;
        Platform.UrlOpener = Links;
        Platform.Haptics = Haptics;
        Platform.Clipboard = new MemoryClipboard();
        Push.Service = PushService;
        DeviceChecks.Facts = new FakeDeviceFacts();
        WebRequests.Transport = Network = new CountingTransport(seed);
        GameSettings.Current = settings ?? ServiceTestBase.Settings();
        SdkServices.Mediation = new SimulatedAdNetwork(new SimulatedAdOptions
        {
            Seed = seed,
            InitSeconds = 0.3f,
            LoadSeconds = 0.5f,
            FillRate = 0.75,
            FailureCodes = new[] { AdErrorCodes.NoFill, AdErrorCodes.NoNetwork, AdErrorCodes.NetworkTimeout },
            InterstitialSeconds = 1.5f,
            RewardedSeconds = 2.5f,
        });
        SdkServices.Analytics = new RecordingAnalytics();
        SdkServices.Attribution = new RecordingAttribution();

        Loop = new EngineLoop(GameBuild.Create());
        Loop.LoadNow(0);
        for (int f = 0; f < BootFrames && Loop.ActiveScene?.Name != SceneOrder.Menu; f++) Step(1f / 60f);
        if (Loop.ActiveScene?.Name != SceneOrder.Menu)
            throw new InvalidOperationException($"the start-up scene did not open the menu within {BootFrames} frames");
    }

    static SettingsStore Fresh(int startBalance, int level, float adBreakSeconds)
    {
        var store = new SettingsStore();
        store.SetInt(SavedKeys.coin_value, startBalance);
        store.SetInt(SavedKeys.level, level);
        store.SetInt(SavedKeys.levelnumber, level);
        // Ad breaks every 20 s of play instead of every 100, so a short run meets many.
        store.SetFloat(SavedKeys.adbreak, adBreakSeconds);
        return store;
    }

    /// <summary>Presses and releases the pointer on the shown object of this name; false when none is shown.</summary>
    public bool Press(string name)
    {
        if (!Loop.Ui.TryGetScreenCenter(name, out var centre)) return false;
        Loop.Input.SetPointer(centre, true);
        Step(1f / 60f);
        Loop.Input.SetPointer(centre, false);
        Step(1f / 60f);
        return true;
    }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Step(dt);
    }

    /// <summary>
    /// One frame. Work the game does beside the frame is finished first: requests sent in the last
    /// frame are answered (the network answers on pool threads) and a hint's or a dead end's search is done, so each
    /// lands on the frame after it began and replays are frame-exact.
    /// </summary>
    public void Step(float dt)
    {
        FakeTransport.Drain();
        if (MoveHint.instance is { } hint && CurrentLoop.Holds(hint) && hint.PendingSearch is { } search && !search.Wait(SearchTimeout))
            throw new TimeoutException("a hint's search did not finish");
        if (!DeadEndSearch.Shared.WaitSettled(SearchTimeout)) throw new TimeoutException("the dead-end search did not finish");
        Loop.Step(dt);
    }

    static readonly TimeSpan SearchTimeout = TimeSpan.FromMinutes(2);

    /// <summary>Level scenes of the build: one per shipped level file.</summary>
    public static int LevelCount => Math.Max(1, ShippedLevels.Count());

    public void Dispose()
    {
        FakeTransport.Drain();
        GameSettings.Current = previousSettings;
        WebRequests.Transport = previousTransport;
        Push.Service = previousPush;
        DeviceChecks.Facts = new DesktopDeviceFacts();
        SdkServices.Reset();
        Platform.Reset();
        GameStatics.Reset();
        Prefs.Store = new SettingsStore();
        if (EngineLoop.Current == Loop) EngineLoop.Current = null;
    }

    /// <summary>
    /// The network of these runs: answers at once, and whether it answers well follows a counter
    /// per address, seeded per run, so the probe and the backend come and go the same way on every
    /// replay. Requests sent in one frame reach it from pool threads in any order, so one counter
    /// for all of them would hand the probe's answer to the configuration now and then.
    /// </summary>
    internal sealed class CountingTransport(int seed) : IHttpTransport
    {
        readonly Dictionary<string, int> sent = new(StringComparer.Ordinal);

        /// <summary>Requests sent to addresses whose path is this one.</summary>
        public int SentTo(string path)
        {
            lock (sent) return sent.Where(s => new Uri(s.Key).AbsolutePath == path).Sum(s => s.Value);
        }

        public Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken)
        {
            var address = new Uri(request.Url).GetLeftPart(UriPartial.Path);
            int n;
            lock (sent) sent[address] = n = sent.GetValueOrDefault(address) + 1;
            n += seed + address.Length;
            return (n % 5) switch
            {
                0 => Task.FromException<HttpResponse>(new HttpRequestException("Connection refused")),
                1 => Task.FromResult(new HttpResponse(500, "server error")),
                2 => Task.FromResult(new HttpResponse(200, "<<garbage>>")),
                _ => Task.FromResult(new HttpResponse(200, request.Url.Contains("/confs/", StringComparison.Ordinal) ? "{\"adbreak\":9}" : "ok")),
            };
        }
    }
}
