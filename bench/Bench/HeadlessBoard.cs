using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Bench;

/// <summary>
/// One level scene run headless at the game's 120 frames per second, driven by taps on its poles
/// as a player drives it. Settings stay in memory and the log stays off the console.
/// </summary>
public sealed class HeadlessBoard
{
    public const int Fps = 120;
    public const float FrameDuration = 1f / Fps;

    readonly List<AudioEvent> played = new(1024);
    LevelDefinition definition;
    int levelNumber;

    public HeadlessBoard(LevelDefinition level, int number)
    {
        Log.ConsoleEnabled = false;
        GameWorld.Reset();
        definition = level;
        levelNumber = number;
        Loop = new EngineLoop(new BuildList().Add(SceneOrder.NameOfLevel(number), s => LevelSceneBuilder.Build(s, definition, levelNumber)));
    }

    public EngineLoop Loop { get; }
    public long Frames { get; private set; }
    public GameManager Coordinator => GameManager.instance!;
    /// <summary>The level's poles in file order, the extra pole last.</summary>
    public List<PoleScript> Poles { get; } = new();

    /// <summary>Builds the level's scene anew in the same loop, as the game does from level to level.</summary>
    public void Open(LevelDefinition level, int number)
    {
        definition = level;
        levelNumber = number;
        SoundManager.instance = null;
        CoinManager.instance = null;
        Loop.LoadNow(0);
        Poles.Clear();
        var board = Loop.ActiveScene!.RootObjects.First(o => o.Name == "Board");
        board.GetComponentsInChildren(Poles, includeInactive: true);
    }

    /// <summary>One frame, and the sound instructions taken as the desktop host takes them.</summary>
    public void Step()
    {
        Loop.Step(FrameDuration);
        Loop.Audio.DrainEvents(played);
        played.Clear();
        Frames++;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void Tap(int pole) => Loop.SendTap(Poles[pole].GameObject);

    public bool Busy(int pole)
    {
        var p = Poles[pole];
        return p.receving || p.isExpanding || p.moving;
    }

    public bool Won => Coordinator.WinningCanvas?.ActiveSelf ?? false;

    /// <summary>Steps until the condition holds; gives up after a minute of game time.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i > 60 * Fps) throw new TimeoutException($"level {levelNumber}: {what} never happened");
            Step();
        }
    }

    /// <summary>Plays moves by tapping their poles as soon as both are free, as a quick player would.</summary>
    public void Play(IReadOnlyList<Solver.Move> moves)
    {
        foreach (var move in moves)
        {
            StepUntil(() => !Busy(move.From) && !Busy(move.To) && !Coordinator.Upward, "a free pair of poles");
            Tap(move.From);
            Step();
            if (!Coordinator.Upward) throw new InvalidOperationException($"level {levelNumber}: pole {move.From + 1} did not lift");
            Tap(move.To);
            Step();
        }
    }
}
