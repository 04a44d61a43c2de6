/*
 * Tests input scripts in two halves: ScriptParser turns text into commands or a list of errors,
 * and ScriptPlayer turns commands into input, frame by frame. The player tests run on Stage, a
 * small scene with a button, a tappable 3D object and a hidden panel. Stage.Play lets the player
 * set the input, steps the loop, then hands the frame's number to the test's callback, which
 * records what that frame did.
 */
using System.Numerics;
using Ringfall.Desktop.Scripting;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Desktop.Tests;

/// <summary>Input scripts: how lines read, and how the player turns them into frames of input.</summary>
public class ScriptTests
{
    /// <summary>
    /// A last word that is not a number stays part of the name, as in "Main Camera"; without a
    /// number, wait-for takes its default. Text after # and leading spaces are dropped.
    /// </summary>
    [Theory]
    [InlineData("wait 30", ScriptVerb.Wait, null, 30)]
    [InlineData("wait-for NextButton", ScriptVerb.WaitFor, "NextButton", ScriptParser.DefaultWaitForFrames)]
    [InlineData("wait-for WinningCanvas 900", ScriptVerb.WaitFor, "WinningCanvas", 900)]
    [InlineData("wait-for Main Camera", ScriptVerb.WaitFor, "Main Camera", ScriptParser.DefaultWaitForFrames)]
    [InlineData("click SettingPanel/Card/CloseButton   # the settings close", ScriptVerb.Click, "SettingPanel/Card/CloseButton", 0)]
    [InlineData("  hover Pole2", ScriptVerb.Hover, "Pole2", 0)]
    [InlineData("expect-hidden HomePanel", ScriptVerb.ExpectHidden, "HomePanel", 0)]
    [InlineData("expect Hand1", ScriptVerb.Expect, "Hand1", 0)]
    public void LinesNameTheirCommandTargetAndFrames(string line, ScriptVerb verb, string? target, int frames)
    {
        var c = Assert.Single(ScriptParser.Parse("# a tour\n\n" + line, out var error)!);
        Assert.Null(error);
        Assert.Equal((verb, target, frames, 3), (c.Verb, c.Target, c.Frames, c.Line));
    }

    [Fact]
    public void PointsKeysShotsSettingsAndSizesReadAsValues()
    {
        var commands = ScriptParser.Parse("click 270 480.5\nkey 3\nkey escape\nscreenshot 01-menu.png\nset-int coin_value -5\nresize 800 600\nset-float adbreak 4.5", out var error)!;
        Assert.Null(error);
        Assert.Equal(new Vector2(270, 480.5f), commands[0].Point);
        // Two numbers after click are read as a point, which leaves the target null.
        Assert.Null(commands[0].Target);
        Assert.Equal(Key.Digit3, commands[1].Key);
        Assert.Equal(Key.Escape, commands[2].Key);
        Assert.Equal("01-menu.png", commands[3].Text);
        Assert.Equal(("coin_value", -5), (commands[4].Text, commands[4].Value));
        Assert.Equal(new Vector2(800, 600), commands[5].Size);
        Assert.Equal((ScriptVerb.SetFloat, "adbreak", 4.5f), (commands[6].Verb, commands[6].Text, commands[6].Seconds));
    }

    [Fact]
    public void FastHandsReadAsTapsPressesDragsWheelsRatesAndTimedWaits()
    {
        var c = ScriptParser.Parse("tap Pole3\npress 10 20\nmove 30 40 5\nrelease\ndrag 1 2 3 4 6\nwheel -3\nfps 144\ncheck-board\nwait 1.5s\nwait-for WinningCanvas 6s", out var error)!;
        Assert.Null(error);
        Assert.Equal([ScriptVerb.Tap, ScriptVerb.Press, ScriptVerb.Move, ScriptVerb.Release, ScriptVerb.Drag, ScriptVerb.Wheel, ScriptVerb.Fps, ScriptVerb.CheckBoard, ScriptVerb.Wait, ScriptVerb.WaitFor],
            c.Select(x => x.Verb));
        Assert.Equal(("Pole3", new Vector2(10, 20), new Vector2(30, 40), 5), (c[0].Target, c[1].Point, c[2].To, c[2].Frames));
        Assert.Equal((new Vector2(1, 2), new Vector2(3, 4), 6, -3, 144), (c[4].Point, c[4].To, c[4].Frames, c[5].Value, c[6].Value));
        // The s suffix puts the length in Seconds, where a bare number is a count of frames.
        Assert.Equal((1.5f, 6f), (c[8].Seconds, c[9].Seconds));
        // Four refusals, one per line: a wheel turn of 0, a rate of 5, an x of 900 beyond the
        // 540-wide frame, and a move without its y.
        Assert.Null(ScriptParser.Parse("wheel 0\nfps 5\ndrag 1 2 900 4\nmove 1", out error));
        Assert.Equal(4, error!.Split(Environment.NewLine).Length);
    }

