/*
 * Plays levels in simulated time to check the timer that interrupts play with an ad break: when
 * its panel opens, what the break pays, and when the count stops and resumes. Tests enter a level
 * through InLevel, move the clock with Seconds, then read the recorded Sdk calls, the balance and
 * the timer's own state. The static AdBool is checked beside currentTime, since both tell whether
 * the count may run.
 */
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

public class AdBreakTests : AdsTestBase
{
    AdBreakManager InLevel(float? adbreak = null)
    {
        // The interval is stored before the level opens, so the new timer can find it. With null
        // nothing is written, which leaves the key missing.
        StartedGame();
        if (adbreak is float interval) Prefs.SetFloat(SavedKeys.adbreak, interval);
        OpenLevel();
        return GameObject.FindObjectOfType<AdBreakManager>()!;
    }

    int Breaks => Sdk.Count("ShowInterstitial " + InterstitialId) + Sdk.Calls.Count(c => c == "LoadInterstitial " + InterstitialId);

    /// <summary>
    /// A stored 0 must act like a missing value and give 100 seconds, not a break at once.
    /// </summary>
    [Theory]
    [InlineData(null, 100f)]
    [InlineData(45f, 45f)]
    [InlineData(0f, 100f)]
    public void TheFirstBreakComesAfterTheStoredIntervalOr100Seconds(float? stored, float interval)
    {
        var timer = InLevel(stored);
        // The two waits bracket the interval: for 45 the panel is still closed at 44.9 s and open
        // at 45.05 s.
        Seconds(interval - 0.1f);
        Assert.False(timer.AdBreakPanel!.ActiveSelf);
        Seconds(0.15f);
        Assert.True(timer.AdBreakPanel.ActiveSelf);
    }

    [Fact]
    public void ABreakShowsThePanelThen06sLaterPays5AsksForAnInterstitialAndHidesIt()
    {
        var timer = InLevel(10f);
        SetBalance(20);
        Sdk.InterstitialReady = true;
        Seconds(10.02f);
        Assert.True(timer.AdBreakPanel!.ActiveSelf);
        Assert.Equal(20, Balance);
        Seconds(0.6f);
        Assert.Equal(25, Balance);
        Assert.False(timer.AdBreakPanel.ActiveSelf);
        Assert.Equal(1, Sdk.Count("ShowInterstitial " + InterstitialId));
        Assert.False(AdBreakManager.AdBool);
        Assert.Equal("25", CoinManager.instance!.gameTxt!.Content);
    }

    [Fact]
    public void AnInterstitialClosedDuringPlayResumesTheCountFromTheBreakAndNotOnTheWonScreen()
    {
        var timer = InLevel(10f);
        Sdk.InterstitialReady = true;
        Seconds(10.02f + 0.6f);
        float counted = timer.currentTime;
        // The count starts again when the panel opens, not when the ad shows: 10.62 s played less
        // the 10 s interval leaves about 0.6.
        Assert.InRange(counted, 0.55f, 0.65f);
        Seconds(5f);
        Assert.Equal(counted, timer.currentTime); // stopped while the ad shows
        Sdk.InterstitialEvents.RaiseHidden(InterstitialId, new AdInfo(InterstitialId, AdFormats.Interstitial, "Net", "", 0));
        Assert.True(AdBreakManager.AdBool);
        // With about 0.6 already counted, this wait brings the count to 9.95, just short of the
        // next break; the 0.1 s after it passes 10.
        Seconds(10f - counted - 0.05f);
        Assert.False(timer.AdBreakPanel!.ActiveSelf);
        Seconds(0.1f);
        Assert.True(timer.AdBreakPanel.ActiveSelf);

        // Won: the count stops for the rest of the scene, and a closed interstitial does not restart it.
        Seconds(0.7f);
        WinLevel();
        Sdk.InterstitialEvents.RaiseHidden(InterstitialId, new AdInfo(InterstitialId, AdFormats.Interstitial, "Net", "", 0));
        Assert.False(AdBreakManager.AdBool);
        float stopped = timer.currentTime;
        Seconds(20f);
        Assert.Equal(stopped, timer.currentTime);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    public void TheWonLevelAsksTheControllerForAnInterstitialFromLevel6(int level, int shows)
    {
        // No interval is stored, so the first break is 100 s away and cannot add a show of its own
        // to the count below.
        InLevel();
        Prefs.SetInt(SavedKeys.level, level);
        Sdk.InterstitialReady = true;
        WinLevel();
        Assert.Equal(shows, Sdk.Count("ShowInterstitial " + InterstitialId));
    }
}
