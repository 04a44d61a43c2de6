using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Desktop.Tests;

/// <summary>The scenes a run of the executable holds, and where the game's scene rules lead from its last level.</summary>
public class HostBuildTests
{
    [Fact]
    public void ANormalRunHoldsExactlyTheGamesScenesAndOnlyADemoRunAddsTheBoard()
    {
        var game = GameBuild.Create();
        foreach (var start in new[] { null, SceneOrder.Menu, SceneOrder.NameOfLevel(1), $"{game.Count}" })
        {
            var build = HostBuild.Create(start);
            Assert.Equal(Enumerable.Range(0, game.Count).Select(game.NameOf), Enumerable.Range(0, build.Count).Select(build.NameOf));
        }
        // The index just past the game's scenes opens nothing in a normal run.
        Assert.Equal(-1, StartScene.Resolve(HostBuild.Create(), $"{game.Count}", out var error));
        Assert.DoesNotContain(DemoScene.Name, error);

        var demoRun = HostBuild.Create(DemoScene.Name);
        Assert.Equal(game.Count + 1, demoRun.Count);
        Assert.Equal(game.Count, StartScene.Resolve(demoRun, DemoScene.Name, out _));
    }

    [Theory]
    [InlineData("next")]
    [InlineData("skip")]
    [InlineData("loader")]
    public void FromTheLastLevelNextSkipAndTheLoaderOpenTheFinishedCardThenALevelOfTheGame(string action)
    {
        GameWorld.Reset();
        int last = ShippedLevels.Count();
        var loop = new EngineLoop(HostBuild.Create());
        int gameScenes = loop.Build.Count;
        // On the last level "level" holds its number; once it is won the loader finds the number after it.
        Prefs.SetInt(SavedKeys.level, action == "loader" ? last + 1 : last);
        string from = action == "loader" ? SceneOrder.Loader : SceneOrder.NameOfLevel(last);
        loop.LoadNow(loop.Build.IndexOf(from));
        loop.Step(1f / 60f);
        if (action == "next") LevelManager.NextScene();
        if (action == "skip") { new GameObject("Skip").AddComponent<SkipButton>(); SkipButton.NextScene(); }
        for (int i = 0; i < 10 && loop.ActiveScene!.Name == from; i++) loop.Step(1f / 60f);

        // Past the last level: the continuation scene's "You finished every level", then a replay.
        Assert.Equal(SceneOrder.Continue, loop.ActiveScene!.Name);
        Assert.NotNull(loop.FindObject("FinishedPanel"));
        loop.FindComponent<ContinueScreen>()!.PlayOn();
        for (int i = 0; i < 10 && loop.ActiveScene!.Name == SceneOrder.Continue; i++) loop.Step(1f / 60f);

        var landed = loop.ActiveScene!;
        EngineLoop.Current = null;
        Assert.StartsWith("Level", landed.Name);
        Assert.InRange(landed.BuildIndex, SceneOrder.FirstLevelIndex, gameScenes - 2);
    }
}
