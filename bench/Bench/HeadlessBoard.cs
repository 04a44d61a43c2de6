using Ringfall.Engine;
using Ringfall.Game;
using Ringfall.Testing;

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
        Clock = new FrameStepper(Loop, Fps, TakeSounds);
    }

    public EngineLoop Loop { get; }
    public FrameStepper Clock { get; }
    public long Frames => Clock.Frames;
    public static GameManager Coordinator => GameManager.instance!;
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
        Poles.AddRange(LevelPlay.Poles(Loop));
    }

    /// <summary>After each frame the sound instructions are taken as the desktop host takes them.</summary>
    void TakeSounds()
    {
        Loop.Audio.DrainEvents(played);
        played.Clear();
    }

    public void Step() => Clock.Step();

    public void Step(int frames) => Clock.Step(frames);

    public void Tap(int pole) => LevelPlay.Tap(Loop, Poles[pole]);

    public static bool Won => Coordinator.WinningCanvas?.ActiveSelf ?? false;

    /// <summary>Steps until the condition holds; gives up after a minute of game time.</summary>
    public void StepUntil(Func<bool> condition, string what) => Clock.StepUntil(condition, 60 * Fps + 1, $"level {levelNumber}: {what}");

    /// <summary>Plays moves by tapping their poles as soon as both are free, as a quick player would.</summary>
    public void Play(IReadOnlyList<Solver.Move> moves) =>
        LevelPlay.Play(Clock, new SolverPlayer(Loop, Poles, moves), 60 * Fps + 1, $"level {levelNumber}");
}
