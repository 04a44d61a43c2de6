/*
 * Drives the level screen through its buttons and through simulated keys, then checks counters,
 * panels, coins and ring stacks. A test builds a Board, seeds Prefs, acts, and steps the loop so
 * that input, animations and scene reloads can take effect before it asserts. The screen's objects
 * are reached through static instances and the preferences are static too, so the class belongs to
 * the serial collection and its tests must not overlap.
 */
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

[Collection(SerialTests.Name)]
public class LevelScreenTests
{
    /// <summary>
    /// The right end of a row is the top of the pole: moving pole 0 onto pole 1 carries both reds
    /// over and leaves "G" and "RRR". With one colour to complete and three reds in play, that move
    /// does not finish the level.
    /// </summary>
    static Board Fresh() => new(Board.Level(["GRR.", "R...", "BBB."], colours: 1));

    [Fact]
    public void AFreshLevelScreenShowsItsCountersAndAnInactiveUndo()
    {
        Fresh();
        var sound = SoundManager.instance!;
        Assert.Equal("5", sound.ReverseCount!.Content);
        Assert.Equal("4", sound.NewPoleCount!.Content);
        Assert.Equal("Level 1", sound.CanvaslevelNumberText!.Content);
        Assert.False(sound.ReverseActive);
        Assert.False(LevelManager.instance!.HomePanel!.ActiveSelf);
    }

