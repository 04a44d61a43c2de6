/*
 * Drives real boards through the game loop to check that hints spend coins only when given and
 * lead along a shortest solution, and that colour symbols show the right shape at a readable size.
 * A test builds a board, writes the saved coin balance, presses a control and runs frames before
 * it reads any state, because presses, flights and searches take effect over later frames. The
 * coordinator, the hint and the assist are reached through class-wide instances, so they are read
 * again after a new board or a level load. The solver serves as an independent judge of what a
 * hint should choose.
 */
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>The hint and the colour-blind assist: help for the player that changes no rule.</summary>
public class AssistTests
{
    /// <summary>
    /// The balance is written after the board is built and before its first two frames. Each call
    /// overwrites the previous balance, so one test can use several boards with different sums.
    /// </summary>
    static Board WithCoins(int coins, params string[] poles)
    {
        var board = Board.Of(poles);
        Prefs.SetInt(SavedKeys.coin_value, coins);
        board.Frames(2);
        return board;
    }

    /// <summary>
    /// Presses the button the player would press and returns the hint whether or not one was given,
    /// so the caller must check IsShowing.
    /// </summary>
    static MoveHint AskHint(Board board)
    {
        board.Loop.FindObject("HintButton")!.GetComponent<Button>()!.Click();
        var hint = MoveHint.instance!;
        // A request refused before any search starts leaves PendingSearch null, which counts as
        // finished. Otherwise the test blocks here for up to 60 seconds of real time.
        Assert.True(hint.PendingSearch?.Wait(TimeSpan.FromSeconds(60)) ?? true, "the search did not finish");
        // The search's answer reaches the board only when a frame runs, so reading the hint before
        // this would be too early.
        board.Frames(1);
        return hint;
    }

    static int IndexOf(Board board, PoleScript pole) => board.Poles.IndexOf(pole);

    /// <summary>
    /// Six runs of colour must become two, and the first drop, onto the empty pole, joins nothing:
    /// five moves, which leaves 4500 of the 5000 coins.
    /// </summary>
    [Fact]
    public void FollowingEveryHintWinsTheLevelInTheFewestMovesAt100CoinsEach()
    {
        string[] start = ["BRRB", "RBBR", "...."];
        int shortest = Solver.Solve(Board.Level(start))!.Count;
        var board = WithCoins(5000, start);
        int moves = 0;
        // The cap of 20 ends the loop if the hints go round in circles; the count then fails
        // against the solver's.
        while (Board.Coordinator.NumberOfColorCompleted < Board.Coordinator.NumberOfColor && moves < 20)
        {
            var hint = AskHint(board);
            Assert.True(hint.IsShowing);
            // The hinted pole is up, as if tapped, and the hand points at the pole to drop on.
            Assert.True(Board.Coordinator.Upward);
            Assert.Same(hint.Source!.GameObject, Board.Coordinator.FirstPole);
            Assert.True(hint.Hand!.ActiveSelf);
            Assert.Same(hint.Target!.Top, hint.Hand.GetComponent<PointingHand>()!.target);
            board.Frames(2);
            // One tap completes the move, since the hint has already lifted the source pole.
            board.Tap(IndexOf(board, hint.Target));
            board.Frames(1);
            Assert.False(hint.Hand.ActiveSelf);
            // The rings must land before the next request, because a hint asked for while they fly
            // is refused.
            board.Seconds(4f);
            board.AssertConsistent();
            moves++;
        }
        Assert.Equal(shortest, moves);
        Assert.Equal(5000 - 100 * shortest, CoinManager.Balance);
    }

