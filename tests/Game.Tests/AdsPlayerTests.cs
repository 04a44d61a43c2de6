/*
 * Plays whole rounds against a simulated ad network, tapping the same buttons a player would, to
 * check what closing or finishing an ad does to coins, reports and the claim bar. ToWonScreen
 * brings each test from start-up through the menu to a won level; from there the test claims,
 * waits and closes ads. The waits depend on the durations given to the network, so changing one
 * means changing the other.
 */
using Ringfall.Engine;
using System.Globalization;

namespace Ringfall.Game.Tests;

/// <summary>The ads as a player meets them, through the simulated network and its overlay.</summary>
public class AdsPlayerTests : AdsTestBase
{
    /// <summary>
    /// A FillRate of 1 keeps loads from failing by chance, and the fixed seed makes runs repeat.
    /// </summary>
    readonly SimulatedAdNetwork network = new(new SimulatedAdOptions
    {
        InitSeconds = 0.5f,
        LoadSeconds = 0.5f,
        FillRate = 1,
        InterstitialSeconds = 2f,
        RewardedSeconds = 3f,
        Seed = 3,
    });

    /// <summary>
    /// Runs after the base constructor, so this assignment has the last word, and before NewGame
    /// starts the SDK. xUnit builds the class anew for each test, so no network state carries over.
    /// </summary>
    public AdsPlayerTests() => SdkServices.Mediation = network;

    static bool Shown(string name) => GameObject.Find(name) != null;

    void ToWonScreen(int level)
    {
        NewGame();
        // 0.45 s falls short of the 0.5 s the network needs to start, so the game must still wait;
        // 0.65 s is past it. The 0.6 s after that covers the banner's 0.5 s load.
        Seconds(0.45f);
        Assert.Equal(SceneOrder.Startup, Scene);
        Seconds(0.2f);
        Assert.Equal(SceneOrder.Menu, Scene);
        Seconds(0.6f);
        Assert.True(Shown("AdBanner"));
        Prefs.SetInt(SavedKeys.level, level);
        OpenLevel();
        Seconds(0.5f);
        WinLevel();
    }

    [Fact]
    public void AWonPlayerClosesTheInterstitialThenWatchesAVideoToItsEndForTheSlotsCoinsOnce()
    {
        ToWonScreen(level: 6);
        Assert.True(Shown("AdFullscreen"));
        Assert.Equal(AdFormats.Interstitial, network.Showing!.Format);
        Seconds(2f);
        Assert.True(network.CanClose);
        Click("AdCloseButton");
        Assert.False(Shown("AdFullscreen"));
        Assert.False(AdBreakManager.AdBool); // the won screen leaves the ad breaks stopped

        var bar = Multiple.instance!;
        int before = Balance;
        Click("ClaimButton");
        Frames(1);
        Assert.False(bar.isMovementEnabled);
        Assert.Equal(AdFormats.Rewarded, network.Showing!.Format);
        int slot = Multiple.slotDeger;
        Assert.Contains(slot, (int[])[50, 80, 100, 150]);
        // The video lasts 3 s, so it has been watched to its end here, yet the coins must wait
        // until the player closes it.
        Seconds(3.1f);
        Assert.Equal(before, Balance); // watched, but the player has not come back yet
        Click("AdCloseButton");
        Frames(1);
        Assert.Equal(before + slot, Balance);
        Assert.False(bar.Btn!.Interactable);
        Seconds(3f);
        Assert.Equal((before + slot).ToString(CultureInfo.InvariantCulture), bar.gameOverMoneyText!.Content);
        Assert.Equal(["-3"], Reports);

        // Every impression was reported: banner, interstitial and video, each once to both services.
        Assert.Equal(Analytics.Events.Count, Attribution.Records.Count);
        Assert.Equal(["BANNER", "INTER", "REWARDED"],
            Analytics.Events.Select(e => e.Parameters.Single(p => p.Name == "ad_format").Text).Distinct().OrderBy(x => x));
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothingAndTheNextTapSwingsThePointerAndAsksAgain()
    {
        ToWonScreen(level: 3);
        Assert.False(Shown("AdFullscreen")); // no interstitial below level 6
        int before = Balance;
        Click("ClaimButton");
        Frames(1);
        // One second into a 3 s video, closing it gives up the reward.
        Seconds(1f);
        Click("AdCloseButton");
        // Long enough for another 0.5 s load, since the second claim needs a video ready to show.
        Seconds(1f);
        Assert.Equal(before, Balance);
        Assert.Empty(Reports);
        var bar = Multiple.instance!;
        Assert.False(bar.isMovementEnabled);
        Assert.True(bar.Btn!.Interactable);

        Click("ClaimButton");
        Assert.True(bar.isMovementEnabled);
        Seconds(0.1f);
        Assert.Equal(AdFormats.Rewarded, network.Showing!.Format);
        Seconds(3f);
        Click("AdCloseButton");
        Frames(1);
        // The pointer has swung again, so the slot may differ from the first; the test asks for a
        // gain, not an amount.
        Assert.True(Balance > before);
        Assert.Single(Reports);
    }
}
