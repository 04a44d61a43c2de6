/*
 * Checks how a minimised window holds the game and what the pointer can reach. WindowPause takes
 * the minimised flag, the frame's time and the audio, and returns the time the game may advance
 * by. PointerHover takes a screen point and a camera, and keeps the button or tap target found
 * there. Both objects are driven through a series of calls, so the order of the assertions
 * matters.
 */
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Desktop.Tests;

/// <summary>The desktop's comforts: a minimised window holds the game, the pointer shows what it can reach.</summary>
public class ComfortTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMinimisedWindowStopsTheClockAndHoldsTheSoundThenGivesBackTheSoundSetting(bool soundOff)
    {
        var loop = new EngineLoop(new BuildList().Add("Empty", _ => { }));
        // The player's own setting, which must survive the pause: true has to stay true after the
        // return, and false has to come back as false.
        loop.Audio.Paused = soundOff;
        var pause = new WindowPause();
        Assert.Equal(0.016f, pause.Apply(false, 0.016f, loop.Audio));
        Assert.Equal(0f, pause.Apply(true, 0.016f, loop.Audio));
        Assert.True(loop.Audio.Paused);
        Assert.Equal(0f, pause.Apply(true, 5f, loop.Audio));
        // The first frame back carries none of the time away.
        Assert.Equal(0f, pause.Apply(false, 9f, loop.Audio));
        Assert.Equal(soundOff, loop.Audio.Paused);
        Assert.Equal(0.016f, pause.Apply(false, 0.016f, loop.Audio));
    }

    [Fact]
    public void ThePointerReachesUsableButtonsAndTapTargetsAndAWidgetHidesWhatLiesBehindIt()
    {
        Button? usable = null, greyed = null;
        var loop = new EngineLoop(new BuildList().Add("Stage", _ =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 10);
            var pole = new GameObject("Pole");
            pole.AddComponent<CapsuleCollider>().Radius = 1f;
            var canvas = UiKit.Canvas("Canvas").Transform;
            // Anchored to the top centre and 100 down, its middle is at (270, 100) in the 540 by
            // 960 frame; the greyed button, 100 up from the bottom, is at (270, 860).
            usable = UiKit.Button("Usable", canvas, "A", new Vector2(0.5f, 1f), new Vector2(200, 80), new Vector2(0, -100), null);
            greyed = UiKit.Button("Greyed", canvas, "B", new Vector2(0.5f, 0f), new Vector2(200, 80), new Vector2(0, 100), null);
            // A card over the middle of the pole.
            UiKit.Panel("Card", canvas, new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(0, 0), UiKit.Card);
        }));
        // Loading runs the scene's build action, which fills usable and greyed, so both are null
        // before this call.
        loop.LoadNow(0);
        greyed!.Interactable = false;
        var camera = Camera.Main;
        var hover = new PointerHover();

        hover.Update(loop, new Vector2(270, 100), camera);
        Assert.Same(usable, hover.Button);
        Assert.Null(hover.Target);
        // Over the caption, a child of the button, the button is still what a click reaches.
        hover.Update(loop, new Vector2(280, 95), camera);
        Assert.Same(usable, hover.Button);

        hover.Update(loop, new Vector2(270, 860), camera);
        Assert.False(hover.Clickable);

        // This point is 50 below the frame's centre. The 40 by 40 card ends 20 below it, so the
        // pole is reached here, while (270, 480) lands on the card.
        hover.Update(loop, new Vector2(270, 530), camera);
        Assert.Equal("Pole", hover.Target?.Name);
        hover.Update(loop, new Vector2(270, 480), camera);
        Assert.False(hover.Clickable);

        // The same point reaches nothing once the collider is off, so the target comes from the
        // collider.
        loop.FindObject("Pole")!.GetComponent<CapsuleCollider>()!.Enabled = false;
        hover.Update(loop, new Vector2(270, 530), camera);
        Assert.Null(hover.Target);
        hover.Update(loop, new Vector2(-5, 530), camera);
        Assert.False(hover.Clickable);
    }
}
