namespace Ringfall.Engine;

/// <summary>
/// The ad-mediation SDK as a desktop player meets it: a network that starts after a short delay,
/// fills loads by a fill rate after a delay, and shows its ads over the game — the banner at the
/// bottom centre, interstitials and rewarded videos as full-window overlays with a countdown and a
/// close button, and a debugging screen of its ad units. Time runs on the frame loop (unscaled, so
/// a paused game does not freeze its ads) and every event is raised from the loop on the main
/// thread, never inside the call that caused it.
/// </summary>
public sealed partial class SimulatedAdNetwork : IAdMediation
{
    enum Phase { NotStarted, Starting, Started }

    readonly SimulatedAdOptions options;
    readonly Random random;
    readonly List<SimulatedAdUnit> units = new();
    List<Action> posted = new();
    List<Action> delivering = new();
    AdOverlay? overlay;
    EngineLoop? overlayLoop;
    bool keyGiven;
    Phase phase;
    float initLeft;
    SimulatedAdUnit? showing;
    float showLeft;
    bool earned;

    public SimulatedAdNetwork(SimulatedAdOptions? options = null)
    {
        this.options = options ?? new SimulatedAdOptions();
        random = this.options.Seed is int seed ? new Random(seed) : new Random();
    }

    public SimulatedAdOptions Options => options;
    public bool IsInitialized => phase == Phase.Started;
    public event Action<AdSdkConfiguration?>? Initialized;
    public AdEvents BannerEvents { get; } = new();
    public AdEvents InterstitialEvents { get; } = new();
    public AdEvents RewardedEvents { get; } = new();

    /// <summary>The ad units the game has used, in the order it first used them.</summary>
    public IReadOnlyList<SimulatedAdUnit> Units => units;

    /// <summary>Bumped by every change the overlay shows.</summary>
    internal int Version { get; private set; }

    public void SetSdkKey(string sdkKey)
    {
        keyGiven = true;
        // The key itself never goes to the log: only whether it has the form the SDK expects.
        if (string.IsNullOrEmpty(sdkKey)) Log.Warning("Ad SDK key is not set; the simulated ad network runs without one.");
        else if (!IsWellFormedKey(sdkKey)) Log.Warning("Ad SDK key does not have the expected form (86 letters or digits with one underscore).");
    }

    public void InitializeSdk()
    {
        if (phase == Phase.Starting) return;
        if (phase == Phase.Started)
        {
            // As the real SDK does, a start request after the start is answered again.
            EnsureOverlay();
            Post(() => RaiseInitialized(Configuration));
            return;
        }
        if (!keyGiven) Log.Warning("Ad SDK initialised before its key was set.");
        phase = Phase.Starting;
        initLeft = options.InitSeconds;
        EnsureOverlay();
    }

    /// <summary>Advances the network by one frame; the overlay calls it from the loop.</summary>
    internal void Tick(float dt)
    {
        if (phase == Phase.Starting && (initLeft -= dt) <= 0f)
        {
            phase = Phase.Started;
            var config = Configuration;
            Post(() => RaiseInitialized(config));
            Changed();
        }
        for (int i = 0; i < units.Count; i++) TickUnit(units[i], dt);
        TickShowing(dt);
        Deliver();
    }

    AdSdkConfiguration? Configuration => options.InitWithoutConfiguration ? null : new AdSdkConfiguration("TR", IsTestModeEnabled: true);

    void RaiseInitialized(AdSdkConfiguration? config)
    {
        if (Initialized == null) return;
        foreach (var d in Initialized.GetInvocationList())
        {
            try { ((Action<AdSdkConfiguration?>)d)(config); }
            catch (Exception e) { Log.Error($"Ad SDK initialisation handler failed: {e}"); }
        }
    }

