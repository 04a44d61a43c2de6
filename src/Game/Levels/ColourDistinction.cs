using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Whether a level's ring colours can be told apart: the closest two of them, by CIEDE2000, as
/// seen with each kind of vision. A level whose colours come closer than
/// <see cref="ApartColourBlind"/> for a player without green or red cones shows the colour
/// symbols by itself.
/// </summary>
public static class ColourDistinction
{
    /// <summary>The least distance between two ring colours of one level.</summary>
    public const double Apart = 20;
    /// <summary>The least distance between a ring colour and the sky, the floor or a pole.</summary>
    public const double ApartFromSurroundings = 15;
    /// <summary>The least distance between two ring colours of one level under simulated colour blindness.</summary>
    public const double ApartColourBlind = 10;

    /// <summary>The distance between the closest two of <paramref name="colours"/>; infinite with fewer than two.</summary>
    public static double Closest(IReadOnlyList<ColourEnum> colours, ColourVision vision, Func<ColourEnum, Color> look)
    {
        double closest = double.PositiveInfinity;
        for (int i = 0; i < colours.Count; i++)
        {
            var one = ColourDifference.ToLab(look(colours[i]), vision);
            for (int j = i + 1; j < colours.Count; j++)
            {
                if (colours[j] == colours[i]) continue;
                closest = Math.Min(closest, ColourDifference.Ciede2000(one, ColourDifference.ToLab(look(colours[j]), vision)));
            }
        }
        return closest;
    }

    public static bool NeedsSymbols(IReadOnlyList<ColourEnum> colours) => NeedsSymbols(colours, RingPalette.Of);

    public static bool NeedsSymbols(IReadOnlyList<ColourEnum> colours, Func<ColourEnum, Color> look) =>
        Closest(colours, ColourVision.Deuteranopia, look) < ApartColourBlind
        || Closest(colours, ColourVision.Protanopia, look) < ApartColourBlind;
}
