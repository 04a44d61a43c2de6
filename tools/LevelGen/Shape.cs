using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>
/// How a level is dealt: its colours, the rings a completed pole holds (every pole has that many
/// slots), the spare poles beyond one per colour, and whether the rings fill the first poles to
/// the top (the spares start empty) or are scattered over all poles (the free room is spread).
/// </summary>
public readonly record struct Shape(int Colours, int Height, int Spares, bool Scattered)
{
    public int Poles => Colours + Spares;
    public int Rings => Colours * Height;
    public override string ToString() => $"{Colours}x{Height}+{Spares}{(Scattered ? " scattered" : "")}";

    /// <summary>
    /// Every shape the files and the board allow: 2 to 9 colours, 3 to 6 rings a pole, one or two
    /// spares, at most 11 poles so the bought extra pole still fits two rows of six. Poles of five
    /// or six slots stand only on boards that stay one row even with the extra pole: in two rows the
    /// front row's tall poles would hide the back row's lower rings from the level's camera.
    /// </summary>
    public static IReadOnlyList<Shape> All { get; } = Enumerate().ToList();

    static IEnumerable<Shape> Enumerate()
    {
        for (int c = 2; c <= 9; c++)
            for (int k = 3; k <= 6; k++)
                for (int e = 1; e <= 2; e++)
                    foreach (bool scattered in new[] { false, true })
                        if (c + e <= 11 && (k <= 4 || c + e + 1 <= BoardLayout.MaxPerRow)) yield return new Shape(c, k, e, scattered);
    }

    /// <summary>The one-hidden-ring level: two colours of three, five poles, one of them holding two rings.</summary>
    public static readonly Shape FirstHidden = new(2, 3, 3, true);
}
