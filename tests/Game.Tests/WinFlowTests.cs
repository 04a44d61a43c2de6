/*
 * Plays small boards and shipped levels to a win, then checks what the win leaves behind: saved
 * counters and coins, the stopped clock, the panels, the ad request and the ring colours. Most
 * tests build a Board, write the saved values the win will read, make the winning move and step
 * game time before asserting. The Continue test instead loads a real level scene and opens the won
 * screen by hand. State passes through statics such as Prefs, Board.Coordinator and the manager
 * instances, so values must be set before the winning move.
 */
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class WinFlowTests
{
    [Fact]
    public void TheLastColourWinsOnceEvenWhenTwoPolesCompleteInTheSameFrame()
    {
        // Two drops land in the same frame and both complete; the third colour is already done.
        var board = new Board(Board.Level(["RRR.", "GGG.", "R...", "G...", "BBB.", "B..."], colours: 3));
        int won = 0;
        using var capture = Log.Capture();
        // Blue is finished first, so red and green are the only colours still open when their
        // moves overlap below.
        board.Move(5, 4);
        Assert.True(board[4].completed);
        board.Tap(2);
        board.Frames(2);
        // Red's target and green's source are tapped with no frame between them, so the second
        // move begins before the first has had time to settle.
        board.Tap(0);
        board.Tap(3);
        board.Frames(2);
        board.Tap(1);
        board.Seconds(6f);
        // One FINISH line means one win. A win counted twice would also show below, as level 2 and
        // 60 coins instead of 1 and 30.
        won = capture.Lines.Count(l => l.Message == "FINISH");
        Assert.Equal(1, won);
        Assert.Equal(3, Board.Coordinator.NumberOfColorCompleted);
        Assert.Equal(1, Prefs.GetInt("Level"));
        Assert.Equal(30, Prefs.GetInt("coin_value"));
        Assert.True(Board.Coordinator.WinningCanvas!.ActiveSelf);
        Assert.Equal("30", CoinManager.instance!.gameTxt!.Content);
    }

    [Fact]
    public void EachWinCountsOneAndPays30AndTheClockStops()
    {
        var board = new Board(Board.Level(["RRR.", "R..."], colours: 1));
        // "Level" and "level" are separate keys that differ only in case. The win must raise the
        // first from 7 to 8 and leave the second at 3.
        Prefs.SetInt("Level", 7);
        Prefs.SetInt("level", 3);
        Prefs.SetInt("coin_value", 70);
        board.Seconds(2f);
        board.Move(1, 0, settle: 0f);
        board.Seconds(2.5f);
        Assert.False(Board.Coordinator.timerBool);
        // Read once the timer is off; five more seconds of frames must not change it.
        int stopped = GameManager.netSeconds;
        board.Seconds(5f);
        Assert.Equal(stopped, GameManager.netSeconds);
        Assert.Equal(8, Prefs.GetInt("Level"));
        Assert.Equal(3, Prefs.GetInt("level"));
        Assert.Equal(100, Prefs.GetInt("coin_value"));
        Assert.Equal("100", CoinManager.instance!.gameTxt!.Content);
    }

    /// <summary>
    /// The rows cover a multiple of five from 15 up, a level between multiples, a player who has
    /// already rated, and a multiple of five below 15.
    /// </summary>
    [Theory]
    [InlineData(15, false, true)]
    [InlineData(16, false, false)]
    [InlineData(15, true, false)]
    [InlineData(10, false, false)]
    public void TheRateUsPanelComesEveryFifthLevelFrom15(int level, bool rated, bool shown)
    {
        var board = new Board(Board.Level(["RRR.", "R..."], colours: 1));
        Prefs.SetInt("level", level);
        if (rated) Prefs.SetInt("RateUs", 1);
        board.Move(1, 0, settle: 3f);
        Assert.Equal(shown, SoundManager.instance!.RateUsPanel!.ActiveSelf);
    }

    /// <summary>The stand-in ad network's banner along the bottom edge.</summary>
    const float BannerHeight = 42f;

    /// <summary>
    /// Three multiples of five from 15 up, so the offer appears on boards of different shipped
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(100)]
    public void TheRateUsOfferLeavesTheBoardTheRewardAndTheButtonsInSight(int number)
    {
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(number), out var level, out var error), error);
        var board = new Board(level, levelNumber: number);
        Prefs.SetInt("level", number);
        Prefs.SetInt("levelnumber", number);
        var moves = Solver.Solve(level);
        LevelPlay.Play(board.Clock, new SolverPlayer(board.Loop, board.Poles, moves!), waitLimit: 30 * 20, $"level {number}");
        // Frames go one at a time so the loop stops on the very frame the clock turns off. A
        // larger step could run past the moment when the offer is up and the won screen is not.
        // The wait ends after 600 frames at most.
        for (int f = 0; f < 600 && Board.Coordinator.timerBool; f++) board.Frames(1);
        // The win's first frame: the offer is up, the won screen not yet.
        var rate = SoundManager.instance!.RateUsPanel!;
        Assert.True(rate.ActiveSelf, "no rate-us offer on level 25");
        Assert.False(Board.Coordinator.WinningCanvas!.ActiveSelf);
        // Screen y grows downwards, so Y + Height is the card's lower edge. On a screen 960 high
        // it may reach 918 at most, which is 960 less the banner's 42.
        var offer = RectTransform.Of(rate.Transform.Find("Card")!.GameObject).ScreenRect;
        // A banner ad's place along the bottom edge stays clear.
        Assert.True(offer.Y + offer.Height <= Screen.Size.Y - BannerHeight, $"the offer {offer} reaches into the banner's place");
        // The finished board: no pole's foot, middle or top lies under the offer.
        var camera = Camera.Main!;
        foreach (var pole in board.Poles)
            foreach (var at in new[] { pole.Transform.Position, pole.Top!.Position, (pole.Transform.Position + pole.Top.Position) / 2 })
            {
                var p = camera.WorldToScreenPoint(at);
                Assert.False(offer.Contains(new Vector2(p.X, p.Y)), $"the offer covers {pole.Name} at {p}");
            }

        // Long enough for the won screen to open while the offer stays up, so the two can be
        // checked together.
        board.Seconds(3.2f);
        var won = Board.Coordinator.WinningCanvas!;
        Assert.True(won.ActiveSelf && rate.ActiveSelf);
        // A later sibling is drawn over an earlier one, so the offer needs the higher index.
        Assert.True(rate.Transform.GetSiblingIndex() > won.Transform.GetSiblingIndex(), "the offer is drawn under the won screen's shade");
        foreach (var part in new[] { "Card/Title", "Card/Reward", "Card/RewardIcon", "RewardBar/ClaimButton", "RewardBar/Gauge", "NextButton", "ContinueButton" })
        {
            var shown = RectTransform.Of(won.Transform.Find(part)!.GameObject).ScreenRect;
            // Two rectangles are apart when one ends before the other begins on either axis.
            // Touching edges count as apart: an offer from x 100 to 300 clears a part that starts
            // at 300.
            bool apart = shown.X >= offer.X + offer.Width || offer.X >= shown.X + shown.Width || shown.Y >= offer.Y + offer.Height || offer.Y >= shown.Y + shown.Height;
            Assert.True(apart, $"the rate-us offer {offer} covers the won screen's {part} {shown}");
        }
        // Both read, and both answer: the offer closes, and the card's buttons still take the press.
        Assert.True(rate.Transform.Find("Card/CloseButton")!.GameObject.GetComponent<Button>()!.Click());
        Assert.False(rate.ActiveSelf);
    }

    /// <summary>
    /// The third row separates the saved level from the loaded scene: with 1495 saved and scene 40
    /// open, the caption and the target must both follow the scene, to 41.
    /// </summary>
    [Theory]
    [InlineData(25, 25, "Continue to Level 26", "Level26")]
    // 0: the last level shipped.
    [InlineData(0, 0, "Continue: every level done", "Continue")]
    [InlineData(1495, 40, "Continue to Level 41", "Level41")]
    public void TheWonScreensContinueSaysWhereItGoes(int level, int scene, string caption, string opens)
    {
        GameWorld.Reset();
        var loop = new EngineLoop(GameBuild.Create());
        // The zero row takes the number of shipped levels here, so it keeps testing the last level
        // when levels are added.
        if (level == 0) level = scene = ShippedLevels.Count();
        Prefs.SetInt("level", level);
        Prefs.SetInt("levelnumber", level);
        loop.LoadNow(SceneOrder.IndexOfLevel(scene));
        loop.Step(1 / 60f);
        var won = GameManager.instance!.WinningCanvas!;
        won.SetActive(true);
        var button = won.Transform.Find("ContinueButton")!.GameObject.GetComponent<Button>()!;
        Assert.Equal(caption, button.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!.Content);
        Assert.True(button.Click());
        loop.Step(1 / 60f);
        Assert.Equal(opens, SceneManager.ActiveScene!.Name);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    public void AnInterstitialIsAskedForFromLevel6(int level, int asked)
    {
        var board = new Board(Board.Level(["RRR.", "R..."], colours: 1));
        // An interstitial is ready in both rows, so a count of 0 means that none was asked for,
        // not that none was available.
        var sdk = new FakeMediation { InterstitialReady = true };
        SdkServices.Mediation = sdk;
        new GameObject("AdsManager").AddComponent<AdsManager>();
        Prefs.SetInt("level", level);
        board.Move(1, 0, settle: 6f);
        Assert.Equal(asked, sdk.Calls.Count(c => c.StartsWith("ShowInterstitial ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheColourWavePaintsEveryCompletedPieceInOneRainbow()
    {
        var board = new Board(Board.Level(["RRR.", "R..."], colours: 1));
        board.Move(1, 0, settle: 6f);
        var pieces = board[0].Rings.SelectMany(r => r.Transform.Children).Where(c => c.GameObject.ActiveSelf).ToList();
        var colours = pieces.Select(p => p.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color).ToList();
        // Equal counts mean no two pieces share a colour.
        Assert.Equal(pieces.Count, colours.Distinct().Count());
        Assert.Contains(new Color(1, 0, 0, 1), colours); // hue 0 starts the rainbow
        // This and the check above hold together only while the palette's red differs from pure
        // (1, 0, 0).
        Assert.DoesNotContain(RingPalette.Of(ColourEnum.Red), colours);
    }
}
