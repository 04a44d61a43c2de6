using Ringfall.Game;

namespace Ringfall.Desktop.Bench;

/// <summary>
/// Boards bigger than any level file may hold, for the benchmarks' figures of how cost grows with
/// the board: all poles but two full with four rings, the colours cycled and shuffled by a seed.
/// The benchmark runner compiles this same file, so the window and the headless figures see one deal.
/// </summary>
public static class BoardDeal
{
    public static LevelDefinition Of(int poles, int seed = 17)
    {
        var colours = Enum.GetValues<ColourEnum>();
        int full = Math.Max(1, poles - 2);
        var rings = new List<ColourEnum>();
        for (int i = 0; i < full; i++) rings.AddRange(Enumerable.Repeat(colours[i % colours.Length], 4));
        var random = new Random(seed);
        for (int i = rings.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (rings[i], rings[j]) = (rings[j], rings[i]);
        }
        return new LevelDefinition
        {
            Name = $"{poles} poles",
            NumberOfChildInPole = 4,
            NumberOfColor = Math.Min(full, colours.Length),
            Segments = 12,
            Poles = Enumerable.Range(0, poles).Select(p => new PoleDefinition
            {
                Slots = 4,
                Rings = p < full ? rings.GetRange(p * 4, 4) : new List<ColourEnum>(),
            }).ToList(),
        };
    }
}
