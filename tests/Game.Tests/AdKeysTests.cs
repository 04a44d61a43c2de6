using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>The keys over a full-window ad: Esc closes it once it can be closed, no other key reaches it.</summary>
public class AdKeysTests : AdsTestBase
{
    readonly SimulatedAdNetwork network = new(new SimulatedAdOptions
    {
        InitSeconds = 0.5f,
        LoadSeconds = 0.5f,
        FillRate = 1,
        InterstitialSeconds = 2f,
        RewardedSeconds = 3f,
        Seed = 3,
    });

    public AdKeysTests() => SdkServices.Mediation = network;

    void Press(Key key)
    {
        Loop.Input.SetKey(key, true);
        Frames(1);
        Loop.Input.SetKey(key, false);
        Frames(1);
    }

    [Fact]
    public void EscClosesTheInterstitialOnlyOnceItCanBeClosedAndNoOtherKeyTouchesIt()
    {
        NewGame();
        Seconds(1.3f);
        Assert.Equal(SceneOrder.Menu, Scene);
        Prefs.SetInt(SavedKeys.level, 6);
        OpenLevel();
        Seconds(0.5f);
        // The keys had the focus before the level was won: Next Level's place on the won card.
        Press(Key.Tab);
        WinLevel();
        Assert.Equal(AdFormats.Interstitial, network.Showing!.Format);
        Assert.False(network.CanClose);

        foreach (var key in new[] { Key.Tab, Key.Down, Key.Enter, Key.Space, Key.Escape })
        {
            Press(key);
            Assert.Equal(AdFormats.Interstitial, network.Showing?.Format);
            Assert.False(Loop.Ui.Focus.Shown, $"{key} put the focus on the ad's {Loop.Ui.Focus.Focused?.Name}");
        }
        Seconds(2f);
        Assert.True(network.CanClose);
        Press(Key.Enter);
        Assert.NotNull(network.Showing);
        Press(Key.Escape);
        Assert.Null(network.Showing);
        // Back on the won card the focus shows again, on its main button.
        Frames(2);
        Assert.Equal("NextButton", Loop.Ui.Focus.Shown ? Loop.Ui.Focus.Focused?.Name : null);
    }
}
