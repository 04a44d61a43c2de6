using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// "No moves left": shown when the search proves the board lost, with the extra pole's chance
/// told apart; never for a board that can still be won; gone once a way on is taken.
/// </summary>
public class DeadEndTests
{
    static Board Of(bool extraPole, int completion, int coins, params string[] poles)
    {
        var shape = Board.Level(poles);
        var level = new LevelDefinition { NumberOfColor = shape.NumberOfColor, NumberOfChildInPole = completion, ExtraPole = extraPole, Poles = shape.Poles };
        var board = new Board(level);
        Prefs.SetInt("coin_value", coins);
        return board;
    }

    /// <summary>Frames, each after the search has answered the latest question, as the hint's tests do.</summary>
    static void Settle(Board board, int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(DeadEndSearch.Shared.WaitSettled(TimeSpan.FromMinutes(1)), "the search did not finish");
            board.Frames(1);
        }
    }

    static DeadEndWatch Watch => DeadEndWatch.instance!;

    static string Said => Watch.Message!.Content;

    [Theory]
    // Two full poles whose tops differ: lost as they stand, won with one more slot.
    [InlineData(true, "An extra pole slot can still save this board.", true)]
    [InlineData(false, "Take moves back, or start the level again.", false)]
    public void ALostBoardSaysSoAndTellsWhetherTheExtraPoleWouldSaveIt(bool extraPole, string message, bool offersPole)
    {
        using var log = Log.Capture();
        var board = Of(extraPole, 2, 0, "RG", "GR");
        Settle(board);
        Assert.True(Watch.IsShowing, "no 'No moves left' on a lost board");
        Assert.Equal(message, Said);
        Assert.Equal(offersPole, Watch.ExtraPoleButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(20)]
    public void AShippedLevelStartsWithoutIt(int number)
    {
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(number), out var level, out var error), error);
        var board = new Board(level, levelNumber: number);
        Settle(board, 5);
        Assert.False(Watch.IsShowing, $"'No moves left' at the start of level {number}");
    }

    [Fact]
    public void ABoardOfTwentyPolesIsJudgedWholeNotByItsFirstSixteen()
    {
        // The first sixteen poles alone are stuck; the four empty poles after them free every top.
        var poles = Enumerable.Range(0, 16).Select(i => i % 2 == 0 ? "RG" : "GR").Concat(Enumerable.Repeat("..", 4)).ToArray();
        var board = Of(false, 2, 0, poles);
        Settle(board, 5);
        Assert.False(Watch.IsShowing, "'No moves left' on a board with four empty poles");
    }

    [Fact]
    public void ABoardThatCanStillBeWonSaysNothingAndAMoveIntoADeadEndBringsItOnUntilUndone()
    {
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(3), out var level3, out var error), error);
        var board = new Board(level3, levelNumber: 3);
        Prefs.SetInt("coin_value", 1000);
        Settle(board, 10);
        Assert.False(Watch.IsShowing, "the level's start can be won");
        // Five moves that leave YBBB, YB and YY: no drop has room for a top run any more.
        foreach (var (from, to) in new[] { (0, 2), (1, 2), (0, 1), (2, 0), (1, 2) })
        {
            board.Move(from, to);
            Settle(board);
            if (board.Stack(0) != "YBBB") Assert.False(Watch.IsShowing, $"'No moves left' after {from + 1} to {to + 1}, while the board can be won");
        }
        Assert.Equal(["YBBB", "YB", "YY"], new[] { board.Stack(0), board.Stack(1), board.Stack(2) });
        Assert.True(Watch.IsShowing);
        Assert.Equal("An extra pole slot can still save this board.", Said);

        // Its Undo is the tool's: 200 coins, and the board can be won again.
        Assert.True(board.Loop.FindObject("NoMovesUndo")!.GetComponent<Button>()!.Click());
        board.Seconds(4f);
        Settle(board);
        Assert.Equal(800, Prefs.GetInt("coin_value"));
        Assert.False(Watch.IsShowing);
    }
}