    /// <summary>
    /// One coin either side of the price: with 4 nothing is taken and the moved rings stay, with 5
    /// the balance drops to 0 and the board is back at its start.
    /// </summary>
    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(5, 0, true)]
    public void RestartCostsFiveCoinsAndReloadsTheSameScene(int coins, int left, bool reloaded)
    {
        var board = Fresh();
        board.Move(0, 1);
        Prefs.SetInt("coin_value", coins);
        // A reload creates a new LevelManager, so comparing the instance before and after shows
        // whether the scene was really loaded again.
        var before = LevelManager.instance;
        LevelManager.Restart();
        board.Frames(1);
        Assert.Equal(left, Prefs.GetInt("coin_value"));
        Assert.Equal(reloaded, before != LevelManager.instance);
        Assert.Equal(reloaded ? "GRR" : "G", board.Stack(0));
    }

    [Fact]
    public void TheHomePanelShowsTheLevelBeingPlayed()
    {
        Fresh();
        Prefs.SetInt("level", 7);
        // The two keys hold different numbers, so the 7 expected below proves that the panel reads
        // "level" and not "levelnumber".
        Prefs.SetInt("levelnumber", 9);
        LevelManager.instance!.HomeButton();
        Assert.True(LevelManager.instance.HomePanel!.ActiveSelf);
        Assert.False(LevelManager.instance.ButtonsPanel!.ActiveSelf);
        Assert.Equal("7", LevelManager.instance.HomePanel.Transform.Find("circle/number")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(1493, true)]
    [InlineData(1494, false)]
    public void ClosingTheSettingsBringsTheButtonsBackBelowLevel1494(int level, bool shown)
    {
        var board = Fresh();
        Prefs.SetInt("level", level);
        var sound = SoundManager.instance!;
        sound.SetingButton();
        Assert.Equal(0f, Time.TimeScale);
        // Frames still run while the time scale is 0, which is why the close button can be used in
        // a paused game.
        board.Frames(10);
        sound.Closebutton();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(shown, sound.ButtonsPanel!.ActiveSelf);
    }

    [Fact]
    public void DesktopKeysTapPolesUndoAndOpenTheSettings()
    {
        var board = Fresh();
        Prefs.SetInt("coin_value", 200);
        // Down and up fall in separate frames, so that a second press of the same key counts as a
        // new one.
        void Press(Key key)
        {
            board.Loop.Input.SetKey(key, true);
            board.Frames(1);
            board.Loop.Input.SetKey(key, false);
            board.Frames(1);
        }
        // The first digit lifts pole 0 and the second drops its top reds on pole 1; the three
        // seconds let the rings arrive before the stacks are read.
        Press(Key.Digit1);
        Press(Key.Digit2);
        board.Seconds(3f);
        Assert.Equal("G", board.Stack(0));
        Assert.Equal("RRR", board.Stack(1));
        Press(Key.Z);
        board.Seconds(2f);
        Assert.Equal("GRR", board.Stack(0));
        Press(Key.Escape);
        Assert.True(SoundManager.instance!.settingPanel!.ActiveSelf);
        Press(Key.Digit1); // the board is behind the settings
        // A lifted pole would set Upward, so false means the digit never reached the board.
        Assert.False(Board.Coordinator.Upward);
        Press(Key.Escape);
        Assert.False(SoundManager.instance.settingPanel.ActiveSelf);

        // Behind the home panel no key reaches the board; back on the board they do again.
        int coins = Prefs.GetInt("coin_value");
        LevelManager.instance!.HomeButton();
        // These keys would lift, move, undo or restart on the open board. The undo above has
        // already run, so the coin count taken before the loop is a settled one.
        foreach (var key in new[] { Key.Digit1, Key.Digit2, Key.Z, Key.R })
        {
            Press(key);
            Assert.False(Board.Coordinator.Upward, $"{key} lifted a pole behind the home panel");
        }
        board.Seconds(2f);
        // Comparing stack and coins together catches both a hidden move and a paid restart.
        Assert.Equal(("GRR", coins), (board.Stack(0), Prefs.GetInt("coin_value")));
        LevelManager.instance.CloseHome();
        // The same key works again once the panel is closed, which shows that the silence above
        // came from the panel and not from dead input.
        Press(Key.Digit1);
        Assert.True(Board.Coordinator.Upward);
    }

    /// <summary>
    /// Same press as the local function above, but for tests that hold more than one board.
    /// </summary>
    static void Press(Board board, Key key)
    {
        board.Loop.Input.SetKey(key, true);
        board.Frames(1);
        board.Loop.Input.SetKey(key, false);
        board.Frames(1);
    }

    [Fact]
    public void KeysDoNothingWhileTheToolRowIsHidden()
    {
        // Between the last completion and the winning screen the tool row is gone: R and Z with it.
        var board = new Board(Board.Level(["RRR.", "R...", "BB.."], colours: 1));
        Prefs.SetInt("coin_value", 1000);
        // The single red of pole 1 goes onto the three of pole 0. With one colour to complete,
        // this fourth ring wins the level.
        Press(board, Key.Digit2);
        Press(board, Key.Digit1);
        // 2.5 seconds lands in the gap after the tool row is hidden and before the winning canvas
        // appears; the two assertions below confirm it.
        board.Seconds(2.5f);
        Assert.False(LevelManager.instance!.ButtonsPanel!.ActiveSelf);
        Assert.False(Board.Coordinator.WinningCanvas!.ActiveSelf);
        // The scene's hash code stands for its identity: a restart would load another scene and
        // change it.
        int scene = board.Loop.ActiveScene!.GetHashCode();
        foreach (var key in new[] { Key.R, Key.Z, Key.Backspace, Key.Escape })
        {
            Press(board, key);
            Assert.Equal(1000, CoinManager.Balance);
            Assert.Equal(scene, board.Loop.ActiveScene!.GetHashCode());
            Assert.False(SoundManager.instance!.settingPanel!.ActiveSelf);
        }
        board.Seconds(2f);
        Assert.True(Board.Coordinator.WinningCanvas.ActiveSelf);
        // The win itself pays 30 coins, which also shows that none of the four keys spent any.
        Assert.Equal(1030, CoinManager.Balance);

        // From level 1494 on the tool row never shows, and no key undoes or restarts.
        Prefs.Store = new SettingsStore();
        var late = new Board(Board.Level(["GRR.", "R...", "BBB."], colours: 1));
        Prefs.SetInt("level", 1494);
        // The level number was stored after the board had been built, so the scene is loaded again
        // to start with 1494 in place.
        late.Loop.LoadNow(0);
        Prefs.SetInt("coin_value", 1000);
        Assert.False(LevelManager.instance!.ButtonsPanel!.ActiveSelf);
        Press(late, Key.Digit1);
        Press(late, Key.Digit2);
        late.Seconds(3f);
        Assert.Equal("RRR", late.Stack(1));
        Press(late, Key.Z);
        Press(late, Key.R);
        late.Seconds(2f);
        // An undo would have taken the reds back to pole 0, and a restart would have cost five
        // coins and reset the board.
        Assert.Equal(("RRR", 1000), (late.Stack(1), CoinManager.Balance));
    }

    [Fact]
    public void AMissingLevelFileGivesAPlayableLevelAndSaysWhy()
    {
        var folder = ShippedLevels.Folder;
        try
        {
            // The random name makes sure the folder does not exist. The path is static and shared
            // with other tests, so the finally block has to put it back.
            ShippedLevels.Folder = Path.Combine(Path.GetTempPath(), "ringfall-nolevels-" + Guid.NewGuid().ToString("N"));
            using var capture = Log.Capture();
            var loop = new EngineLoop(new BuildList().Add("Level1", s => LevelScenes.Build(s, 1)));
            loop.LoadNow(0);
            Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("does not exist"));
            Assert.NotNull(GameManager.instance);
            // A logged error is not enough: the fallback must have put objects on the board, or
            // the player would face an empty screen.
            Assert.True(GameObject.Find("Board")!.Transform.ChildCount > 0);
        }
        finally { ShippedLevels.Folder = folder; }
    }
}
