using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The coin pile of a screen: eight coins around a point, flying to the balance at the top right.</summary>
internal static class CoinPileBuilder
{
    /// <summary>The coin icon of the balance pill at the top right, from the canvas centre.</summary>
    public static readonly Vector2 BalanceIcon = CoinPill.TopBarCoin;

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2[] Offsets =
    {
        new(0, 0), new(-46, 18), new(44, 24), new(-20, -36), new(30, -30), new(-60, -14), new(64, -6), new(6, 44),
    };
    static readonly Color Shine = new(1f, 0.95f, 0.70f, 1f);

    public static CoinAnimation Build(Transform parent, Vector2 from)
    {
        var holder = new GameObject("CoinPile", parent);
        RectTransform.Of(holder).Stretch();
        var animation = holder.AddComponent<CoinAnimation>();
        var pile = new GameObject("PileOfCoin", holder.Transform);
        RectTransform.Of(pile).Stretch();
        for (int i = 0; i < Offsets.Length; i++)
        {
            var coin = UiKit.Panel("Coin" + (i + 1), pile.Transform, Centre, new Vector2(36, 36), from + Offsets[i], UiKit.Gold, UiKit.Circle);
            coin.RaycastTarget = false;
            // A glint off the centre shows the coin turning upright as it flies.
            UiKit.Panel("Glint", coin.Transform, Centre, new Vector2(7, 18), new Vector2(-8, 4), Shine).RaycastTarget = false;
            coin.Transform.LocalScale = Vector3.Zero;
            coin.Transform.LocalEulerAngles = new Vector3(0, 0, (i * 53) % 120 - 60);
        }
        animation.PileOfCoinParent = pile;
        animation.positionX = BalanceIcon.X;
        animation.positionY = BalanceIcon.Y;
        return animation;
    }

    /// <summary>A balance pill like the screen's own, for a screen drawn over it.</summary>
    public static Text BalancePill(Transform parent)
    {
        var label = CoinPill.TopRight(parent, UiKit.Card);
        label.GameObject.AddComponent<BalanceLabel>().label = label;
        return label;
    }
}
