using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>A level scene built from a definition, driven the way a player drives it.</summary>
internal sealed class Board
{
    public readonly EngineLoop Loop;
    /// <summary>The fixed frame the board is stepped by.</summary>
    public readonly FrameStepper Clock;
    public readonly RecordingHaptics Haptics = new();

    /// <param name="services">The services of a game this one follows (a restart on the same saved state and device).</param>
    public Board(LevelDefinition level, int fps = 60, int levelNumber = 1, ServiceContainer? services = null)
    {
        GameWorld.Reset();
        Loop = new EngineLoop(new BuildList().Add("Level" + levelNumber, s => LevelSceneBuilder.Build(s, level, levelNumber)), services);
        Device.Haptics = Haptics;
        Loop.LoadNow(0);
        Clock = new FrameStepper(Loop, fps);
    }

    public float Dt => Clock.Dt;

    public static Board Of(params string[] poles) => new(Level(poles));

    /// <summary>A level from pole texts such as "RRGB" (bottom first) or "RR..": '.' an empty slot.</summary>
    public static LevelDefinition Level(string[] poles, int colours = 0, bool hidden = false) => TextLevel.Of(poles, colours, hidden);

    public static GameManager Coordinator => GameManager.instance!;
    public List<PoleScript> Poles => LevelPlay.Poles(Loop);
    GameObject BoardObject => Loop.ActiveScene!.RootObjects.Single(o => o.Name == "Board");
    public PoleScript this[int i] => Poles[i];

    public void Tap(int pole) => LevelPlay.Tap(Loop, Poles[pole]);

    public void Frames(int n) => Clock.Step(n);

    /// <summary>Frames stepped one at a time, the board's own rules checked after each (<see cref="BoardAudit"/>).</summary>
    public void AuditedFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.Step(Dt);
            var problem = BoardAudit.FirstProblem(Coordinator, Poles);
            Assert.True(problem == null, problem);
        }
    }

    public void Seconds(float s) => Clock.Seconds(s);

    /// <summary>Lift from one pole, drop on another, and let everything land.</summary>
    public void Move(int from, int to, float settle = 4f)
    {
        Tap(from);
        Frames(2);
        Tap(to);
        Seconds(settle);
    }

    public string Stack(int pole) => TextLevel.Stack(Poles[pole]);

    public void AssertConsistent()
    {
        var seen = new HashSet<Ring_Movement>();
        foreach (var pole in Poles)
        {
            Assert.Equal(pole.Rings.Count, pole.FilledPoleCount);
            Assert.True(pole.FilledPoleCount <= pole.PoleCount, $"{pole.Name} holds {pole.FilledPoleCount} of {pole.PoleCount}");
            foreach (var ring in pole.Rings) Assert.True(seen.Add(ring), $"{ring.Name} is on two poles");
        }
        Assert.Equal(RingCount, seen.Count);
    }

    public int RingCount => BoardObject.GetComponentsInChildrenList<Ring_Movement>().Count;
}

internal static class Extensions
{
    public static List<T> GetComponentsInChildrenList<T>(this GameObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}

internal sealed class RecordingHaptics : IHaptics
{
    public readonly List<int> Calls = new();
    public void Vibrate(int milliseconds) => Calls.Add(milliseconds);
}
