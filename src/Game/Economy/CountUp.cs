using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The balance label's count-up after a reward: from the balance before it to the balance now.</summary>
public static class CountUp
{
    public const string DoneMessage = "Altın sayımı tamamlandı!";

    /// <summary>
    /// The routine behind each reward's ShowEarnedMoney. The target is read when it starts; the label
    /// is rewritten only when the shown number changes.
    /// </summary>
    public static IEnumerator<Wait> ShowEarnedMoney(Text? label, float start, float duration)
    {
        float elapsed = 0f;
        int target = CoinManager.Balance;
        long shown = long.MinValue;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            int value = (int)MathF.Floor(start + (target - start) * Math.Clamp(elapsed / duration, 0f, 1f));
            if (value != shown && label.IsLive())
            {
                label!.Content = value.ToString(CultureInfo.InvariantCulture);
                shown = value;
            }
            yield return Wait.NextFrame;
        }
        Log.Info(DoneMessage);
        if (label.IsLive()) label.Content = CoinManager.Balance.ToString(CultureInfo.InvariantCulture);
    }
}
