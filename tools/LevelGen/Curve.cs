namespace Ringfall.LevelGen;

/// <summary>
/// The difficulty curve: difficulty N is how hard level N of the game is. A colour joins every
/// eight levels, from two (levels 1 to 3) up to nine (levels 52 on). Within each run of one colour
/// count the shortest solution grows by about three moves, so each colour's first levels ease the
/// player in and its last ones stretch them.
/// </summary>
public static class Curve
{
    public const int MaxColours = 9;
    /// <summary>Hidden rings start once the player knows the board well, then come every third level.</summary>
    public const int FirstHidden = 10;
    /// <summary>The first two levels teach the board; the extra pole is offered from the third.</summary>
    public const int FirstExtraPole = 3;

    public static int ColoursAt(int difficulty) => Math.Min(MaxColours, 2 + (Math.Max(1, difficulty) + 4) / 8);

    public static Tier At(int difficulty)
    {
        int d = Math.Max(1, difficulty);
        int colours = ColoursAt(d);
        // The first level of this colour count, to place d within its run.
        int first = d;
        while (first > 1 && ColoursAt(first - 1) == colours) first--;
        int step = Math.Min(7, d - first);
        // Two colours with two spare poles sort themselves; one spare keeps them a puzzle.
        int empties = colours <= 2 ? 1 : 2;
        // Random deals of c colours mostly need about 3c-3 to 3c+2 moves: ask for the easier part of that
        // range early in the run and the harder part late.
        int minMoves = colours <= 2 ? 4 + step : 3 * colours - 2 + 3 * step / 7;
        // A narrow window keeps the run climbing instead of a lucky long deal early and a short one late.
        int maxMoves = minMoves + (colours <= 2 ? 1 : 2);
        bool hidden = d >= FirstHidden && (d - FirstHidden) % 3 == 0;
        return new Tier(colours, empties, minMoves, maxMoves, hidden, d >= FirstExtraPole);
    }
}
