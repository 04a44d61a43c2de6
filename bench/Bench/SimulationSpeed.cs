using System.Diagnostics;
using Ringfall.Game;

namespace Ringfall.Bench;

/// <summary>
/// Every shipped level played to its win, headless, with the solver's moves tapped in at 1/120 s
/// frames: how many seconds of play the machine simulates in one second.
/// </summary>
public static class SimulationSpeed
{
    public sealed record Figures(int Levels, long Frames, double SimulatedSeconds, double WallSeconds)
    {
        public double Speed => SimulatedSeconds / WallSeconds;
    }

    /// <summary>One pass over every level; the first pass in a process also pays for compiling the game's code.</summary>
    public static Figures Run()
    {
        int count = ShippedLevels.Count();
        // Solutions are worked out first: the solver is a content tool, not part of play.
        var levels = new List<(LevelDefinition Level, List<Solver.Move> Moves)>();
        for (int n = 1; n <= count; n++)
        {
            var level = BusyLevel.Load(n);
            levels.Add((level, Solver.FindAny(level) ?? throw new InvalidDataException($"level {n} has no solution")));
        }
        var board = new HeadlessBoard(levels[0].Level, 1);
        var clock = Stopwatch.StartNew();
        for (int n = 1; n <= count; n++)
        {
            board.Open(levels[n - 1].Level, n);
            board.Play(levels[n - 1].Moves);
            board.StepUntil(() => HeadlessBoard.Won, "the winning screen");
        }
        clock.Stop();
        return new Figures(count, board.Frames, board.Frames * (double)HeadlessBoard.FrameDuration, clock.Elapsed.TotalSeconds);
    }
}
