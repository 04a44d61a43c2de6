/*
 * Holds the calls a game makes to load, show, click and close ads, and the debugging screen's
 * state and text. Each call finds its unit by id and format, changes that unit's state and posts
 * its events, which go out when the frame tick delivers them. Loads only start here; the tick
 * finishes them and moves the unit to Ready or Failed. Banners keep their own visibility and
 * refresh, while interstitials and rewarded videos share one slot, so showing, showLeft and earned
 * describe a single full-screen ad and must change together.
 */
namespace Ringfall.Engine;

/// <summary>Banners, interstitials and rewarded videos of the simulated network.</summary>
public sealed partial class SimulatedAdNetwork
{
    /// <summary>
    /// Creating a banner that already exists only moves it, because UnitFor returns the unit with
    /// the same id. No load starts here.
    /// </summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (RefuseBeforeStart("banner creation")) return;
        var unit = UnitFor(adUnitId, AdFormats.Banner, BannerEvents);
        unit.Position = position;
        EnsureOverlay();
        Changed();
    }

    public void LoadBanner(string adUnitId)
    {
        var unit = Find(adUnitId, AdFormats.Banner);
        if (unit == null)
        {
            Log.Warning("Banner load ignored: the banner has not been created.");
            return;
        }
        // Unlike a full-screen ad, a banner that is Ready loads again; only a load in progress is
        // left alone, so its timer is not restarted.
        if (unit.State != SimulatedAdState.Loading) StartLoad(unit);
    }

    public void ShowBanner(string adUnitId)
    {
        var unit = Find(adUnitId, AdFormats.Banner);
        if (unit == null)
        {
            Log.Warning("Banner show ignored: the banner has not been created.");
            return;
        }
        EnsureOverlay();
        unit.BannerVisible = true;
        // Each freshly loaded banner ad counts one impression when it is on screen.
        if (unit.Fresh)
        {
            // Clearing the flag keeps a repeated show of the same ad from counting and paying
            // twice. FinishLoad sets Fresh and Ad together for banners, so Ad is not null here.
            unit.Fresh = false;
            unit.Impressions++;
            var info = unit.Ad!;
            Post(() => BannerEvents.RaiseRevenuePaid(unit.Id, info));
        }
        Changed();
    }

    public void DestroyBanner(string adUnitId)
    {
        var unit = Find(adUnitId, AdFormats.Banner);
        if (unit == null) return;
        // Off the list, the unit is no longer ticked, so a load in progress ends without an event.
        // Events already posted still arrive, since they hold the unit themselves.
        units.Remove(unit);
        Changed();
    }

    /// <summary>A tap on the banner.</summary>
    public void ClickBanner(string adUnitId)
    {
        var unit = Find(adUnitId, AdFormats.Banner);
        // Tests HasCreative rather than the Ready state, so a banner that is loading its next ad
        // still takes taps on the earlier one.
        if (unit is not { BannerVisible: true, HasCreative: true }) return;
        var info = unit.Bare(options.NetworkName);
        Post(() => BannerEvents.RaiseClicked(unit.Id, info));
    }

    public bool IsInterstitialReady(string adUnitId) => Find(adUnitId, AdFormats.Interstitial)?.State == SimulatedAdState.Ready;
    public void LoadInterstitial(string adUnitId) => LoadFullscreen(adUnitId, AdFormats.Interstitial, InterstitialEvents);
    public void ShowInterstitial(string adUnitId) => ShowFullscreen(adUnitId, AdFormats.Interstitial, InterstitialEvents, options.InterstitialSeconds);

    public bool IsRewardedAdReady(string adUnitId) => Find(adUnitId, AdFormats.Rewarded)?.State == SimulatedAdState.Ready;
    public void LoadRewardedAd(string adUnitId) => LoadFullscreen(adUnitId, AdFormats.Rewarded, RewardedEvents);
    public void ShowRewardedAd(string adUnitId) => ShowFullscreen(adUnitId, AdFormats.Rewarded, RewardedEvents, options.RewardedSeconds);

    /// <summary>
    /// Shared by both full-screen formats. A load refused before the start only logs a warning and
    /// raises no event. A failed unit stays Failed until the game loads it again; only banners
    /// retry by themselves.
    /// </summary>
    void LoadFullscreen(string adUnitId, string format, AdEvents events)
    {
        if (RefuseBeforeStart("ad load")) return;
        var unit = UnitFor(adUnitId, format, events);
        // Loading one that is loading, loaded or on screen changes nothing, as with the real SDK.
        if (unit.State is SimulatedAdState.Idle or SimulatedAdState.Failed) StartLoad(unit);
    }

    void ShowFullscreen(string adUnitId, string format, AdEvents events, float seconds)
    {
        // An unknown id gets a unit too, so the failure event has one to name and the debug report
        // lists it.
        var unit = Find(adUnitId, format) ?? UnitFor(adUnitId, format, events);
        var info = unit.Bare(options.NetworkName);
        // Checked before readiness, so showing the ad already on screen reports "already showing",
        // not "not ready".
        if (showing != null)
        {
            Post(() => events.RaiseDisplayFailed(unit.Id, AdErrorCodes.Error(AdErrorCodes.FullscreenAdAlreadyShowing), info));
            return;
        }
        if (unit.State != SimulatedAdState.Ready)
        {
            Post(() => events.RaiseDisplayFailed(unit.Id, AdErrorCodes.Error(AdErrorCodes.FullscreenAdNotReady), info));
            return;
        }
        EnsureOverlay();
        unit.State = SimulatedAdState.Showing;
        unit.Impressions++;
        showing = unit;
        showLeft = Math.Max(0f, seconds);
        earned = false;
        Post(() => events.RaiseDisplayed(unit.Id, info));
        Post(() => events.RaiseRevenuePaid(unit.Id, info));
        Changed();
    }

    void TickShowing(float dt)
    {
        // Stops once the countdown is at zero, so the end is handled a single time. With 0.01 s
        // left and a 0.016 s frame, the time clamps to 0 and a rewarded video becomes earned.
        if (showing == null || showLeft <= 0f) return;
        showLeft = Math.Max(0f, showLeft - dt);
        if (showLeft <= 0f)
        {
            if (showing.Format == AdFormats.Rewarded) earned = true;
            Changed();
        }
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public SimulatedAdUnit? Showing => showing;

    /// <summary>Seconds until the interstitial may be closed or the video has earned its reward.</summary>
    public float SecondsLeft => showing == null ? 0f : showLeft;

    /// <summary>The rewarded video on screen has been watched to its end.</summary>
    public bool RewardEarned => earned;

    /// <summary>A video may be closed at any time (forfeiting the reward); an interstitial once its countdown is over.</summary>
    public bool CanClose => showing != null && (showing.Format == AdFormats.Rewarded || showLeft <= 0f);

    /// <summary>The close button. The reward, when earned, arrives just before the hidden event, when the player is back in the game.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        var unit = showing!;
        var info = unit.Bare(options.NetworkName);
        // Read before the fields below are reset, or the reward would be lost.
        bool grant = unit.Format == AdFormats.Rewarded && earned;
        // The slot is freed before the events go out, so a hidden handler can already load or show
        // another ad. The unit returns to Idle and needs a new load before its next show.
        showing = null;
        earned = false;
        showLeft = 0f;
        unit.State = SimulatedAdState.Idle;
        unit.Ad = null;
        var reward = options.Reward;
        if (grant) Post(() => unit.Events.RaiseReceivedReward(unit.Id, reward, info));
        Post(() => unit.Events.RaiseHidden(unit.Id, info));
        Changed();
        return true;
    }

    /// <summary>A tap on the full-screen ad's body.</summary>
    public void Click()
    {
        if (showing == null) return;
        // The event runs later, when showing may already be null, so it holds the unit in a local.
        var unit = showing;
        var info = unit.Bare(options.NetworkName);
        Post(() => unit.Events.RaiseClicked(unit.Id, info));
    }

    public bool IsDebuggerShown { get; private set; }

    public void ShowMediationDebugger()
    {
        // Needs no started SDK. Without a running loop no overlay is made, but the flag is still
        // set.
        EnsureOverlay();
        IsDebuggerShown = true;
        Changed();
    }

    public void CloseDebugger()
    {
        IsDebuggerShown = false;
        Changed();
    }

    /// <summary>The debugging screen's text: the SDK's state and one line per ad unit.</summary>
    public string DebugReport()
    {
        var lines = new System.Text.StringBuilder();
        lines.Append("SDK: ").Append(phase switch
        {
            Phase.Started => options.InitWithoutConfiguration ? "initialised, no configuration" : "initialised",
            Phase.Starting => "starting",
            _ => "not started",
        }).Append('\n');
        lines.Append("Network: ").Append(options.NetworkName).Append('\n');
        // Clamped as FinishLoad clamps it, so the report gives the rate in effect: 0.756 reads 76
        // and 1.5 reads 100.
        lines.Append("Fill rate: ").Append(Math.Round(Math.Clamp(options.FillRate, 0, 1) * 100).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" %\n");
        if (units.Count == 0) lines.Append("\nNo ad units yet.");
        foreach (var u in units)
        {
            lines.Append('\n').Append(u.Format).Append("  ").Append(u.Id).Append('\n').Append("   ").Append(u.State switch
            {
                SimulatedAdState.Failed => $"failed: {u.LastError?.Code} {u.LastError?.Message}",
                SimulatedAdState.Ready when u.Format == AdFormats.Banner && u.BannerVisible => "shown",
                _ => u.State.ToString().ToLowerInvariant(),
            });
            lines.Append(System.Globalization.CultureInfo.InvariantCulture, $"  ·  {u.Fills}/{u.Requests} filled, {u.Impressions} shown").Append('\n');
        }
        return lines.ToString();
    }
}
