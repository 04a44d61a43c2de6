/*
 * Plays the shipped levels one after another on a real board. For each, LevelFile loads the level,
 * Solver finds its moves, and SolverPlayer taps them out on the board's clock until the winning
 * canvas shows.
 */
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class PlayThroughTests
{
    /// <summary>Every shipped level is won by tapping its poles in the order of a solution.</summary>
    [Fact]
    public void EveryShippedLevelIsWonThroughTapsOnTheRealScene()
    {
        int levels = ShippedLevels.Count();
        Assert.Equal(300, levels);
        long frames = 0;
        for (int n = 1; n <= levels; n++)
        {
            Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(n), out var level, out var error), error);
            var moves = Solver.FindAny(level);
            Assert.NotNull(moves);
            var board = new Board(level, fps: 30, levelNumber: n);
            // At 30 frames a second, 30 * 20 frames gives a wait 20 s of game time before the
            // level counts as stuck.
            frames += LevelPlay.Play(board.Clock, new SolverPlayer(board.Loop, board.Poles, moves!), waitLimit: 30 * 20, $"level {n}");
            frames += board.Clock.StepUntil(() => Board.Coordinator.WinningCanvas!.ActiveSelf, 30 * 20, $"level {n}: the win");
            Assert.False(Board.Coordinator.timerBool);
            Assert.Equal(1, Prefs.GetInt("Level"));
            board.AssertConsistent();
        }
        Console.WriteLine($"{levels} levels won in {frames} frames");
    }
}