    [Fact]
    public void ADragHoldsTheButtonWhileItGlidesAndATapPressesInItsFirstFrame()
    {
        var stage = new Stage();
        var player = Player("drag 100 100 100 400 3\ntap Go\nfps 120\nwait 0.5s");
        var seen = new List<(bool Held, float Y, float Dt)>();
        stage.Play(player, f => seen.Add((stage.Loop.Input.PointerHeld, stage.Loop.Input.PointerPosition.Y, player.FrameDuration)));
        // A glide of 3 frames covers 300 units in steps of 100. The press at 100 comes first, so
        // the button is held for four frames, and the fifth releases it where the drag ended.
        Assert.Equal([(true, 100), (true, 200), (true, 300), (true, 400), (false, 400)], seen.Take(5).Select(s => (s.Held, (int)MathF.Round(s.Y))));
        // The tap follows at once: index 5 is its press and index 6 its release, which gives the
        // one click on Go.
        Assert.True(seen[5].Held);
        Assert.False(seen[6].Held);
        Assert.Equal(1, stage.Clicks);
        // Half a second at 120 frames a second is 60 frames.
        Assert.InRange(seen.Count(s => s.Dt == 1f / 120f), 60, 61);
    }

    [Fact]
    public void EveryMistakeIsReportedWithItsLineAndNothingIsReturned()
    {
        // The first ten lines are wrong and the last is valid, so the null result shows that good
        // lines are not returned beside bad ones.
        var text = "wait\nclick 600 100\nscreenshot ../../etc/x.png\nscreenshot /tmp/x.png\nkey F13\nkey 10\nfly away\nset-int bad-key 1\nresize 50 50\nset-float adbreak soon\nwait 10";
        Assert.Null(ScriptParser.Parse(text, out var error));
        var lines = error!.Split(Environment.NewLine);
        // Keeps each message up to its first colon; a message without one would become an empty
        // string and fail the comparison.
        Assert.Equal(["line 1:", "line 2:", "line 3:", "line 4:", "line 5:", "line 6:", "line 7:", "line 8:", "line 9:", "line 10:"],
            lines.Select(l => l[..(l.IndexOf(':') + 1)]));
        Assert.Contains("outside", lines[1]);
        Assert.Contains("unknown command 'fly'", lines[6]);
    }

    /// <summary>A scene with a button, and a tap target in front of a camera.</summary>
    sealed class Stage
    {
        public readonly EngineLoop Loop;
        public int Clicks;
        /// <summary>
        /// Looked up at each use, and throws if the scene has no such object.
        /// </summary>
        public TapCounter Target => Loop.FindObject("Target")!.GetComponent<TapCounter>()!;

        public Stage()
        {
            GameWorld.Reset();
            Loop = new EngineLoop(new BuildList().Add("Stage", _ =>
            {
                var cam = new GameObject("Main Camera").AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 0, 10);
                var target = new GameObject("Target");
                // Below and to the right of the centre, clear of the button near the top and the
                // panel in the middle, so a click aimed at it meets the collider.
                target.Transform.Position = new Vector3(1f, -1f, 0f);
                target.AddComponent<CapsuleCollider>().Radius = 0.5f;
                target.AddComponent<TapCounter>();
                var canvas = UiKit.Canvas("Canvas").Transform;
                UiKit.Button("Go", canvas, "Go", new Vector2(0.5f, 1f), new Vector2(200, 80), new Vector2(0, -100), () => Clicks++);
                var late = UiKit.Panel("Late", canvas, new Vector2(0.5f, 0.5f), new Vector2(50, 50), Vector2.Zero, UiKit.Card);
                // Starts hidden: the tests of wait-for, expect-hidden and a click on a hidden
                // object depend on it.
                late.GameObject.SetActive(false);
            }));
            Loop.LoadNow(0);
        }

