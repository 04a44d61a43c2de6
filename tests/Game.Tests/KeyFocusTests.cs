/*
 * Sends keys into a running EngineLoop and checks which button the focus lands on and what a press
 * then opens, closes or loads. A test builds its world with Game (a scene of the real build) or
 * with a Board (a small level), plays keys through Press, and reads the result through Focused,
 * Open or the active scene. The game is reached through static instances and GameObject.Find, so a
 * scene has to be loaded first, and tests running side by side would disturb each other's world.
 */
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// The game played without a mouse: Tab and the arrows move the focus over the buttons a click
/// could reach, Enter and Space press it (Play on the menu when nothing has it), Esc closes the
/// panel on top or goes back a screen. Keys go in through the loop's input, as the window's do.
/// </summary>
[Collection(SerialTests.Name)]
public class KeyFocusTests
{
    /// <summary>
    /// Takes two frames of 1/60 s: the key is down in the first and up in the second, so a
    /// following Press of the same key counts as a new one. Shift is set before the first step so
    /// that the frame which sees the key sees Shift with it, and both are up again on return.
    /// </summary>
    static void Press(EngineLoop loop, Key key, bool shift = false)
    {
        loop.Input.SetKey(Key.Shift, shift);
        loop.Input.SetKey(key, true);
        loop.Step(1 / 60f);
        loop.Input.SetKey(key, false);
        loop.Input.SetKey(Key.Shift, false);
        loop.Step(1 / 60f);
    }

    /// <summary>
    /// Null has two meanings here: nothing has the focus, or something has it but it is not shown.
    /// Tests that need to tell them apart read Focus.Focused directly.
    /// </summary>
    static string? Focused(EngineLoop loop) => loop.Ui.Focus.Shown ? loop.Ui.Focus.Focused?.Name : null;

    /// <summary>
    /// The static instances are cleared before the loop is built, so nothing from an earlier test
    /// is reached through them. Scene 1 is the menu; the one step after loading gives the scene a
    /// first frame before keys arrive.
    /// </summary>
    static EngineLoop Game(int scene)
    {
        GameWorld.Reset();
        SoundManager.instance = null;
        CoinManager.instance = null;
        var loop = new EngineLoop(GameBuild.Create());
        loop.LoadNow(scene);
        loop.Step(1 / 60f);
        return loop;
    }

    /// <summary>
    /// One string is one pole and a dot is an empty slot: two full poles of mixed colours and two
    /// empty ones, so the level is not already solved when it opens.
    /// </summary>
    static Board Level() => new(Board.Level(["RRGG", "GGRR", "....", "...."], colours: 2));