    void TickUnit(SimulatedAdUnit unit, float dt)
    {
        if (unit.State == SimulatedAdState.Loading)
        {
            unit.Timer -= dt;
            if (unit.Timer <= 0f) FinishLoad(unit);
            return;
        }
        // A shown banner loads a fresh ad now and then, and one whose load failed tries again, as real banners do.
        if (unit.Format == AdFormats.Banner && (unit.BannerVisible || unit.State == SimulatedAdState.Failed) && (unit.RefreshTimer -= dt) <= 0f)
            StartLoad(unit);
    }

    void StartLoad(SimulatedAdUnit unit)
    {
        unit.State = SimulatedAdState.Loading;
        unit.Timer = options.LoadSeconds;
        unit.RefreshTimer = options.BannerRefreshSeconds;
        unit.Requests++;
        Changed();
    }

    void FinishLoad(SimulatedAdUnit unit)
    {
        unit.RefreshTimer = options.BannerRefreshSeconds;
        if (random.NextDouble() < Math.Clamp(options.FillRate, 0, 1))
        {
            unit.Fills++;
            unit.State = SimulatedAdState.Ready;
            unit.LastError = null;
            unit.Ad = new AdInfo(unit.Id, unit.Format, options.NetworkName, "", Revenue(unit.Format));
            if (unit.Format == AdFormats.Banner)
            {
                unit.HasCreative = true;
                unit.Fresh = true;
            }
            var info = unit.Ad;
            Post(() => unit.Events.RaiseLoaded(unit.Id, info));
        }
        else
        {
            var codes = options.FailureCodes;
            int code = codes.Count == 0 ? AdErrorCodes.NoFill : codes[random.Next(codes.Count)];
            var error = AdErrorCodes.Error(code);
            unit.State = SimulatedAdState.Failed;
            unit.LastError = error;
            Post(() => unit.Events.RaiseLoadFailed(unit.Id, error));
        }
        Changed();
    }

    double Revenue(string format)
    {
        double mean = format switch
        {
            AdFormats.Banner => options.BannerRevenue,
            AdFormats.Interstitial => options.InterstitialRevenue,
            _ => options.RewardedRevenue,
        };
        return Math.Round(mean * (0.8 + 0.4 * random.NextDouble()), 6);
    }

    void Post(Action raise) => posted.Add(raise);

    void Deliver()
    {
        // Events raised by handlers wait for the next frame, so one frame's events cannot chase each other forever.
        if (posted.Count == 0) return;
        (posted, delivering) = (delivering, posted);
        foreach (var raise in delivering) raise();
        delivering.Clear();
    }

    void Changed() => Version++;

    SimulatedAdUnit UnitFor(string adUnitId, string format, AdEvents events)
    {
        foreach (var u in units)
            if (u.Id == adUnitId && u.Format == format) return u;
        var unit = new SimulatedAdUnit(adUnitId ?? "", format, events);
        units.Add(unit);
        Changed();
        return unit;
    }

    /// <summary>The unit of this id and format, or null when the game has not used it.</summary>
    public SimulatedAdUnit? Find(string adUnitId, string format)
    {
        foreach (var u in units)
            if (u.Id == adUnitId && u.Format == format) return u;
        return null;
    }

    bool RefuseBeforeStart(string what)
    {
        if (phase == Phase.Started) return false;
        Log.Warning($"Ad SDK is not initialised yet; {what} ignored.");
        return true;
    }

    void EnsureOverlay()
    {
        var loop = EngineLoop.Current;
        if (loop == null) return;
        if (overlay.IsLive() && overlayLoop == loop) return;
        overlay = AdOverlay.Create(this);
        overlayLoop = loop;
        Changed();
    }

    static bool IsWellFormedKey(string key)
    {
        if (key.Length != 86) return false;
        int underscores = 0;
        foreach (char c in key)
        {
            if (c == '_') underscores++;
            else if (!char.IsAsciiLetterOrDigit(c)) return false;
        }
        return underscores == 1;
    }
}
