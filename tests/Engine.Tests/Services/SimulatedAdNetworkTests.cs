/*
 * Plays the simulated ad network on a stepped clock and checks the events it raises, which
 * AdNetworkFixture records as lines of text. The usual path is Quick for the settings, Started to
 * bring the network up, a load, Seconds to pass its delay, a show, and clicks on the overlay.
 * Several tests stop just short of a delay and then step past it, so the times here depend on the
 * values Quick sets and must be changed along with them.
 */
using System.Numerics;

namespace Ringfall.Engine.Tests.Services;

public class SimulatedAdNetworkTests
{
    const string Inter = "edbd85b0877f4651", Video = "18dd6cd5bea29c7e", Banner = "888faf16ccf5bb86";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InitialisationCompletesAfterItsDelayWithOrWithoutAConfiguration(bool withoutConfiguration)
    {
        var f = new AdNetworkFixture(AdNetworkFixture.Quick(withoutConfiguration: withoutConfiguration));
        f.Network.SetSdkKey("");
        f.Network.InitializeSdk();
        Assert.Empty(f.Events);
        // The two steps bracket the delay: nothing at 0.4 seconds, started by 0.6.
        f.Seconds(0.4f);
        Assert.False(f.Network.IsInitialized);
        f.Seconds(0.2f);
        Assert.Equal(["Initialized"], f.Events);
        // A missing configuration is no failure: the event comes all the same, with null in place
        // of the configuration.
        Assert.Equal(withoutConfiguration, f.Configuration == null);
        // Asked again once started (a new game in the same process), it answers again.
        f.Network.InitializeSdk();
        // A tenth of a second is shorter than the first start's delay, so the repeated request is
        // answered without waiting that long again.
        f.Seconds(0.1f);
        Assert.Equal(["Initialized", "Initialized"], f.Events);
    }

