/*
 * Drives the won screen's swinging reward bar and checks where the pointer goes, what a granted
 * video pays, how the balance label counts up and how the coin pile animates. ShowBar opens the
 * bar, StopAt parks its pointer, and GrantVideo raises the reward callback directly, so no ad has
 * to be shown. The game's objects are reached through static members such as Multiple.instance, so
 * a test opens the bar before it touches them. Game time is moved on by Frames and Seconds.
 */
using System.Numerics;
using Ringfall.Engine;
using System.Globalization;

namespace Ringfall.Game.Tests;

/// <summary>
/// Classes that share this collection name do not run in parallel with each other; the tests write
/// static state such as AdsManager.advalue.
/// </summary>
[Collection(SerialTests.Name)]
public class RewardBarTests : AdsTestBase
{
    /// <summary>A started game in its level with the won screen up and the bar swinging.</summary>
    Multiple ShowBar()
    {
        StartedGame();
        OpenLevel();
        GameManager.instance!.WinningCanvas!.SetActive(true);
        Frames(1);
        return Multiple.instance!;
    }

    void StopAt(Multiple bar, float angle)
    {
        // The swing is switched off first, or it would turn the pointer away from the angle set
        // here. The short run afterwards lets slotDeger follow the new position.
        bar.isMovementEnabled = false;
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        Seconds(0.05f);
    }

    /// <summary>
    /// The default 2 is the code that a tap on the bar's own button leaves in advalue; it has to be
    /// set before the reward event is raised.
    /// </summary>
    void GrantVideo(int code = 2)
    {
        AdsManager.advalue = code;
        Sdk.RewardedEvents.RaiseReceivedReward(RewardedId, new AdReward("coins", 1), new AdInfo(RewardedId, AdFormats.Rewarded, "Net", "", 0));
    }

