/*
 * Drives the fortune wheel through the started game: coin spins, the rewarded video spin, the
 * awards and the diagnostics panel. OpenWheel sets the balance, opens the wheel by its button and
 * returns the instance that the tests then inspect. A spin is started by CoinTurn, a click or a
 * reward event, and Seconds or Frames moves game time on until it stops. Where the result matters,
 * the test overwrites _finalAngle right after the start, so the sector is known. The wallet, the
 * wheel instance and the push service are static, so state outlives a single object.
 */
using Ringfall.Engine;
using System.Globalization;

namespace Ringfall.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps them from
/// changing the shared static state under one another.
/// </summary>
[Collection(SerialTests.Name)]
public class WheelTests : AdsTestBase
{
    WheelFortune OpenWheel(int balance)
    {
        StartedGame();
        // The balance has to be in place before the wheel opens, because the coin button's state
        // is checked straight after opening.
        SetBalance(balance);
        CoinManager.instance!.updateCoinTxt();
        Click("WheelButton");
        return WheelFortune.instance!;
    }

    /// <summary>
    /// The angle reads as a positive turn: a wheel resting at -45 gives 315 here.
    /// </summary>
    static float Disc(WheelFortune wheel) => wheel.Circle!.Transform.EulerAngles.Z;

    [Theory]
    [InlineData(45, -45, 60, "9")]
    [InlineData(90, -90, 30, "8")]
    [InlineData(135, -135, 80, "7")]
    [InlineData(180, -180, 10, "6")]
    [InlineData(225, -225, 0, "5")]
    [InlineData(270, -270, 20, "4")]
    [InlineData(315, -315, 70, "3")]
    [InlineData(360, 0, 850, "1")]
    public void ASpinStopsOnItsSectorPaysItsAwardAndShowsItUnderTheMarker(int sector, int stop, int award, string message)
    {
        var wheel = OpenWheel(500);
        using var capture = Log.Capture();
        wheel.CoinTurn();
        // Five full turns plus the sector: for 45 the target is -1845, which leaves -45 once the
        // turns are taken off, and for 360 it is -2160, which leaves 0. It must be set after
        // CoinTurn, when the spin has begun.
        wheel._finalAngle = -(sector + 1800);
        Seconds(4.3f);
        Assert.False(wheel._isStarted);
        Assert.Equal(stop, (int)wheel._startAngle);
        // The spin costs 100 of the 500 coins, then the award is added: sector 45 ends at 400 + 60
        // = 460.
        Assert.Equal(400 + award, Balance);
        Assert.True(capture.Contains(message));
        Assert.True(capture.Contains(award.ToString(CultureInfo.InvariantCulture)));
        // This counter is separate from the wallet: for an award of 60 it holds 1060 while the
        // balance is 460.
        Assert.Equal(1000 + award, wheel.CurrentCoinsAmount);

        // The award's label is the one nearest the marker at the top.
        var labels = wheel.Circle!.Transform.Children.Where(c => c.Name.StartsWith("Award", StringComparison.Ordinal)).ToList();
        // Screen Y grows downwards, so the smallest value is the label at the top.
        var top = labels.OrderBy(l => l.GameObject.GetComponent<RectTransform>()!.ScreenCenter.Y).First();
        Assert.Equal("Award" + award, top.Name);
    }

    [Theory]
    [InlineData(99, 99, false)]
    [InlineData(100, 0, true)]
    public void ACoinSpinNeeds100Coins(int balance, int after, bool spins)
    {
        var wheel = OpenWheel(balance);
        Assert.Equal(spins, wheel.CoinButton!.Interactable);
        // Called directly, not through the button, so at 99 coins the method itself must refuse
        // the spin even though the button is already disabled.
        wheel.CoinTurn();
        Assert.Equal(after, Balance);
        Assert.Equal(spins, wheel._isStarted);
        Assert.Equal(after.ToString(CultureInfo.InvariantCulture), CoinManager.instance!.menuTxt!.Content);
    }

    [Fact]
    public void DuringASpinTheCoinAndExitButtonsAreDisabledAndGrey()
    {
        var wheel = OpenWheel(300);
        Click("CoinButton");
        Seconds(0.1f);
        Assert.False(wheel.CoinButton!.Interactable);
        Assert.False(wheel.ExitButton!.Interactable);
        Assert.Equal(Multiple.Grey, wheel.CoinTxt1!.Color);
        // Together with the 0.1 s above this makes 4.3 s, just past the end of the spin.
        Seconds(4.2f);
        Assert.True(wheel.CoinButton.Interactable && wheel.ExitButton.Interactable);
        Assert.Equal(Color.White, wheel.CoinImg1!.Color);
    }

