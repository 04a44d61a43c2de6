using System.Globalization;
using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// The simulated network's screen: a canvas kept across scene loads and drawn over everything,
/// holding the banner, the full-window ad and the debugging screen. The full-window parts lie on a
/// full-screen raycast target, so while one shows no press reaches the game beneath. It also drives
/// the network's clock, one frame at a time.
/// </summary>
internal sealed class AdOverlay : Component
{
    public const int SortOrder = 1000;

    SimulatedAdNetwork? network;
    int shownVersion = -1;
    int shownSeconds = -1;
    AdOverlayWidgets? ui;

    public static AdOverlay Create(SimulatedAdNetwork network)
    {
        var root = new GameObject("AdNetworkOverlay");
        // Sized as the game's own canvases are, so a landscape window does not blow the banner up.
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.MatchMode = ScreenMatchMode.Expand;
        GameObject.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<AdOverlay>();
        overlay.network = network;
        overlay.ui = AdOverlayWidgets.Build(root.Transform, network);
        overlay.Sync();
        return overlay;
    }

    protected internal override void Update()
    {
        if (network == null) return;
        // Unscaled time keeps the ad countdown running when the game's time scale is zero. Ticking
        // before Sync lets this frame show the new state.
        network.Tick(Time.UnscaledDeltaTime);
        Sync();
    }

    void Sync()
    {
        if (network == null || ui == null) return;
        var showing = network.Showing;
        if (showing != null)
        {
            float total = showing.Format == AdFormats.Rewarded ? network.Options.RewardedSeconds : network.Options.InterstitialSeconds;
            ui.Progress.FillAmount = total > 0f ? 1f - network.SecondsLeft / total : 1f;
            // Rounds up, so 2.1 seconds left reads as 3 and 0 appears only when the time has run
            // out.
            int seconds = (int)MathF.Ceiling(network.SecondsLeft);
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                // Forgets the drawn version so the check below lets the new countdown text through
                // even if the network's Version stayed the same.
                shownVersion = -1;
            }
        }
        if (shownVersion == network.Version) return;
        shownVersion = network.Version;

        SimulatedAdUnit? banner = null;
        // There is one banner widget, so the first visible banner with a creative wins.
        foreach (var u in network.Units)
            if (u.Format == AdFormats.Banner && u.BannerVisible && u.HasCreative) { banner = u; break; }
        ui.Banner.SetActive(banner != null);
        if (banner != null)
        {
            bool top = banner.Position == BannerPosition.TopCenter;
            var rect = RectTransform.Of(ui.Banner);
            rect.Place(new Vector2(0.5f, top ? 1f : 0f), AdOverlayWidgets.BannerSize, new Vector2(0, (top ? -1 : 1) * AdOverlayWidgets.BannerSize.Y * 0.5f));
            ui.BannerUnit = banner.Id;
        }

        ui.Fullscreen.SetActive(showing != null);
        if (showing != null) ShowFullscreen(showing);

        ui.Debugger.SetActive(network.IsDebuggerShown);
        if (network.IsDebuggerShown) ui.DebugText.Content = network.DebugReport();
    }

    void ShowFullscreen(SimulatedAdUnit unit)
    {
        var n = network!;
        bool rewarded = unit.Format == AdFormats.Rewarded;
        string seconds = shownSeconds.ToString(CultureInfo.InvariantCulture);
        ui!.Title.Content = rewarded ? "Rewarded video" : "Interstitial ad";
        ui.Network.Content = n.Options.NetworkName;
        ui.Close.Interactable = n.CanClose;
        ui.CloseCaption.Content = n.CanClose ? "Close" : "Close in " + seconds;
        // An interstitial's note follows CanClose, while a rewarded video's follows RewardEarned.
        ui.Note.Content = !rewarded ? (n.CanClose ? "You can close the ad now." : "The ad can be closed when the countdown ends.")
            : n.RewardEarned ? "Reward earned! Close the video to collect it."
            : "Reward in " + seconds + " s. Closing now forfeits it.";
    }
}
