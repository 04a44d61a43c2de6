using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// "This board can't be won from here": shown when the search proves the board lost, offering only
/// the ways on that are true; never for a board that can still be won; gone once a way on is taken.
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

    static bool Offers(string button) => Watch.Panel!.Transform.Find(button)!.GameObject.ActiveSelf;

    [Theory]
    // Two full poles whose tops differ: lost as they stand, won with one more slot.
    [InlineData(true, 2, new[] { "RG", "GR" }, true)]
    [InlineData(false, 2, new[] { "RG", "GR" }, false)]
    // Poles of three where two complete a colour: no slot of the extra pole ever helps.
    [InlineData(true, 2, new[] { "RGR", "GRG" }, false)]
    public void ALostBoardSaysItCannotBeWonAndOffersThePoleOnlyWhenItsSlotSavesTheBoard(bool extraPole, int completion, string[] poles, bool saved)
    {
        var board = Of(extraPole, completion, 0, poles);
        Settle(board);
        Assert.True(Watch.IsShowing, "no notice on a lost board");
        Assert.Equal("This board can't be won from here", Watch.Panel!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Content);
        // Nothing to take back at the start: no Undo, and the words do not offer one.
        Assert.False(Offers("NoMovesUndo"));
        Assert.True(Offers("NoMovesRestart"));
        Assert.Equal(saved, Offers("NoMovesExtraPole"));
        string expected = saved ? "One more pole slot saves it: +Pole, 300 coins."
            : extraPole ? "Not even one more pole slot would save it. Start the level again."
            : "Start the level again.";
        Assert.Equal(expected, Said);
    }

    [Fact]
    public void OnLevel100AFirstMoveThatLosesIsToldWhileMovesAreStillLegal()
    {
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(100), out var level, out var error), error);
        var board = new Board(level, levelNumber: 100);
        Prefs.SetInt("coin_value", 1000);
        // Pole 2's yellows onto pole 1 bury pole 1's blue under five rings for good.
        board.Move(1, 0);
        Settle(board);
        Assert.True(Watch.IsShowing, "no notice after the move that loses level 100");
        Assert.Equal(DeadEndWatch.Title, Watch.Panel!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("One more pole slot saves it: +Pole, 300 coins.", Said);
        Assert.True(Offers("NoMovesUndo") && Offers("NoMovesExtraPole") && Offers("NoMovesRestart"));
        // 2 to 3 is still legal, and the board is still lost after it.
        board.Move(1, 2);
        Assert.Equal("BBYYBB", board.Stack(2));
        Settle(board);
        Assert.True(Watch.IsShowing);
    }

    [Fact]
    public void WithNoPurchaseLeftItOffersUndoAndRestartOnly()
    {
        var board = Of(true, 2, 1300, "RGR", "GRG");
        for (int i = 0; i < LevelManager.MaxExtraPolePurchases; i++)
        {
            Assert.True(board.Loop.FindObject("NewPoleButton")!.GetComponent<Button>()!.Click());
            board.Seconds(0.2f);
        }
        Assert.Equal(4, LevelManager.instance!.Poles[^1].PoleCount);
        board.Move(0, 2);
        Settle(board);
        Assert.True(Watch.IsShowing);
        Assert.True(Offers("NoMovesUndo"));
        Assert.False(Offers("NoMovesExtraPole"));
        Assert.True(Offers("NoMovesRestart"));
        Assert.Equal("Take moves back, or start the level again.", Said);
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
        Assert.Equal("One more pole slot saves it: +Pole, 300 coins.", Said);
        Assert.True(Offers("NoMovesUndo") && Offers("NoMovesExtraPole") && Offers("NoMovesRestart"));

        // Its Undo is the tool's: 200 coins, and the board can be won again.
        Assert.True(board.Loop.FindObject("NoMovesUndo")!.GetComponent<Button>()!.Click());
        board.Seconds(4f);
        Settle(board);
        Assert.Equal(800, Prefs.GetInt("coin_value"));
        Assert.False(Watch.IsShowing);
    }

    [Fact]
    public void ItsPoleIsTheToolsPoleSamePriceSameChecks()
    {
        var board = Of(true, 2, 250, "RG", "GR");
        Settle(board);
        var press = board.Loop.FindObject("NoMovesExtraPole")!.GetComponent<Button>()!;
        // Short of the price: the tool's own answer, and nothing bought.
        press.Click();
        board.Frames(2);
        Assert.True(board.Loop.FindObject("CoinNotePanel")!.ActiveSelf, "no 'Not enough coins' for the notice's +Pole");
        Assert.Equal(250, Prefs.GetInt("coin_value"));
        Assert.False(LevelManager.instance!.Poles[^1].GameObject.ActiveSelf);

        Prefs.SetInt("coin_value", 300);
        press.Click();
        board.Seconds(0.2f);
        Settle(board);
        Assert.Equal(0, Prefs.GetInt("coin_value"));
        Assert.Equal(1, LevelManager.instance.Poles[^1].PoleCount);
        Assert.False(Watch.IsShowing, "the board the pole saved is still called lost");
    }
}
