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
        ColourEnum.Yellow => new Color(0.98f, 0.85f, 0.20f),
        ColourEnum.Pink => new Color(1.00f, 0.50f, 0.75f),
        ColourEnum.black => new Color(0.18f, 0.18f, 0.20f),
        ColourEnum.Violet => new Color(0.60f, 0.35f, 0.90f),
        ColourEnum.SkyBlue => new Color(0.45f, 0.85f, 1.00f),
        ColourEnum.Gold => new Color(0.85f, 0.65f, 0.15f),
        ColourEnum.Purple => new Color(0.45f, 0.15f, 0.55f),
        ColourEnum.DarkGreen => new Color(0.10f, 0.45f, 0.25f),
        _ => Color.White,
    };
}
