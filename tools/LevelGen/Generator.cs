using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>Deals levels for one place of the curve until one measures inside its window.</summary>
public static class Generator
{
    public const int MaxDeals = 4000;
    /// <summary>Every shipped level's positions are all counted; a deal with more is not kept.</summary>
    public const int MaxStates = 1_500_000;
    /// <summary>Boards tried of one shape before the next shape gets its turn.</summary>
    const int DealsPerShape = 60;

    /// <summary>
    /// Level <paramref name="number"/> of a set of <paramref name="last"/>: made from the seed alone,
    /// so any level can be made again on its own. <paramref name="salt"/> moves on to other deals
    /// when the first find repeats an earlier level. Null when no deal fitted.
    /// </summary>
    public static Candidate? Make(ulong seed, int number, int last, Calibration calibration, int salt = 0)
    {
        var rng = SplitMix.For(seed, number, salt);
        var window = Curve.Window(number, last);
        bool hidden = Curve.IsHidden(number);
        int maxHidden = Curve.MaxHidden(number);
        bool breather = Curve.IsBreather(number);
        IReadOnlyList<Shape> shapes = number == Curve.FirstHidden
            ? new[] { Shape.FirstHidden }
            : Shape.All.Where(s => calibration.CanReach(s, window, hidden)).ToList();
        var order = shapes.ToList();
        rng.Shuffle(order);
        int deals = 0;
        for (int round = 0; deals < MaxDeals && order.Count > 0; round++)
        {
            var shape = order[round % order.Count];
            for (int d = 0; d < DealsPerShape && deals < MaxDeals; d++)
            {
                deals++;
                var level = Build(rng, shape, number, hidden, number >= Curve.FirstExtraPole);
                if (level == null || LevelDifficulty.HiddenRings(level) > maxHidden) continue;
                var m = Solver.Measure(level, MaxStates);
                if (!m.Complete || m.Shortest <= 0) continue;
                var parts = LevelDifficulty.Of(level, m);
                if (parts.Total < window.Low || parts.Total > window.High) continue;
                return new Candidate(level, shape, m, parts, breather, deals);
            }
        }
        return null;
    }

    /// <summary>One deal of a shape as a level, or null when a pole starts complete.</summary>
    public static LevelDefinition? Build(SplitMix rng, Shape shape, int number, bool hidden, bool extraPole)
    {
        var colours = Dealer.PickColours(rng, shape.Colours);
        var poles = Dealer.Deal(rng, shape, colours);
        if (Dealer.HasCompletePole(poles)) return null;
        return new LevelDefinition
        {
            Name = $"Level {number}",
            Tip = hidden && number == Curve.FirstHidden ? Curve.HiddenTip : "",
            NumberOfChildInPole = shape.Height,
            NumberOfColor = shape.Colours,
            hiidenRings = hidden,
            ExtraPole = extraPole,
            Poles = poles,
        };
    }
}
