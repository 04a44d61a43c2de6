/*
 * Checks the level map: which platforms look won, skipped, next or locked, how the marker hops to
 * the player's level, how the map follows it and saves its height, and how dragging and the wheel
 * move the camera. Most tests build the map with MapFixture, let time pass with Seconds, Frames or
 * Touch, and compare positions, sounds, log lines and Prefs. Others load the real build and go
 * from the menu to the map and on to a level by clicks. Saved progress is read when the map
 * starts, so Prefs must be filled before that.
 */
using System.Numerics;
using Ringfall.Engine;
using MapPlatform = Ringfall.Game.Platform;

namespace Ringfall.Game.Tests;

/// <summary>
/// Prefs, SceneManager and Camera.Main are static, so these tests share one world; being in one
/// collection keeps xUnit from running them beside each other.
/// </summary>
[Collection(SerialTests.Name)]
public class MapTests
{
    /// <summary>
    /// The largest distance at which two positions count as the same place, since animated
    /// positions carry rounding errors.
    /// </summary>
    const float Near = 1e-3f;

    [Fact]
    public void AFreshInstallShowsLevelOneAsThePlayersLevelWithTheMarkerOnIt()
    {
        // Capture starts before the fixture is built, because the lines checked below are written
        // while the map starts.
        using var log = Log.Capture();
        var map = new MapFixture();
        var one = map.Stop(1);
        var two = map.Stop(2);

        // This counts the levels behind the player, not the level itself: 0 on level 1, and 1 on
        // level 2.
        Assert.Equal(0, map.Map.currentUnlockedLevel);
        Assert.Equal(["1", "2", "3"], new[] { one, two, map.Stop(3) }.Select(p => p._levelIdx!.Content));
        Assert.Same(map.Map.upcoming, one.platformMeshRenderer!.SharedMaterial);
        Assert.False(one.checkMark!.ActiveSelf);
        Assert.False(one.questionMark!.ActiveSelf);
        Assert.True(two.questionMark!.ActiveSelf);
        Assert.DoesNotContain(map.Map.platforms, p => p.checkMark!.ActiveSelf || p.skipMark!.ActiveSelf);
        Assert.DoesNotContain(map.Sounds, e => e.Clip == map.Map.tickClip);
        Assert.Equal(12, map.Map.platforms.Count);
        // The text is matched whole, and it has no space before the number.
        Assert.Contains(log.Lines, l => l.Message == "Y Value is0");
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        // Nothing lies behind level 1: the marker stands on its platform, under the effect, and hops on the spot.
        Assert.True(Vector3.Distance(one._blastObjectPos!.Position, map.Marker.Transform.Position) < Near);
        // The marker hangs under the effect object, so moving the effect would carry the marker
        // along.
        Assert.Same(map.Map.currentBlastObject!.Transform, map.Marker.Transform.Parent);
        Assert.True(Vector3.Distance(one._blastObjectPos.Position, map.Map.currentBlastObject.Transform.Position) < Near);
        // The plate is still at its normal size at 0.95 s and has grown to 1.2 times by 1.6 s
        // (0.95 + 0.65).
        map.Seconds(0.95f);
        Assert.Equal(Vector3.One, one.plateTransform!.LocalScale);
        map.Seconds(0.65f);
        Assert.Equal(new Vector3(1.2f), one.plateTransform.LocalScale);
        Assert.True(Vector3.Distance(one._blastObjectPos.Position, map.Marker.Transform.Position) < Near);
        // The map did not scroll, so no height was written.
        Assert.False(Prefs.HasKey("mapY"));
    }

