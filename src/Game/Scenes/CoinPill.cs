using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The coin box every screen shows its balance in: a coin at the left and the balance beside it,
/// wide enough for six figures on one line without coming near the coin.
/// </summary>
public static class CoinPill
{
    public const float Height = 52f;
    public const float FontSize = 28f;
    public const float IconSize = 34f;
    /// <summary>The coin's centre from the box's left edge.</summary>
    public const float IconX = 20f;
    /// <summary>The most figures a balance shows: the wallet's balance goes to 999999 and beyond is rare.</summary>
    public const int Figures = 6;
    /// <summary>
    /// The width of one figure of the bold face, in font sizes: DejaVu Sans Bold's figures are all
    /// 1425/2048 em wide, and the window sizes a face by its whole height (ascent to descent,
    /// 2384/2048 em), so a figure is 0.598 of the size (0.6 with the baked glyphs' rounding), with
    /// 1/32 of the size between letters.
    /// </summary>
    public const float FigureWidth = 0.6f + 1f / 32f;
    /// <summary>Room between the coin and the figures.</summary>
    const float Gap = 5f;
    const float RightMargin = 8f;
    /// <summary>A little more than the figures need, so a rounding in the font never wraps the last one.</summary>
    const float Slack = 5f;

    public const float LabelLeft = IconX + IconSize / 2f + Gap;
    public static readonly float LabelWidth = MathF.Ceiling(Figures * FigureWidth * FontSize + Slack);
    public static readonly float Width = LabelLeft + LabelWidth + RightMargin;

    /// <summary>From the frame's right edge to the box of a top bar, as the home button keeps from the left.</summary>
    public const float EdgeMargin = 14f;
    /// <summary>The box's centre below the frame's top edge in a top bar.</summary>
    public const float TopBarY = 56f;

    /// <summary>The place of a top bar's box, anchored at the frame's top right corner.</summary>
    public static Vector2 TopRightPosition => new(-EdgeMargin - Width / 2f, -TopBarY);

    /// <summary>The coin of a top bar's box from the centre of the 540 × 960 frame (y up), where the coin pile flies.</summary>
    public static Vector2 TopBarCoin => new(270f - EdgeMargin - Width + IconX, 480f - TopBarY);

    /// <summary>A box in the top bar's place: the frame's top right corner.</summary>
    public static Text TopRight(Transform parent, Color background) => Build(parent, new Vector2(1f, 1f), TopRightPosition, background);

    /// <summary>The box, its coin and its label ("CoinPill", "CoinIcon", "CoinText"); the label is returned to be filled.</summary>
    public static Text Build(Transform parent, Vector2 anchor, Vector2 position, Color background)
    {
        var pill = UiKit.Panel("CoinPill", parent, anchor, new Vector2(Width, Height), position, background);
        var left = new Vector2(0f, 0.5f);
        UiKit.Panel("CoinIcon", pill.Transform, left, new Vector2(IconSize, IconSize), new Vector2(IconX, 0), UiKit.Gold, UiKit.Circle).RaycastTarget = false;
        return UiKit.Label("CoinText", pill.Transform, "0", FontSize, left, new Vector2(LabelWidth, Height), new Vector2(LabelLeft + LabelWidth / 2f, 0), UiKit.Gold, bold: true);
    }
}
