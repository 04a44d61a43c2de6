using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>Deals random boards: each colour's rings shuffled over full poles, then the empty poles.</summary>
public static class Dealer
{
    public const int Height = 4;

    /// <summary>Colours in the order levels take them up: the most distinct first, near look-alikes last.</summary>
    static readonly ColourEnum[] Preference =
    {
        ColourEnum.Red, ColourEnum.Blue, ColourEnum.Yellow, ColourEnum.Green, ColourEnum.Pink,
        ColourEnum.Violet, ColourEnum.SkyBlue, ColourEnum.black, ColourEnum.Gold, ColourEnum.DarkGreen,
        ColourEnum.Purple,
    };

    public static int MaxColours => Preference.Length;

    /// <summary>The colours of one level: mostly the most distinct ones, with one or two swapped for the next in line for variety.</summary>
    public static List<ColourEnum> PickColours(SplitMix rng, int colours)
    {
        var pool = Preference.Take(Math.Min(Preference.Length, colours + 2)).ToList();
        var picked = pool.Take(colours).ToList();
        var spare = pool.Skip(colours).ToList();
        for (int k = 0; k < spare.Count; k++)
            if (rng.Below(3) == 0) picked[rng.Below(picked.Count)] = spare[k];
        if (picked.Distinct().Count() < colours) picked = pool.Take(colours).ToList();
        return picked;
    }

    public static List<PoleDefinition> Deal(SplitMix rng, IReadOnlyList<ColourEnum> colours, int empties)
    {
        var rings = colours.SelectMany(c => Enumerable.Repeat(c, Height)).ToList();
        rng.Shuffle(rings);
        var poles = new List<PoleDefinition>();
        for (int p = 0; p < colours.Count; p++)
            poles.Add(new PoleDefinition { Slots = Height, Rings = rings.GetRange(p * Height, Height) });
        for (int e = 0; e < empties; e++) poles.Add(new PoleDefinition { Slots = Height });
        return poles;
    }

    /// <summary>True when some pole already holds one colour to the top: the level would start part-solved.</summary>
    public static bool HasCompletePole(IEnumerable<PoleDefinition> poles)
        => poles.Any(p => p.Slots == Height && p.Rings.Count == Height && p.Rings.All(c => c == p.Rings[0]));
}
