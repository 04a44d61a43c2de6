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
        board.Frames(2);
        return board;
    }

    static Button Tool(Board board, string name) => board.Loop.FindObject(name)!.GetComponent<Button>()!;

    static Text Price(Board board, string tool) => board.Loop.FindObject(tool)!.Transform.Find("PriceBadge/Price")!.GameObject.GetComponent<Text>()!;

    [Theory]
    [InlineData("RestartButton", "5")]
    [InlineData("ReverseButton", "200")]
    [InlineData("HintButton", "100")]
    [InlineData("NewPoleButton", "300")]
    public void EachToolShowsItsPriceInRedWhileThePlayerIsShortOfIt(string tool, string price)
    {
        var board = LevelThree(coins: 4);
        Assert.Equal(price, Price(board, tool).Content);
        Assert.Equal(ToolPrice.Short, Price(board, tool).Color);
        Prefs.SetInt("coin_value", 1000);
        board.Frames(1);
        Assert.NotEqual(ToolPrice.Short, Price(board, tool).Color);
    }

    [Fact]
    public void APressThatCannotBePaidForShakesTheToolAndOffersAVideo()
    {
        using var log = Log.Capture();
        var board = LevelThree(coins: 4);
        var restart = Tool(board, "RestartButton");
        var home = restart.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.Null(board.Loop.FindObject("CoinNotePanel"));
        Assert.True(restart.Click());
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
        Assert.Single(log.Lines, l => l.Message == "Not enough coins");
    }

    [Fact]
    public void ARefusedDropShakesTheCoilAsItGoesBackAndFlashesACrossOverTheTarget()
    {
        // Red lifted from the first pole finds blue on top of the second: no room.
        var board = Board.Of("BRR.", "RB..", "....");
        board.Tap(0);
        board.Seconds(1.5f);
        var coil = board[0].Rings.Skip(1).Select(r => r.Transform).ToList();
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
}
