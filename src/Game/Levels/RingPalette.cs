using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// How each ring colour looks on the board, and the colours the rings are seen against. The ring
/// colours are the materials' base colours (light and shade move them both alike); they were
/// chosen together so that any two stay a CIEDE2000 distance of 20 apart, 10 apart as players
/// without green or red cones see them, and 15 from the sky, the floor and a white pole.
/// </summary>
public static class RingPalette
{
    public static Color Of(ColourEnum colour) => colour switch
    {
        ColourEnum.Red => new Color(0.848f, 0.065f, 0.192f),
        ColourEnum.Green => new Color(0.346f, 0.801f, 0.366f),
        ColourEnum.Blue => new Color(0.176f, 0.435f, 0.901f),
        // Yellow is lemon, gold a deep amber: told apart at a glance.
        ColourEnum.Yellow => new Color(1.000f, 0.925f, 0.236f),
        ColourEnum.Pink => new Color(1.000f, 0.495f, 0.745f),
        // Near black: the sky behind it is a clear navy so the ring keeps its outline.
        ColourEnum.black => new Color(0.053f, 0.059f, 0.065f),
        // Violet is a light lavender, purple a deep plum.
        ColourEnum.Violet => new Color(0.698f, 0.521f, 0.996f),
        ColourEnum.SkyBlue => new Color(0.441f, 0.849f, 1.000f),
        ColourEnum.Gold => new Color(0.787f, 0.492f, 0.054f),
        ColourEnum.Purple => new Color(0.451f, 0.149f, 0.549f),
        ColourEnum.DarkGreen => new Color(0.125f, 0.476f, 0.257f),
        _ => Color.White,
    };

    /// <summary>A hidden ring's slate grey, apart from every ring colour; its "?" says the rest.</summary>
    public static readonly Color Hidden = new(0.435f, 0.514f, 0.513f);

    /// <summary>The level's sky, the colour at the top of the frame (it brightens towards the floor).</summary>
    public static readonly Color Sky = new(32f / 255f, 40f / 255f, 70f / 255f);

    /// <summary>The floor behind the board as the player sees it, lit and faded into the sky (read off a screenshot).</summary>
    public static readonly Color FloorSeen = new(63f / 255f, 76f / 255f, 100f / 255f);

    /// <summary>The poles' colour until the player buys another (the shop's free item).</summary>
    public static readonly Color DefaultPole = Color.White;
}
