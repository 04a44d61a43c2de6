using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>
/// The spread of figures each shape deals, measured once on a few boards of a fixed seed, so that
/// a level only tries shapes that can reach its point of the curve.
/// </summary>
public sealed class Calibration
{
    const int Boards = 8;
    readonly Dictionary<Shape, (double Low, double High)> spread = new();

    public static Calibration Make(ulong seed)
    {
        var c = new Calibration();
        var results = new (double, double)[Shape.All.Count];
        Parallel.For(0, Shape.All.Count, i =>
        {
            var shape = Shape.All[i];
            var rng = new SplitMix(seed ^ (0xCA11B8A7E0000000UL + (ulong)i));
            double low = double.MaxValue, high = double.MinValue;
            for (int b = 0, kept = 0; b < Boards * 3 && kept < Boards; b++)
            {
                var level = Generator.Build(rng, shape, 0, hidden: false, extraPole: false);
                if (level == null) continue;
                var m = Solver.Measure(level, Generator.MaxStates);
                if (!m.Complete || m.Shortest <= 0) continue;
                double d = LevelDifficulty.Of(level, m).Total;
                kept++;
                low = Math.Min(low, d);
                high = Math.Max(high, d);
            }
            results[i] = (low, high);
        });
        for (int i = 0; i < Shape.All.Count; i++) c.spread[Shape.All[i]] = results[i];
        return c;
    }

    /// <summary>Whether boards of <paramref name="shape"/> have measured near the window; hidden rings add up to <see cref="LevelDifficulty.HiddenWeight"/>.</summary>
    public bool CanReach(Shape shape, (double Low, double High) window, bool hidden)
    {
        var (low, high) = spread[shape];
        if (low > high) return false;
        double extra = hidden ? LevelDifficulty.HiddenWeight : 0;
        return high + extra >= window.Low * 0.95 && low <= window.High * 1.05;
    }
}
