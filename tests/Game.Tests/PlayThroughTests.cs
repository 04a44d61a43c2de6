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
            foreach (var move in moves!)
            {
                var from = board[move.From];
                var to = board[move.To];
                frames += WaitUntil(board, () => !Busy(from) && !Busy(to) && !board.Coordinator.Upward);
                board.Tap(move.From);
                board.Frames(1);
                Assert.True(board.Coordinator.Upward, $"level {n}: pole {move.From + 1} did not lift");
                board.Tap(move.To);
                board.Frames(1);
                frames += 2;
            }
            frames += WaitUntil(board, () => board.Coordinator.WinningCanvas!.ActiveSelf);
            Assert.False(board.Coordinator.timerBool);
            Assert.Equal(1, Prefs.GetInt("Level"));
            board.AssertConsistent();
        }
        Console.WriteLine($"{levels} levels won in {frames} frames");
    }

    static bool Busy(PoleScript pole) => pole.receving || pole.isExpanding || pole.moving;

    static int WaitUntil(Board board, Func<bool> condition)
    {
        int frames = 0;
        while (!condition())
        {
            board.Frames(1);
            if (++frames > 30 * 20) throw new TimeoutException("the board never settled");
        }
        return frames;
    }
}