    /// <summary>
    /// Angles read back as 0 to 360, so a pointer slightly below zero shows as, say, 355; this
    /// turns it into -5, while 160 stays 160.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void ThePointerSwingsBetween0And160OvershootingByAtMostOneStep()
    {
        var bar = ShowBar();
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            float a = Signed(bar.Transform.EulerAngles.Z);
            low = MathF.Min(low, a);
            high = MathF.Max(high, a);
        }
        // The swing can pass an end by one fixed step at 350 degrees a second. With a step of 0.02
        // s that is 7 degrees, hence -7 to 167 in the next test.
        float step = 350f * Time.FixedDeltaTime;
        Assert.InRange(high, 160f, 160f + step + 0.01f);
        Assert.InRange(low, -step - 0.01f, 0f);
    }

    [Fact]
    public void EveryPlaceOfTheSwingLiesOnASlot()
    {
        var bar = ShowBar();
        for (float z = -7f; z <= 167f; z += 1f)
        {
            StopAt(bar, z);
            // The provisional numbers 1 to 5, paid when the pointer has no collider, would fail
            // here.
            Assert.Contains(Multiple.slotDeger, (int[])[50, 80, 100, 150]);
        }
    }

    [Theory]
    [InlineData(20f, 150)]
    [InlineData(60f, 100)]
    [InlineData(100f, 80)]
    [InlineData(140f, 50)]
    public void AGrantedVideoPaysTheSlotUnderTheStoppedPointerAndGreysTheBar(float angle, int coins)
    {
        var bar = ShowBar();
        SetBalance(300);
        StopAt(bar, angle);
        GrantVideo();
        Assert.Equal(300 + coins, Balance);
        Assert.False(bar.Btn!.Interactable);
        Assert.Equal(Multiple.Grey, bar.rawImage!.Color);
        Assert.Equal(Multiple.Grey, bar.text7!.Color);
        Assert.Equal("-3", Assert.Single(Reports));
    }

    [Fact]
    public void TheBalanceLabelCountsUpOverOneSecondStartingOneAndAHalfSecondsAfterThePayment()
    {
        var bar = ShowBar();
        SetBalance(300);
        bar.gameOverMoneyText!.Content = "300";
        StopAt(bar, 60f); // over "4X"
        using var capture = Log.Capture();
        GrantVideo();
        // The checks fall 1.45, 2.05 and 2.65 s after the payment: before the count starts at 1.5,
        // about halfway, and past its end at 2.5. An even count would read about 355 at the
        // second.
        Seconds(1.45f);
        Assert.Equal("300", bar.gameOverMoneyText.Content);
        Seconds(0.6f);
        int halfway = int.Parse(bar.gameOverMoneyText.Content, CultureInfo.InvariantCulture);
        Assert.InRange(halfway, 320, 380);
        Assert.False(capture.Contains(CountUp.DoneMessage));
        Seconds(0.6f);
        Assert.Equal("400", bar.gameOverMoneyText.Content);
        Assert.True(capture.Contains(CountUp.DoneMessage));
    }

    [Fact]
    public void WithoutAPointerColliderTheSwingsSlotNumberIsPaid()
    {
        var bar = ShowBar();
        GameObject.Destroy(bar.GetComponentInChildren<Collider2D>());
        Seconds(0.3f);
        bar.isMovementEnabled = false;
        Seconds(0.1f);
        // The raw angle is used, not the signed one: 100 gives slot 2, and an overshoot read as
        // 355 gives 5.
        int provisional = (int)(bar.Transform.EulerAngles.Z / 72f) + 1;
        Assert.InRange(provisional, 1, 5);
        Assert.Equal(provisional, Multiple.slotDeger);
        GrantVideo();
        Assert.Equal(provisional, Balance);
    }

    [Fact]
    public void WithNoVideoReadyATapStopsThePointerAndASecondSetsItSwingingAndAsksAgain()
    {
        var bar = ShowBar();
        // Counted beforehand because requests may already have been made; each of the two taps
        // must add one.
        int loads = Sdk.Count("LoadRewardedAd " + RewardedId);
        Click("ClaimButton");
        Assert.False(bar.isMovementEnabled);
        // The level's notice shows over the won screen for 1.5 s.
        Assert.True(SoundManager.instance!.noAdPanel!.ActiveInHierarchy);
        Assert.True(Loop.Ui.Raycast(Loop.Input.PointerPosition)!.Transform.IsChildOf(SoundManager.instance.noAdPanel.Transform));
        Seconds(1.6f);
        Click("ClaimButton");
        Assert.True(bar.isMovementEnabled);
        Assert.Equal(loads + 2, Sdk.Count("LoadRewardedAd " + RewardedId));
        Assert.Equal(2, AdsManager.advalue);
        Assert.Equal(0, Balance);
        Assert.True(bar.Btn!.Interactable);
    }

    [Fact]
    public void ACountUpOfNoDurationShowsTheBalanceAtOnce()
    {
        var bar = ShowBar();
        bar.duration = 0f;
        SetBalance(77);
        using var capture = Log.Capture();
        // No time passes before the checks, so the label and the message must come from this call
        // itself.
        bar.AnimationPlay();
        Assert.Equal("77", bar.gameOverMoneyText!.Content);
        Assert.True(capture.Contains(CountUp.DoneMessage));
    }

    [Fact]
    public void ThePileOfEightCoinsStartsItsLastCoin07sLaterAndEnds28sAfterTheCall()
    {
        ShowBar();
        var pile = Multiple.instance!.coinAnimation!;
        var coins = pile.PileOfCoinParent!.Transform.Children.ToList();
        Assert.Equal(8, coins.Count);
        var start = coins.Select(c => c.GameObject.GetComponent<RectTransform>()!.AnchoredPosition).ToList();
        var target = new Vector2(pile.positionX, pile.positionY);

        pile.RewardPileOfCoin();
        // 0.65 s is just before the last coin's start at 0.7; 2.7 s is just before its end at 2.8,
        // when the first coin has already vanished.
        Seconds(0.65f);
        Assert.Equal(0f, coins[7].LocalScale.X);
        Assert.True(coins[0].LocalScale.X > 0.9f);
        Seconds(2.05f);
        Assert.NotEqual(0f, coins[7].LocalScale.X); // the last coin is still shrinking
        Assert.Equal(0f, coins[0].LocalScale.X);
        Seconds(0.15f);
        Assert.All(coins, c => Assert.Equal(0f, c.LocalScale.X));
        Assert.All(coins, c => Assert.Equal(target, c.GameObject.GetComponent<RectTransform>()!.AnchoredPosition));
        Assert.All(coins, c => Assert.Equal(0f, Signed(c.EulerAngles.Z), 2));

        // The next pile starts again from the recorded layout.
        pile.RewardPileOfCoin();
        // Read without advancing time, so the call itself must put the coins back.
        Assert.Equal(start, coins.Select(c => c.GameObject.GetComponent<RectTransform>()!.AnchoredPosition));
    }

    [Fact]
    public void TheSwingingBarAllocatesNothingPerFrame()
    {
        WithBackend = false; // its requests are not the bar's
        ShowBar();
        Seconds(3f); // past the runtime's tiered recompilation
        // The counter covers the calling thread alone, and a single allocated byte in the two
        // seconds fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
