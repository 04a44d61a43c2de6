using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// Presses made while the board is still moving are not lost: they wait, glowing, in the order
/// they were made, and run as fresh presses the first frame the board takes them. After every
/// frame the board's own rules hold (<see cref="BoardAudit"/>).
/// </summary>
public class WaitingPressesTests
{
    sealed class Play(Board board)
    {
        public readonly Board Board = board;
        public static WaitingPresses Queue => WaitingPresses.instance!;

        public void Frames(int n) => Board.AuditedFrames(n);

        public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Board.Dt));
        public void Tap(int pole) => Board.Tap(pole);

        /// <summary>Lets frames pass until the condition holds (at most ten seconds of them).</summary>
        public int Until(Func<bool> done)
        {
            int frames = 0;
            for (; !done(); frames++)
            {
                Assert.True(frames < 10 / Board.Dt, "the board never got there");
                Frames(1);
            }
            return frames;
        }

        /// <summary>The hint's search runs beside the game: waited for, never raced against frames.</summary>
        public static bool HintShows()
        {
            MoveHint.instance!.PendingSearch?.Wait();
            return MoveHint.instance.IsShowing;
        }

        public bool Glows(int pole) => Board[pole].WaitGlow!.ActiveSelf;
        public static bool Glows(LevelTool tool) => Queue.ToolGlows[tool].GameObject.ActiveSelf;
    }

    static Play At(int fps, params string[] poles)
    {
        var level = Board.Level(poles, colours: 2);
        return new Play(new Board(new LevelDefinition { NumberOfColor = level.NumberOfColor, Poles = level.Poles, ExtraPole = true }, fps));
    }

    /// <summary>Red pair from pole 0 onto pole 1; returns a few frames after the drop, rings in the air.</summary>
    static Play AfterADrop(int fps)
    {
        var p = At(fps, "BRR.", "....", "BBB.", "RR..");
        p.Tap(0);
        p.Frames(2);
        p.Tap(1);
        p.Frames(3);
        Assert.True(p.Board[0].Busy && p.Board[1].receving);
        return p;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void ALiftOfAPoleStillSendingRingsOffWaitsAndThenTheDropBehindItRuns(int fps)
    {
        // Pole 0 is still gathering its lift when the rings have gone: the tap on it waits (today
        // it was thrown away), the tap on pole 2 waits behind it, and both run in order.
        var p = AfterADrop(fps);
        using var log = Log.Capture();
        p.Tap(0);
        p.Frames(1);
        p.Tap(2);
        Assert.False(Board.Coordinator.Upward);
        Assert.Equal(2, Play.Queue.Count);
        Assert.True(p.Glows(0) && p.Glows(2));
        p.Until(() => Board.Coordinator.Upward);
        Assert.Equal(p.Board[0].GameObject, Board.Coordinator.FirstPole);
        Assert.False(p.Glows(0));
        p.Frames(1);
        Assert.Equal(0, Play.Queue.Count);
        p.Seconds(4f);
        Assert.Equal(("", "RR", "BBBB", "RR"), (p.Board.Stack(0), p.Board.Stack(1), p.Board.Stack(2), p.Board.Stack(3)));
        Assert.True(p.Board[2].completed);
        Assert.False(p.Glows(2));
        Assert.True(log.ContainsFragment("Press runs: Pole1") && log.ContainsFragment("Press runs: Pole3"));
        p.Board.AssertConsistent();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void UndoHintAndThePoleAfterThemWaitForTheRingsAndRunInOrder(int fps)
    {
        var p = AfterADrop(fps);
        Prefs.SetInt(SavedKeys.coin_value, 1000);
        LevelManager.instance!.reverseButton();
        // Not charged while it waits; its tool glows.
        Assert.Equal(1000, CoinManager.Balance);
        Assert.True(Play.Glows(LevelTool.Undo));
        MoveHint.instance!.ShowHint();
        Assert.False(MoveHint.instance.IsSearching);
        Assert.Equal(2, Play.Queue.Count);
        Assert.Equal(["ReverseButton", "HintButton"], new[] { Play.Queue.NameAt(0), Play.Queue.NameAt(1) });
        // The undo runs once the red pair is down on pole 1.
        p.Until(() => CoinManager.Balance == 1000 - LevelManager.UndoPrice);
        Assert.False(Play.Glows(LevelTool.Undo));
        Assert.True(Play.Glows(LevelTool.Hint));
        // The hint runs once the undone pair is back down on pole 0, and lifts the next move.
        p.Until(Play.HintShows);
        Assert.False(Play.Glows(LevelTool.Hint));
        Assert.Equal("BRR", p.Board.Stack(0));
        Assert.True(Board.Coordinator.Upward);
        p.Board.AssertConsistent();
    }

    [Fact]
    public void AHintWhoseSearchAMoveOvertookWaitsForTheBoardAndIsGivenForTheNewBoard()
    {
        // Hint pressed on a still board; before its search is looked at, the player lifts and drops.
        // The press is not lost: it waits, glowing, for the rings, then is worked out anew.
        var p = At(60, "BRR.", "....", "BBB.", "RR..");
        Prefs.SetInt(SavedKeys.coin_value, 1000);
        MoveHint.instance!.ShowHint();
        Assert.True(MoveHint.instance.IsSearching);
        p.Tap(0);
        p.Tap(1);
        Assert.False(Play.HintShows());
        p.Frames(1);
        Assert.Equal(1, Play.Queue.Count);
        Assert.True(Play.Glows(LevelTool.Hint));
        p.Until(Play.HintShows);
        Assert.False(Play.Glows(LevelTool.Hint));
        Assert.Equal(1000 - MoveHint.Price, CoinManager.Balance);
        Assert.Equal("RR", p.Board.Stack(1));
        p.Board.AssertConsistent();
    }

    [Fact]
    public void AnUndoAndALiftWaitingOnADropThatSortsItsPoleAreDroppedWithTheirSigns()
    {
        // The drop completes pole 0, which clears the moves to take back: the waiting undo has
        // nothing left to undo, and says so by blinking out rather than going dark as if it ran.
        var p = At(60, "RRR.", "R...", "BB..", "BB..");
        Prefs.SetInt(SavedKeys.coin_value, 1000);
        using var log = Log.Capture();
        p.Tap(1);
        p.Frames(2);
        p.Tap(0);
        p.Frames(3);
        LevelManager.instance!.reverseButton();
        // A lift of pole 0 waits behind it: the pole it meant is sorted by then, and blinks out too.
        p.Tap(0);
        Assert.True(Play.Glows(LevelTool.Undo) && p.Glows(0));
        p.Until(() => p.Board[0].completed);
        p.Frames(2);
        Assert.Equal(0, Play.Queue.Count);
        Assert.True(log.ContainsFragment("Press dropped: ReverseButton"));
        Assert.True(log.ContainsFragment("Press dropped: Pole1 (the pole is sorted)"));
        Assert.Same(Play.Queue.DroppedMaterial, p.Board[0].WaitGlow!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(WaitingPresses.DroppedColour, Play.Queue.ToolGlows[LevelTool.Undo].Color);
        var shown = new HashSet<bool>();
        for (int i = 0; i < 10; i++, p.Frames(1)) shown.Add(Play.Glows(LevelTool.Undo));
        Assert.Equal(2, shown.Count);
        Assert.Equal(1000, CoinManager.Balance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APolePressedWhileTheExtraPoleIsSetUpWaitsForIt(bool byMouse)
    {
        // Bought while rings fly, the extra pole waits for them with every pole closed to taps:
        // pole 3's key, or a click on it, is then not lost: it waits, glowing, and lifts once the
        // board is laid out.
        var p = AfterADrop(60);
        Prefs.SetInt(SavedKeys.coin_value, 1000);
        LevelManager.instance!.buttonNewPOle();
        Assert.True(LevelManager.instance.NewPoleActivated);
        var pole = p.Board[2];
        var stick = Camera.Main!.WorldToScreenPoint((pole.Top!.Position + pole.Transform.Position) * 0.5f);
        var at = new Vector2(stick.X, stick.Y);
        if (byMouse) p.Board.Loop.Input.SetPointer(at, true);
        else p.Board.Loop.Input.SetKey(Key.Digit3, true);
        p.Frames(1);
        if (byMouse) p.Board.Loop.Input.SetPointer(at, false);
        else p.Board.Loop.Input.SetKey(Key.Digit3, false);
        Assert.Equal(1, Play.Queue.Count);
        Assert.True(p.Glows(2));
        p.Until(() => Board.Coordinator.Upward);
        Assert.False(LevelManager.instance.NewPoleActivated);
        Assert.Equal(p.Board[2].GameObject, Board.Coordinator.FirstPole);
    }

    [Fact]
    public void TwoPlacesAPressAgainTakesItBackAndADroppedPressBlinksOut()
    {
        var p = AfterADrop(60);
        using var log = Log.Capture();
        p.Tap(0);
        p.Tap(2);
        // A third press takes the last place: pole 2's press is dropped, pole 3's waits.
        p.Tap(3);
        Assert.Equal(["Pole1", "Pole4"], new[] { Play.Queue.NameAt(0), Play.Queue.NameAt(1) });
        Assert.True(log.ContainsFragment("Press dropped: Pole3 (a newer press took its place)"));
        var sign = p.Board[2].WaitGlow!;
        Assert.True(sign.ActiveSelf);
        Assert.Same(Play.Queue.DroppedMaterial, sign.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);
        // Pressed again, pole 3's press is taken back.
        p.Tap(3);
        Assert.Equal(1, Play.Queue.Count);
        Assert.True(log.ContainsFragment("Press dropped: Pole4 (pressed again)"));
        // The dropped presses blink, then their glows go; the waiting one keeps glowing.
        var shown = new HashSet<bool>();
        for (int i = 0; i < 20; i++)
        {
            p.Frames(1);
            shown.Add(sign.ActiveSelf);
        }
        Assert.Equal(2, shown.Count);
        p.Seconds(WaitingPresses.DroppedSignSeconds);
        Assert.False(p.Glows(2) || p.Glows(3));
        Assert.True(p.Glows(0) || Board.Coordinator.FirstPole == p.Board[0].GameObject);
    }

    [Fact]
    public void AGlowThatBlinkedOutRedGlowsAsWaitingWhenThePoleIsPressedAgain()
    {
        var p = AfterADrop(60);
        p.Tap(0);
        p.Tap(0);
        p.Seconds(WaitingPresses.DroppedSignSeconds + 0.05f);
        Assert.False(p.Glows(0));
        Assert.True(p.Board[0].Busy);
        p.Tap(0);
        Assert.True(p.Glows(0));
        Assert.Same(Play.Queue.WaitingMaterial, p.Board[0].WaitGlow!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void OpeningTheSettingsDropsWhatWaitsAndASortedPoleIsNeverQueued()
    {
        var p = AfterADrop(60);
        p.Tap(0);
        LevelManager.instance!.ButtonsPanel!.Transform.Find("SettingsButton")!.GameObject.GetComponent<Button>()!.Click();
        Assert.Equal(0, Play.Queue.Count);
        SoundManager.instance!.Closebutton();
        p.Seconds(4f);
        Assert.False(Board.Coordinator.Upward);

        // A sorted pole refuses for good: a tap on it never waits, even behind another press.
        var done = At(60, "RRR.", "R...", "BB..", "B...");
        done.Tap(1);
        done.Frames(2);
        done.Tap(0);
        done.Until(() => done.Board[0].completed);
        done.Tap(3);
        done.Frames(2);
        done.Tap(2);
        done.Frames(3);
        done.Tap(3);
        done.Tap(0);
        Assert.Equal(1, Play.Queue.Count);
    }

    [Fact]
    public void TheWinDropsWhatWaits()
    {
        var p = At(60, "RRR.", "R...", "....");
        p.Tap(1);
        p.Frames(2);
        p.Tap(0);
        p.Frames(3);
        p.Tap(1);
        p.Tap(2);
        Assert.Equal(2, Play.Queue.Count);
        p.Until(() => Board.Coordinator.NumberOfColorCompleted == 1);
        p.Frames(1);
        Assert.Equal(0, Play.Queue.Count);
        Assert.False(Board.Coordinator.Upward);
    }

    [Fact]
    public void AToolPressedAsTheAdBreakOpensWaitsUnderItAndRunsAfterIt()
    {
        var p = At(60, "BRR.", "....", "BBB.", "RR..");
        Prefs.SetInt(SavedKeys.coin_value, 1000);
        var breakPanel = LevelManager.instance!.ButtonsPanel!.Transform.Parent!.Find("AdBreakPanel")!.GameObject;
        var hint = LevelManager.instance.ButtonsPanel.Transform.Find("HintButton")!.GameObject.GetComponent<Button>()!;
        var at = hint.GetComponent<RectTransform>()!.ScreenCenter;
        // The press goes down on Hint; the break's panel opens before it is let go.
        p.Board.Loop.Input.SetPointer(at, true);
        p.Frames(1);
        breakPanel.SetActive(true);
        p.Frames(1);
        p.Board.Loop.Input.SetPointer(at, false);
        p.Frames(1);
        Assert.Equal(1, Play.Queue.Count);
        Assert.False(MoveHint.instance!.IsSearching || MoveHint.instance.IsShowing);
        p.Frames(10);
        breakPanel.SetActive(false);
        p.Until(Play.HintShows);
        Assert.Equal(1000 - MoveHint.Price, CoinManager.Balance);
    }

    [Fact]
    public void KeysPressedUnderTheAdBreakWaitForItToo()
    {
        var p = At(60, "BRR.", "....", "BBB.", "RR..");
        p.Tap(0);
        p.Frames(2);
        p.Tap(1);
        p.Seconds(4f);
        Prefs.SetInt(SavedKeys.coin_value, 1000);
        var breakPanel = LevelManager.instance!.ButtonsPanel!.Transform.Parent!.Find("AdBreakPanel")!.GameObject;
        breakPanel.SetActive(true);
        foreach (var key in new[] { Key.Z, Key.Digit2 })
        {
            p.Board.Loop.Input.SetKey(key, true);
            p.Frames(1);
            p.Board.Loop.Input.SetKey(key, false);
            p.Frames(1);
        }
        Assert.Equal(["ReverseButton", "Pole2"], new[] { Play.Queue.NameAt(0), Play.Queue.NameAt(1) });
        Assert.Equal("RR", p.Board.Stack(1));
        // Pole 2's key once more takes its press back, as a second click on a waiting pole does.
        p.Board.Loop.Input.SetKey(Key.Digit2, true);
        p.Frames(1);
        p.Board.Loop.Input.SetKey(Key.Digit2, false);
        Assert.Equal(["ReverseButton"], Enumerable.Range(0, Play.Queue.Count).Select(Play.Queue.NameAt));
        p.Board.Loop.Input.SetKey(Key.Digit2, true);
        p.Frames(1);
        p.Board.Loop.Input.SetKey(Key.Digit2, false);
        breakPanel.SetActive(false);
        // The undo runs, then pole 2 (empty again) is tapped: nothing to lift, nothing lost.
        p.Until(() => p.Board.Stack(0) == "BRR");
        Assert.Equal(1000 - LevelManager.UndoPrice, CoinManager.Balance);
        p.Seconds(2f);
        Assert.Equal(0, Play.Queue.Count);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void APressOnTheStickOfThePoleTheRingsLeftMeansThatPole(int fps)
    {
        // The rings flying off pole 0 stand round its stick for a while: they are in the air and
        // belong to no pole, so a press anywhere on the stick is pole 0's, every frame of the flight.
        var p = AfterADrop(fps);
        var pole = p.Board[0];
        var camera = Camera.Main!;
        var foot = pole.Transform.Position + new Vector3(0, 0.1f, 0);
        var points = Enumerable.Range(0, 16).Select(k => camera.WorldToScreenPoint(Vector3.Lerp(foot, pole.Top!.Position, k / 15f))).Select(v => new Vector2(v.X, v.Y)).ToList();
        var wrong = new List<string>();
        for (int frame = 0; frame < 1.5f / p.Board.Dt; frame++)
        {
            foreach (var at in points)
                if (p.Board.Loop.TapTargetAt(at) is { } hit && hit != pole.GameObject)
                    wrong.Add($"frame {frame}: ({at.X:0}, {at.Y:0}) reaches {hit.Name}");
            p.Frames(1);
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(10)));
        // Pressed through the loop's input while pole 0 is still busy, the press waits for it.
        var middle = points[8];
        p = AfterADrop(fps);
        p.Board.Loop.Input.SetPointer(middle, true);
        p.Frames(1);
        p.Board.Loop.Input.SetPointer(middle, false);
        Assert.True(p.Glows(0));
        p.Until(() => Board.Coordinator.Upward);
        Assert.Equal(p.Board[0].GameObject, Board.Coordinator.FirstPole);
    }
}
