/*
 * Turns the angle at which a spin ended into coins: Wheel calls GiveAwardByAngle once per finished
 * spin, AwardAt looks the angle up, and RewardCoins pays and starts the feedback.
 */
using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>What each sector of the wheel pays.</summary>
public sealed partial class WheelFortune
{
    /// <summary>Award and log message by stop angle (the final angle's remainder by 360, truncated).</summary>
    public static (int Coins, string Message)? AwardAt(int stopAngle) => stopAngle switch
    {
        -45 => (60, "9"),
        -90 => (30, "8"),
        -135 => (80, "7"),
        -180 => (10, "6"),
        -225 => (0, "5"),
        -270 => (20, "4"),
        -315 => (70, "3"),
        0 => (850, "1"),
        _ => null,
    };

    void GiveAwardByAngle()
    {
        // Wheel must have stored the new stop angle in _startAngle first. A final angle of -1890
        // leaves -90, which pays 30; -2160 leaves 0, which pays 850.
        if (AwardAt((int)_startAngle) is not { } award)
        {
            Log.Warning("The wheel stopped between sectors; nothing is paid.");
            return;
        }
        Log.Info(award.Message);
        RewardCoins(award.Coins);
    }

    void RewardCoins(int awardCoins)
    {
        if (CurrentLoop.Holds(CoinManager.instance)) CoinManager.payMoneyNoTxt(awardCoins);
        // A zero award skips only the coin pile; the sound and the delayed count-up still run.
        if (awardCoins != 0) coinAnimation?.RewardPileOfCoin();
        Play(Purchase);
        Invoke(animationPlay!, 1.3f);
        CurrentCoinsAmount += awardCoins;
        CoinTurnControl();
        Log.Info(awardCoins.ToString(CultureInfo.InvariantCulture));
    }
}
