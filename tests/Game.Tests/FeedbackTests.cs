/*
 * Plays the game through a simulated board and checks what a player sees, hears and pays after a
 * press. Tests of the tools mostly start from LevelThree, which loads a shipped level and sets the
 * balance; tests of drops build small stacks with Board.Of, one string per pole, bottom ring
 * first, dots for free places. Each test then taps or clicks, advances the loop by frames or
 * seconds so that animations reach a known point, and reads the scene objects. The balance sits in
 * Prefs and the sound switch in SoundManager, outside the board, so tests set the balance they
 * need.
 */
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>Every press answers: the prices on the tools, "Not enough coins", and a refused drop.</summary>
public class FeedbackTests
{
    static Board LevelThree(int coins)
    {
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(3), out var level, out var error), error);
        var board = new Board(level, levelNumber: 3);
        Prefs.SetInt("coin_value", coins);
        // The balance is written after the board is built, so frames must pass before the tools
        // are read against it.
        board.Frames(2);
        return board;
    }

    static Button Tool(Board board, string name) => board.Loop.FindObject(name)!.GetComponent<Button>()!;

    /// <summary>
    /// The path is relative to the tool. The ! marks only quiet the compiler: a renamed tool or
    /// badge ends in a NullReferenceException here, not in a failed assertion.
    /// </summary>
    static Text Price(Board board, string tool) => board.Loop.FindObject(tool)!.Transform.Find("PriceBadge/Price")!.GameObject.GetComponent<Text>()!;

    [Theory]
    [InlineData("RestartButton", "5")]
    [InlineData("ReverseButton", "200")]
    [InlineData("HintButton", "100")]
    [InlineData("NewPoleButton", "300")]
    public void EachToolShowsItsPriceInRedWhileThePlayerIsShortOfIt(string tool, string price)
    {
        // Four coins is one below the cheapest price, 5, so every case starts short; the later
        // 1000 covers the dearest, 300.
        var board = LevelThree(coins: 4);
        Assert.Equal(price, Price(board, tool).Content);
        Assert.Equal(ToolPrice.ShortOfCoins, Price(board, tool).Color);
        Prefs.SetInt("coin_value", 1000);
        board.Frames(1);
        Assert.NotEqual(ToolPrice.ShortOfCoins, Price(board, tool).Color);
    }

    [Fact]
    public void APressThatCannotBePaidForShakesTheToolAndOffersAVideo()
    {
        using var log = Log.Capture();
        var board = LevelThree(coins: 4);
        var restart = Tool(board, "RestartButton");
        // Taken before the click, because the shake moves this same position.
        var home = restart.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.Null(board.Loop.FindObject("CoinNotePanel"));
        Assert.True(restart.Click());
        // Three frames are enough for the note to appear and few enough to catch the shake under
        // way.
        board.Frames(3);
        Assert.Equal("Level3", board.Loop.ActiveScene!.Name);
        Assert.Equal(4, Prefs.GetInt("coin_value"));
        Assert.NotNull(board.Loop.FindObject("CoinNotePanel"));
        Assert.Equal("This costs 5; you have 4.", board.Loop.FindObject("CoinNotePanel")!.Transform.Find("Body")!.GameObject.GetComponent<Text>()!.Content);
        Assert.NotEqual(home, restart.GetComponent<RectTransform>()!.AnchoredPosition);
        board.Seconds(1f);
        Assert.True(Vector2.Distance(home, restart.GetComponent<RectTransform>()!.AnchoredPosition) < 0.01f, "the tool did not come back to its place");
        // The note goes by itself, and a tool the player can pay for says nothing.
        board.Seconds(CoinNote.ShownFor);
        Assert.Null(board.Loop.FindObject("CoinNotePanel"));
        Prefs.SetInt("coin_value", 1000);
        Tool(board, "HintButton").Click();
        board.Frames(2);
        Assert.Null(board.Loop.FindObject("CoinNotePanel"));
        // The capture spans both presses: the refused restart logs the line once and the
        // affordable hint must add none.
        Assert.Single(log.Lines, l => l.Message == "Not enough coins");
    }

    [Fact]
    public void ARefusedDropShakesTheCoilAsItGoesBackAndFlashesACrossOverTheTarget()
    {
        // Red lifted from the first pole finds blue on top of the second: no room.
        var board = Board.Of("BRR.", "RB..", "....");
        board.Tap(0);
        board.Seconds(1.5f);
        // Skips the blue at the bottom, leaving the two lifted reds.
        var coil = board[0].Rings.Skip(1).Select(r => r.Transform).ToList();
        // Only X is compared with these later, since the coil's height changes as it goes back
        // down.
        var before = coil.Select(t => t.LocalPosition).ToList();
        board.Tap(1);
        board.Frames(4);
        Assert.True(board[1].Cross!.ActiveSelf, "no cross over the pole that had no room");
        Assert.Contains(coil, t => MathF.Abs(t.LocalPosition.X - before[coil.IndexOf(t)].X) > 0.005f);
        board.Seconds(1.5f);
        Assert.False(board[1].Cross!.ActiveSelf);
        for (int i = 0; i < coil.Count; i++) Assert.Equal(before[i].X, coil[i].LocalPosition.X, 4);
        Assert.Equal("BRR", board.Stack(0));
        Assert.Equal("RB", board.Stack(1));
    }

    [Fact]
    public void ARefusedDropSoundsItsRefusalUnlessTheSoundIsOff()
    {
        var board = Board.Of("BRR.", "RB..", "....");
        var played = new List<AudioEvent>();
        // Counts only the refusals since the previous call, because each call drains the loop's
        // events and clears the list.
        int Refusals()
        {
            board.Loop.Audio.DrainEvents(played);
            int n = played.Count(e => e.Kind == AudioEventKind.PlayOneShot && e.Clip == RewardSounds.Instance.Refused);
            played.Clear();
            return n;
        }
        board.Tap(0);
        board.Seconds(1.5f);
        // The lift alone must be silent; this call also empties the queue before the refused drop.
        Assert.Equal(0, Refusals());
        board.Tap(1);
        board.Frames(4);
        Assert.Equal(1, Refusals());

        // A drop that has room makes no refusal; with the sound off a refusal is silent too.
        board.Seconds(1.5f);
        board.Tap(0);
        board.Seconds(1.5f);
        // The third pole is empty, so both reds land there, leaving "B" on the first. That sets up
        // the next refusal: blue onto red.
        board.Tap(2);
        board.Seconds(2f);
        Assert.Equal(0, Refusals());
        SoundManager.instance!.ToggleSound();
        board.Tap(0);
        board.Seconds(1.5f);
        board.Tap(2);
        board.Frames(4);
        Assert.Equal("B", board.Stack(0));
        Assert.True(board[2].Cross!.ActiveSelf, "the refusal still shows with the sound off");
        Assert.Equal(0, Refusals());
        // Toggles back, so the sound is on again for whatever runs next.
        SoundManager.instance!.ToggleSound();
    }

    [Fact]
    public void RestartAsksFirstOnceAnExtraPoleWasBoughtAndASecondPressRestarts()
    {
        var board = LevelThree(coins: 1000);
        var restart = Tool(board, "RestartButton");
        Tool(board, "NewPoleButton").Click();
        board.Seconds(0.5f);
        // Kept as a marker: a restart destroys the level's poles, so IsDestroyed tells whether one
        // happened.
        var pole = board[0];
        restart.Click();
        board.Frames(2);
        Assert.NotNull(board.Loop.FindObject("RestartPanel"));
        Assert.False(pole.IsDestroyed, "the level restarted without asking");
        // 1000 less 300 for the pole; the question itself costs nothing. The second press takes 5
        // more, leaving 695.
        Assert.Equal(700, Prefs.GetInt("coin_value"));
        restart.Click();
        board.Frames(2);
        Assert.True(pole.IsDestroyed, "a second press did not restart");
        Assert.Equal(695, Prefs.GetInt("coin_value"));
        // Without a bought pole there is nothing to lose: Restart restarts at once.
        pole = board[0];
        // Looked up again, since the earlier button belongs to the level that was restarted.
        Tool(board, "RestartButton").Click();
        board.Frames(2);
        Assert.True(pole.IsDestroyed);
    }

    [Fact]
    public void ABoughtShopColourSaysOwned()
    {
        GameWorld.Reset();
        var loop = new EngineLoop(GameBuild.Create());
        loop.LoadNow(1);
        Prefs.SetInt("coin_value", 500);
        loop.Step(1 / 60f);
        var item = loop.FindComponent<ColorManager>()!;
        item.BuyItem(3, ShopColors.Codes[3]);
        var shop = ScriptlessFind(loop, "ShopPanel");
        shop.SetActive(true);
        loop.Step(1 / 60f);
        Assert.True(shop.Transform.Find("Card/Item3/Owned")!.GameObject.ActiveSelf);
        // The unbought neighbour shows that the mark follows the purchase, not the opening of the
        // panel.
        Assert.False(shop.Transform.Find("Card/Item4/Owned")!.GameObject.ActiveSelf);
    }

    /// <summary>A panel that is hidden, found under its canvas.</summary>
    static GameObject ScriptlessFind(EngineLoop loop, string name) =>
        loop.ActiveScene!.RootObjects.Select(r => r.Transform.Find(name)).First(t => t != null)!.GameObject;

    [Fact]
    public void TheRateUsPanelStandsOverTheWonScreenAndCloses()
    {
        var board = LevelThree(coins: 0);
        var canvas = Board.Coordinator.WinningCanvas!.Transform.Parent!;
        var rate = canvas.Find("RateUsPanel")!;
        // Later siblings draw on top, and the indexes are comparable because both panels share one
        // parent.
        Assert.True(rate.GetSiblingIndex() > Board.Coordinator.WinningCanvas.Transform.GetSiblingIndex(), "the rate-us panel is drawn under the won screen");
        rate.GameObject.SetActive(true);
        Board.Coordinator.WinningCanvas.SetActive(true);
        Assert.True(rate.Find("Card/CloseButton")!.GameObject.GetComponent<Button>()!.Click());
        Assert.False(rate.GameObject.ActiveSelf);
    }
}
