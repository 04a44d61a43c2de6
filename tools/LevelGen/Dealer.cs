using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>Deals random boards of a shape.</summary>
public static class Dealer
{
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

    public static List<PoleDefinition> Deal(SplitMix rng, Shape shape, IReadOnlyList<ColourEnum> colours)
    {
        var rings = colours.SelectMany(c => Enumerable.Repeat(c, shape.Height)).ToList();
        rng.Shuffle(rings);
        var stacks = Enumerable.Range(0, shape.Poles).Select(_ => new List<ColourEnum>()).ToList();
        if (!shape.Scattered)
        {
            for (int p = 0; p < shape.Colours; p++) stacks[p].AddRange(rings.GetRange(p * shape.Height, shape.Height));
        }
        else
        {
            foreach (var ring in rings)
            {
                int p;
                do p = rng.Below(shape.Poles); while (stacks[p].Count >= shape.Height);
                stacks[p].Add(ring);
            }
        }
        return stacks.Select(s => new PoleDefinition { Slots = shape.Height, Rings = s }).ToList();
    }

    /// <summary>True when some pole already holds one colour to the top: the level would start part-solved.</summary>
    public static bool HasCompletePole(IEnumerable<PoleDefinition> poles)
        => poles.Any(p => p.Rings.Count == p.Slots && p.Rings.All(c => c == p.Rings[0]));
}
