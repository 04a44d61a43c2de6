using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// Taps as a hurried player gives them: a second drop while the first is landing, a drop or a
/// return in the first frames of a lift, tools pressed while rings are in the air. After every
/// frame the board's own rules hold (<see cref="BoardAudit"/>), at 30, 60 and 120 frames a second.
/// </summary>
public class FastPlayTests
{
    sealed class Play
    {
        public readonly Board Board;
        public Play(Board board) => Board = board;

        public void Frames(int n) => Board.AuditedFrames(n);

        public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Board.Dt));
        public void Tap(int pole) => Board.Tap(pole);
    }

    static Play At(int fps, string[] poles, bool extraPole = false, bool hidden = false, int colours = 1)
    {
        var level = Board.Level(poles, colours, hidden);
        return new Play(new Board(new LevelDefinition { NumberOfColor = level.NumberOfColor, Poles = level.Poles, hiidenRings = hidden, ExtraPole = extraPole }, fps));
    }

    /// <summary>Two single-ring drops onto pole 0, one second apart; returns once the first has had its wait.</summary>
    static Play TwoDropsOntoOnePole(int fps, bool extraPole = false, int colours = 1)
    {
        var p = At(fps, ["RR..", "BR..", "GR..", "...."], extraPole, colours: colours);
        p.Tap(1);
        p.Frames(2);
        p.Tap(0);
        p.Seconds(1f);
        p.Tap(2);
        p.Frames(2);
        p.Tap(0);
        // The first drop's wait (0.4 + 0.23 + 1 s) is over, the second's rings are still arriving.
        p.Seconds(0.8f);
        Assert.Equal(1, p.Board[0].receivingCount);
        return p;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void APoleWhoseRingsAreStillArrivingIsNotLiftedAndCompletesOnce(int fps)
    {
        var p = TwoDropsOntoOnePole(fps);
        Assert.True(p.Board[0].receving);
        p.Tap(0);
        Assert.False(Board.Coordinator.Upward);
        p.Seconds(2f);
        Assert.True(p.Board[0].completed);
        Assert.False(p.Board[0].receving);
        Assert.Equal(1, Board.Coordinator.NumberOfColorCompleted);
        // A completed pole is never lifted from.
        p.Tap(0);
        Assert.False(Board.Coordinator.Upward);
        p.Board.AssertConsistent();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void TheExtraPoleWaitsForTheLastDropOfAPoleBeforeTheBoardMoves(int fps)
    {
        var p = TwoDropsOntoOnePole(fps, extraPole: true);
        Prefs.SetInt(SavedKeys.coin_value, 300);
        LevelManager.instance!.buttonNewPOle();
        p.Seconds(0.2f);
        Assert.True(LevelManager.instance.NewPoleActivated);
        p.Seconds(2.5f);
        Assert.False(LevelManager.instance.NewPoleActivated);
        Assert.True(LevelManager.instance.Poles[^1].GameObject.ActiveSelf);
        p.Board.AssertConsistent();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void AnUndoWaitsUntilTheLastDropOntoItsPoleHasLanded(int fps)
    {
        var p = TwoDropsOntoOnePole(fps);
        Prefs.SetInt(SavedKeys.coin_value, 200);
        LevelManager.instance!.reverseButton();
        Assert.Equal(200, CoinManager.Balance);
        p.Seconds(2f);
        Assert.Equal(200, CoinManager.Balance);
        Assert.Equal("RRRR", p.Board.Stack(0));
        p.Board.AssertConsistent();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void AHintWaitsUntilTheLastDropOntoAPoleHasLanded(int fps)
    {
        var p = TwoDropsOntoOnePole(fps, colours: 3);
        Prefs.SetInt(SavedKeys.coin_value, 1000);
        using var log = Log.Capture();
        MoveHint.instance!.ShowHint();
        Assert.False(MoveHint.instance.IsSearching);
        Assert.True(log.ContainsFragment("it waits for the rings to land"));
        Assert.Equal(1000, CoinManager.Balance);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void UndoRingsFlyingBackKeepTheirPoleFromBeingLiftedOrUndoneFrom(int fps)
    {
        // Rings go from pole 0 to 1, then on to 3; both moves are undone two frames apart: the
        // second undo would take rings off pole 1 that the first is still flying back onto it, so
        // it waits (uncharged) until they have landed, and so does a lift of pole 1 pressed after it.
        var p = At(fps, ["GRR.", "....", "BBB.", "...."]);
        p.Tap(0);
        p.Frames(2);
        p.Tap(1);
        p.Seconds(3f);
        p.Tap(1);
        p.Frames(2);
        p.Tap(3);
        p.Seconds(3f);
        Prefs.SetInt(SavedKeys.coin_value, 400);
        LevelManager.instance!.reverseButton();
        p.Frames(2);
        LevelManager.instance.reverseButton();
        Assert.Equal(200, CoinManager.Balance);
        p.Tap(1);
        Assert.False(Board.Coordinator.Upward);
        Assert.Equal(2, WaitingPresses.instance!.Count);
        p.Seconds(6f);
        // The second undo ran once pole 1's rings were down; the lift then found pole 1 empty.
        Assert.Equal(0, CoinManager.Balance);
        Assert.Equal(("GRR", "", ""), (p.Board.Stack(0), p.Board.Stack(1), p.Board.Stack(3)));
        Assert.Equal(0, WaitingPresses.instance.Count);
        p.Board.AssertConsistent();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void AnUndoWhileAReturnIsStillSettingTheRingsDownLandsThemWhole(int fps)
    {
        // A red pair goes from pole 0 to 1; pole 1 lifts it, a drop on a full pole puts it back
        // (lowest ring first, the other 0.1 s later), and the undo comes in the very next frame.
        var p = At(fps, ["GRR.", "....", "BBBB"]);
        p.Tap(0);
        p.Frames(2);
        p.Tap(1);
        p.Seconds(3f);
        Prefs.SetInt(SavedKeys.coin_value, 200);
        p.Tap(1);
        p.Seconds(1.5f);
        p.Tap(2);
        p.Frames(1);
        Assert.True(p.Board[1].IsReturning);
        LevelManager.instance!.reverseButton();
        Assert.Equal(0, CoinManager.Balance);
        p.Seconds(3f);
        Assert.Equal(("GRR", ""), (p.Board.Stack(0), p.Board.Stack(1)));
        p.Board.AssertConsistent();
    }

    public enum Interruption { Return, NoRoom, Undo }

    [Theory]
    [InlineData(Interruption.Return, 60)]
    [InlineData(Interruption.NoRoom, 60)]
    [InlineData(Interruption.Undo, 30)]
    [InlineData(Interruption.Undo, 60)]
    [InlineData(Interruption.Undo, 120)]
    public void ALiftStoppedWhileItsRunIsGatheredLeavesNothingForTheNextLift(Interruption how, int fps)
    {
        // Pole 1 gets a red ring, then its run of two is lifted and stopped in its first frame.
        var p = At(fps, ["GR..", "RR..", "BBBY", "...."], colours: 1);
        p.Tap(0);
        p.Frames(2);
        p.Tap(1);
        p.Seconds(3f);
        Prefs.SetInt(SavedKeys.coin_value, 200);
        p.Tap(1);
        p.Frames(1);
        switch (how)
        {
            case Interruption.Return: p.Tap(1); break;
            case Interruption.NoRoom: p.Tap(2); break;
            case Interruption.Undo: LevelManager.instance!.reverseButton(); break;
        }
        Assert.Empty(p.Board[1].ChildRings);
        p.Seconds(3f);
        // The next lift of that pole raises its own run only; the undone ring stays down on pole 0.
        p.Tap(1);
        p.Seconds(1.5f);
        p.Tap(1);
        p.Seconds(2f);
        p.Board.AssertConsistent();
    }

    [Fact]
    public void AHintThatPutsBackALiftStillBeingGatheredLeavesNothingForItsNextLift()
    {
        // The hint's move is the red pair of pole 0 onto pole 2; pole 1's green pair is being lifted.
        var board = new Board(new LevelDefinition
        {
            NumberOfColor = 2,
            NumberOfChildInPole = 3,
            Poles = Board.Level(["GRR", "GG.", "R.."]).Poles,
        });
        var p = new Play(board);
        Prefs.SetInt(SavedKeys.coin_value, 1000);
        p.Frames(2);
        p.Tap(1);
        MoveHint.instance!.ShowHint();
        Assert.True(MoveHint.instance.PendingSearch?.Wait(TimeSpan.FromSeconds(60)) ?? true, "the search did not finish");
        p.Frames(1);
        Assert.True(MoveHint.instance.IsShowing);
        Assert.Same(board[0].GameObject, Board.Coordinator.FirstPole);
        Assert.Empty(board[1].ChildRings);
        p.Seconds(2f);
        p.Tap(2);
        p.Seconds(4f);
        // Pole 1 lifts its own pair again, and nothing else rises with it.
        p.Tap(1);
        p.Seconds(1.5f);
        p.Tap(1);
        p.Seconds(2f);
        board.AssertConsistent();
    }

    [Theory]
    [InlineData(30, 1)]
    [InlineData(60, 1)]
    [InlineData(60, 2)]
    [InlineData(120, 1)]
    [InlineData(120, 3)]
    [InlineData(144, 2)]
    public void ADropInTheFirstFramesOfALiftLandsEverySegmentInItsSlot(int fps, int framesAfterLift)
    {
        var p = At(fps, ["BRRR", "....", "BR.."]);
        p.Tap(0);
        p.Frames(framesAfterLift);
        p.Tap(1);
        p.Seconds(4f);
        Assert.Equal("RRR", p.Board.Stack(1));
        // A partial drop in the first frames: the rings left behind settle back in their slots too.
        p.Tap(1);
        p.Frames(framesAfterLift);
        p.Tap(2);
        p.Seconds(4f);
        Assert.Equal(("R", "BRRR"), (p.Board.Stack(1), p.Board.Stack(2)));
        p.Board.AssertConsistent();
    }

    [Fact]
    public void AHiddenRingShowsItsColourWhenItLeavesItsPoleAndASortedPoleHidesNothing()
    {
        var p = At(60, ["BRR.", "....", "R...", "R..."], hidden: true);
        var hidden = p.Board[0].Rings[1];
        Assert.True(hidden.IsHidden);
        // The hidden red joins the red run above it; it leaves its pole showing its colour.
        p.Tap(0);
        p.Frames(2);
        p.Tap(1);
        p.Frames(1);
        Assert.False(hidden.IsHidden);
        Assert.False(hidden.QuestainMark!.ActiveSelf);
        p.Seconds(4f);
        Assert.Equal("RR", p.Board.Stack(1));
        Assert.All(p.Board.Poles.SelectMany(x => x.Rings).Where(r => r.Colour == ColourEnum.Red), r => Assert.False(r.IsHidden));

        // A pole that completes over a ring still hidden at its bottom reveals it.
        var q = At(60, ["RR..", "R...", "R...", "B..."], hidden: true);
        var bottom = q.Board[0].Rings[0];
        Assert.True(bottom.IsHidden);
        q.Tap(1);
        q.Frames(2);
        q.Tap(0);
        q.Seconds(1f);
        q.Tap(2);
        q.Frames(2);
        q.Tap(0);
        q.Seconds(4f);
        Assert.True(q.Board[0].completed);
        Assert.False(bottom.IsHidden);
        Assert.False(bottom.QuestainMark!.ActiveSelf);
    }
}
