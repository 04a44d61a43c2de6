/*
 * Checks the free-coins video offer from the click to the payout, and what the player sees when no
 * video can come. The tests click buttons by object name, raise the ad SDK's reward event by hand,
 * and let time pass with Seconds to watch labels and notices change. Two of them use the game
 * started by the base class; the last one builds its own loop without an ads controller.
 */
using Ringfall.Engine;
using System.Globalization;

namespace Ringfall.Game.Tests;

public class RewardedCoinsTests : AdsTestBase
{
    [Fact]
    public void AWatchedVideoPays100CountsTheLabelUpAndTakesTheButtonForTheVisit()
    {
        StartedGame();
        SetBalance(250);
        // SetBalance changes only the stored amount, so the label is refreshed by hand to give the
        // count-up its start at 250.
        CoinManager.instance!.updateCoinTxt();
        Sdk.RewardedReady = true;
        Click("FreeCoinsButton");
        Assert.Equal("ShowRewardedAd " + RewardedId, Sdk.Calls[^1]);
        Assert.Equal(3, AdsManager.advalue);

        // The event speaks of 1 coin, yet the balance rises by 100: the payout is the game's own
        // figure and not the amount in the event.
        Sdk.RewardedEvents.RaiseReceivedReward(RewardedId, new AdReward("coins", 1), new AdInfo(RewardedId, AdFormats.Rewarded, "Net", "", 0));
        var label = CoinManager.instance.menuTxt!;
        // The balance is paid at once while the label lags behind: still 250 after 1.25 s,
        // somewhere between after 1.85 s, and 350 by 2.45 s. The range from 260 to 340 leaves room
        // for frame timing.
        Assert.Equal(350, Balance);
        Assert.Equal("250", label.Content);
        var button = showRewardAd.instance!.addCoinAdBtn!;
        Assert.False(button.Interactable);
        Seconds(1.25f);
        Assert.Equal("250", label.Content);
        Seconds(0.6f);
        Assert.InRange(int.Parse(label.Content, CultureInfo.InvariantCulture), 260, 340);
        Seconds(0.6f);
        Assert.Equal("350", label.Content);

        SceneManager.LoadScene(SceneOrder.Menu);
        Frames(2);
        // Read through the static again, because loading the menu builds new objects and the
        // button held above belongs to the old scene.
        Assert.True(showRewardAd.instance!.addCoinAdBtn!.Interactable);
    }

    [Fact]
    public void WithNoVideoTheButtonStaysAndTheMenuShowsItsNoVideoNotice()
    {
        StartedGame();
        Click("FreeCoinsButton");
        Assert.True(WheelFortune.instance!.noAdPanel!.ActiveSelf);
        Assert.True(showRewardAd.instance!.addCoinAdBtn!.Interactable);
        Assert.Equal(0, Balance);
    }

    [Fact]
    public void WithNoAdsControllerTheVideoOfferSaysNoVideoCanBeShownAndWhatElsePays()
    {
        // A level opened straight away (as --level does) and the menu: neither run has an ads controller.
        var level = Board.Level(["RG.", "GR."]);
        // The level is scene 1 here, after the menu, so LoadNow(1) skips whatever a normal start
        // would have set up.
        Loop = new EngineLoop(new BuildList().Add(SceneOrder.Menu, MenuScenes.BuildMenu).Add("Level3", s => LevelSceneBuilder.Build(s, level, 3)));
        Loop.LoadNow(1);
        Frames(2);
        using var log = Log.Capture();
        Click("HintButton");
        Click("VideoButton");
        Assert.Contains(log.Lines, l => l.Message == "No ads controller: no video can be shown.");
        var notice = Loop.FindObject("NoVideoPanel")!;
        Assert.True(notice.ActiveSelf, "nothing shown for a video that cannot come");
        Assert.Equal("No video can be shown now", notice.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Contains("Skip level", notice.Transform.Find("Body")!.GameObject.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        Assert.Null(Loop.FindObject("CoinNotePanel"));
        // The extra tenth of a second gets past the moment of hiding. In the level the notice goes
        // away by itself; the menu's is closed with its button below.
        Seconds(CoinNote.ShownFor + 0.1f);
        Assert.False(notice.ActiveSelf);

        SceneManager.LoadScene(SceneOrder.Menu);
        Frames(2);
        Click("FreeCoinsButton");
        // Looked up anew after the scene change, since the panel found earlier went with the
        // level.
        var menuNotice = Loop.FindObject("NoVideoPanel");
        Assert.True(menuNotice != null, "the menu's free coins say nothing without a video");
        Assert.True(menuNotice.Transform.Find("Card/CloseButton")!.GameObject.GetComponent<Button>()!.Click());
        Assert.False(menuNotice.ActiveSelf);
        Assert.Equal(0, Balance);
    }
}
