/*
 * Covers buying the extra pole: what it costs, how many slots it gains, how the board is laid out
 * anew, and how a purchase waits for rings in flight. Each test builds a board whose level
 * definition switches the extra pole on, sets coin_value, presses buttonNewPOle and steps frames
 * until the purchase takes effect. Manager and Extra go through the static LevelManager.instance,
 * so a test builds its board before reading either. In the pole strings the rightmost letter is
 * the top ring and a dot is an empty slot.
 */
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class ExtraPoleTests
{
    /// <summary>
    /// Board.Level only parses the strings here; the definition is made anew around its poles so
    /// that ExtraPole can be set.
    /// </summary>
    static Board WithExtraPole(params string[] poles)
    {
        var level = Board.Level(poles, colours: 1);
        return new Board(new LevelDefinition { NumberOfColor = 1, Poles = level.Poles, ExtraPole = true });
    }

    static LevelManager Manager => LevelManager.instance!;
    /// <summary>
    /// The extra pole stands last in Poles, after the ones a test writes out: with three strings it
    /// is index 3.
    /// </summary>
    static PoleScript Extra => Manager.Poles[^1];

    [Fact]
    public void TheFirstPurchaseShowsTheExtraPoleWithOneSlotAndLaysTheBoardOutAnew()
    {
        var board = WithExtraPole("GRR.", "B...", "BBB.");
        Assert.False(Extra.GameObject.ActiveSelf);
        Prefs.SetInt("coin_value", 300);
        // Emptied so that the 30 found below can only come from the purchase.
        board.Haptics.Calls.Clear();
        Manager.buttonNewPOle();
        Assert.Equal(0, Prefs.GetInt("coin_value"));
        Assert.Contains(30, board.Haptics.Calls);
        // The pole appears only after a short wait, so frames must run before it is looked at.
        board.Seconds(0.1f);
        Assert.True(Extra.GameObject.ActiveSelf);
        Assert.Equal(1, Extra.PoleCount);
        for (int k = 0; k < Manager.Poles.Count; k++)
        {
            var pole = Manager.Poles[k];
            // Rings must move along with their pole; a pole moved alone would leave them at its
            // former place.
            Assert.Equal(Manager.NewPos[k].Position, pole.Transform.Position);
            for (int r = 0; r < pole.FilledPoleCount; r++)
                Assert.Equal(pole.ChildPolePos[r].Position, pole.Rings[r].Transform.Position);
            Assert.True(pole.PoleCollider!.Enabled);
        }
        // the new pole takes a ring
        board.Move(0, 3);
        // The lifted run is two reds, but the pole has one slot, so one red lands.
        Assert.Equal("R", board.Stack(3));
        board.AssertConsistent();
    }

    [Fact]
    public void FourPurchasesGiveFourSlotsAndAFifthChangesNothing()
    {
        var board = WithExtraPole("GRR.", "B...", "BBB.");
        // Five times the price: one purchase leaves 1200, three more leave 300. That would still
        // pay for a fifth, so its refusal comes from the slots and not from the coins.
        Prefs.SetInt("coin_value", 1500);
        Manager.buttonNewPOle();
        Manager.buttonNewPOle(); // during the wait: refused
        Assert.Equal(1200, Prefs.GetInt("coin_value"));
        board.Seconds(0.1f);
        for (int i = 0; i < 3; i++) Manager.buttonNewPOle();
        Assert.Equal(4, Extra.PoleCount);
        Assert.Equal(300, Prefs.GetInt("coin_value"));
        board.Haptics.Calls.Clear();
        Manager.buttonNewPOle();
        Assert.Equal(300, Prefs.GetInt("coin_value"));
        Assert.Equal(4, Extra.PoleCount);
        Assert.Empty(board.Haptics.Calls);
    }

    [Fact]
    public void APurchaseThatCanAddNoSlotChargesNothing()
    {
        var board = WithExtraPole("GRR.", "B...", "BBB.");
        // With two entries left in children, two purchases succeed (2000 to 1400) and the third
        // finds no slot to add, logs the error and leaves the balance alone.
        Manager.children.RemoveRange(2, Manager.children.Count - 2);
        Prefs.SetInt("coin_value", 2000);
        Manager.buttonNewPOle();
        board.Seconds(0.1f);
        Manager.buttonNewPOle();
        Assert.Equal(1400, Prefs.GetInt("coin_value"));
        using var capture = Log.Capture();
        Manager.buttonNewPOle();
        Assert.Equal(1400, Prefs.GetInt("coin_value"));
        Assert.True(capture.Contains("error in pole Powerup"));
        Assert.Equal(2, Extra.PoleCount);
    }

    [Fact]
    public void AFirstPurchaseWaitsForEveryPoleThatIsReceiving()
    {
        var board = WithExtraPole("GRR.", "YBB.", "....", "....", "RRR.");
        // Two drops a few frames apart, reds onto pole 2 and blues onto pole 3, so that two poles
        // are receiving at once when the purchase comes.
        board.Tap(0);
        board.Frames(2);
        board.Tap(2);
        board.Frames(2);
        board.Tap(1);
        board.Frames(2);
        board.Tap(3);
        board.Frames(2);
        Assert.True(board[2].receving && board[3].receving);
        Prefs.SetInt("coin_value", 300);
        Manager.buttonNewPOle();
        // Colliders go off as soon as the purchase is made, and come back on once the board is
        // laid out.
        Assert.False(board[0].PoleCollider!.Enabled);
        board.Seconds(1.5f);
        Assert.False(Extra.GameObject.ActiveSelf);
        board.Seconds(2f);
        Assert.True(Extra.GameObject.ActiveSelf);
        Assert.True(board[0].PoleCollider!.Enabled);
        AssertEveryRingOnItsSlot();
        board.AssertConsistent();
    }

    [Theory]
    [InlineData(true)]  // bought two frames after the undo
    [InlineData(false)] // the undo pressed while the purchase waits to lay the board out
    public void AFirstPurchaseWaitsForTheRingsAnUndoIsFlyingBack(bool undoFirst)
    {
        var board = WithExtraPole("GRR.", "....", "BBB.");
        board.Move(0, 1);
        // Exactly both prices together, so a balance of 0 below proves that neither press was
        // refused, whichever came first.
        Prefs.SetInt("coin_value", LevelManager.UndoPrice + LevelManager.ExtraPolePrice);
        if (undoFirst)
        {
            Manager.reverseButton();
            board.Frames(2);
            Manager.buttonNewPOle();
        }
        else
        {
            Manager.buttonNewPOle();
            board.Frames(1);
            Manager.reverseButton();
        }
        Assert.Equal(0, Prefs.GetInt("coin_value"));
        board.Seconds(3f);
        Assert.True(Extra.GameObject.ActiveSelf);
        Assert.Equal("GRR", board.Stack(0));
        AssertEveryRingOnItsSlot();
        board.AssertConsistent();
    }

    /// <summary>Every ring sits on its slot with all its segments around it, not where a pole stood before.</summary>
    static void AssertEveryRingOnItsSlot()
    {
        foreach (var pole in Manager.Poles)
            for (int r = 0; r < pole.FilledPoleCount; r++)
            {
                var ring = pole.Rings[r];
                Assert.True(Vector3.Distance(pole.ChildPolePos[r].Position, ring.Transform.Position) < 1e-4f, $"{ring.Name} off its slot");
                foreach (var segment in ring.childObjects)
                {
                    // Only X and Z are compared, because the segments of a coil lie at different
                    // heights.
                    var off = segment.Position - ring.Transform.Position;
                    Assert.True(MathF.Abs(off.X) < 0.01f && MathF.Abs(off.Z) < 0.01f, $"{ring.Name} segment off its ring by {off}");
                }
            }
    }
}
