/*
 * Checks the rules for moving rings between poles on small boards. A pole is written as a string
 * from bottom to top, a letter for a ring and a dot for a free place, so its length is its
 * capacity. A first tap lifts a run, and a second tap drops it or sends it back. Rings fly and
 * waits run over game time, so the frames stepped between taps are part of each case.
 */
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class PoleRulesTests
{
    /// <summary>
    /// In "RRGR" the green ring cuts the top red off from the two below, so the run is 1.
    /// </summary>
    [Theory]
    [InlineData("RRRR", 4)]
    [InlineData("BGRR", 2)]
    [InlineData("RRGR", 1)]
    public void ALiftTakesTheWholeTopRunOfOneColour(string pole, int lifted)
    {
        var board = Board.Of(pole, "....");
        board.Tap(0);
        Assert.True(Board.Coordinator.Upward);
        Assert.Equal(lifted, Board.Coordinator.MovingRingList.Count);
        Assert.Equal(lifted, Board.Coordinator.NumberOfRingsAvailable);
        Assert.Same(board[0].GameObject, Board.Coordinator.FirstPole);
    }

    [Fact]
    public void APartialDropMovesWhatFitsAndTheRestSettlesBack()
    {
        // Three reds are lifted but pole 1 has one free place, so one ring moves and two go back.
        var board = Board.Of("GRRR", "BBR.", "GGBB");
        board.Tap(0);
        board.Frames(2);
        board.Tap(1);
        board.Frames(1);
        // The record is there one frame after the drop, and holds the ring that moved, not the
        // three that were lifted.
        var record = TransferData.instance!.stackList.Single();
        Assert.Single(record.RingsMoved);
        board.Seconds(4);
        Assert.Equal("GRR", board.Stack(0));
        Assert.Equal("BBRR", board.Stack(1));
        Assert.False(board[0].moving);
        Assert.False(Board.Coordinator.Upward);
        board.AssertConsistent();
    }

    [Theory]
    [InlineData("RRGG", "GGBB")] // full target
    [InlineData("RR..", "GB..")] // other colour on top
    public void NoRoomReturnsTheRunAndRecordsNothing(string source, string target)
    {
        var board = Board.Of(source, target);
        board.Tap(0);
        board.Frames(2);
        board.Tap(1);
        board.Seconds(2);
        Assert.Empty(TransferData.instance!.stackList);
        Assert.False(SoundManager.instance!.ReverseActive);
        Assert.False(Board.Coordinator.Upward);
        // With FirstPole cleared, the next tap starts a new lift instead of naming a target.
        Assert.Null(Board.Coordinator.FirstPole);
        Assert.Equal(source.Replace(".", ""), board.Stack(0));
        // the source can be lifted again once its animation is over
        board.Tap(0);
        Assert.True(Board.Coordinator.Upward);
    }

    [Fact]
    public void TappingTheSourceAgainReturnsAtOnceAndCanBeLiftedAgain()
    {
        var board = Board.Of("BBRR", "....");
        board.Tap(0);
        board.Frames(3);
        board.Tap(0);
        Assert.False(Board.Coordinator.Upward);
        Assert.False(board[0].isExpanding);
        board.Seconds(2);
        Assert.DoesNotContain(30, board.Haptics.Calls); // the lift's closing vibration never came
        board.Tap(0);
        Assert.True(Board.Coordinator.Upward);
    }

    [Fact]
    public void ADropOnAnEmptyPoleTakesAtMostItsCapacity()
    {
        var board = Board.Of("GRRR", "..");
        board.Move(0, 1);
        Assert.Equal("RR", board.Stack(1));
        Assert.Equal("GR", board.Stack(0));
        board.AssertConsistent();
    }

    [Fact]
    public void AFullPoleOfOneColourWithAnotherCapacityNeverCompletes()
    {
        var board = new Board(Board.Level(["RRR", "RB...", "BBB."], colours: 1));
        // The blue ring joins the other blues, which leaves a lone red on pole 1.
        board.Move(1, 2);
        Assert.True(board[1].Rings.All(r => r.Colour == ColourEnum.Red));
        // Pole 0 already holds 3 rings of 3, so the red finds no room there.
        board.Move(1, 0);
        // Being full and of one colour is not enough for a pole to count as won.
        Assert.False(board[0].CheckWinningCondition());
        Assert.False(board[0].completed);
    }

    /// <summary>
    /// At 60 frames a second a ring takes 24 frames, and 1.46 s is 87.6 frames, rounded up to 88: 2
    /// × 24 + 88 + 1 = 137.
    /// </summary>
    [Theory]
    [InlineData(120, 273)] // 0.4 s per ring: 48 frames each, then 1.46 s: 176 frames, then one frame
    [InlineData(60, 137)]
    public void CompletionIsTestedOneFrameAfterTheArrivalWait(int fps, int expectedFrames)
    {
        // Two rings arrive: 0.4 × 2 + 0.23 × 2 + 1 = 2.26 s after the drop, plus one frame.
        var board = new Board(Board.Level(["RR..", "BBRR", "B..."], colours: 1), fps);
        board.Tap(1);
        board.Frames(2);
        board.Tap(0);
        int frames = 0;
        // Counting starts after the tap that drops the rings; the cap of 1000 ends the loop if the
        // pole never completes.
        while (!board[0].completed && frames < 1000) { board.Loop.Step(board.Dt); frames++; }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void TwoDropsOntoOnePoleTestCompletionOnceAfterTheSecond()
    {
        var board = new Board(Board.Level(["RR..", "BR..", "BR..", "BB.."], colours: 1));
        board.Tap(1);
        board.Frames(2);
        board.Tap(0);
        board.Frames(20);
        Assert.True(board[0].receving);
        board.Tap(2);
        board.Frames(2);
        board.Tap(0);
        Assert.Equal(2, board[0].receivingCount);
        // A drop of one ring waits 0.4 + 0.23 + 1 = 1.63 s. The second drop is now 1.4 s old; the
        // first is 22 frames older and so past its wait.
        board.Seconds(1.4f); // the first drop's wait is over, the second's is not
        Assert.True(board[0].receving); // and the pole keeps receiving until the second's rings are down
        Assert.Equal(1, board[0].receivingCount);
        Assert.False(board[0].completed);
        board.Seconds(0.4f);
        Assert.True(board[0].completed);
        Assert.Single(Board.Coordinator.FinishedPoleList);
        Assert.Equal(1, Board.Coordinator.NumberOfColorCompleted);
    }

    [Fact]
    public void HiddenRingsShowOnlyTheTopColourUntilTheRingAboveLeaves()
    {
        var board = new Board(Board.Level(["GBRR", "RR..", "GGB.", "B..."], colours: 1, hidden: true));
        var pole = board[0];
        // Index 0 is the bottom ring, so the green and blue rings are covered and the top red,
        // index 3, is not.
        Assert.True(pole.Rings[0].QuestainMark!.ActiveSelf);
        Assert.True(pole.Rings[1].QuestainMark!.ActiveSelf);
        Assert.False(pole.Rings[3].QuestainMark!.ActiveSelf);
        Assert.Same(pole.black, SegmentMaterial(pole.Rings[1]));
        board.Tap(0);
        board.Frames(2);
        board.Tap(1);
        board.Frames(1);
        // the first ring is flying: the ring below the moved run is revealed
        Assert.False(pole.Rings[1].QuestainMark!.ActiveSelf);
        Assert.Same(pole.Rings[1].OriginalColour, SegmentMaterial(pole.Rings[1]));
        Assert.Equal(ColourEnum.Blue, pole.Rings[1].Colour);
        Assert.True(pole.Rings[0].QuestainMark!.ActiveSelf);
    }

    /// <summary>
    /// Returns the shared material because the tests compare it by reference with the pole's black
    /// and the ring's own colour.
    /// </summary>
    static Material? SegmentMaterial(Ring_Movement ring) =>
        ring.childObjects[0].GetChild(0).GameObject.GetComponent<MeshRenderer>()!.SharedMaterial;
}
