/*
 * Plays boards that are one or a few moves from finished and checks what a win sets off: the
 * payout, the level count, the stopped clock, the rate-us panel, the interstitial and the colour
 * wave. Saved values are set after the board is built and before the winning move. The settle time
 * given to Move, or a later call to Seconds, lets the delayed effects happen before they are
 * checked. The keys "Level" and "level" are two different values: a win raises the first, while
 * the second decides about the panel and the ad.
 */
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
        board.Move(5, 4);
        Assert.True(board[4].completed);
        board.Tap(2);
        board.Frames(2);
        board.Tap(0);
        // Pole 3 is picked up in the same frame as the drop onto pole 0, so the two moves overlap.
        board.Tap(3);
        board.Frames(2);
        board.Tap(1);
        board.Seconds(6f);
        won = capture.Lines.Count(l => l.Message == "FINISH");
        Assert.Equal(1, won);
        Assert.Equal(3, Board.Coordinator.NumberOfColorCompleted);
        Assert.Equal(1, Prefs.GetInt("Level"));
        // A win handled twice would pay 60 and count two levels.
        Assert.Equal(30, Prefs.GetInt("coin_value"));
        Assert.True(Board.Coordinator.WinningCanvas!.ActiveSelf);
        Assert.Equal("30", CoinManager.instance!.gameTxt!.Content);
    }

    [Fact]
    public void EachWinCountsOneAndPays30AndTheClockStops()
    {
        var board = new Board(Board.Level(["RRR.", "R..."], colours: 1));
        Prefs.SetInt("Level", 7);
        Prefs.SetInt("level", 3);
        Prefs.SetInt("coin_value", 70);
        board.Seconds(2f);
        board.Move(1, 0, settle: 0f);
        board.Seconds(2.5f);
        Assert.False(Board.Coordinator.timerBool);
        // The clock is read after the win and again five seconds later, so any further tick would
        // show.
        int stopped = GameManager.netSeconds;
        board.Seconds(5f);
        Assert.Equal(stopped, GameManager.netSeconds);
        Assert.Equal(8, Prefs.GetInt("Level"));
        Assert.Equal(3, Prefs.GetInt("level"));
        Assert.Equal(100, Prefs.GetInt("coin_value"));
        Assert.Equal("100", CoinManager.instance!.gameTxt!.Content);
    }

    /// <summary>
    /// 15 is a multiple of five and high enough, 16 is no multiple, 10 comes too early, and a saved
    /// rating keeps the panel shut even at 15.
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

    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    public void AnInterstitialIsAskedForFromLevel6(int level, int asked)
    {
        var board = new Board(Board.Level(["RRR.", "R..."], colours: 1));
        var sdk = new FakeMediation { InterstitialReady = true };
        SdkServices.Mediation = sdk;
        new GameObject("AdsManager").AddComponent<AdsManager>();
        Prefs.SetInt("level", level);
        board.Move(1, 0, settle: 6f);
        // The space at the end of the prefix keeps out calls whose names merely begin with the
        // same word.
        Assert.Equal(asked, sdk.Calls.Count(c => c.StartsWith("ShowInterstitial ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheColourWavePaintsEveryCompletedPieceInOneRainbow()
    {
        var board = new Board(Board.Level(["RRR.", "R..."], colours: 1));
        board.Move(1, 0, settle: 6f);
        var pieces = board[0].Rings.SelectMany(r => r.Transform.Children).Where(c => c.GameObject.ActiveSelf).ToList();
        var colours = pieces.Select(p => p.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color).ToList();
        Assert.Equal(pieces.Count, colours.Distinct().Count());
        Assert.Contains(new Color(1, 0, 0, 1), colours); // hue 0 starts the rainbow
        // The palette's red is not the pure red of hue 0, so finding it would mean a piece was
        // left unpainted.
        Assert.DoesNotContain(RingPalette.Of(ColourEnum.Red), colours);
    }
}
