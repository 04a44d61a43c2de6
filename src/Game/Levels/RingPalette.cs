using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>How each ring colour looks on the board.</summary>
public static class RingPalette
{
    public static Color Of(ColourEnum colour) => colour switch
    {
        ColourEnum.Red => new Color(0.90f, 0.20f, 0.22f),
        ColourEnum.Green => new Color(0.30f, 0.80f, 0.35f),
        ColourEnum.Blue => new Color(0.20f, 0.45f, 0.95f),
        // Yellow is lemon, gold a deep amber: told apart at a glance.
        ColourEnum.Yellow => new Color(1.00f, 0.92f, 0.22f),
        ColourEnum.Pink => new Color(1.00f, 0.50f, 0.75f),
        ColourEnum.black => new Color(0.18f, 0.18f, 0.20f),
        ColourEnum.Violet => new Color(0.60f, 0.35f, 0.90f),
        ColourEnum.SkyBlue => new Color(0.45f, 0.85f, 1.00f),
        ColourEnum.Gold => new Color(0.76f, 0.48f, 0.08f),
        ColourEnum.Purple => new Color(0.45f, 0.15f, 0.55f),
        ColourEnum.DarkGreen => new Color(0.10f, 0.45f, 0.25f),
        _ => Color.White,
    };
}