        /// <summary>Plays the script frame by frame as the host does; returns the frames it took.</summary>
        public int Play(ScriptPlayer player, Action<int>? eachFrame = null, int limit = 1000)
        {
            int frames = 0;
            while (!player.IsDone && frames < limit)
            {
                // The order matters: the player sets this frame's input before the loop reads it,
                // and the callback then sees the result of the same frame.
                player.Prepare(Loop);
                // The step is 1/60 s even after an fps command, so a test of the rate reads the
                // player's FrameDuration instead.
                Loop.Step(1f / 60f);
                eachFrame?.Invoke(frames);
                frames++;
            }
            return frames;
        }
    }

    sealed class TapCounter : Component
    {
        public int Taps;
        protected override void OnTap() => Taps++;
    }

    /// <summary>
    /// The parser's error is dropped, so pass only text that parses: a mistake would hand the
    /// player a null list. The folder is the one ShotPath is joined to.
    /// </summary>
    static ScriptPlayer Player(string text) => new(ScriptParser.Parse(text, out _)!, "/shots");

    [Fact]
    public void AClickOnAButtonLandsOnReleaseAndAHoverNeverClicks()
    {
        var stage = new Stage();
        var clicksAtFrame = new List<int>();
        int frames = stage.Play(Player("hover Go\nwait 5\nclick Go"), f => clicksAtFrame.Add(stage.Clicks));
        // hover (1) + wait (5) + move, press, release (3)
        Assert.Equal(9, frames);
        Assert.Equal(1, stage.Clicks);
        // The entry before the last is the press, frame 7 of 0 to 8; a count still at 0 there
        // shows that the click comes with the release.
        Assert.Equal(0, clicksAtFrame[^2]);
        Assert.Equal(0, stage.Target.Taps);
    }

    [Fact]
    public void AClickOnA3dObjectTapsItThroughTheCameraAndAClickBesideItDoesNot()
    {
        var stage = new Stage();
        stage.Play(Player("click Target\nclick 20 940"));
        // The second click, near the bottom left corner, meets neither the collider nor the
        // button, so the count stays at 1.
        Assert.Equal(1, stage.Target.Taps);
        Assert.Equal(0, stage.Clicks);
    }

    [Fact]
    public void WaitForGoesOnWhenTheObjectShowsAndFailsWithItsLineWhenItDoesNot()
    {
        var stage = new Stage();
        var player = Player("wait-for Late 20\nclick Go");
        // The panel is shown after frame 10, inside the 20 frames allowed, so the player finds it
        // while preparing a later frame and goes on to the click.
        stage.Play(player, f => { if (f == 10) stage.Loop.ActiveScene!.RootObjects.Single(o => o.Name == "Canvas").Transform.Find("Late")!.GameObject.SetActive(true); });
        Assert.False(player.HasFailed);
        Assert.Equal(1, stage.Clicks);

        var missing = new Stage();
        var stuck = Player("wait 2\nwait-for Nowhere 30\nclick Go");
        int frames = missing.Play(stuck);
        Assert.True(stuck.HasFailed);
        Assert.StartsWith("Script line 2 (WaitFor): 'Nowhere' was not shown within 30 frames", stuck.Failure);
        // Two frames of waiting and 30 of looking make 32, with two to spare. The failure also
        // ends the script, so the click on Go never runs.
        Assert.InRange(frames, 32, 34);
        Assert.Equal(0, missing.Clicks);
    }

    [Fact]
    public void AClickOnAHiddenObjectStopsTheScript()
    {
        var stage = new Stage();
        var player = Player("click Late\nclick Go");
        stage.Play(player);
        Assert.Contains("no shown object 'Late'", player.Failure);
        // Go is shown and could be clicked, so 0 means that the failed line ended the script.
        Assert.Equal(0, stage.Clicks);
    }

    [Fact]
    public void AKeyIsPressedForOneFrameAndAShotIsAskedForOneFrame()
    {
        var stage = new Stage();
        var pressed = new List<int>();
        var shots = new List<(int, string)>();
        var player = Player("key R\nwait 3\nscreenshot a.png\nset-int coin_value 700\nexpect Go\nexpect-hidden Late");
        stage.Play(player, f =>
        {
            if (stage.Loop.Input.KeyPressed(Key.R)) pressed.Add(f);
            if (player.ShotPath != null) shots.Add((f, player.ShotPath));
        });
        // Covers the two expect lines as well, since an expectation that is not met would fail the
        // script.
        Assert.False(player.HasFailed);
        Assert.Equal([0], pressed);
        Assert.False(stage.Loop.Input.KeyHeld(Key.R));
        // The key takes frame 0 and the wait frames 1 to 3, so the shot is asked for in frame 4
        // and in no other.
        Assert.Equal([(4, Path.Combine("/shots", "a.png"))], shots);
        Assert.Equal(700, Prefs.GetInt("coin_value"));
    }

    [Fact]
    public void ShiftTabHoldsShiftWithTabForOneFrameAndEnterPressesWhatTheKeysFocused()
    {
        // Refused are Ctrl as a modifier, Shift as its own modified key, and a plus with no key
        // after it.
        Assert.Null(ScriptParser.Parse("key Ctrl+Tab\nkey Shift+Shift\nkey Shift+", out var error));
        Assert.Equal(3, error!.Split(Environment.NewLine).Length);

        var stage = new Stage();
        var backwards = new List<int>();
        var player = Player("key Shift+Tab\nwait 1\nkey tab\nwait 1\nkey Enter\nwait 1\nkey Down");
        stage.Play(player, f =>
        {
            if (stage.Loop.Input.KeyPressed(Key.Tab) && stage.Loop.Input.KeyHeld(Key.Shift)) backwards.Add(f);
        });
        Assert.False(player.HasFailed);
        // The plain tab runs in frame 2; were Shift still held from frame 0, that frame would be
        // listed too.
        Assert.Equal([0], backwards);
        Assert.False(stage.Loop.Input.KeyHeld(Key.Shift));
        // Go is the stage's one button, so moving back, forward and down all leave the focus on
        // it, and Enter in between gives the single click.
        Assert.Equal("Go", stage.Loop.Ui.Focus.Focused?.Name);
        Assert.Equal(1, stage.Clicks);
    }
}
