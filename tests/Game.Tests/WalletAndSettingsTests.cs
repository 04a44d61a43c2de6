/*
 * Exercises the coin wallet, the sound and vibration settings, the undo button and the move record
 * stack on small boards. Each test builds its board first and only then reaches the managers
 * through their static instance fields. Saved values go through the static Prefs, so a test that
 * needs a certain balance or store sets it after the board is built. Moves and waits on the board
 * then drive the game, and the checks read labels, colours and saved values.
 */
using Ringfall.Engine;
using Ringfall.Game;
using System.Globalization;

namespace Ringfall.Game.Tests;

public class WalletAndSettingsTests
{
    static Board Fresh() => new(Board.Level(["RRR.", "R..."], colours: 1));

    [Fact]
    public void AFreshInstallShowsNoCoinsAndSoundAndVibrationOn()
    {
        var board = Fresh();
        Assert.Equal("0", CoinManager.instance!.gameTxt!.Content);
        Assert.True(SoundManager.instance!.isSoundOn);
        Assert.True(SoundManager.instance.isVibrationOn);
        Assert.Equal("Level 1", SoundManager.instance.CanvaslevelNumberText!.Content);
    }

    [Theory]
    [InlineData(70, "pay", 30, 100)]
    [InlineData(300, "receive", 500, -200)]
    [InlineData(5, "receive", 5, 0)]
    public void TheWalletWritesTheBalanceAndRefreshesItsLabels(int start, string op, int amount, int expected)
    {
        var board = Fresh();
        Prefs.SetInt("coin_value", start);
        var wallet = CoinManager.instance!;
        // payMoney adds to the balance and receiveMoney takes from it: 70 + 30 gives 100, and 300
        // - 500 gives -200, so the balance is not held at zero.
        if (op == "pay") wallet.payMoney(amount); else wallet.receiveMoney(amount);
        Assert.Equal(expected, Prefs.GetInt("coin_value"));
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), wallet.gameTxt!.Content);
    }

    [Fact]
    public void PayingWithoutTextLeavesTheLabelsAndASecondWalletRemovesItself()
    {
        var board = Fresh();
        var wallet = CoinManager.instance!;
        CoinManager.payMoneyNoTxt(100);
        Assert.Equal(100, Prefs.GetInt("coin_value"));
        Assert.Equal("0", wallet.gameTxt!.Content);
        // The second wallet is destroyed during AddComponent itself, with no frame run in between,
        // and the static instance keeps pointing at the first.
        var second = new GameObject("another").AddComponent<CoinManager>();
        Assert.True(second.IsDestroyed);
        Assert.Same(wallet, CoinManager.instance);
    }

    [Fact]
    public void TogglesAreFlushedAtOnceAndTheVibrationGateFollowsThem()
    {
        var path = Path.Combine(Path.GetTempPath(), "ringfall-" + Guid.NewGuid().ToString("N"), "settings.json");
        var board = Fresh();
        Prefs.Store = SettingsStore.Open(path);
        var sound = SoundManager.instance!;
        sound.ToggleSound();
        Assert.True(AudioListener.Pause);
        sound.ToggleVibration();
        // A second store opened on the same path sees only what has reached the disk. The default
        // of 1 makes a missing key fail the check as well.
        using (var reread = SettingsStore.Open(path))
        {
            Assert.Equal(0, reread.GetInt("isSoundOn", 1));
            Assert.Equal(0, reread.GetInt("IsVibrationOn", 1));
        }
        board.Haptics.Calls.Clear();
        board.Move(0, 1);
        Assert.Empty(board.Haptics.Calls);

        // The next scene reads the saved settings and shows the off look.
        var next = new Board(Board.Level(["RRR.", "R..."], colours: 1));
        Prefs.Store = SettingsStore.Open(path);
        // Cleared so that the SoundManager checked below must come from this load, with the
        // reopened store already in place.
        SoundManager.instance = null;
        next.Loop.LoadNow(0);
        Assert.False(SoundManager.instance!.isSoundOn);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.9f), SoundManager.instance.soundButton!.TargetGraphic!.Color);
        AudioListener.Pause = false;
    }

    [Fact]
    public void TheUndoButtonLightsWithTheFirstRecordAndDimsWhenAPoleCompletes()
    {
        var board = new Board(Board.Level(["RRR.", "GR..", "G..."], colours: 1));
        var sound = SoundManager.instance!;
        Assert.False(sound.ReverseActive);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), sound.ReverseButton!.TargetGraphic!.Color);
        // The short settle looks at the button after the move is recorded but before pole 0, now
        // four reds, counts as complete.
        board.Move(1, 0, settle: 0.1f);
        Assert.True(sound.ReverseActive);
        Assert.Equal(Color.White, sound.ReverseButton.TargetGraphic.Color);
        board.Seconds(3f);
        Assert.True(board[0].completed);
        Assert.False(sound.ReverseActive);
    }

    [Fact]
    public void TheMoveRecordStackPopsTheNewestAndComplainsWhenEmpty()
    {
        var board = Fresh();
        var stack = TransferData.instance!;
        using var capture = Log.Capture();
        Assert.Null(stack.PopData());
        Assert.True(capture.Contains(LogLevel.Error, "Stack is empty!"));
        var pole = board[0].GameObject;
        for (int i = 0; i < 3; i++) stack.Push(pole, pole, new List<Ring_Movement>());
        var third = stack.stackList[2];
        // Switched on by hand to show when popping switches it off: it stays on with two records
        // left and goes off with none.
        SoundManager.instance!.ReverseActive = true;
        Assert.Same(third, stack.PopData());
        Assert.Equal(2, stack.Count);
        Assert.True(SoundManager.instance.ReverseActive);
        stack.PopData();
        stack.PopData();
        Assert.False(SoundManager.instance.ReverseActive);
    }
}