    /// <summary>
    /// Moves the hand by itself, without asking for a hint, so every pole of a shipped level can be
    /// its target, not just those a solution uses.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(60)]
    public void TheHandsFingertipComesDownOnThePoleItMeansInEitherRow(int level)
    {
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(level), out var definition, out var error), error);
        var board = new Board(definition, levelNumber: level);
        board.Frames(2);
        var hand = MoveHint.instance!.Hand!;
        var pointing = hand.GetComponent<PointingHand>()!;
        var rect = hand.GetComponent<RectTransform>()!;
        var camera = Camera.Main!;
        foreach (var pole in board.Poles)
        {
            pointing.target = pole.Top;
            hand.SetActive(true);
            // The deepest point of one tap: where the finger touches.
            var touch = new System.Numerics.Vector2(0f, float.MinValue);
            // Screen Y grows downward, so the largest Y over the sixty frames is the lowest point
            // of the tap, whatever phase the movement starts in.
            for (int f = 0; f < 60; f++)
            {
                board.Frames(1);
                if (rect.ScreenPosition.Y > touch.Y) touch = rect.ScreenPosition;
            }
            hand.SetActive(false);
            var top = camera.WorldToScreenPoint(pole.Top!.Position);
            // Being close to the right pole is not enough: on a crowded board another pole's top
            // could be closer still.
            var nearest = board.Poles.MinBy(p => System.Numerics.Vector2.Distance(touch, Flat(camera.WorldToScreenPoint(p.Top!.Position))))!;
            Assert.True(nearest == pole, $"level {level}: the hand meant for {pole.Name} touches down at {touch}, nearest to {nearest.Name}");
            Assert.InRange(System.Numerics.Vector2.Distance(touch, Flat(top)), 0f, 12f);
            Assert.True(touch.Y <= top.Y, $"level {level}: the fingertip covers {pole.Name}'s top");
        }
    }

    /// <summary>
    /// Drops the depth that WorldToScreenPoint returns, so distances are measured in screen pixels
    /// only.
    /// </summary>
    static System.Numerics.Vector2 Flat(System.Numerics.Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// After the first move the poles hold RR, GGRR and GG. The only drop that joins two runs is
    /// pole 1's reds onto pole 0, so lifting pole 2 is a wrong start.
    /// </summary>
    [Fact]
    public void AHintFromTheMiddleOfAGamePutsBackAnotherLiftAndLiftsItsOwn()
    {
        var board = WithCoins(500, "RRGG", "GGRR", "....");
        board.Move(0, 2);
        Assert.Equal("GG", board.Stack(2));
        // The player lifts a run no shortest way starts with: the hint puts it back and lifts its own.
        board.Tap(2);
        board.Frames(2);
        var hint = AskHint(board);
        // The same position written out by hand, with the lifted greens back on pole 2, so the
        // solver's first move can be compared with the hint's.
        var level = Board.Level(["RR..", "GGRR", "GG.."]);
        var first = Solver.Solve(level)![0];
        Assert.NotEqual(2, first.From);
        Assert.Equal(first.From, IndexOf(board, hint.Source!));
        Assert.Equal(first.To, IndexOf(board, hint.Target!));
        Assert.Same(hint.Source!.GameObject, Board.Coordinator.FirstPole);
        Assert.False(board.Poles[2].moving);
        Assert.Equal(400, CoinManager.Balance);
        board.Tap(first.To);
        board.Seconds(4f);
        board.AssertConsistent();
        Assert.Equal("RRRR", board.Stack(0));
    }

    /// <summary>
    /// Covers three refusals, each on a board of its own; 99 coins is one short of the price of
    /// 100.
    /// </summary>
    [Fact]
    public void AHintThatCannotBeGivenCostsNothingAndLiftsNothing()
    {
        // Too few coins.
        var poor = WithCoins(99, "RRGG", "GGRR", "....");
        var hint = AskHint(poor);
        Assert.False(hint.IsShowing);
        Assert.False(Board.Coordinator.Upward);
        Assert.Equal(99, CoinManager.Balance);

        // Rings still in the air.
        var busy = WithCoins(1000, "RRGG", "GGRR", "....");
        busy.Tap(0);
        busy.Frames(2);
        busy.Tap(2);
        busy.Frames(3);
        hint = AskHint(busy);
        Assert.False(hint.IsShowing);
        Assert.Equal(1000, CoinManager.Balance);

        // No way to win: every pole full, no two tops alike.
        var stuck = WithCoins(1000, "RGBY", "GBYR", "BYRG", "YRGB");
        hint = AskHint(stuck);
        Assert.False(hint.IsShowing);
        Assert.False(Board.Coordinator.Upward);
        Assert.Equal(1000, CoinManager.Balance);
    }

    /// <summary>
    /// Finds a ring's symbols under the first child of each segment. Inactive ones are returned
    /// too, so callers can tell a hidden symbol from a missing one. Ring 0 is the bottom of the
    /// pole.
    /// </summary>
    static List<GameObject> Symbols(Board board, int pole, int ring)
    {
        var all = new List<Transform>();
        foreach (var segment in board.Poles[pole].Rings[ring].childObjects)
            for (int c = 0; c < segment.GetChild(0).ChildCount; c++) all.Add(segment.GetChild(0).GetChild(c));
        return all.Where(t => t.Name == "Symbol").Select(t => t.GameObject).ToList();
    }

    [Fact]
    public void TheAssistPutsEachColoursOwnSymbolOnItsRingsSavesTheChoiceAndKeepsHiddenRingsHidden()
    {
        var level = Board.Level(["RGBY", "GBYR", "....", "...."], hidden: true);
        var board = new Board(level);
        board.Frames(2);
        // Ring 3 is the top of a full pole of four, the one ring of this pole whose colour is not
        // hidden.
        var symbols = Symbols(board, 0, 3);
        Assert.Equal(4, symbols.Count); // two in front, two behind, of the twelve segments
        Assert.All(symbols, s => Assert.False(s.ActiveSelf));

        ColourAssist.instance!.Toggle();
        board.Frames(1);
        Assert.Equal(1, Prefs.GetInt(ColourAssist.SavedKey));
        // The top ring shows its symbols; the hidden ones under it show none.
        Assert.All(Symbols(board, 0, 3), s => Assert.True(s.ActiveSelf));
        Assert.All(Symbols(board, 0, 2), s => Assert.False(s.ActiveSelf));

        // Each colour its own shape, the same for every ring of that colour.
        var meshOf = new Dictionary<ColourEnum, Mesh>();
        // Each colour occurs on both full poles, so each is met twice. Hidden rings carry their
        // mesh as well, which lets all eight be compared.
        foreach (var pole in board.Poles)
            for (int r = 0; r < pole.Rings.Count; r++)
            {
                var mesh = Symbols(board, board.Poles.IndexOf(pole), r)[0].GetComponent<MeshRenderer>()!.Mesh!;
                if (meshOf.TryGetValue(pole.Rings[r].Colour, out var seen)) Assert.Same(seen, mesh);
                else meshOf[pole.Rings[r].Colour] = mesh;
            }
        // The loop proves that one colour keeps one mesh; this proves that no two colours share
        // one. The next check extends that to the whole enum, including colours absent from this
        // board.
        Assert.Equal(4, meshOf.Values.Distinct().Count());
        Assert.Equal(Enum.GetValues<ColourEnum>().Length, Enum.GetValues<ColourEnum>().Select(ColourSymbols.ShapeOf).Distinct().Count());

        // Moving the top ring away reveals the one under it, symbols and all.
        board.Move(0, 2);
        // Pole 0's yellow has gone to pole 2, so ring 2, the blue, is now on top.
        Assert.All(Symbols(board, 0, 2), s => Assert.True(s.ActiveSelf));

        // The next level opens with the assist on.
        board.Loop.LoadNow(0);
        board.Frames(1);
        // Nothing toggles the assist after the load, so it can be on only through the saved
        // choice.
        Assert.True(ColourAssist.instance!.IsOn);
        Assert.All(Symbols(board, 1, 3), s => Assert.True(s.ActiveSelf));
    }

    /// <summary>
    /// Finds the smallest projected height over two shipped levels, measured from mesh vertices so
    /// that tilt and perspective count.
    /// </summary>
    [Fact]
    public void OnElevenPoleBoardsEverySymbolFacingThePlayerIsAtLeastFourteenPixelsTall()
    {
        var shortest = float.MaxValue;
        int seen = 0;
        foreach (int number in new[] { 80, 300 })
        {
            Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(number), out var definition, out var error), error);
            Assert.Equal(11, definition.Poles.Count);
            var board = new Board(definition, levelNumber: number);
            board.Frames(2);
            // The choice is saved, so the second level may open with the assist already on;
            // toggling without this check would switch it off.
            if (!ColourAssist.instance!.IsOn) ColourAssist.instance.Toggle();
            board.Frames(1);
            var camera = Camera.Main!;
            for (int p = 0; p < board.Poles.Count; p++)
                for (int r = 0; r < board.Poles[p].Rings.Count; r++)
                    foreach (var symbol in Symbols(board, p, r))
                    {
                        // A hidden ring keeps its symbols hidden.
                        if (!symbol.ActiveInHierarchy) continue;
                        var transform = symbol.Transform;
                        var mesh = symbol.GetComponent<MeshRenderer>()!.Mesh!;
                        // Only the symbols on the ring's near side: the far ones are there for a ring turned over in flight.
                        var centre = transform.TransformPoint((mesh.Bounds.Min + mesh.Bounds.Max) / 2);
                        var ringCentre = board.Poles[p].Rings[r].Transform.Position;
                        // A dot product of zero or less puts the symbol's centre on the side of
                        // the ring away from the camera.
                        if (System.Numerics.Vector3.Dot(centre - ringCentre, camera.Transform.Position - ringCentre) <= 0) continue;
                        float top = float.MaxValue, bottom = float.MinValue;
                        foreach (var v in mesh.Vertices)
                        {
                            float y = camera.WorldToScreenPoint(transform.TransformPoint(v)).Y;
                            top = Math.Min(top, y);
                            bottom = Math.Max(bottom, y);
                        }
                        // Top is the smallest Y and bottom the largest: vertices between Y 310 and
                        // 326 make a symbol 16 pixels tall.
                        shortest = Math.Min(shortest, bottom - top);
                        seen++;
                    }
        }
        // With nothing measured, shortest would keep its huge starting value and pass the height
        // check, so the count is tested first.
        Assert.True(seen > 40, $"only {seen} symbols face the player");
        Assert.True(shortest >= 14f, $"a symbol is {shortest:F1} px tall");
    }
}
