using System.Numerics;
using Ringfall.Engine;
using MapPlatform = Ringfall.Game.Platform;

namespace Ringfall.Game.Tests;

/// <summary>The level map scene on its own, with the saved state a test gives it, stepped frame by frame.</summary>
internal sealed class MapFixture
{
    public readonly EngineLoop Loop;
    public readonly RecordingHaptics Haptics = new();
    public readonly List<AudioEvent> Sounds = new();
    public float Dt = 1f / 60f;

    /// <param name="level">The saved "level" (the level the player is on), or none.</param>
    /// <param name="mapY">The saved "mapY", or none.</param>
    /// <param name="adjust">Changes the built scene before it starts (moves platforms, say).</param>
    /// <param name="keepStore">Keep the saved state of the last fixture: the player's next visit.</param>
    public MapFixture(int? level = null, float? mapY = null, int platforms = 12, Action<Transform>? adjust = null, bool keepStore = false)
    {
        var lastStore = Prefs.Store;
        GameWorld.Reset();
        if (keepStore) Prefs.Store = lastStore;
        if (level is int l) Prefs.SetInt("level", l);
        if (mapY is float y) Prefs.SetFloat("mapY", y);
        Device.Haptics = Haptics;
        Loop = new EngineLoop(new BuildList().Add("LevelMap", scene =>
        {
            MapScene.Build(scene, platforms);
            adjust?.Invoke(scene.RootObjects.Single(o => o.Name == "LevelMap").Transform);
        }));
        Loop.LoadNow(0);
        Loop.Audio.DrainEvents(Sounds);
    }

    public LevelMapController Map => Loop.FindComponent<LevelMapController>()!;
    public PlayerRingController Marker => Loop.FindComponent<PlayerRingController>()!;
    public CameraScroller Scroller => Loop.FindComponent<CameraScroller>()!;
    public Transform Root => Map.Transform;

    /// <summary>The platform at a place of the trail, counted from 1 at the bottom.</summary>
    public MapPlatform Stop(int k) => Map.allPlatforms.SelectMany(g => g.childPlatforms).ElementAt(k - 1);

    public static Transform StopIn(Transform root, int k) => root.Find($"Trail/Platforms{(k - 1) / 10 + 1}/Platform{k}")!;

    /// <summary>Moves a platform so that its marker spot stands at a world height (the root at height 0).</summary>
    public static void SpotAt(Transform root, int k, float height)
    {
        var stop = StopIn(root, k);
        float spot = stop.Find("MarkerSpot")!.LocalPosition.Y;
        var p = stop.LocalPosition;
        stop.LocalPosition = new Vector3(p.X, height - spot, p.Z);
    }

    public void Frames(int n)
    {
        FrameStepper.Run(Loop, Dt, n);
        Loop.Audio.DrainEvents(Sounds);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt - 1e-4f));

    public void Touch(params Vector2[] fingers)
    {
        Loop.Input.SetTouches(fingers);
        Frames(1);
    }
}
