using System.Diagnostics;
using Ringfall.Game;

namespace Ringfall.Bench;

/// <summary>
/// How the cost grows with the board: boards of 11, 20 and 40 poles (the busiest shipped level's
/// size, then bigger deals of four-ring poles with two empty), the game's update per frame at rest
/// and with lifts, and the hint's search and the dead-end check with the game's own bounds.
/// </summary>
public static class Growth
{
    public static readonly int[] Sizes = [11, 20, 40];

    public sealed record Figures(int Poles, int Rings, double IdleUs, double LiftUs, double HintMs, double HintMb, string HintResult, int StateLimit,
        double DeadEndMs, string DeadEndResult);

    public static LevelDefinition Board(int poles) => Ringfall.Desktop.Bench.BoardDeal.Of(poles);

    public static Figures Measure(int poles, LevelDefinition level, bool quick)
    {
        var board = new HeadlessBoard(level, 1);
        board.Open(level, 1);
        board.Step(240);
        int frames = quick ? 600 : 2400;
        var clock = Stopwatch.StartNew();
        board.Step(frames);
        double idle = clock.Elapsed.TotalMilliseconds * 1000 / frames;

        // Every full pole's top lifted and put back, one after another, as a player trying moves.
        long stepped = 0;
        clock.Restart();
        for (int round = 0; round < (quick ? 1 : 3); round++)
            for (int p = 0; p < poles - 2; p++)
            {
                board.Tap(p);
                board.Step(40);
                board.Tap(p);
                board.Step(40);
                stepped += 80;
            }
        double lift = clock.Elapsed.TotalMilliseconds * 1000 / stepped;

        // The hint's search exactly as the game starts it, on a thread of its own.
        int within = Solver.StatesWithin(level, MoveHint.SearchMemoryBytes);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        clock.Restart();
        var shortest = Solver.Solve(level, Math.Min(MoveHint.ShortestSearchLimit, within));
        var moves = shortest ?? Solver.FindAny(level, Math.Min(1_000_000, within));
        double hintMs = clock.Elapsed.TotalMilliseconds;
        double mb = (GC.GetTotalAllocatedBytes(precise: true) - before) / 1048576.0;
        string result = shortest != null ? $"shortest, {shortest.Count} moves" : moves != null ? $"a solution, {moves.Count} moves" : "gave up";
        var (deadEndMs, deadEnd) = DeadEnd(level);
        return new Figures(poles, level.Poles.Sum(p => p.Rings.Count), idle, lift, hintMs, mb, result, within, deadEndMs, deadEnd);
    }

    /// <summary>
    /// The dead-end check exactly as the game asks it: the board copied into the search's buffers,
    /// judged on the search's own thread (as it stands, and with one more extra-pole slot when lost),
    /// timed from the question to the answer, the thread's idle poll included.
    /// </summary>
    static (double Ms, string Result) DeadEnd(LevelDefinition level)
    {
        var search = new DeadEndSearch();
        int n = level.Poles.Count;
        var slots = level.Poles.Select(p => p.Slots).ToArray();
        var counts = level.Poles.Select(p => p.Rings.Count).ToArray();
        var rings = new int[n * DeadEndSearch.MaxSlots];
        for (int p = 0; p < n; p++)
            for (int k = 0; k < counts[p]; k++) rings[p * DeadEndSearch.MaxSlots + k] = (int)level.Poles[p].Rings[k];
        var clock = Stopwatch.StartNew();
        long id = search.Ask(n, slots, counts, rings, level.NumberOfColor, level.NumberOfChildInPole, 1);
        if (id < 0 || !search.WaitSettled(TimeSpan.FromMinutes(2)) || !search.TryAnswer(id, out var now, out var withExtra))
            return (double.NaN, "no answer");
        double ms = clock.Elapsed.TotalMilliseconds;
        string said = now switch
        {
            DeadEndSearch.Verdict.Winnable => "can be won",
            DeadEndSearch.Verdict.Lost => withExtra == DeadEndSearch.Verdict.Winnable ? "lost, saved by an extra slot" : "lost",
            _ => $"gave up after {DeadEndSearch.StateLimit} boards",
        };
        return (ms, said);
    }
}
