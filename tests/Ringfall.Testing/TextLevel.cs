using Ringfall.Game;

namespace Ringfall.Testing;

/// <summary>Levels written as pole texts such as "RRGB" (bottom first) or "RR..": the length is the slot count, '.' an empty slot.</summary>
public static class TextLevel
{
    /// <param name="colours">The level's colour count; 0 counts the colours the rings show.</param>
    public static LevelDefinition Of(IEnumerable<string> poles, int colours = 0, bool hidden = false)
    {
        var defs = poles.Select(p => new PoleDefinition
        {
            Slots = p.Length,
            Rings = p.Where(c => c != '.').Select(Colour).ToList(),
        }).ToList();
        int count = colours > 0 ? colours : defs.SelectMany(d => d.Rings).Distinct().Count();
        return new LevelDefinition { NumberOfColor = count, Poles = defs, hiidenRings = hidden };
    }

    /// <summary>Poles separated by commas: "RBRR,BBRB,....".</summary>
    public static LevelDefinition Of(string poles, int colours = 0) => Of(poles.Split(','), colours);

    /// <summary>R red, G green, B blue, Y yellow, P pink, V violet, S sky blue, O gold.</summary>
    public static ColourEnum Colour(char c) => c switch
    {
        'R' => ColourEnum.Red,
        'G' => ColourEnum.Green,
        'B' => ColourEnum.Blue,
        'Y' => ColourEnum.Yellow,
        'P' => ColourEnum.Pink,
        'V' => ColourEnum.Violet,
        'S' => ColourEnum.SkyBlue,
        'O' => ColourEnum.Gold,
        _ => throw new ArgumentException($"no colour '{c}'"),
    };

    /// <summary>A pole's rings as text, bottom first: the first letter of each colour's name.</summary>
    public static string Stack(PoleScript pole) => string.Concat(pole.Rings.Select(r => r.Colour.ToString()[0]));
}
