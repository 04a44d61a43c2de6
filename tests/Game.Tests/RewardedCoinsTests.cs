/*
 * Checks the menu's free-coins button: a granted video pays 100 coins at once while the label
 * follows later, and with no video a notice opens and nothing is paid. The click only asks for the
 * ad, so the first test raises the reward event itself.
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
        CoinManager.instance!.updateCoinTxt();
        Sdk.RewardedReady = true;
        Click("FreeCoinsButton");
        Assert.Equal("ShowRewardedAd " + RewardedId, Sdk.Calls[^1]);
        Assert.Equal(3, AdsManager.advalue);

        Sdk.RewardedEvents.RaiseReceivedReward(RewardedId, new AdReward("coins", 1), new AdInfo(RewardedId, AdFormats.Rewarded, "Net", "", 0));
        var label = CoinManager.instance.menuTxt!;
        Assert.Equal(350, Balance);
        Assert.Equal("250", label.Content);
        var button = showRewardAd.instance!.addCoinAdBtn!;
        Assert.False(button.Interactable);
        // The label is read 1.25, 1.85 and 2.45 s after the reward: before, during and after its
        // count.
        Seconds(1.25f);
        Assert.Equal("250", label.Content);
        Seconds(0.6f);
        Assert.InRange(int.Parse(label.Content, CultureInfo.InvariantCulture), 260, 340);
        Seconds(0.6f);
        Assert.Equal("350", label.Content);

        // The button is fetched again through the instance after the load.
        SceneManager.LoadScene(SceneOrder.Menu);
        Frames(2);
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
}
