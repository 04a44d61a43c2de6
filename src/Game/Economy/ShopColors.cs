namespace Ringfall.Game;

/// <summary>
/// The colour code each shop item's button carries: item 0 the free default, then the fifteen for
/// sale. Every one stays a CIEDE2000 distance of 15 from every ring colour, so no ring melts into
/// the pole it sits on.
/// </summary>
public static class ShopColors
{
    public static readonly string[] Codes =
    {
        "#FFFFFF",
        "#F86870", "#F8B840", "#B8A808", "#D8F8A0", "#2EC4B6",
        "#48A0F0", "#8048F0", "#A098B8", "#E028A8", "#C0C0C0",
        "#FFB4A2", "#8D6E63", "#0098B0", "#505070", "#C0A880",
    };
}
