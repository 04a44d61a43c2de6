namespace Ringfall.Game;

/// <summary>
/// One difficulty figure from what the solver measures, as a sum of points so that each part can
/// be read off on its own:
/// <list type="bullet">
/// <item>a point per move of the shortest win: the work the level asks for at the very least;</item>
/// <item><see cref="PositionsWeight"/> points per tenfold of reachable positions: how much there is to choose from and get lost in;</item>
/// <item><see cref="TrapsWeight"/> points times the share of trap positions: how easily a careless move ruins the level;</item>
/// <item><see cref="LuckWeight"/> points times the share of games a random player loses: how little the level forgives;</item>
/// <item><see cref="HiddenWeight"/> points times the share of rings that start hidden: how much the player can't see.</item>
/// </list>
/// A sum rather than a product, so that a level that is long but forgiving and one that is short
/// but full of traps can stand side by side at the same figure, and a level with no traps is not
/// scored as trivially easy. The weights put the parts on the scale of the move count: at the top
/// of the shipped set each is worth a fifth to a half of the moves.
/// </summary>
public static class LevelDifficulty
{
    public const double PositionsWeight = 3, TrapsWeight = 30, LuckWeight = 15, HiddenWeight = 10;

    public readonly record struct Parts(double Moves, double Positions, double Traps, double Luck, double Hidden)
    {
        /// <summary>The figure, rounded to hundredths as level files record it.</summary>
        public double Total => Math.Round(Moves + Positions + Traps + Luck + Hidden, 2);
    }

    public static Parts Of(LevelDefinition level, Measured m) => new(
        Math.Max(0, m.Shortest),
        PositionsWeight * Math.Log10(Math.Max(1, m.States)),
        TrapsWeight * m.TrapShare,
        LuckWeight * (1 - m.RandomWinRate),
        level.hiidenRings ? HiddenWeight * HiddenShare(level) : 0);

    /// <summary>Rings that start hidden: every ring below the top of its pole.</summary>
    public static int HiddenRings(LevelDefinition level) => level.hiidenRings ? level.Poles.Sum(p => Math.Max(0, p.Rings.Count - 1)) : 0;

    static double HiddenShare(LevelDefinition level)
    {
        int rings = level.Poles.Sum(p => p.Rings.Count);
        return rings == 0 ? 0 : (double)HiddenRings(level) / rings;
    }
}
