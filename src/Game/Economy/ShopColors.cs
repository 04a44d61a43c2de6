namespace Ringfall.Game;

/// <summary>The colour code each shop item's button carries: item 0 the free default, then the fifteen for sale.</summary>
public static class ShopColors
{
    public static readonly string[] Codes =
    {
        "#FFFFFF",
        "#FF5A5F", "#FF9F1C", "#FFD23F", "#9BE564", "#2EC4B6",
        "#3A86FF", "#5E60CE", "#B388EB", "#F15BB5", "#C0C0C0",
        "#FFB4A2", "#8D6E63", "#00B4D8", "#2D3142", "#D4AF37",
    };
}
