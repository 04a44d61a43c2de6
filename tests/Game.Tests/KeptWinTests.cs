using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// A win is on disk the moment its card shows: a game closed or killed there goes on with the next
/// level at its next start, and no way out of the card counts the win twice. Each "start" below is
/// a new game on what the settings file holds, as a new process would find it.
/// </summary>
public class KeptWinTests
{
    /// <summary>A new game whose settings are what the file holds (a memory store without one).</summary>
    static EngineLoop NewGame(string? prefs = null)
    {
        GameWorld.Reset();
        Prefs.Store = prefs == null ? new SettingsStore() : SettingsStore.Open(prefs);
        return new EngineLoop(GameBuild.Create());
    }

    /// <summary>Plays a shipped level to its win card with the solver's moves.</summary>
    static void WinToTheCard(EngineLoop loop, int level)
    {
        Prefs.SetInt("level", level);
        Prefs.SetInt("levelnumber", level);
        loop.LoadNow(SceneOrder.IndexOfLevel(level));
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(level), out var definition, out var error), error);
        var clock = new FrameStepper(loop, 60);
        LevelPlay.Play(clock, new SolverPlayer(loop, LevelPlay.Poles(loop), Solver.FindAny(definition)!), 600, "level " + level);
        clock.StepUntil(() => GameManager.instance!.WinningCanvas!.ActiveSelf, 600, "the win card");
    }

    /// <summary>The game's start: the start-up scene, the menu, then Play; the scene it opens.</summary>
    static string StartAndPlay(EngineLoop loop)
    {
        loop.LoadNow(0);
        for (int i = 0; i < 180 && SceneManager.ActiveScene!.Name != SceneOrder.Menu; i++) loop.Step(1 / 60f);
        Assert.Equal(SceneOrder.Menu, SceneManager.ActiveScene!.Name);
        CoinManager.loadGameScene();
        for (int i = 0; i < 10; i++) loop.Step(1 / 60f);
        return SceneManager.ActiveScene!.Name;
    }

    [Fact]
    public void BetweenTheLastCompletionAndTheCardHomeIsOutOfPlaySoAWonLevelIsNeitherSkippedNorLeftUnkept()
    {
        // The colour wave plays for three seconds after the last pole is sorted: the pause panel's
        // Skip would draw the won level as skipped on the map, and its Menu leave it unkept.
        var loop = NewGame();
        Prefs.SetInt("level", 3);
        Prefs.SetInt("levelnumber", 3);
        loop.LoadNow(SceneOrder.IndexOfLevel(3));
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(3), out var definition, out var error), error);
        var clock = new FrameStepper(loop, 60);
        LevelPlay.Play(clock, new SolverPlayer(loop, LevelPlay.Poles(loop), Solver.FindAny(definition)!), 600, "level 3");
        var gm = GameManager.instance!;
        clock.StepUntil(() => gm.NumberOfColorCompleted == gm.NumberOfColor, 600, "the last completion");
        clock.Step();
        Assert.False(gm.WinningCanvas!.ActiveSelf);
        var home = GameObject.Find("HomeButton")!.GetComponent<Button>()!;
        Assert.False(home.Click());
        Assert.False(LevelManager.instance!.HomePanel!.ActiveSelf);
        clock.StepUntil(() => gm.WinningCanvas.ActiveSelf, 600, "the win card");
        Assert.Equal((3, 1, ""), (Prefs.GetInt("wonLevel"), Prefs.GetInt("Level"), Prefs.GetString("skippedLevels")));
    }

    [Fact]
    public void AGameKilledOnTheWinCardGoesOnWithTheNextLevelOnceAndKeepsTheCoins()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        WinToTheCard(NewGame(file), 3);
        // Killed here: nothing more is written. The file holds the win beside the level it was won on.
        var disk = SettingsStore.Open(file);
        Assert.Equal((3, 3, 1, 30), (disk.GetInt("wonLevel"), disk.GetInt("level"), disk.GetInt("Level"), disk.GetInt("coin_value")));

        using (var log = Log.Capture())
        {
            Assert.Equal("Level4", StartAndPlay(NewGame(file)));
            Assert.Contains(log.Lines, l => l.Message.StartsWith("Level 3 was won", StringComparison.Ordinal));
        }
        Assert.Equal((4, 4, 0, 1, 30), (Prefs.GetInt("level"), Prefs.GetInt("levelnumber"), Prefs.GetInt("wonLevel"), Prefs.GetInt("Level"), Prefs.GetInt("coin_value")));
        Prefs.Save(); // closed as the game closes

        // A second start moves nothing more.
        Assert.Equal("Level4", StartAndPlay(NewGame(file)));
        Assert.Equal((4, 4, 0), (Prefs.GetInt("level"), Prefs.GetInt("levelnumber"), Prefs.GetInt("wonLevel")));
    }

    [Theory]
    [InlineData("next")]
    [InlineData("continue")]
    [InlineData("skip")]
    public void EachWayOffTheWinCardMovesOnOnceAndTheNextStartAddsNothing(string way)
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        var loop = NewGame(file);
        WinToTheCard(loop, 3);
        Action leave = way switch
        {
            "next" => LevelManager.NextScene,
            "continue" => LevelManager.LoadLevelMap,
            _ => SkipButton.NextScene,
        };
        leave();
        for (int i = 0; i < 12; i++) loop.Step(1 / 60f);
        Assert.Equal("Level4", SceneManager.ActiveScene!.Name);
        Assert.Equal((4, 4, 0), (Prefs.GetInt("level"), Prefs.GetInt("levelnumber"), Prefs.GetInt("wonLevel")));
        // A won level is not a skipped one, whichever way the player left it.
        Assert.Equal("", Prefs.GetString("skippedLevels"));
        Prefs.Save();

        Assert.Equal("Level4", StartAndPlay(NewGame(file)));
        Assert.Equal((4, 4, 1), (Prefs.GetInt("level"), Prefs.GetInt("levelnumber"), Prefs.GetInt("Level")));
    }

    [Theory]
    // the kept win, "level", and the level the loader opens
    [InlineData(0, 5, "Level5")] // nothing kept
    [InlineData(4, 5, "Level5")] // a leftover of an earlier level: ignored, and cleared
    [InlineData(5, 5, "Level6")]
    public void OnlyAWinOfTheLevelThePlayerIsOnMovesThePlayerOn(int kept, int level, string opened)
    {
        var loop = NewGame();
        Prefs.SetInt("wonLevel", kept);
        Prefs.SetInt("level", level);
        Prefs.SetInt("levelnumber", level);
        Assert.Equal(opened, StartAndPlay(loop));
        Assert.Equal(0, Prefs.GetInt("wonLevel"));
    }
}
