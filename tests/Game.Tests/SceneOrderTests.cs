using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class SceneOrderTests
{
    /// <summary>A build of plain scenes named like the game's ("Level41" among them when big enough).</summary>
    static EngineLoop Build(int count, int active)
    {
        GameWorld.Reset();
        var build = new BuildList();
        for (int i = 0; i < count; i++) build.Add(i >= 4 ? "Level" + (i - 3) : "S" + i, _ => { });
        var loop = new EngineLoop(build);
        loop.LoadNow(active);
        return loop;
    }

    static int After(EngineLoop loop, Action act)
    {
        act();
        loop.Step(1 / 60f);
        return SceneManager.ActiveScene!.BuildIndex;
    }

    static LevelManager Manager() => new GameObject("LevelManager").AddComponent<LevelManager>();

    [Theory]
    // action, count, level, expected target (-1: random), random range [lo, hi]
    [InlineData("next", 20, 18, -1, 0, 0)]
    [InlineData("next", 20, 19, -1, 5, 18)]
    [InlineData("map", 20, 17, -1, 0, 0)]
    [InlineData("map", 20, 18, -1, 5, 17)]
    [InlineData("skip", 30, 7, 29, 0, 0)]
    [InlineData("skip", 30, 28, -1, 5, 27)]
    [InlineData("loader", 30, 7, 10, 0, 0)]
    [InlineData("loader", 30, 30, -1, 10, 28)]
    public void EachActionPicksItsSceneAndAdvancesTheCounters(string action, int count, int level, int expected, int lo, int hi)
        => PicksAndAdvances(action, count, level, expected, lo, hi);

    /// <summary>The same rules in a build the size of the game's own (the shipped levels and whatever scenes follow them).</summary>
    public static TheoryData<string, int, int, int, int, int> ShippedBuildRows()
    {
        int count = GameBuild.Create().Count;
        return new TheoryData<string, int, int, int, int, int>
        {
            { "next", count, count - 2, -1, 0, 0 },
            { "next", count, count - 1, -1, 5, count - 2 },
            { "map", count, count - 3, -1, 0, 0 },
            { "map", count, count - 2, -1, 5, count - 3 },
            { "skip", count, 7, count - 1, 0, 0 },
            { "skip", count, count - 2, -1, 5, count - 3 },
            { "loader", count, 7, 10, 0, 0 },
            { "loader", count, 299, 302, 0, 0 },
            { "loader", count, count, -1, 10, count - 2 },
        };
    }

    [Theory]
    [MemberData(nameof(ShippedBuildRows))]
    public void TheRulesHoldInABuildOfEveryShippedLevel(string action, int count, int level, int expected, int lo, int hi)
        => PicksAndAdvances(action, count, level, expected, lo, hi);

    static void PicksAndAdvances(string action, int count, int level, int expected, int lo, int hi)
    {
        const int active = 9;
        var seen = new HashSet<int>();
        for (int trial = 0; trial < (lo == 0 && hi == 0 ? 1 : 150); trial++)
        {
            var loop = Build(count, active);
            Prefs.SetInt("level", level);
            Prefs.SetInt("levelnumber", level);
            int target = action switch
            {
                "next" => After(loop, () => { Manager(); LevelManager.NextScene(); }),
                "map" => After(loop, () => { Manager(); LevelManager.LoadLevelMap(); }),
                "skip" => After(loop, () => { new GameObject("b").AddComponent<SkipButton>(); SkipButton.NextScene(); }),
                _ => LoaderTarget(loop),
            };
            seen.Add(target);
            if (lo == 0 && hi == 0) Assert.Equal(expected == -1 ? active + 1 : expected, target);
            else Assert.InRange(target, lo, hi);
            int advance = action == "loader" ? 0 : 1;
            Assert.Equal(level + advance, Prefs.GetInt("level"));
            Assert.Equal(level + advance, Prefs.GetInt("levelnumber"));
        }
        if (hi > lo) Assert.True(seen.Count > 3, "the random choice should vary");
    }

    static int LoaderTarget(EngineLoop loop)
    {
        var screen = new GameObject("loader").AddComponent<StartScreen>();
        loop.Step(1 / 60f);
        return screen._sceneToLoad;
    }

    [Fact]
    public void PastLevel1494TheLoaderAndTheMapActionOpenTheFinalScene()
    {
        var loop = Build(64, 9);
        Prefs.SetInt("level", 1495);
        Prefs.SetInt("wonLevel", 1495); // left through the win card's Continue
        Assert.Equal(SceneOrder.IndexOfLevel(41), After(loop, () => { Manager(); LevelManager.LoadLevelMap(); }));
        Assert.Equal("Level41", SceneManager.ActiveScene!.Name);
        Assert.Equal((1495, 0), (Prefs.GetInt("level"), Prefs.GetInt("wonLevel")));

        loop = Build(64, 9);
        Prefs.SetInt("level", 1495);
        new GameObject("loader").AddComponent<StartScreen>();
        loop.Step(1 / 60f);
        loop.Step(1 / 60f);
        Assert.Equal("Level41", SceneManager.ActiveScene!.Name);

        loop = Build(64, 9);
        Prefs.SetInt("level", 1494);
        After(loop, () => { Manager(); LevelManager.LoadLevelMap(); });
        Assert.Equal(1495, Prefs.GetInt("level"));
    }

    [Fact]
    public void ATargetOutsideTheBuildOpensALevelFromTheSameRandomRange()
    {
        // The last scene's "next" is outside the build: a level is chosen instead, never a crash.
        var loop = Build(20, 19);
        Prefs.SetInt("level", 3);
        using var capture = Log.Capture();
        int target = After(loop, () => { Manager(); LevelManager.NextScene(); });
        Assert.InRange(target, 5, 18);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not in the build"));
        Assert.Equal(4, Prefs.GetInt("level"));

        // The loader with a "level" just below the count computes count + 1.
        loop = Build(30, 2);
        Prefs.SetInt("level", 28);
        Assert.InRange(LoaderTarget(loop), 10, 28);
    }

    [Fact]
    public void TheGameBuildPutsLevelNAtNPlus3AndEveryShippedLevelIsInIt()
    {
        var build = GameBuild.Create();
        Assert.Equal(1, build.IndexOf("Menu"));
        Assert.Equal(2, build.IndexOf("Loader"));
        Assert.Equal(4, build.IndexOf("Level1"));
        int levels = ShippedLevels.Count();
        Assert.Equal(300, levels);
        for (int n = 1; n <= levels; n++) Assert.Equal(n + 3, build.IndexOf("Level" + n));
        // Other scenes may follow the levels, never stand among them.
        Assert.True(build.Count >= levels + 4);
        Assert.Equal(-1, build.IndexOf("Level" + (levels + 1)));
        // The final scene the loader and the map action open by name is level 41's own scene.
        Assert.Equal(44, build.IndexOf("Level41"));
        // The build's last scene is the continuation scene that "Skip level" opens.
        Assert.Equal(levels + 5, build.Count);
        Assert.Equal(build.Count - 1, build.IndexOf("Continue"));
    }

    [Fact]
    public void AFreshPlayerGoesFromStartUpThroughTheMenuAndLoaderToLevel1()
    {
        GameWorld.Reset();
        var loop = new EngineLoop(GameBuild.Create());
        loop.LoadNow(0);
        // The start-up scene stays until the ad SDK reports that it has started.
        for (int i = 0; i < 180 && SceneManager.ActiveScene!.Name != "Menu"; i++) loop.Step(1 / 60f);
        Assert.Equal("Menu", SceneManager.ActiveScene!.Name);
        Assert.Equal("0", CoinManager.instance!.menuTxt!.Content);
        CoinManager.loadGameScene();
        for (int i = 0; i < 10; i++) loop.Step(1 / 60f);
        Assert.Equal("Level1", SceneManager.ActiveScene!.Name);
        Assert.Equal(4, SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// "Skip level" opens the build's last scene, the continuation scene, which opens the level
    /// the counters now point to; past the last level it shows the finished card, whose button
    /// goes on with a replay. Written against the real build, whatever its number of levels.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(59)]
    [InlineData(60)]
    [InlineData(-1)] // the last shipped level
    public void SkipLevelMovesOnByExactlyOneLevel(int from)
    {
        GameWorld.Reset();
        var loop = new EngineLoop(GameBuild.Create());
        int levels = ShippedLevels.Count();
        if (from < 0) from = levels;
        if (from > levels) return;
        Prefs.SetInt("level", from);
        Prefs.SetInt("levelnumber", from);
        loop.LoadNow(SceneOrder.IndexOfLevel(from));
        Assert.Equal("Level" + from, SceneManager.ActiveScene!.Name);
        new GameObject("SkipButton").AddComponent<SkipButton>();
        SkipButton.NextScene();
        for (int i = 0; i < 12; i++) loop.Step(1 / 60f);
        Assert.Equal(from + 1, Prefs.GetInt("level"));
        Assert.Equal(from + 1, Prefs.GetInt("levelnumber"));
        // The map draws the level skipped from.
        Assert.Equal(from.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString("skippedLevels"));
        if (from < levels)
        {
            Assert.Equal("Level" + (from + 1), SceneManager.ActiveScene!.Name);
            return;
        }
        // Every level played: the finished card, then a replay of a level of the build.
        Assert.Equal("Continue", SceneManager.ActiveScene!.Name);
        Assert.NotNull(loop.FindObject("FinishedPanel"));
        loop.FindComponent<ContinueScreen>()!.PlayOn();
        for (int i = 0; i < 12; i++) loop.Step(1 / 60f);
        Assert.StartsWith("Level", SceneManager.ActiveScene!.Name);
        Assert.InRange(SceneManager.ActiveScene.BuildIndex, 10, SceneOrder.IndexOfLevel(levels));
        Assert.Equal(from + 1, Prefs.GetInt("level"));
    }

    [Fact]
    public void TheLoaderAndTheNextLevelActionsPastTheLastLevelReachTheFinishedCardNotALoop()
    {
        GameWorld.Reset();
        var loop = new EngineLoop(GameBuild.Create());
        int levels = ShippedLevels.Count();
        // Won the last level and pressed Next Level: the continuation scene, then the card.
        Prefs.SetInt("level", levels);
        loop.LoadNow(SceneOrder.IndexOfLevel(levels));
        LevelManager.NextScene();
        for (int i = 0; i < 12; i++) loop.Step(1 / 60f);
        Assert.Equal("Continue", SceneManager.ActiveScene!.Name);
        Assert.NotNull(loop.FindObject("FinishedPanel"));
        // The loader with the same counters opens the same card.
        loop.LoadNow(SceneManager.BuildIndexOf("Loader"));
        for (int i = 0; i < 12; i++) loop.Step(1 / 60f);
        Assert.Equal("Continue", SceneManager.ActiveScene!.Name);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheGameStartsSilentWhenSoundWasSwitchedOffBefore(int saved, bool paused)
    {
        GameWorld.Reset();
        Prefs.SetInt("isSoundOn", saved);
        AudioListener.Pause = !paused;
        try
        {
            var loop = new EngineLoop(GameBuild.Create());
            loop.LoadNow(0);
            loop.Step(1 / 60f);
            Assert.Equal(paused, AudioListener.Pause);
        }
        finally
        {
            AudioListener.Pause = false;
        }
    }
}