    [Fact]
    public void OnLevelTwoLevelOneIsWonAndTheMarkerHopsOverFromIt()
    {
        using var log = Log.Capture();
        var map = new MapFixture(level: 2);
        var one = map.Stop(1);
        var two = map.Stop(2);
        var three = map.Stop(3);

        Assert.Equal(1, map.Map.currentUnlockedLevel);
        Assert.True(one.checkMark!.ActiveSelf);
        Assert.False(one.questionMark!.ActiveSelf);
        Assert.Same(map.Map.completed, one.platformMeshRenderer!.SharedMaterial);
        Assert.Same(map.Map.upcoming, two.platformMeshRenderer!.SharedMaterial);
        Assert.False(two.checkMark!.ActiveSelf);
        Assert.False(two.questionMark!.ActiveSelf);
        Assert.True(three.questionMark!.ActiveSelf);
        Assert.NotSame(map.Map.completed, three.platformMeshRenderer!.SharedMaterial);
        // The name of the first decoration is logged while the map starts.
        Assert.Contains(log.Lines, l => l.Message == map.Map.blastObjects[0].Name);

        // The marker starts on the platform behind, under the effect that waits on the player's level.
        Assert.True(Vector3.Distance(one._blastObjectPos!.Position, map.Marker.Transform.Position) < Near);
        Assert.True(Vector3.Distance(two._blastObjectPos!.Position, map.Map.currentBlastObject!.Transform.Position) < Near);
        // The checks fall on both sides of the hop: 0.95 s is before the landing, 1.25 s just
        // after it, and at 1.6 s the plate under the marker has finished growing.
        map.Seconds(0.95f);
        Assert.Equal(Vector3.One, two.plateTransform!.LocalScale);
        map.Seconds(0.3f);
        Assert.True(Vector3.Distance(two._blastObjectPos.Position, map.Marker.Transform.Position) < Near, "the marker lands 1.2 s after the start");
        map.Seconds(0.35f);
        Assert.Equal(new Vector3(1.2f), two.plateTransform.LocalScale);
        // The marker stood below height 2: the map stays and nothing is saved.
        Assert.False(Prefs.HasKey("mapY"));
        Assert.Equal(0f, map.Root.Position.Y);
    }

    /// <summary>
    /// After a skip the top bar reads "Level 3" with one level won: the map puts the marker on 3 too,
    /// shows level 2 as skipped (its own colour and mark, no tick) and level 1 as won.
    /// </summary>
    [Theory]
    // the saved list of skipped levels; whether level 2 is drawn skipped
    [InlineData("2", true)]
    [InlineData(" 2 ,9", true)]
    [InlineData("x,,2,-4,99999999999,2.5", true)]
    [InlineData("not a list", false)]
    [InlineData(null, false)]
    public void TheMarkerStandsOnThePlayersLevelAndSkippedLevelsLookSkipped(string? list, bool skipped)
    {
        // The world is reset here and the fixture is told to keep the store; otherwise the values
        // saved on the next lines might not be the ones the map reads.
        GameWorld.Reset();
        // One level won while the player is on level 3: that is the state a skip of level 2 leaves
        // behind.
        Prefs.SetInt("Level", 1);
        if (list != null) Prefs.SetString("skippedLevels", list);
        var map = new MapFixture(level: 3, keepStore: true);
        var two = map.Stop(2);
        Assert.True(map.Stop(1).checkMark!.ActiveSelf);
        // Level 2 carries exactly one of the two marks. In the third row only the 2 counts: x, the
        // empty entry, -4, 2.5 and a number too large for an int are passed over without losing
        // it.
        Assert.Equal(skipped, two.skipMark!.ActiveSelf);
        Assert.NotEqual(skipped, two.checkMark!.ActiveSelf);
        Assert.False(two.questionMark!.ActiveSelf);
        Assert.Same(skipped ? map.Map.skipped : map.Map.completed, two.platformMeshRenderer!.SharedMaterial);
        // A skipped level makes no tick sound: with level 2 skipped only level 1 ticks, otherwise
        // both do.
        Assert.Equal(skipped ? 1 : 2, map.Sounds.Count(e => e.Kind == AudioEventKind.PlayOneShot && e.Clip == map.Map.tickClip));
        Assert.Same(map.Map.upcoming, map.Stop(3).platformMeshRenderer!.SharedMaterial);
        Assert.False(map.Stop(4).skipMark!.ActiveSelf);
        map.Seconds(1.3f);
        Assert.True(Vector3.Distance(map.Stop(3)._blastObjectPos!.Position, map.Marker.Transform.Position) < Near);
    }

