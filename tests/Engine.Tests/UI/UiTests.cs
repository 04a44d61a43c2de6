/*
 * Checks the canvas UI from layout to input: canvas scaling, anchored rectangles, button clicks
 * and tints, which presses reach the 3D scene behind, and the draw order of visible widgets.
 * Scenes are built inside the TestLoop.With callback from the small factories at the top, then
 * read directly or driven with Tap, which feeds pointer states to the loop step by step. Expected
 * positions rest on a 540×960 reference resolution, with canvas y counted up from the bottom and
 * screen y down from the top. Two helpers compare rectangles and points with a rounding tolerance.
 */
using System.Numerics;
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.UI;

[Collection(SerialTests.Name)]
public class UiTests
{
    const float Frame = 1f / 60f;

    static Canvas NewCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// Anchors and pivot keep their defaults, so the position is an offset from the parent's
    /// centre: zero centres the widget, and on a 540×960 canvas (-150, 0) lies at canvas point
    /// (120, 480).
    /// </summary>
    static RectTransform Widget(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// The Image on the same object gives the button an area that a press can hit and a graphic to
    /// tint. A click adds the button's name to the shared list, so tests can tell both which button
    /// fired and how often.
    /// </summary>
    static Button NewButton(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, List<string> clicks)
    {
        var rect = Widget(name, parent, anchoredPosition, size);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        button.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Plays a whole gesture in three steps: pressed, moved while held, released. Each state gets
    /// its own step so that the loop sees it before the next replaces it. With press and release at
    /// the same point the middle step is a plain hold.
    /// </summary>
    static void Tap(EngineLoop loop, Vector2 press, Vector2 release)
    {
        loop.Input.SetPointer(press, true);
        loop.Step(Frame);
        loop.Input.SetPointer(release, true);
        loop.Step(Frame);
        loop.Input.SetPointer(release, false);
        loop.Step(Frame);
    }

    /// <summary>
    /// A 1080×960 screen is 2 times the reference width and 1 times its height, which tells the
    /// modes apart: match 0 takes the width's 2, match 1 the height's 1, and 0.5 gives √(2·1) ≈
    /// 1.4142, a geometric mean and not the average 1.5. Expand takes the smaller ratio, Shrink the
    /// larger. A zero-sized screen must still give a scale of 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2f)]
    [InlineData(1080, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(1080, 960, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(1080, 960, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.4142135f)]
    [InlineData(1080, 960, ScreenMatchMode.Expand, 0.5f, 1f)]
    [InlineData(1080, 960, ScreenMatchMode.Shrink, 0.5f, 2f)]
    [InlineData(0, 0, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    public void CanvasScalesItsReferenceResolutionToTheScreen(float w, float h, ScreenMatchMode mode, float match, float expected)
    {
        Canvas? canvas = null;
        var loop = TestLoop.With(_ => canvas = NewCanvas());
        // Screen and match settings change after the canvas exists and no step follows, so
        // ScaleFactor has to reflect the current values when it is read.
        loop.ScreenSize = new Vector2(w, h);
        canvas!.MatchMode = mode;
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size is the screen divided by the scale, so 1080×960 at scale 2 is 540×480
        // units. The zero screen is left out and only its scale is checked.
        if (w > 0) Assert.Equal(new Vector2(w, h) / expected, canvas.Size);
    }

    // Screen 1080×1920 on the 540×960 reference: two pixels a canvas unit, canvas y up, screen y down.
    [Theory]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, 230f, 475f, 100f, 50f)]
    [InlineData("stretch inset 10", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 520f, 940f)]
    [InlineData("top-right corner", 1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 40f, 40f, 495f, 915f, 40f, 40f)]
    [InlineData("bottom strip", 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, -40f, 60f, 20f, 30f, 500f, 60f)]
    [InlineData("left middle, pivot left", 0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 15f, 0f, 80f, 20f, 15f, 470f, 80f, 20f)]
    public void AnchoredRectanglesLandWhereTheAnchorsSay(string setup, float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        RectTransform? rect = null;
        var loop = TestLoop.With(_ =>
        {
            var canvas = NewCanvas();
            rect = Widget(setup, canvas.Transform, new Vector2(posX, posY), new Vector2(sizeX, sizeY));
            rect.AnchorMin = new Vector2(minX, minY);
            rect.AnchorMax = new Vector2(maxX, maxY);
            rect.Pivot = new Vector2(pivotX, pivotY);
        });
        // The rectangle is worked out from anchors, pivot and offsets for the new screen size
        // without a step. In the "centre" row the pivot lands at (270 + 10, 480 + 20) = (280,
        // 500), and half of 100×50 off gives the corner (230, 475). With stretched anchors
        // SizeDelta is added to the parent's size: 540 - 20 = 520.
        loop.ScreenSize = new Vector2(1080, 1920);
        AssertRect(new Rect(x, y, width, height), rect!.Rect);
        // Flipping y turns the rectangle's top edge into its screen origin, hence y + height. For
        // the "centre" row that is 1920 - (475 + 50) · 2 = 870.
        AssertRect(new Rect(x * 2, 1920 - (y + height) * 2, width * 2, height * 2), rect.ScreenRect);
        var centre = new Vector2(x + width / 2, y + height / 2);
        AssertNear(new Vector2(centre.X * 2, 1920 - centre.Y * 2), rect.ScreenCenter);
    }

    [Fact]
    public void ParentScaleAndRotationCarryChildrenAndScreenPositionsRoundTrip()
    {
        RectTransform? parent = null, child = null;
        TestLoop.With(_ =>
        {
            var canvas = NewCanvas();
            parent = Widget("parent", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
            child = Widget("child", parent.Transform, Vector2.Zero, new Vector2(10, 10));
            child.AnchorMin = child.AnchorMax = new Vector2(1f, 0.5f); // the parent's right edge
        });
        parent!.Transform.LocalScale = new Vector3(2, 2, 1);
        // The parent's centre is (270, 480) and its half width 100 · 2 = 200, so the child's
        // centre sits at x = 470. The child itself doubles to 20×20, which puts its corner at
        // (460, 470).
        AssertRect(new Rect(460, 470, 20, 20), child!.Rect);

        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise: the edge swings to the top
        // The 200 units from the parent's centre to its edge now point up: 480 + 200 = 680.
        AssertNear(new Vector2(270, 680), child.CanvasCenter);
        AssertNear(new Vector2(270, 960 - 680), child.ScreenCenter);
        // A counter-clockwise turn in y-up canvas space has the opposite sign in y-down screen
        // space.
        Assert.Equal(-90f, child.ScreenRotation, 3);
        // The hit area follows the rotation: this point is 5 pixels from the child's new centre,
        // well within its half size of 10, while the next one is where the child stood before the
        // turn.
        Assert.True(child.ContainsScreenPoint(new Vector2(275, 280)));
        Assert.False(child.ContainsScreenPoint(new Vector2(470, 480)));

        // Setting a screen position has to undo the parent's rotation and scale to store a local
        // one. Reading it back proves the inverse, and canvas y follows as 960 - 900 = 60.
        child.ScreenPosition = new Vector2(100, 900);
        AssertNear(new Vector2(100, 900), child.ScreenPosition);
        AssertNear(new Vector2(100, 60), child.CanvasPosition);
    }

    // Screen 540×960, scale 1: canvas centre at screen (270, 480).
    static readonly Dictionary<string, Vector2> Spots = new()
    {
        ["A"] = new(120, 480),
        ["B"] = new(400, 480),
        ["Over"] = new(450, 480),  // the later sibling lying over B's right part
        ["N"] = new(270, 780),     // not interactable
        ["Front"] = new(270, 180), // a higher canvas over a later one
        ["Nothing"] = new(270, 600),
    };

    [Theory]
    [InlineData("A", "A", "A")]        // a hidden button lies over A: it takes nothing
    [InlineData("A", "B", "")]         // released over another button
    [InlineData("B", "A", "")]
    [InlineData("A", "Nothing", "")]   // dragged off
    [InlineData("N", "N", "")]         // not interactable
    [InlineData("Over", "Over", "Over")]
    [InlineData("B", "B", "B")]
    [InlineData("Front", "Front", "Front")]
    [InlineData("Nothing", "A", "")]   // a release alone is no click
    public void ButtonsClickOnlyWhenPressedAndReleasedOverThemWhileUsable(string press, string release, string expected)
    {
        var clicks = new List<string>();
        var loop = TestLoop.With(_ =>
        {
            // The front canvas is created first but has the higher sort order. "Back" lies under
            // "Front" at the same place, so a hit test that went by creation order would log
            // "Back" instead.
            var front = NewCanvas("FrontCanvas", sortOrder: 5);
            NewButton("Front", front.Transform, new Vector2(0, 300), new Vector2(200, 100), clicks);
            var back = NewCanvas("BackCanvas");
            NewButton("A", back.Transform, new Vector2(-150, 0), new Vector2(100, 100), clicks);
            // Added after A on the same rectangle, so it would win the press if inactive objects
            // were hit-tested.
            NewButton("Hidden", back.Transform, new Vector2(-150, 0), new Vector2(100, 100), clicks).GameObject.SetActive(false);
            NewButton("B", back.Transform, new Vector2(150, 0), new Vector2(100, 100), clicks);
            // Covers screen x 430 to 470, while B covers 370 to 470. The spot for B at x = 400 is
            // therefore clear of it and the spot at 450 is contested.
            NewButton("Over", back.Transform, new Vector2(180, 0), new Vector2(40, 40), clicks);
            NewButton("N", back.Transform, new Vector2(0, -300), new Vector2(100, 100), clicks).Interactable = false;
            NewButton("Back", back.Transform, new Vector2(0, 300), new Vector2(200, 100), clicks);
        });
        Tap(loop, Spots[press], Spots[release]);
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void ButtonsTintTheirImageAndAPressOnAChildIconReachesTheButton()
    {
        var clicks = new List<string>();
        Button? button = null;
        Image? icon = null;
        var loop = TestLoop.With(_ =>
        {
            var canvas = NewCanvas();
            button = NewButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 100), clicks);
            icon = Widget("icon", button.Transform, Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<Image>();
        });
        // Expected grey of a disabled button, about 0.604 in each colour channel, with alpha left
        // at 1.
        var grey = 154f / 255f;
        var image = button!.Image!;
        Assert.Equal(Color.White, image.Tint);

        button.Interactable = false;
        Assert.Equal(new Color(grey, grey, grey, 1f), image.Tint);
        image.Color = Color.White.WithAlpha(0.5f); // the game's own colour stays, the tint multiplies it
        Assert.Equal(new Color(grey, grey, grey, 0.5f), image.DrawColor);
        Tap(loop, new Vector2(270, 480), new Vector2(270, 480));
        Assert.Empty(clicks);

        // Enabling the button again restores the white tint at once, without a step.
        button.Interactable = true;
        Assert.Equal(Color.White, image.Tint);
        // The raycast returns the topmost graphic, here the icon and not the button's own image,
        // so the press has to travel up the hierarchy to find the button.
        Assert.Same(icon, loop.Ui.Raycast(new Vector2(270, 480)));
        loop.Input.SetPointer(270, 480, true); // on the icon, a child of the button
        loop.Step(Frame);
        Assert.True(button.IsPressed);
        // Pressing changes the tint within the same step, and the release below both restores it
        // and raises the click.
        Assert.NotEqual(Color.White, image.Tint);
        loop.Input.SetPointer(270, 480, false);
        loop.Step(Frame);
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, image.Tint);
        Assert.Equal(["Play"], clicks);

        button.GameObject.SetActive(false);
        // Click called from code obeys the same rule as a pointer: on an inactive button it
        // returns false and runs no listener.
        Assert.False(button.Click());
        Assert.Equal(["Play"], clicks);
    }

    /// <summary>
    /// Stands in for an object on the board and counts the taps that get past the UI to its
    /// collider.
    /// </summary>
    sealed class TapCounter : Component
    {
        public int Taps;
        protected internal override void OnTap() => Taps++;
    }

    /// <summary>
    /// The widget and the pole both lie under the screen centre, so one tap tests both. A
    /// non-interactable button still blocks the tap although it cannot be clicked; text, an image
    /// that is no raycast target, and anything hidden or on a disabled canvas let it through.
    /// </summary>
    [Theory]
    [InlineData("button", false)]
    [InlineData("hidden button", true)]
    [InlineData("disabled canvas", true)]
    [InlineData("image not a raycast target", true)]
    [InlineData("label", true)]
    [InlineData("non-interactable button", false)]
    [InlineData("nothing", true)]
    public void APressOnAWidgetKeepsTheTapOffTheBoard(string widget, bool boardTapped)
    {
        TapCounter? pole = null;
        var loop = TestLoop.With(_ =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 10);
            pole = new GameObject("pole").AddComponent<TapCounter>();
            pole.GameObject.AddComponent<CapsuleCollider>();

            var canvas = NewCanvas();
            // This rectangle exists in every case. In "nothing" it is all there is, which shows
            // that a RectTransform without a graphic takes no tap; in the button cases it is an
            // empty sibling of the button.
            var rect = Widget(widget, canvas.Transform, Vector2.Zero, new Vector2(200, 200));
            switch (widget)
            {
                case "button": NewButton("b", canvas.Transform, Vector2.Zero, new Vector2(200, 200), new()); break;
                case "hidden button": NewButton("b", canvas.Transform, Vector2.Zero, new Vector2(200, 200), new()).GameObject.SetActive(false); break;
                case "disabled canvas": NewButton("b", canvas.Transform, Vector2.Zero, new Vector2(200, 200), new()); canvas.Enabled = false; break;
                case "image not a raycast target": rect.GameObject.AddComponent<Image>().RaycastTarget = false; break;
                case "label": rect.GameObject.AddComponent<Text>().Content = "Level 1"; break;
                case "non-interactable button": NewButton("b", canvas.Transform, Vector2.Zero, new Vector2(200, 200), new()).Interactable = false; break;
            }
        });
        Tap(loop, new Vector2(270, 480), new Vector2(270, 480));
        Assert.Equal(boardTapped ? 1 : 0, pole!.Taps);
    }

    [Fact]
    public void VisibleWidgetsComeInDrawOrderAndFindingThemAllocatesNothing()
    {
        // Room for 64 names keeps the 24 clicks of this test from growing the list, which would
        // count as an allocation in the measured part.
        var clicks = new List<string>(capacity: 64);
        var loop = TestLoop.With(_ =>
        {
            var top = NewCanvas("Top", sortOrder: 2);
            Widget("top image", top.Transform, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>();
            var main = NewCanvas("Main");
            var panel = Widget("panel", main.Transform, Vector2.Zero, new Vector2(300, 300));
            panel.GameObject.AddComponent<Image>();
            Widget("label", panel.Transform, Vector2.Zero, new Vector2(100, 30)).GameObject.AddComponent<Text>();
            Widget("gone", panel.Transform, Vector2.Zero, new Vector2(100, 30)).GameObject.AddComponent<Image>().Enabled = false;
            NewButton("ok", panel.Transform, new Vector2(0, -100), new Vector2(100, 40), clicks);
            var hidden = Widget("hidden", main.Transform, Vector2.Zero, new Vector2(10, 10));
            hidden.GameObject.AddComponent<Image>();
            hidden.GameObject.SetActive(false);
        });
        var drawn = new List<Graphic>();
        loop.Ui.CollectVisible(drawn);
        // Canvases come by sort order, so Main at 0 precedes Top at 2 although Top was created
        // first. Within a canvas a parent comes before its children and siblings keep their order;
        // the disabled "gone" and the inactive "hidden" are skipped.
        Assert.Equal(["panel", "label", "ok", "top image"], drawn.Select(g => g.Name));
        Assert.True(loop.Ui.TryGetScreenCenter("ok", out var ok));
        // The button is 100 units below the canvas centre, which on the y-down screen is 480 + 100
        // = 580.
        Assert.Equal(new Vector2(270, 580), ok);

        for (int i = 0; i < 4; i++) Tap(loop, ok, ok); // warm up the lists
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            loop.Ui.CollectVisible(drawn);
            Tap(loop, ok, ok);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 4 warm-up taps and 20 measured ones: each tap really clicked, so the zero above was not
        // measured on taps that missed.
        Assert.Equal(24, clicks.Count);
    }

    /// <summary>
    /// Compares each component rounded to three decimals, because scaling and rotation leave small
    /// float errors.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