    /// <summary>
    /// An object that is not found counts as closed, and so does one whose parent is inactive.
    /// </summary>
    static bool Open(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpaceOnTheMenuStartsTheGame(Key key)
    {
        var loop = Game(1);
        Assert.Equal(SceneOrder.Menu, loop.ActiveScene!.Name);
        Assert.Null(loop.Ui.Focus.Focused);
        Press(loop, key);
        // The level is not there as soon as the key is pressed, so up to 30 more frames are
        // allowed; the loop stops early once Level1 is active.
        for (int f = 0; f < 30 && loop.ActiveScene!.Name != "Level1"; f++) loop.Step(1 / 60f);
        Assert.Equal("Level1", loop.ActiveScene!.Name);
    }

    [Fact]
    public void TabReadsTheLevelScreenInRowsAndTheArrowsGoToTheNearestButtonThatWay()
    {
        var board = Level();
        var loop = board.Loop;
        var order = new List<string?>();
        // Six Tabs over five buttons: the sixth shows that the order wraps round to HomeButton,
        // and the Shift+Tab after it wraps the other way, back to SettingsButton.
        for (int i = 0; i < 6; i++)
        {
            Press(loop, Key.Tab);
            order.Add(Focused(loop));
        }
        Assert.Equal(["HomeButton", "RestartButton", "ReverseButton", "HintButton", "SettingsButton", "HomeButton"], order);
        Press(loop, Key.Tab, shift: true);
        Assert.Equal("SettingsButton", Focused(loop));

        // A row starts where the one before it ended, the first from SettingsButton, so the order
        // of the rows matters. Two rows expect no move: Down from ReverseButton and Left from
        // HomeButton, where no button lies that way and the focus stays put.
        var steps = new (Key Key, string Then)[]
        {
            (Key.Up, "HomeButton"), (Key.Down, "RestartButton"), (Key.Right, "ReverseButton"), (Key.Right, "HintButton"),
            (Key.Left, "ReverseButton"), (Key.Down, "ReverseButton"), (Key.Up, "HomeButton"), (Key.Left, "HomeButton"),
        };
        foreach (var (key, then) in steps)
        {
            Press(loop, key);
            Assert.Equal(then, Focused(loop));
        }

        // Enter presses what has the focus, and only that: Home opens the paused panel.
        Press(loop, Key.Enter);
        Assert.True(LevelManager.instance!.HomePanel!.ActiveSelf);
        Assert.False(SoundManager.instance!.settingPanel!.ActiveSelf);
    }

    [Fact]
    public void APanelOpenOnTopTakesTheFocusAndEscGivesItBackToTheButtonThatOpenedIt()
    {
        var board = Level();
        var loop = board.Loop;
        var sound = SoundManager.instance!;
        // Five Tabs from no focus run through Home, Restart, Reverse and Hint to the settings
        // button, the last in the row.
        for (int i = 0; i < 5; i++) Press(loop, Key.Tab);
        Assert.Equal("SettingsButton", Focused(loop));
        Press(loop, Key.Space);
        Assert.True(sound.settingPanel!.ActiveSelf);

        // Behind the panel's shade nothing of the board can be reached: every Tab stays on the card.
        var seen = new HashSet<string>();
        // The check comes before the Tab, so the first round proves that opening the panel moved
        // the focus by itself, and the other nine that Tab does not lead out of it.
        for (int i = 0; i < 10; i++)
        {
            var focused = loop.Ui.Focus.Focused;
            Assert.True(loop.Ui.Focus.Shown);
            Assert.True(focused!.Transform.IsChildOf(sound.settingPanel.Transform), $"{focused.Name} took the focus behind the settings");
            seen.Add(focused.Name);
            Press(loop, Key.Tab);
        }
        Assert.Contains("SoundButton", seen);
        Assert.Contains("CloseButton", seen);

        Press(loop, Key.Escape);
        Assert.False(sound.settingPanel.ActiveSelf);
        Assert.Equal("SettingsButton", Focused(loop));
        // With no panel open Esc opens the settings, as it always has, and closes them again.
        Press(loop, Key.Escape);
        Assert.True(sound.settingPanel.ActiveSelf);
        Press(loop, Key.Escape);
        Assert.False(sound.settingPanel.ActiveSelf);

        // A press of the mouse puts the focus away; the next key brings it back.
        loop.Input.SetPointer(new System.Numerics.Vector2(270, 400), true);
        loop.Step(1 / 60f);
        loop.Input.SetPointer(new System.Numerics.Vector2(270, 400), false);
        loop.Step(1 / 60f);
        Assert.Null(loop.Ui.Focus.Focused);
        Press(loop, Key.Tab);
        // The focus starts over at the first button; it does not return to SettingsButton, which
        // had it before the mouse was pressed.
        Assert.Equal("HomeButton", Focused(loop));
    }

    /// <summary>
    /// A panel, and the button on it that has to be marked as its cancel button for Esc to find.
    /// </summary>
    public static TheoryData<string, string> Panels() => new()
    {
        { "RestartPanel", "KeepPlaying" },
        { "CoinNotePanel", "CloseButton" },
        { "RateUsPanel", "CloseButton" },
        { "HomePanel", "ResumeButton" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void EscClosesThePanelOnTopBeforeItOpensTheSettings(string panel, string close)
    {
        var board = Level();
        var loop = board.Loop;
        var shown = GameObject.Find("Canvas")!.Transform.Find(panel)!;
        // The home panel is opened by the game's own method, the others are merely switched on, so
        // Esc has to go by what is showing and not by how it was opened.
        if (panel == "HomePanel") LevelManager.instance!.HomeButton();
        else shown.GameObject.SetActive(true);
        board.Frames(1);
        Assert.True(Open(panel));
        // Some panels keep their buttons under a Card child and others directly below the panel,
        // so both places are tried.
        var closer = (shown.Find("Card/" + close) ?? shown.Find(close))!.GameObject.GetComponent<Button>()!;
        Assert.True(closer.IsCancel);
        Press(loop, Key.Escape);
        Assert.False(Open(panel), $"Esc left {panel} open");
        // One Esc does one thing: the press that closes the panel must not also count as the press
        // that opens the settings.
        Assert.False(SoundManager.instance!.settingPanel!.ActiveSelf, $"Esc opened the settings over {panel}");
    }

    [Fact]
    public void EscGoesBackFromTheMapAndClosesTheMenusPanelsButLeavesTheMenuAlone()
    {
        var loop = Game(1);
        // With no panel open there is no screen behind the menu to go back to, so Esc leaves the
        // scene as it is.
        Press(loop, Key.Escape);
        Assert.Equal(SceneOrder.Menu, loop.ActiveScene!.Name);

        foreach (var (opener, panel) in new[] { ("ShopButton", "ShopPanel"), ("WheelButton", "WheelPanel") })
        {
            // The focus is set directly, so this part does not depend on the menu's Tab order. Esc
            // must later hand it back to this same opener.
            loop.Ui.Focus.Focus(GameObject.Find(opener)!.GetComponent<Button>()!);
            Press(loop, Key.Enter);
            Assert.True(Open(panel), $"Enter on {opener} did not open {panel}");
            // The menu's own buttons lie under the panel: the focus went to the panel and stays there.
            for (int i = 0; i < 8; i++)
            {
                Assert.True(loop.Ui.Focus.Focused!.Transform.IsChildOf(GameObject.Find(panel)!.Transform), $"{loop.Ui.Focus.Focused.Name} took the focus over {panel}");
                Assert.NotEqual("DiagnosticsTap", loop.Ui.Focus.Focused.Name);
                Press(loop, Key.Down);
                Press(loop, Key.Tab);
            }
            Press(loop, Key.Escape);
            Assert.False(Open(panel), $"Esc left {panel} open");
            Assert.Equal(opener, Focused(loop));
        }

        // Despite its name this variable is the loop's focus, not the level map.
        var map = loop.Ui.Focus;
        map.Focus(GameObject.Find("MapButton")!.GetComponent<Button>()!);
        Press(loop, Key.Enter);
        // Press has already run two frames; one more is given for the change of scene before the
        // active scene is read.
        loop.Step(1 / 60f);
        Assert.Equal(SceneOrder.LevelMap, loop.ActiveScene!.Name);
        // The map's Play takes the focus the menu's button left: Enter would play on.
        Assert.Equal("PlayButton", Focused(loop));
        Press(loop, Key.Escape);
        loop.Step(1 / 60f);
        Assert.Equal(SceneOrder.Menu, loop.ActiveScene!.Name);
        Assert.Equal("PlayButton", Focused(loop));
    }

    [Fact]
    public void KeysWhereNothingCanTakeThemDoNothingAndBreakNothing()
    {
        using var log = Log.Capture();
        var loop = Game(1);
        Press(loop, Key.Enter);
        // Every navigation key in every frame through the loader and into the level's first frames.
        Key[] keys = [Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Escape, Key.Space];
        for (int f = 0; f < 120; f++)
        {
            // The keys go down together on even frames and up on odd ones, so they are pressed
            // anew every second frame. Shift is down only on every fourth, so the presses
            // alternate: frame 0 with Shift, frame 2 without, frame 4 with it again.
            foreach (var key in keys) loop.Input.SetKey(key, f % 2 == 0);
            loop.Input.SetKey(Key.Shift, f % 4 == 0);
            loop.Step(1 / 60f);
        }
        Assert.StartsWith("Level", loop.ActiveScene!.Name);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AFocusKeptFrameAfterFrameAllocatesNothing()
    {
        var board = Level();
        using var log = Log.Capture();
        // Switched off so that its own work cannot add to the bytes counted below.
        DeadEndWatch.instance!.Enabled = false;
        for (int i = 0; i < 4; i++) Press(board.Loop, Key.Tab);
        Assert.Equal("HintButton", Focused(board.Loop));
        // A warm-up of 300 frames takes the one-off allocations before the count starts; the next
        // 300 must then add exactly zero bytes on this thread.
        board.Frames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        board.Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("HintButton", Focused(board.Loop));
    }

    [Fact]
    public void BeyondNinePolesZeroTapsTheTenthAndShiftWithADigitTheOnesAfterIt()
    {
        // Indexes count from zero: poles[9] is the tenth pole, which Digit0 lifts from, and
        // poles[11] the twelfth, which Shift with Digit2 drops on (ten plus two).
        var poles = Enumerable.Repeat("....", 12).ToArray();
        poles[9] = "R...";
        poles[11] = "R...";
        var board = new Board(Board.Level(poles, colours: 1));
        Press(board.Loop, Key.Digit0);
        Assert.True(Board.Coordinator.Upward);
        Assert.Equal(board[9].GameObject, Board.Coordinator.FirstPole);
        Press(board.Loop, Key.Digit2, shift: true);
        // Three seconds let the ring finish its flight. The tenth pole then is empty and the
        // twelfth holds its own R and the moved one.
        board.Seconds(3f);
        Assert.Equal(("", "RR"), (board.Stack(9), board.Stack(11)));
    }
}
