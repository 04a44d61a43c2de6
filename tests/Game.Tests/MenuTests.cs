using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// The menu shows a board of the levels' own poles and rings, and its Play button names the level
/// Play really opens: the one "level" points to, or the next one when a win was kept on its card.
/// </summary>
public class MenuTests
{
    static EngineLoop MenuWith(int level, int wonLevel)
    {
        GameWorld.Reset();
        Prefs.Store = new SettingsStore();
        Prefs.SetInt("level", level);
        Prefs.SetInt("levelnumber", level);
        if (wonLevel != 0) Prefs.SetInt("wonLevel", wonLevel);
        var loop = new EngineLoop(GameBuild.Create());
        loop.LoadNow(1);
        Assert.Equal(SceneOrder.Menu, loop.ActiveScene!.Name);
        loop.Step(1 / 60f);
        return loop;
    }

    [Theory]
    [InlineData(1, 0, "Play level 1", "Level1")]
    [InlineData(7, 0, "Play level 7", "Level7")]
    // A win left on its card: Play goes on with the level after it.
    [InlineData(7, 7, "Play level 8", "Level8")]
    // A mark of another level is a leftover and changes nothing.
    [InlineData(7, 5, "Play level 7", "Level7")]
    [InlineData(300, 0, "Play level 300", "Level300")]
    // Past the last shipped level the loader opens the build's last scene, which picks the level itself.
    [InlineData(300, 300, "Play", SceneOrder.Continue)]
    [InlineData(301, 0, "Play", SceneOrder.Continue)]
    public void PlayNamesTheLevelItOpens(int level, int wonLevel, string caption, string opens)
    {
        var loop = MenuWith(level, wonLevel);
        var play = GameObject.Find("PlayButton")!;
        Assert.Equal(caption, play.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!.Content);

        Assert.True(play.GetComponent<Button>()!.Click());
        for (int i = 0; i < 10 && loop.ActiveScene!.Name != opens; i++) loop.Step(1 / 60f);
        Assert.Equal(opens, loop.ActiveScene!.Name);
    }

    [Fact]
    public void TheMenuHoldsABoardOfPolesAndRingsInTheLevelsLook()
    {
        MenuWith(1, 0);
        var board = GameObject.Find("MenuBoard")!;
        var poles = board.Transform.Children.Where(c => c.Name.StartsWith("MenuPole", StringComparison.Ordinal)).ToList();
        Assert.InRange(poles.Count, 3, 4);
        var rings = poles.SelectMany(p => p.Children.Where(c => c.Name.StartsWith("Ring", StringComparison.Ordinal))).ToList();
        Assert.True(rings.Count >= 10, $"{rings.Count} rings on the menu's board");
        // The levels' own materials: the shop's pole colour and the palette's rings.
        var stick = poles[0].Find("Stick")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(LevelSceneBuilder.PoleMaterial, stick.SharedMaterial);
        var colours = rings.Select(r => r.Children[0].GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color).Distinct().Count();
        Assert.True(colours >= 3, $"the menu's rings show {colours} colours");
        // One pole sorted, and at least one still mixed.
        var sorted = poles.Select(p => p.Children.Where(c => c.Name.StartsWith("Ring", StringComparison.Ordinal))
            .Select(r => r.Children[0].GameObject.GetComponent<MeshRenderer>()!.SharedMaterial).Distinct().Count() == 1).ToList();
        Assert.Contains(true, sorted);
        Assert.Contains(false, sorted);
    }
}
