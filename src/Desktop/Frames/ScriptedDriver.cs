using Raylib_cs;
using Ringfall.Desktop.Scripting;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// An input script plays the game: it steps the game by fixed frames, so it plays the same on any
/// machine, moves the pointer and presses keys before each frame, checks the board after each
/// tick when asked, and ends the run when it ends; a failure is printed and the process exits with 1.
/// </summary>
public sealed class ScriptedDriver(ScriptPlayer script, EngineLoop loop) : FrameDriver
{
    /// <summary>The most frames a second a script runs at (a few milliseconds a frame, about what drawing one costs here).</summary>
    public const int FrameRateCeiling = 250;

    /// <summary>
    /// A scripted frame that draws nothing costs a fraction of a millisecond, but what runs on the
    /// wall clock beside the game (a request on its way, the push service handing out its token)
    /// still needs the real time a drawn frame gives it; so a script never runs faster.
    /// </summary>
    public override int FrameRate => FrameRateCeiling;

    public override float Duration(float elapsed) => script.FrameDuration;

    /// <summary>The settings the script starts with are in place before the first scene opens.</summary>
    public override void Start() => script.ApplyLeadingSettings();

    public override void Before(HostFrame frame)
    {
        if (script.WindowSizeRequest is { } size)
        {
            script.WindowSizeRequest = null;
            Raylib.SetWindowSize((int)size.X, (int)size.Y);
        }
        script.Prepare(loop);
        frame.ScreenshotPath ??= script.ShotPath;
    }

    public override void Ticked(HostFrame frame) => script.AfterFrame(loop);

    public override bool After(HostFrame frame) => script.IsDone;

    public override void Finish(HostFrame frame)
    {
        if (script.Failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            Log.Error(failure);
            frame.ExitCode = 1;
        }
        else Log.Info(script.IsDone ? "Script played to its end" : $"Script stopped at line {script.Line}");
    }
}