    [Fact]
    public void SpinsFollowOnFromThePreviousStop()
    {
        var wheel = OpenWheel(300);
        wheel.CoinTurn();
        wheel._finalAngle = -1845;
        Seconds(4.3f);
        wheel.CoinTurn();
        wheel._finalAngle = -1890;
        Frames(1);
        // One frame into the second spin the disc has hardly left 315, the first stop at -45. A
        // spin that began again from 0 would miss the half-degree tolerance.
        Assert.Equal(315f, Disc(wheel), 0.5f);
        Seconds(4.3f);
        Assert.Equal(270f, Disc(wheel), 0.01f);
        Assert.Equal(-90f, wheel._startAngle);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void ASpinLasts42SecondsOfGameTimeAtAnyFrameRate(int fps)
    {
        var wheel = OpenWheel(300);
        Dt = 1f / fps;
        wheel.CoinTurn();
        // The end must fall between 4.15 s and 4.25 s of game time, whether a frame is 1/30 s or
        // 1/144 s long.
        Seconds(4.15f);
        Assert.True(wheel._isStarted);
        Seconds(0.1f);
        Assert.False(wheel._isStarted);
    }

    [Fact]
    public void TheVideoSpinIsOncePerVisitEvenWhenTheVideoPaysNothing()
    {
        var wheel = OpenWheel(0);
        wheel.RewarTurn(); // no video ready: nothing at all
        Assert.DoesNotContain(Sdk.Calls, c => c.StartsWith("ShowRewardedAd", StringComparison.Ordinal));
        Assert.True(wheel.RewardButton!.Interactable);
        Assert.False(wheel.noAdPanel!.ActiveSelf);

        Sdk.RewardedReady = true;
        Click("RewardButton");
        Assert.Equal("ShowRewardedAd " + RewardedId, Sdk.Calls[^1]);
        Assert.Equal(1, AdsManager.advalue);
        // The button goes off as soon as the video is shown, before any reward arrives, and it
        // stays off after the spin.
        Assert.False(wheel.RewardButton.Interactable);
        Assert.Equal(Multiple.Grey, wheel.RewardTxt1!.Color);

        // The reward event, raised by hand, is what starts this spin; with a balance of 0 no coins
        // could pay for it.
        Sdk.RewardedEvents.RaiseReceivedReward(RewardedId, new AdReward("coins", 1), new AdInfo(RewardedId, AdFormats.Rewarded, "Net", "", 0));
        Assert.True(wheel._isStarted);
        Seconds(4.4f);
        Assert.True(Balance >= 0);
        Assert.False(wheel.RewardButton.Interactable);
        Assert.True(wheel.CoinButton!.Interactable);

        // The next visit offers it again.
        SceneManager.LoadScene(SceneOrder.Menu);
        Frames(2);
        Assert.True(WheelFortune.instance!.RewardButton!.Interactable);
    }

    [Fact]
    public void TheDiagnosticsOpenOnThe30thTapAndShowTheSavedToken()
    {
        var wheel = OpenWheel(0);
        // 29 direct calls leave the panel shut, and the click on the tap area is the 30th.
        for (int i = 0; i < 29; i++) wheel.DebuggerPanel_open();
        Assert.False(wheel.DebuggerPanel!.ActiveSelf);
        Click("DiagnosticsTap");
        Assert.True(wheel.DebuggerPanel.ActiveSelf);
        Assert.Equal("", wheel.TokenText!.Content);
        wheel.CopyText();
        Assert.Equal("", Device.Clipboard.Text);
        Prefs.SetString(SavedKeys.fcm_token, "token-123");
        Frames(1);
        Click("CopyButton");
        Assert.Equal("token-123", Device.Clipboard.Text);
        Click("MediationDebuggerButton");
        Assert.Equal("ShowMediationDebugger", Sdk.Calls[^1]);

        // The panel's push button registers with push messaging once more (pushBtn).
        var push = new FakePush();
        // The push service is static, so the previous one is kept and put back in the finally
        // block even when a check fails.
        var previous = Push.Service;
        Push.Service = push;
        try
        {
            new GameObject("PushMessaging").AddComponent<PushMessaging>();
            Frames(1);
            Assert.Single(push.Topics);
            Click("PushButton");
            // The first "all" comes from the component starting up, the second from the button.
            Assert.Equal(["all", "all"], push.Topics);
        }
        finally
        {
            Push.Service = previous;
        }
    }

    [Fact]
    public void ASpinningWheelAllocatesNothingPerFrame()
    {
        // 1000 coins cover the three warm-up spins and the measured one, 400 in all, even if no
        // award pays anything.
        var wheel = OpenWheel(1000);
        for (int i = 0; i < 3; i++)
        {
            wheel.CoinTurn();
            Seconds(7f); // a spin, its award and count-up, past the runtime's tiered recompilation
        }
        wheel.CoinTurn();
        Seconds(0.1f);
        // The counter covers the current thread only, so it sees the frames because they run on
        // the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured stretch ends about 3.6 s into the spin, before the wheel stops, so the
        // award and its labels are not part of it. The last check confirms that the wheel is still
        // turning.
        Seconds(3.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(wheel._isStarted);
    }
}
