/*
 * Plays training levels through the loop's pointer and keys, and checks the tick, cross and full
 * markers, the guided first move and the hand that follows the pointer. Each test builds its Board
 * first, because the camera, Guide and TrainerScript.instance are all reached through statics of
 * the running scene. A press is aimed by projecting a pole to the screen with On, then played by
 * Press, so the colliders that guidance switches on and off decide whether it counts.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

public class TutorialTests
{
    /// <summary>
    /// Board.Level parses the pole strings; only its colour count and poles are carried over into a
    /// new definition that turns Training on. Anything else Board.Level sets is not copied.
    /// </summary>
    static LevelDefinition Training(string[] poles, bool extraPole = false, int colours = 0)
    {
        var plain = Board.Level(poles, colours);
        return new LevelDefinition { NumberOfColor = plain.NumberOfColor, Poles = plain.Poles, Training = true, ExtraPole = extraPole };
    }

    /// <summary>Where the player presses to tap a pole: the middle of its stack on screen.</summary>
    static Vector2 On(PoleScript pole)
    {
        // Aims 0.45 above the pole's foot, up among the rings. The point depends on the main
        // camera, so it is worked out once the board is running.
        var p = Camera.Main!.WorldToScreenPoint(pole.Transform.Position + new Vector3(0f, 0.45f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Pressing and letting go each get a frame of their own. Without the frame between them the
    /// second SetPointer would overwrite the first before the loop had read it.
    /// </summary>
    static void Press(Board board, Vector2 at)
    {
        board.Loop.Input.SetPointer(at, true);
        board.Frames(1);
        board.Loop.Input.SetPointer(at, false);
        board.Frames(1);
    }

    /// <summary>
    /// The letters come in the fixed order T, X, F, so comparing with "T" also proves that the
    /// cross and the full sign are off.
    /// </summary>
    static string Markers(PoleScript pole) =>
        (pole.Tick!.ActiveSelf ? "T" : "") + (pole.Cross!.ActiveSelf ? "X" : "") + (pole.Full!.ActiveSelf ? "F" : "");

    static ColliderSwitcherHelp Guide => ColliderSwitcherHelp.Instance!;

    static bool Tappable(PoleScript pole) => pole.PoleCollider!.Enabled;

    /// <summary>
    /// The expected row follows the pole strings: the lifted pole shows nothing, the empty pole and
    /// the red top take red (T, T), the blue top refuses it (X), and BBGG has all four slots taken
    /// (F).
    /// </summary>
    [Fact]
    public void LiftingFromATrainingPoleFlashesTickCrossAndFullOnTheOtherPolesForTheirTime()
    {
        // Red is lifted from the first pole: an empty pole, a red top, a blue top and a full pole.
        var board = new Board(Training(["RR..", "....", "R...", "B...", "BBGG"]));
        Press(board, On(board[0]));
        Assert.True(board[0].moving);
        Assert.Equal(["", "T", "T", "X", "F"], board.Poles.Select(Markers));

        float shown = TrainerScript.instance!.Time;
        // The two waits straddle the end of the display time: the first stops 0.1 s short of it,
        // and together they run 0.02 s past it.
        board.Seconds(shown - 0.1f);
        Assert.Equal(["", "T", "T", "X", "F"], board.Poles.Select(Markers));
        board.Seconds(0.12f);
        Assert.All(board.Poles, p => Assert.Equal("", Markers(p)));

        // A training pole with nothing on it shows nothing.
        TrainerScript.instance.SignInPole(board[1].GameObject);
        Assert.All(board.Poles, p => Assert.Equal("", Markers(p)));
    }

    [Fact]
    public void TheHiddenExtraPoleGetsNoMarker()
    {
        var board = new Board(Training(["RR..", "B...", "...."], extraPole: true, colours: 2));
        // The extra pole is in board.Poles although it is inactive, so it can be found by name and
        // its markers read.
        var extra = board.Poles.Single(p => p.Name == "ExtraPole");
        Assert.False(extra.GameObject.ActiveSelf);
        Press(board, On(board[0]));
        Assert.Equal("X", Markers(board[1]));
        Assert.Equal("T", Markers(board[2]));
        Assert.Equal("", Markers(extra));
    }

    [Fact]
    public void OnlyTheGuidedPolesTakeTapsInTurnUntilTheGuidedMoveIsMade()
    {
        // Red can only go to the empty third pole, since the second shows blue; that makes the
        // guided move first to third.
        var board = new Board(Training(["RR..", "B...", "...."], colours: 2));
        PoleScript source = board[0], other = board[1], target = board[2];
        Assert.Same(source.GameObject, Guide.firstPole);
        Assert.Same(target.GameObject, Guide.secondPole);
        Assert.True(Guide.Hand1!.ActiveSelf);
        Assert.False(Guide.Hand2!.ActiveSelf);
        Assert.Equal([true, false, false], new[] { source, other, target }.Select(Tappable));
        // One hand on screen: the pointer's hand stands aside while a guide's hand points.
        board.Frames(1);
        Assert.False(GameObject.Find("HandUI")!.Transform.GetChild(0).GameObject.ActiveSelf);

        // Presses elsewhere, and on the poles not yet guided, change nothing.
        Press(board, new Vector2(270, 160));
        Press(board, On(other));
        Press(board, On(target));
        // Switched turns true only with the guided lift, so it still being false shows that none
        // of the three presses counted.
        Assert.False(Guide.Switched);
        Assert.False(other.moving);
        Assert.Equal("RR", board.Stack(0));

        Press(board, On(source));
        Assert.True(source.moving);
        Assert.True(Guide.Switched);
        // The lift hands the only enabled collider from source to target, so the source can't be
        // tapped again to put its rings back.
        Assert.Equal([false, false, true], new[] { source, other, target }.Select(Tappable));
        Assert.False(Guide.Hand1.ActiveSelf);
        Assert.True(Guide.Hand2.ActiveSelf);

        Press(board, On(other));
        Assert.True(source.moving, "the other pole still takes no tap");
        Press(board, On(target));
        // Gives the rings time to land; the stack, the release and the colliders are checked after
        // that.
        board.Seconds(3f);
        Assert.Equal("RR", board.Stack(2));
        Assert.True(Guide.Released);
        Assert.All(board.Poles, p => Assert.True(Tappable(p)));
        Assert.False(Guide.Hand2.ActiveSelf);

        // From here on the board plays freely.
        Press(board, On(other));
        Assert.True(other.moving);
    }

    [Fact]
    public void ThePoleKeysFollowTheSameGuidance()
    {
        var board = new Board(Training(["RR..", "B...", "...."], colours: 2));
        void Key(Key key)
        {
            board.Loop.Input.SetKey(key, true);
            board.Frames(1);
            board.Loop.Input.SetKey(key, false);
            board.Frames(1);
        }
        // Digit keys count poles from 1, so Digit2 is board[1], which isn't guided yet. Within
        // this test the bare name Key means the local function, hence Engine.Key for the enum.
        Key(Engine.Key.Digit2);
        Assert.False(board[1].moving);
        Key(Engine.Key.Digit1);
        Assert.True(Guide.Switched);
        Key(Engine.Key.Digit3);
        board.Seconds(3f);
        Assert.Equal("RR", board.Stack(2));
        Assert.True(Guide.Released);
    }

    [Fact]
    public void LevelOneIsGuidedThenWonAndNoHandIsLeftOnTheWinningScreen()
    {
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(1), out var level, out var error), error);
        Assert.True(level.Training);
        var board = new Board(level);
        // Taken before the first press, while the poles still stand as the level file sets them.
        var (from, to) = LevelScreenBuilder.GuidedMove(board.Poles)!.Value;
        Assert.NotNull(GameObject.Find("HandUI"));

        Press(board, On(from));
        Press(board, On(to));
        board.Seconds(3.5f);
        Assert.True(Guide.Released);

        // The guided move has changed the board, so a plan for the level file would no longer fit.
        // This definition copies the poles as they stand now, in board.Poles order, which lets the
        // plan's From and To index the board directly.
        var now = new LevelDefinition
        {
            NumberOfColor = level.NumberOfColor,
            NumberOfChildInPole = level.NumberOfChildInPole,
            Poles = board.Poles.Select(p => new PoleDefinition { Slots = p.ChildPolePos.Count, Rings = p.Rings.Select(r => r.Colour).ToList() }).ToList(),
        };
        var plan = Solver.Solve(now);
        Assert.NotNull(plan);
        foreach (var move in plan!)
        {
            Press(board, On(board[move.From]));
            Press(board, On(board[move.To]));
            // Each move has to settle before the next press; a tap during the flight could be lost
            // and put the rest of the plan out of step.
            board.Seconds(3.5f);
        }
        board.Seconds(4f);
        Assert.True(Board.Coordinator.WinningCanvas!.ActiveSelf);
        Assert.False(Guide.Hand1!.ActiveSelf);
        Assert.False(Guide.Hand2!.ActiveSelf);
    }

    [Fact]
    public void ALevelWithoutTrainingHasNoGuidanceAndEveryPoleTakesTaps()
    {
        var board = Board.Of("RR..", "B...", "....");
        Assert.False(CurrentLoop.Holds(TrainerScript.instance));
        Assert.Null(GameObject.Find("ColliderSwitcherHelp"));
        Assert.Null(GameObject.Find("HandUI"));
        Assert.All(board.Poles, p => Assert.True(Tappable(p)));
        // The second pole is the one that guidance refuses on the same layout in a training level.
        // Here it lifts at once, and the lift brings up no markers.
        Press(board, On(board[1]));
        Assert.True(board[1].moving);
        Assert.All(board.Poles, p => Assert.Equal("", Markers(p)));
    }

    [Fact]
    public void TheHandFollowsThePointerAndPressesWhileHeld()
    {
        var board = new Board(Training(["RR..", "B...", "...."], colours: 2));
        var follower = GameObject.Find("HandUI")!.GetComponent<HandUI>()!;
        var hand = follower.hand!;
        var rect = hand.RectTransform;
        var input = board.Loop.Input;

        // Two points far apart, so a hand that stays in one place can't match both.
        foreach (var at in new[] { new Vector2(100, 700), new Vector2(300, 420) })
        {
            input.SetPointer(at, false);
            board.Frames(1);
            Assert.True(Vector2.Distance(at + follower.offset, rect.ScreenPosition) < 0.01f);
            Assert.Same(follower.idle, hand.Sprite);
        }
        input.SetPointer(new Vector2(310, 430), true);
        board.Frames(1);
        Assert.Same(follower.click, hand.Sprite);
        // Moves while still held: the click sprite has to stay and the hand has to keep following.
        input.SetPointer(new Vector2(330, 450), true);
        board.Frames(1);
        Assert.Same(follower.click, hand.Sprite);
        Assert.True(Vector2.Distance(new Vector2(330, 450) + follower.offset, rect.ScreenPosition) < 0.01f);
        input.SetPointer(new Vector2(330, 450), false);
        board.Frames(1);
        Assert.Same(follower.idle, hand.Sprite);
    }
}
