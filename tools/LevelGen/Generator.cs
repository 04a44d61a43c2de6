using System.Diagnostics;
using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>Deals levels for one point of the curve until one is winnable in as many moves as that point asks.</summary>
public static class Generator
{
    public const int MaxTries = 5000;

    /// <summary>Null when no deal out of <see cref="MaxTries"/> passed.</summary>
    public static Candidate? Make(ulong seed, int number, int difficulty, int cap)
    {
        var tier = Curve.At(difficulty);
        var rng = SplitMix.For(seed, number, difficulty);
        for (int tries = 1; tries <= MaxTries; tries++)
        {
            var colours = Dealer.PickColours(rng, tier.Colours);
            var poles = Dealer.Deal(rng, colours, tier.EmptyPoles);
            if (Dealer.HasCompletePole(poles)) continue;
            var level = new LevelDefinition
            {
                Name = $"Level {number}",
                NumberOfChildInPole = Dealer.Height,
                NumberOfColor = tier.Colours,
                hiidenRings = tier.Hidden,
                ExtraPole = tier.ExtraPole,
                Poles = poles,
            };
            // The bound and the fast search settle most deals before the slow one runs: the shortest
            // lies between the bound and the fast way's length, and no fast way means no keeping.
            int bound = Solver.LowerBound(level);
            if (bound > tier.MaxMoves) continue;
            var clock = Stopwatch.StartNew();
            var fast = Solver.FindAny(level);
            double fastMs = clock.Elapsed.TotalMilliseconds;
            if (fast == null || fast.Count < tier.MinMoves) continue;
            clock.Restart();
            var shortest = Solver.Solve(level, cap, out int atLeast);
            double shortestMs = clock.Elapsed.TotalMilliseconds;
            // When the capped search gives up, all that is known is a floor; the window's top can't be checked.
            if (shortest == null && atLeast == int.MaxValue) continue;
            int proven = shortest?.Count ?? Math.Max(atLeast, bound);
            if (proven < tier.MinMoves || shortest?.Count > tier.MaxMoves) continue;
            return new Candidate(level, shortest?.Count, atLeast, fast.Count, bound, tries, shortestMs, fastMs);
        }
        return null;
    }
}