    /// <summary>
    /// Rates of 1 and 0 leave nothing to chance, so each case has one certain answer.
    /// </summary>
    [Theory]
    [InlineData(1.0, "INTER Loaded")]
    [InlineData(0.0, "INTER LoadFailed -1009 No network connection")]
    public void ALoadAnswersAfterItsDelayByTheFillRate(double fillRate, string answer)
    {
        var f = new AdNetworkFixture(AdNetworkFixture.Quick(fillRate, failureCodes: AdErrorCodes.NoNetwork));
        f.Started();
        f.Network.LoadInterstitial(Inter);
        f.Network.LoadInterstitial(Inter); // a second request while loading changes nothing
        f.Seconds(0.9f);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("INTER", StringComparison.Ordinal));
        f.Seconds(0.2f);
        // Assert.Single also covers the doubled request above: had it begun a load of its own,
        // there would be two answers.
        Assert.Equal(answer, Assert.Single(f.Events, e => e.StartsWith("INTER", StringComparison.Ordinal)));
        Assert.Equal(fillRate > 0, f.Network.IsInterstitialReady(Inter));
    }

    [Fact]
    public void FailuresDrawFromTheConfiguredCodesWithTheSdkMessages()
    {
        int[] codes = { AdErrorCodes.NoFill, AdErrorCodes.NetworkTimeout, AdErrorCodes.AdLoadFailed };
        var f = new AdNetworkFixture(AdNetworkFixture.Quick(0, failureCodes: codes));
        f.Started();
        // Thirty rounds make it very unlikely that one of the three codes fails to come up: with
        // even draws, about 0.00002. Each round steps 1.1 seconds so that the load is answered
        // before the next request, which would otherwise be ignored as a repeat.
        for (int i = 0; i < 30; i++)
        {
            f.Network.LoadRewardedAd(Video);
            f.Seconds(1.1f);
        }
        var seen = f.Events.Where(e => e.StartsWith("REWARDED LoadFailed", StringComparison.Ordinal)).Distinct().ToList();
        string[] expected = ["204 No fill", "-1001 Network request timed out", "-5001 Ad load failed"];
        // Both sides are sorted because the order in which the codes first appear depends on the
        // draws.
        Assert.Equal(expected.OrderBy(x => x),
            seen.Select(e => e["REWARDED LoadFailed ".Length..]).OrderBy(x => x));
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNothingAndOneWatchedToItsEndGrantsOnceOnClosing()
    {
        var f = new AdNetworkFixture(AdNetworkFixture.Quick());
        f.Started();
        f.Network.LoadRewardedAd(Video);
        f.Seconds(1.1f);
        f.Network.ShowRewardedAd(Video);
        f.Seconds(0.1f);
        // The two events skipped are the network's start and the ad's load.
        Assert.Equal(["REWARDED Displayed", "REWARDED RevenuePaid"], f.Events.Skip(2));
        f.Seconds(2f);
        // About 2.1 seconds in, the ad may be closed but its reward is not earned yet; the second
        // run below has earned it by 4.1 seconds.
        f.Click("AdCloseButton");
        Assert.Equal("REWARDED Hidden", f.Events[^1]);
        Assert.Equal(0, f.Count("REWARDED Reward"));
        // Closing early uses the ad up all the same, so another has to be loaded before the next
        // show.
        Assert.False(f.Network.IsRewardedAdReady(Video));

        f.Network.LoadRewardedAd(Video);
        f.Seconds(1.1f);
        f.Network.ShowRewardedAd(Video);
        f.Seconds(4.1f);
        Assert.True(f.Network.RewardEarned);
        Assert.Equal(0, f.Count("REWARDED Reward")); // the player is still looking at the ad
        f.Click("AdCloseButton");
        f.Seconds(1f);
        // The reward comes just before Hidden, so a listener that resumes the game on Hidden
        // already has it. The extra second above gives a second grant time to appear if there were
        // one.
        Assert.Equal(["REWARDED Reward", "REWARDED Hidden"], f.Events.TakeLast(2));
        Assert.Equal(1, f.Count("REWARDED Reward"));
        Assert.False(f.Shown("AdFullscreen"));
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyOnceItsCountdownEnds()
    {
        var f = new AdNetworkFixture(AdNetworkFixture.Quick());
        f.Started();
        f.Network.LoadInterstitial(Inter);
        f.Seconds(1.1f);
        f.Network.ShowInterstitial(Inter);
        // After 1 second the button and Close() are both refused, and Close() reports that by
        // returning false. After 3.1 seconds the same button works.
        f.Seconds(1f);
        f.Click("AdCloseButton");
        Assert.True(f.Shown("AdFullscreen"));
        Assert.False(f.Network.Close());
        f.Seconds(2.1f);
        f.Click("AdCloseButton");
        Assert.False(f.Shown("AdFullscreen"));
        Assert.Equal(1, f.Count("INTER Hidden"));
    }

    [Fact]
    public void ShowingWithNothingLoadedOrOverAnotherAdFailsToDisplayWithTheSdkCodes()
    {
        var f = new AdNetworkFixture(AdNetworkFixture.Quick());
        f.Started();
        f.Network.ShowInterstitial(Inter);
        // Both loads run side by side and are answered within the same 1.1 seconds, so the
        // interstitial is ready when it is refused for being shown over the video.
        f.Network.LoadRewardedAd(Video);
        f.Network.LoadInterstitial(Inter);
        f.Seconds(1.1f);
        f.Network.ShowRewardedAd(Video);
        f.Network.ShowInterstitial(Inter);
        f.Seconds(0.1f);
        Assert.Contains("INTER DisplayFailed -24", f.Events);
        Assert.Contains("INTER DisplayFailed -23", f.Events);
        Assert.True(f.Network.IsInterstitialReady(Inter)); // still loaded for later
    }

    [Fact]
    public void WhileAFullWindowAdShowsPressesReachNeitherTheBoardNorTheWidgetsBelow()
    {
        // Taps on the pole and presses of the button go into this one list. It lives outside the
        // scene callback, so it keeps its entries when the scene is loaded again.
        var journal = new List<string>();
        Button? below = null;
        var f = new AdNetworkFixture(AdNetworkFixture.Quick(), scene =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 10);
            var pole = new GameObject("Pole");
            pole.AddComponent<CapsuleCollider>();
            pole.AddComponent<TapProbe>().Journal = journal;
            var canvas = new GameObject("GameCanvas").AddComponent<Canvas>();
            var go = new GameObject("GameButton", canvas.Transform);
            RectTransform.Of(go).Place(new Vector2(0.5f, 0f), new Vector2(200, 60), new Vector2(0, 200));
            go.AddComponent<Image>();
            below = go.AddComponent<Button>();
            below.AddListener(() => journal.Add("button"));
        });
        // The middle of a window 540 wide and 960 high, where the pole stands in front of the
        // camera.
        var board = new Vector2(270, 480);
        f.ClickAt(board);
        f.Click("GameButton");
        // Establishes that both points react without an ad; otherwise the unchanged list below
        // would prove nothing.
        Assert.Equal(["tap", "button"], journal);

        f.Started();
        f.Network.LoadInterstitial(Inter);
        f.Seconds(1.1f);
        f.Network.ShowInterstitial(Inter);
        f.Seconds(0.1f);
        // The button is anchored to the bottom edge and raised by 200, while click positions count
        // down from the top: 960 - 200 = 760.
        var buttonPoint = new Vector2(270, 960 - 200);
        f.ClickAt(board);
        f.ClickAt(buttonPoint);
        Assert.Equal(["tap", "button"], journal);

        f.Loop.LoadNow(0); // the overlay is kept across scene loads and still covers the new scene
        f.Seconds(0.1f);
        Assert.True(f.Shown("AdFullscreen"));
        f.ClickAt(board);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void AShownBannerSitsAtTheBottomCentreAndPaysOneImpressionPerFreshAd()
    {
        var f = new AdNetworkFixture(AdNetworkFixture.Quick());
        f.Started();
        f.Network.CreateBanner(Banner, BannerPosition.BottomCenter);
        f.Network.LoadBanner(Banner);
        f.Seconds(1.1f);
        Assert.False(f.Shown("AdBanner")); // loaded, not yet shown
        f.Network.ShowBanner(Banner);
        f.Network.ShowBanner(Banner);
        f.Seconds(0.1f);
        // Two shows of the same loaded ad pay once, because the impression belongs to the ad and
        // not to the call.
        Assert.Equal(1, f.Count("BANNER RevenuePaid"));
        var rect = f.Loop.FindObject("AdBanner")!.GetComponent<RectTransform>()!.ScreenRect;
        // 270 is half of the 540 width. Screen y grows downwards, so Y plus Height is the banner's
        // lower edge and must meet the window's at 960.
        Assert.Equal(270f, rect.X + rect.Width / 2, 1);
        Assert.Equal(960f, rect.Y + rect.Height, 1);

        f.Click("AdBanner");
        Assert.Equal(1, f.Count("BANNER Clicked"));

        // It refreshes itself while shown: a new ad, loaded and counted once shown again.
        f.Seconds(32f);
        Assert.Equal(2, f.Count("BANNER Loaded"));
        f.Network.ShowBanner(Banner);
        f.Seconds(0.1f);
        Assert.Equal(2, f.Count("BANNER RevenuePaid"));
    }

    [Fact]
    public void ABannerWhoseLoadFailedTriesAgainAtItsRefreshInterval()
    {
        var f = new AdNetworkFixture(AdNetworkFixture.Quick(0));
        f.Started();
        f.Network.CreateBanner(Banner, BannerPosition.BottomCenter);
        f.Network.LoadBanner(Banner);
        f.Seconds(1.1f);
        Assert.Equal(1, f.Count("BANNER LoadFailed 204 No fill"));
        // The first load fails after about 1 second, the retry starts some 30 seconds later and
        // takes about 1 second itself. At 31.1 seconds there is thus still one failure, and at
        // 32.2 there are two.
        f.Seconds(30f);
        Assert.Equal(1, f.Count("BANNER LoadFailed 204 No fill"));
        f.Seconds(1.1f);
        Assert.Equal(2, f.Count("BANNER LoadFailed 204 No fill"));
    }

    [Fact]
    public void TheDebuggingScreenListsEachAdUnitWithItsState()
    {
        var f = new AdNetworkFixture(AdNetworkFixture.Quick(0));
        f.Started();
        f.Network.LoadRewardedAd(Video);
        f.Seconds(1.1f);
        // Requested after the long step, so that at the time of the report this unit is still
        // loading while the video has already failed.
        f.Network.LoadInterstitial(Inter);
        f.Network.ShowMediationDebugger();
        f.Seconds(0.1f);
        var report = f.Loop.FindObject("Report")!.GetComponent<Text>()!.Content;
        Assert.Contains("REWARDED  " + Video + "\n   failed: 204 No fill", report);
        Assert.Contains("INTER  " + Inter + "\n   loading", report);
        f.Click("AdDebuggerClose");
        Assert.False(f.Shown("AdDebugger"));
    }

    [Fact]
    public void TheSdkKeyIsNeverLogged()
    {
        var key = new string('A', 40) + "_" + new string('b', 45);
        using var capture = Log.Capture();
        new SimulatedAdNetwork().SetSdkKey(key);
        // The key cut to 30 characters accounts for the one line expected; the full key of 86
        // passes without comment.
        new SimulatedAdNetwork().SetSdkKey(key[..30]);
        Assert.Single(capture.Lines);
        Assert.Contains("expected form", capture.Lines[0].Message);
        // These 30 characters also begin the full key, so one search covers both calls.
        Assert.DoesNotContain(capture.Lines, l => l.Message.Contains(key[..30]));
    }
}

internal sealed class TapProbe : Component
{
    /// <summary>
    /// The test puts its own list here, so that taps and button presses share one sequence and
    /// their order can be compared.
    /// </summary>
    public List<string> Journal = new();
    protected internal override void OnTap() => Journal.Add("tap");
}