    [Fact]
    public void EveryLevelBehindThePlayerTicksInTheFirstFrameAndThePlayersLevelIsTheOneAfter()
    {
        var map = new MapFixture(level: 4);
        // Counted before any further time is played, so the three ticks of levels 1 to 3 must have
        // come while the fixture was set up, not one after another.
        int ticks = map.Sounds.Count(e => e.Kind == AudioEventKind.PlayOneShot && e.Clip == map.Map.tickClip);
        Assert.Equal(3, ticks);
        Assert.All(Enumerable.Range(1, 3), k => Assert.True(map.Stop(k).checkMark!.ActiveSelf));
        Assert.False(map.Stop(4).checkMark!.ActiveSelf);
        Assert.Same(map.Map.upcoming, map.Stop(4).platformMeshRenderer!.SharedMaterial);
        Assert.True(map.Stop(5).questionMark!.ActiveSelf);
    }

    [Theory]
    // marker's height on the last won platform, on the next one, and how far the map ends lower
    [InlineData(1.5f, 2.5f, 0f)]
    [InlineData(3f, 6f, 1f)]
    [InlineData(3f, 8f, 5f)]
    public void AfterTheHopTheMapFollowsTheMarkerAndSavesWhereItStopped(float from, float to, float drop)
    {
        // The two heights are set on the platforms of levels 1 and 2, the ones the marker hops
        // from and to on level 2.
        var map = new MapFixture(level: 2, adjust: root =>
        {
            MapFixture.SpotAt(root, 1, from);
            MapFixture.SpotAt(root, 2, to);
        });
        // At 1.15 s the marker has not landed yet and the map must not have moved; by 2.35 s the
        // scroll has ended. The 4 in the checks is the number of decimals compared.
        map.Seconds(1.15f);
        Assert.Equal(0f, map.Root.Position.Y);
        map.Seconds(1.2f);
        Assert.Equal(-drop, map.Root.Position.Y, 4);
        if (drop == 0f)
        {
            // A map that stayed where it was saves nothing, so there is no second visit to check.
            Assert.False(Prefs.HasKey("mapY"));
            return;
        }
        Assert.Equal(-drop, Prefs.GetFloat("mapY"), 4);
        Assert.False(Prefs.Store.HasUnsavedChanges, "the position is flushed at once");

        // The next visit starts from the saved position.
        using var log = Log.Capture();
        // keepStore leaves the height saved by the first map in Prefs, which the second one has to
        // start from.
        var again = new MapFixture(adjust: root =>
        {
            MapFixture.SpotAt(root, 1, from);
            MapFixture.SpotAt(root, 2, to);
        }, keepStore: true);
        Assert.Equal(-drop, again.Root.Position.Y, 4);
        // The logged number is written in the invariant culture, so a drop of 1 reads "Y Value
        // is-1" on any machine.
        Assert.Contains(log.Lines, l => l.Message == "Y Value is" + (-drop).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void APlayerWhoPlayedManyLevelsAwayFromTheMapStillFindsTheMarkerInView()
    {
        // No height is saved, yet the player is on level 21: the map has to move itself at the
        // start until the marker is within the controller's limits.
        var map = new MapFixture(level: 21, platforms: 30);
        float start = map.Marker.Transform.Position.Y;
        Assert.InRange(start, LevelMapController.LowMarker, LevelMapController.HighMarker);
        // The starting shift is a whole number of steps of 5, so the remainder is zero.
        Assert.Equal(0f, map.Root.Position.Y % 5f, 4);
        float root = map.Root.Position.Y;
        map.Seconds(2.5f);
        // The hop to level 21 then lowers the map by one more unit, and that final height is what
        // gets saved.
        Assert.Equal(root - 1f, Prefs.GetFloat("mapY"), 4);
    }

    [Fact]
    public void FromFiftyLevelsBehindTheTrailShowsTheLatestStretchWithTheMarkerOnThePlayersLevel()
    {
        // With 60 platforms and the player on 61, the trail is relabelled to start at 12, so
        // platform i shows level 12 + i: index 48 is level 60 and index 49 is level 61. The 49
        // platforms before the player's are ticked.
        var map = new MapFixture(level: 61, mapY: -45f, platforms: 60);
        var labels = map.Map.platforms.Select(p => p._levelIdx!.Content).ToList();
        Assert.Equal("12", labels[0]);
        Assert.Equal("60", labels[48]);
        Assert.Equal("61", labels[49]);
        Assert.Equal(49, map.Map.platforms.Count(p => p.checkMark!.ActiveSelf));
        Assert.Same(map.Map.upcoming, map.Map.platforms[49].platformMeshRenderer!.SharedMaterial);
        Assert.True(Vector3.Distance(map.Map.platforms[48]._blastObjectPos!.Position, map.Marker.Transform.Position) < Near);
        map.Seconds(1.3f);
        Assert.True(Vector3.Distance(map.Map.platforms[49]._blastObjectPos!.Position, map.Marker.Transform.Position) < Near);
    }

    [Fact]
    public void AMapWithTooFewPlatformsLogsAndLeavesTheMarkerAlone()
    {
        using var log = Log.Capture();
        // The hop needs platforms for both level 12 and level 13, and twelve platforms reach only
        // to 12. The map then logs an error, leaves the marker where it is and saves no height.
        var map = new MapFixture(level: 13, platforms: 12);
        var before = map.Marker.Transform.Position;
        map.Seconds(2.5f);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no platform for level 12 or 13"));
        Assert.Equal(before, map.Marker.Transform.Position);
        Assert.False(Prefs.HasKey("mapY"));
    }

    /// <summary>
    /// Presses and releases in the middle of the named button, in two frames, since a click needs
    /// both. The third frame gives a change of scene time to happen before the caller looks at it.
    /// </summary>
    static void Click(EngineLoop loop, string button)
    {
        Assert.True(loop.Ui.TryGetScreenCenter(button, out var at), button + " is not on screen");
        loop.Input.SetPointer(at, true);
        loop.Step(1 / 60f);
        loop.Input.SetPointer(at, false);
        loop.Step(1 / 60f);
        loop.Step(1 / 60f);
    }

    [Fact]
    public void SkipsAreKeptOnceEachInOrderAndABadStoredListLosesOnlyItsBadEntries()
    {
        GameWorld.Reset();
        // One empty scene is enough, as SkippedLevels is tested through Prefs alone and no map is
        // needed.
        new EngineLoop(new BuildList().Add("Lone", _ => { })).LoadNow(0);
        // Of these entries 9 and 3 are good; x, the empty one and 0 are dropped at the next Add.
        // Adding 7 gives 3,7,9 in rising order, and adding 3 again changes nothing.
        Prefs.SetString("skippedLevels", "9, x,3,,0");
        SkippedLevels.Add(7);
        SkippedLevels.Add(3);
        Assert.Equal("3,7,9", Prefs.GetString("skippedLevels"));
        Prefs.SetInt("skippedLevels", 5); // not even a string: read as no list, written afresh
        SkippedLevels.Add(2);
        Assert.Equal("2", Prefs.GetString("skippedLevels"));
    }

    /// <summary>The saved files of a player who skipped: "Level" counts wins only, "level" names the level the top bar shows.</summary>
    [Theory]
    // "Level", "level", the scene the play button opens
    [InlineData(null, null, "Level1")]
    [InlineData(1, 2, "Level2")]
    [InlineData(1, 3, "Level3")]
    [InlineData(4, 5, "Level5")]
    public void TheMenuOpensTheMapWhosePlayButtonNamesAndOpensThePlayersLevel(int? won, int? level, string opened)
    {
        GameWorld.Reset();
        // A null leaves its key unset, as on a fresh install, which is not the same as saving 0.
        if (won is int w) Prefs.SetInt("Level", w);
        if (level is int l)
        {
            Prefs.SetInt("level", l);
            Prefs.SetInt("levelnumber", l);
        }
        // Cleared before the build is made, so the clicks below cannot reach sound or coin objects
        // of an earlier test.
        SoundManager.instance = null;
        CoinManager.instance = null;
        var loop = new EngineLoop(GameBuild.Create());
        loop.LoadNow(1);
        Click(loop, "MapButton");
        Assert.Equal(SceneOrder.LevelMap, SceneManager.ActiveScene!.Name);
        Assert.Equal(3, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(SceneOrder.FirstLevelIndex, loop.FindComponent<LevelMapController>()!.firstLevelBuildIndex);
        // Going back and opening the map again shows that a second visit works like the first, and
        // that the caption is right on it too.
        Click(loop, "BackButton");
        Assert.Equal(SceneOrder.Menu, SceneManager.ActiveScene!.Name);
        Click(loop, "MapButton");
        var caption = GameObject.Find("PlayButton")!.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
        // The expected caption is made from the scene's name: "Level3" becomes "Play level 3".
        Assert.Equal("Play " + opened.Replace("Level", "level ", StringComparison.Ordinal), caption.Content);
        Click(loop, "PlayButton");
        Assert.Equal(opened, SceneManager.ActiveScene!.Name);
        // The level's top bar must agree with the saved "level" and not with the wins: for 1 won
        // and level 3 it reads "Level 3".
        Assert.Equal("Level " + (level ?? 1), loop.FindComponent<SoundManager>()!.CanvaslevelNumberText!.Content);
    }

    [Fact]
    public void PastTheLastShippedLevelThePlayButtonOpensAnotherLevelOfTheBuild()
    {
        GameWorld.Reset();
        var loop = new EngineLoop(GameBuild.Create());
        // The level scenes come last in the build, so this is their count, and levels + 1 is a
        // level that has no scene of its own.
        int levels = SceneManager.SceneCountInBuild - SceneOrder.FirstLevelIndex;
        Prefs.SetInt("level", levels + 1);
        loop.LoadNow(3);
        loop.FindComponent<LevelMapController>()!.LoadNextLevel();
        loop.Step(1 / 60f);
        // InRange includes both ends: any level scene will do except the first, and never the menu
        // or the map.
        Assert.InRange(SceneManager.ActiveScene!.BuildIndex, SceneOrder.FirstLevelIndex + 1, SceneManager.SceneCountInBuild - 1);
    }

    [Fact]
    public void DecorationsStartTheirAnimationThreeSecondsIn()
    {
        var map = new MapFixture();
        var animators = map.Map.blastObjects.Select(o => o.GetComponent<Animator>()!).ToList();
        // The two checks stand close round the three seconds: still off at 2.95 s, on at 3.05 s.
        // The position is compared afterwards because an enabled animator might still move
        // nothing.
        map.Seconds(2.95f);
        Assert.All(animators, a => Assert.False(a.Enabled));
        map.Seconds(0.1f);
        Assert.All(animators, a => Assert.True(a.Enabled));
        var gem = animators[0].Transform.LocalPosition;
        map.Seconds(0.4f);
        Assert.NotEqual(gem, animators[0].Transform.LocalPosition);
    }

    [Fact]
    public void DraggingDownRaisesTheCameraWithinItsRangeAndLettingGoSpringsItBack()
    {
        // The fixture steps 0.02 s a frame here, so the times below are whole numbers of frames.
        var map = new MapFixture { Dt = 0.02f };
        var rig = map.Scroller.Transform;
        float start = map.Scroller.originalYPosition;
        Assert.Equal(start, rig.Position.Y);

        var finger = new Vector2(270, 300);
        // The first touch only sets where the finger is; the second, 100 pixels further, moves the
        // view by one unit.
        map.Touch(finger);
        map.Touch(finger + new Vector2(0, 100));
        Assert.Equal(start + 1f, rig.Position.Y, 4);
        Assert.Equal(rig.Position, Camera.Main!.Transform.Position);

        // A finger going back up does not bring the camera down; holding still keeps it up.
        map.Touch(finger);
        map.Touch(finger);
        Assert.Equal(start + 1f, rig.Position.Y, 4);

        // Ten moves of 100 pixels ask for ten units more, but the rig stops at maxDistance above
        // its start.
        for (int i = 0; i < 10; i++) map.Touch(finger + new Vector2(0, 100 * (i + 1)));
        Assert.Equal(start + map.Scroller.maxDistance, rig.Position.Y, 4);

        // Touch without a point is a frame with no finger down. After two such frames the way back
        // has begun, and 0.52 s later it has ended exactly at the start.
        map.Touch();
        map.Touch();
        Assert.True(map.Scroller.isMovingBack);
        map.Seconds(0.52f);
        Assert.Equal(start, rig.Position.Y, 4);
        Assert.False(map.Scroller.isMovingBack);
        Assert.Equal(start, Camera.Main!.Transform.Position.Y, 4);
    }

    [Fact]
    public void TheMouseWheelScrollsTheMapWithinItsRangeAndTheViewSpringsBackOnceItRests()
    {
        var map = new MapFixture { Dt = 0.02f };
        var rig = map.Scroller.Transform;
        float start = map.Scroller.originalYPosition;
        // The scroll is set just before a single frame, so one call is one turn of the wheel.
        void Wheel(float notches)
        {
            map.Loop.Input.SetScroll(notches);
            map.Frames(1);
        }
        // Turns add up from where the view is: two notches up, one down leaves one step, and the
        // larger turns after that stop at the ends of the range.
        Wheel(2);
        Assert.Equal(start + 2 * CameraScroller.WheelStep, rig.Position.Y, 4);
        Wheel(-1);
        Assert.Equal(start + CameraScroller.WheelStep, rig.Position.Y, 4);
        Wheel(-5); // never below where it started
        Assert.Equal(start, rig.Position.Y, 4);
        Wheel(100); // nor above its range
        Assert.Equal(start + map.Scroller.maxDistance, rig.Position.Y, 4);
        // The view holds while the wheel has just turned, then springs back.
        map.Seconds(CameraScroller.WheelHold - 0.1f);
        Assert.Equal(start + map.Scroller.maxDistance, rig.Position.Y, 4);
        // The hold has 0.1 s left at this point, so 0.7 s of these 0.8 s remain for the way back.
        map.Seconds(0.8f);
        Assert.Equal(start, rig.Position.Y, 4);
    }

    [Fact]
    public void OnceTheMapHasSettledItsFramesAllocateNothingEvenWhileDragged()
    {
        var map = new MapFixture(level: 6, platforms: 70);
        map.Seconds(4f); // hop, scroll, save and the decorations' start are one-off work
        // The touch arrays are made once, outside the measured loop, so that the test's own input
        // does not count as an allocation.
        var down = new[] { new Vector2(270, 300) };
        var moved = new[] { new Vector2(270, 340) };
        var none = Array.Empty<Vector2>();
        long DragAndLetGo()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 120; f++)
            {
                // For 40 frames the finger goes back and forth between heights 300 and 340; in the
                // 80 frames after that nothing touches, so the spring back is measured too.
                var fingers = f < 40 ? (f % 2 == 0 ? down : moved) : none;
                map.Loop.Input.SetTouches(fingers);
                map.Loop.Step(map.Dt);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Warm up past the runtime's tiered recompilation, which allocates on this thread.
        for (int warm = 0; warm < 20; warm++) DragAndLetGo();
        // Only this last round is judged, after 20 rounds of 120 frames, and it must allocate
        // exactly nothing.
        Assert.Equal(0, DragAndLetGo());
    }

    [Fact]
    public void ATickWithoutAMapAboveThePlatformIsLoggedNotThrown()
    {
        var loop = new EngineLoop(new BuildList().Add("Lone", _ => { }));
        loop.LoadNow(0);
        // The platform gets no parent, so it finds no map above it. The two marks are made by
        // hand, as ToggleCheckMark switches them.
        var stop = new GameObject("Stop").AddComponent<MapPlatform>();
        stop.checkMark = new GameObject("Check");
        stop.questionMark = new GameObject("Question");
        using var log = Log.Capture();
        // False hides the tick and shows the question mark, and both must happen although the
        // missing map is reported as a warning.
        stop.ToggleCheckMark(false);
        Assert.False(stop.checkMark.ActiveSelf);
        Assert.True(stop.questionMark.ActiveSelf);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no level map"));
    }
}
