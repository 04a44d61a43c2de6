using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A balance label of a screen that shows up later (the level-won screen): it fills itself when
/// the screen appears and once more on its first frame, after the level's coins have been paid.
/// </summary>
public sealed class BalanceLabel : Component
{
    public Text? label;

    protected override void OnEnable() => Show();

    protected override void Start() => Show();

    void Show()
    {
        if (label.IsLive()) label.Content = CoinManager.Balance.ToString(CultureInfo.InvariantCulture);
    }
}
