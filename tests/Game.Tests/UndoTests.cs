/*
 * Checks the paid undo, LevelManager.reverseButton: its price of 200 coins, what it restores, and
 * when it declines to charge. A test makes its drops with board.Move or board.Tap, sets the coin
 * balance, calls the button and lets time run before reading the stacks, because the rings travel
 * back over several frames. The balance lives in Prefs under "coin_value".
 */
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class UndoTests
{
    /// <summary>
    /// Strings read from the bottom up with dots for free slots: "GRR." has green at the bottom,
    /// two reds above it and room for one more.
    /// </summary>
    static Board Level(params string[] poles)
    {
        var board = new Board(Board.Level(poles, colours: 1));
        return board;
    }

    static LevelManager Manager => LevelManager.instance!;

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void TheUndoCosts200AndNothingBelowIt(int coins, bool undone)
    {
        // The move leaves G on the first pole. With 200 coins the undo brings back GRR and leaves
        // 0; with 199 both the stack and the coins stay as they are.
        var board = Level("GRR.", "R...", "BBB.");
        board.Move(0, 1);
        Prefs.SetInt("coin_value", coins);
        Manager.reverseButton();
        board.Seconds(2f);
        Assert.Equal(undone ? 0 : coins, Prefs.GetInt("coin_value"));
        Assert.Equal(undone ? "GRR" : "G", board.Stack(0));
        board.AssertConsistent();
    }

    [Fact]
    public void AnUndoRestoresOrderAndCountAndLeavesTheRingsJustAboveTheirSlots()
    {
        var board = Level("GYR.", "....", "BBB.");
        board.Move(0, 1);
        Prefs.SetInt("coin_value", 1000);
        Manager.reverseButton();
        board.Seconds(2f);
        Assert.Equal("GYR", board.Stack(0));
        Assert.Equal("", board.Stack(1));
        Assert.Equal(800, Prefs.GetInt("coin_value"));
        var ring = board[0].Rings[2];
        var slot = board[0].ChildPolePos[2];
        // Index 2 is the top ring, which comes to rest 0.038 above its slot and not exactly on it;
        // the check holds to four decimals.
        Assert.Equal(slot.Position.Y + 0.038f, ring.Transform.Position.Y, 4);
        Assert.False(SoundManager.instance!.ReverseActive);
        board.AssertConsistent();
    }

    [Fact]
    public void TwoUndosTakeBackTheLastTwoDropsLatestFirst()
    {
        var board = Level("GYY.", "....", "BBB.", "....");
        board.Move(0, 1); // YY
        board.Move(0, 3); // G
        // Exactly two undos' worth, so the final 0 shows that each one was charged once.
        Prefs.SetInt("coin_value", 400);
        Manager.reverseButton();
        board.Seconds(1.5f);
        Assert.Equal("G", board.Stack(0));
        Manager.reverseButton();
        board.Seconds(1.5f);
        Assert.Equal("GYY", board.Stack(0));
        Assert.Equal(0, Prefs.GetInt("coin_value"));
        Assert.False(SoundManager.instance!.ReverseActive);
        board.AssertConsistent();
    }

    [Fact]
    public void AfterAPartialDropOnlyTheRingsThatMovedComeBack()
    {
        var board = Level("GRRR", "BBR.", "GGB.");
        // BBR. has one free slot, so one of the three reds moves. Taking back the whole run of
        // three would pull the red that was already on BBR as well.
        board.Move(0, 1);
        Assert.Equal("GRR", board.Stack(0));
        Prefs.SetInt("coin_value", 200);
        Manager.reverseButton();
        board.Seconds(1.5f);
        Assert.Equal("GRRR", board.Stack(0));
        Assert.Equal("BBR", board.Stack(1));
        board.AssertConsistent();
    }

    [Fact]
    public void NoCoinsAreChargedWhenThereIsNothingToUndo()
    {
        var board = Level("GRR.", "B...", "BBB.");
        Prefs.SetInt("coin_value", 500);
        SoundManager.instance!.ReverseActive = true; // even if the button looked usable
        using var capture = Log.Capture();
        Manager.reverseButton();
        Assert.Equal(500, Prefs.GetInt("coin_value"));
        Assert.True(capture.Contains(LogLevel.Error, "No data found in the stack!"));
    }

    [Fact]
    public void AnUndoWhileTheRingsAreStillArrivingWaitsForThem()
    {
        var board = Level("GRR.", "....", "BBB.");
        board.Tap(0);
        // Two frames start the lift and ten more leave the rings in flight, so the first
        // reverseButton call changes nothing. The same call after 3 s of settling goes through and
        // takes the 200.
        board.Frames(2);
        board.Tap(1);
        board.Frames(10);
        Prefs.SetInt("coin_value", 200);
        Manager.reverseButton();
        Assert.Equal(200, Prefs.GetInt("coin_value"));
        board.Seconds(3f);
        Manager.reverseButton();
        board.Seconds(2f);
        Assert.Equal(0, Prefs.GetInt("coin_value"));
        Assert.Equal("GRR", board.Stack(0));
        board.AssertConsistent();
    }

    [Fact]
    public void AnUndoWhileALiftIsUpPutsTheLiftBackFirst()
    {
        var board = Level("GRR.", "Y...", "BBB.", "....");
        board.Move(0, 3); // RR onto the empty pole
        board.Tap(3);     // lift them again
        board.Frames(5);
        Prefs.SetInt("coin_value", 200);
        Manager.reverseButton();
        // Checked with no frame in between: the lift is cancelled within the call itself, before
        // the rings travel back to the first pole.
        Assert.False(Board.Coordinator.Upward);
        board.Seconds(2f);
        Assert.Equal("GRR", board.Stack(0));
        Assert.Equal("", board.Stack(3));
        // the next drop acts on a consistent board
        board.Move(0, 3);
        board.AssertConsistent();
        Assert.Equal("RR", board.Stack(3));
    }

    [Fact]
    public void ARevealedRingStaysRevealedAfterAnUndo()
    {
        var board = new Board(Board.Level(["GBRR", "....", "GGB.", "B..."], colours: 1, hidden: true));
        // Moving RR away uncovers the blue ring at index 1 and turns its mark off. The undo covers
        // it again with RR, and the mark must not return.
        board.Move(0, 1);
        Assert.False(board[0].Rings[1].QuestainMark!.ActiveSelf);
        Prefs.SetInt("coin_value", 200);
        Manager.reverseButton();
        board.Seconds(2f);
        Assert.False(board[0].Rings[1].QuestainMark!.ActiveSelf);
        Assert.Equal(ColourEnum.Blue, board[0].Rings[1].Colour);
    }
}
