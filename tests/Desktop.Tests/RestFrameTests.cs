/*
 * Runs a real level without a window and asks the scene renderer and the UI frame whether what
 * they collected differs from what was last shown. Rig owns the loop and both collectors: Frame
 * steps and collects, Drawn marks the collected state as shown. The tests start from a settled,
 * drawn board, make one change, and then watch for the board to come back to rest.
 */
using Ringfall.Desktop.Audio;
using System.Numerics;
using Ringfall.Desktop.Rendering;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// A frame that would look exactly like the one on screen is not drawn (no 3D pass, no widgets);
/// anything a player could see change — a tween's step, a hover, a label, the camera's nudge, the
/// window — makes the very frame it happens in count as changed.
/// </summary>
public class RestFrameTests
{
    static readonly Vector2 Logical = new(540, 960);

    sealed class Rig : IDisposable
    {
        public readonly EngineLoop Loop;
        public readonly SceneRenderer Scene = new();
        public readonly UiFrame Ui = new();
        public Letterbox Box = Letterbox.Fit(Logical, Logical);
        public Vector3 Nudge;
        readonly Func<Camera, Vector3> offset;

        public Rig(int level)
        {
            GameWorld.Reset();
            Loop = new EngineLoop(HostBuild.Create()) { ScreenSize = Logical };
            Loop.LoadNow(Loop.Build.IndexOf("Level" + level));
            // Reads the field when called, so a test can assign Nudge later and the next collect
            // sees it.
            offset = _ => Nudge;
            // Let the level's opening settle, then show it once.
            for (int i = 0; i < 240; i++) Loop.Step(1f / 120f);
            // Gives the tests their baseline: after 240 steps (two seconds of game time) the board
            // is collected and marked as shown, so the next Frame is compared with a settled
            // picture.
            Frame();
            Drawn();
        }

        /// <summary>One frame of the game, collected as the host collects it; true when it would be drawn.</summary>
        public bool Frame(bool step = true)
        {
            if (step) Loop.Step(1f / 120f);
            // Both collects run before the result is formed; inside the || a changed scene would
            // skip the UI's.
            Scene.Collect(Loop, Box, Logical, offset, (int)Logical.Y);
            Ui.Collect(Loop.Ui);
            return Scene.Changed || Ui.Changed;
        }

        public void Drawn()
        {
            Scene.MarkDrawn();
            Ui.MarkDrawn();
        }

        public List<PoleScript> Poles()
        {
            var poles = new List<PoleScript>();
            // Inactive poles are left out, so an index into the result counts shown poles in the
            // order of the board's children.
            foreach (var child in Loop.FindObject("Board")!.Transform.Children)
                if (child.GameObject.GetComponent<PoleScript>() is { GameObject.ActiveSelf: true } pole) poles.Add(pole);
            return poles;
        }

        public void Dispose()
        {
            Scene.Dispose();
            // The current loop is static, so it is cleared here to keep it from reaching the next
            // test.
            EngineLoop.Current = null;
        }
    }

    [Fact]
    public void ABoardAtRestDrawsNothingFrameAfterFrame()
    {
        using var rig = new Rig(60);
        for (int i = 0; i < 120; i++) Assert.False(rig.Frame(), $"frame {i} of a board at rest counted as changed");
        // An empty scene would also be at rest; the instance count shows that a board really was
        // collected.
        Assert.True(rig.Scene.Instances > 100);
    }

    [Fact]
    public void TheMusicPlayingUnderABoardAtRestDrawsNothing()
    {
        using var rig = new Rig(60);
        var music = new GameObject("Music").AddComponent<GameMusic>();
        var device = new FakeSoundDevice();
        using var player = new AudioPlayer(device);
        for (int i = 0; i < 240; i++)
        {
            bool changed = rig.Frame();
            // Pumped after the frame was judged, so anything the pump altered on screen would show
            // in the next frame's check.
            player.Pump(rig.Loop);
            Assert.False(changed, $"frame {i} with the music playing counted as changed");
        }
        Assert.True(music.Source!.IsPlaying);
        Assert.Single(device.Sounding, h => h.IsLoop && h.Clip == GameSounds.Instance.Music);
    }

    /// <summary>
    /// These names are the switch's cases as well as text for the messages; a name without a case
    /// changes nothing and fails the first assertion after the switch.
    /// </summary>
    public static TheoryData<string> Changes => new() { "a lift's tween step", "a pole's hover glow", "a button's hover tint", "a label's text", "the camera's nudge", "a resized window" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsDrawnInTheFrameItHappensInAndRestComesBackAfter(string change)
    {
        using var rig = new Rig(60);
        Assert.False(rig.Frame());
        bool step = true;
        switch (change)
        {
            case "a lift's tween step":
                // Time must pass for the lift to move, so step stays true; the other cases collect
                // without a step, leaving their own change as the one cause.
                rig.Loop.SendTap(rig.Poles()[0].GameObject);
                break;
            case "a pole's hover glow":
                rig.Scene.Highlight = rig.Poles()[1].Transform;
                step = false;
                break;
            case "a button's hover tint":
                rig.Ui.Highlight = rig.Ui.Visible.First(g => g.GameObject.GetComponent<Button>()?.TargetGraphic == g);
                step = false;
                break;
            case "a label's text":
                var label = rig.Ui.Visible.OfType<Text>().First(t => t.Content.Length > 0);
                label.Content += "1";
                step = false;
                break;
            case "the camera's nudge":
                rig.Nudge = new Vector3(0.01f, 0f, 0f);
                step = false;
                break;
            case "a resized window":
                // 800 by 960 keeps the scale at 1 and widens the logical frame from 540 to 800, so
                // the scale alone would not reveal this change.
                rig.Box = Letterbox.Fit(new Vector2(800, 960), Logical);
                step = false;
                break;
        }
        Assert.True(rig.Frame(step), $"{change} was not seen in its own frame");
        rig.Drawn();
        // What changes over time (a lift rising) keeps counting until it settles; a one-off does not.
        int moving = 0;
        // Ends at the first frame that counts as unchanged, or after 240. A one-off change is
        // already shown by then, so its count stays 0.
        for (int i = 0; i < 240 && rig.Frame(); i++)
        {
            moving++;
            rig.Drawn();
        }
        Assert.False(rig.Frame(), $"after {change} the board never came back to rest");
        if (change == "a lift's tween step") Assert.True(moving > 5, $"the lift was seen moving in only {moving} frames");
        else Assert.Equal(0, moving);
    }
}
