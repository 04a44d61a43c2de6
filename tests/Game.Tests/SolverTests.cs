using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class SolverTests
{
    /// <summary>Poles as texts such as "RRGB" (bottom first) or "RR..": the length is the slot count, '.' an empty slot.</summary>
    static LevelDefinition Deal(string poles, int colours) => TextLevel.Of(poles, colours);

    static string Text(List<ColourEnum>[] poles) => string.Join(",", poles.Select(p => string.Concat(p.Select(c => c.ToString()[0]))));

    [Theory]
    // The guided level: RR out, B onto B, R onto RR, BB onto BB, last R home.
    [InlineData("RBRR,BBRB,....", 2, 5)]
    // The same deal with the spare pole first, so the searches' pole order differs from the file's.
    [InlineData("....,RBRR,BBRB", 2, 5)]
    // Only a drop of one of the three reds completes the pole.
    [InlineData("GRRR,RRR.", 1, 1)]
    [InlineData("RRRR,....", 1, 0)]
    // No pole takes any top ring.
    [InlineData("RGRG,GRGR", 2, -1)]
    // Emptying the completed red pole onto the long one would free a spare and win in four;
    // a completed pole is never lifted from, so nothing moves at all.
    [InlineData("RRRR,R.......,GGGB,BBBG", 2, -1)]
    public void BothSearchesAgreeOnWhetherAndHowSoonADealIsWon(string poles, int colours, int shortest)
    {
        var level = Deal(poles, colours);
        var best = Solver.Solve(level);
        var any = Solver.FindAny(level);
        if (shortest < 0)
        {
            Assert.Null(best);
            Assert.Null(any);
            return;
        }
        Assert.NotNull(best);
        Assert.NotNull(any);
        Assert.Equal(shortest, best.Count);
        Assert.True(any.Count >= shortest);
        Assert.Null(Solver.Simulate(level, best));
        Assert.Null(Solver.Simulate(level, any));
        Assert.InRange(Solver.LowerBound(level), 0, shortest);
    }

    [Fact]
    public void AGiveUpSaysHowManyMovesAreAtLeastNeeded()
    {
        var level = Deal("RBRR,BBRB,....", 2);
        Assert.Null(Solver.Solve(level, 4, out int atLeast));
        Assert.InRange(atLeast, 1, 5);
        Assert.NotNull(Solver.Solve(level, 1000, out _));
    }

    [Theory]
    [InlineData("GRRR,RR..", 0, 1, 2, "GR,RRRR")]   // room for two of the three
    [InlineData("GRRR,....", 0, 1, 3, "G,RRR")]
    [InlineData("GRRR,G...", 0, 1, 0, "GRRR,G")]    // other colour on top
    [InlineData("GRRR,RBBR", 0, 1, 0, "GRRR,RBBR")] // full
    [InlineData("....,RR..", 0, 1, 0, ",RR")]       // nothing to lift
    [InlineData("RRRR,R...", 0, 1, 0, "RRRR,R")]    // completed poles stay
    [InlineData("R...,RRRR", 0, 1, 0, "R,RRRR")]
    [InlineData("RR..,R...", 0, 0, 0, "RR,R")]
    [InlineData("RR..,R...", 0, 2, 0, "RR,R")]
    public void AMoveDropsWhatFitsOrNothing(string poles, int from, int to, int moved, string after)
    {
        var level = Deal(poles, 1);
        var board = Solver.StartOf(level);
        Assert.Equal(moved, Solver.Apply(level, board, new Solver.Move(from, to)));
        Assert.Equal(after, Text(board));
    }

    [Theory]
    [InlineData("1>0", "move 1 (1 to 0) is not legal")]
    [InlineData("0>2", "not won after 1 moves")]
    [InlineData("0>2,1>0,1>2,0>1,0>2,0>1", "already won before move 6")]
    public void AReplayNamesTheFirstThingWrong(string moves, string problem)
    {
        var level = Deal("RBRR,BBRB,....", 2);
        var list = moves.Split(',').Select(m => new Solver.Move(m[0] - '0', m[2] - '0')).ToList();
        Assert.Contains(problem, Solver.Simulate(level, list));
    }

    [Theory]
    // One move wins: two positions, no traps, every random game won.
    [InlineData("GRRR,RRR.", 1, 1, 2, 0, 200)]
    // Nothing moves: the start is the only position and a trap.
    [InlineData("RGRG,GRGR", 2, -1, 1, 1, 0)]
    // Starts won: nothing to walk.
    [InlineData("RRRR,....", 1, 0, 1, 0, 200)]
    // The guided level: two of its ten positions can no longer be won, and a random player wins about half its games.
    [InlineData("RBRR,BBRB,....", 2, 5, 10, 2, 104)]
    public void TheMeasureCountsPositionsTrapsAndARandomPlayersWins(string poles, int colours, int shortest, int states, int traps, int wins)
    {
        var m = Solver.Measure(Deal(poles, colours));
        Assert.True(m.Complete);
        Assert.Equal((shortest, states, traps, wins), (m.Shortest, m.States, m.Traps, m.RandomWins));
        Assert.Equal(Solver.RandomTries, m.RandomTries);
    }

    [Fact]
    public void TheMeasureDoesNotDependOnPoleOrderAndOnlyItsRandomGamesOnColourNames()
    {
        const string deal = "RBGY,YGBR,BRYG,GYRB,....,....";
        var m = Solver.Measure(Deal(deal, 4));
        Assert.Equal(m, Solver.Measure(Deal(string.Join(",", deal.Split(',').Reverse()), 4)));
        var renamed = Solver.Measure(Deal(deal.Replace('R', 'x').Replace('Y', 'R').Replace('x', 'Y'), 4));
        Assert.Equal((m.Shortest, m.States, m.Traps), (renamed.Shortest, renamed.States, renamed.Traps));
        // A search that stops at its limit says so and claims no traps or wins.
        var capped = Solver.Measure(Deal(deal, 4), maxStates: 50);
        Assert.False(capped.Complete);
        Assert.Equal((0, 0), (capped.Traps, capped.RandomWins));
    }
}
