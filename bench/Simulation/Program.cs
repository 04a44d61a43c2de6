using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Bench;

/// <summary>
/// Plays every shipped level to its win twice in this one process and prints a line for each
/// pass: "simulation-pass first|warm LEVELS FRAMES SIMULATED_SECONDS WALL_SECONDS".
/// With --check it plays them once and fails (exit 1) on any error the game logged on the way,
/// printing the first ones: CI runs it on the native build, where a reflection call the compiler
/// did not keep fails only at run time.
/// </summary>
public static class SimulationProgram
{
    const int ErrorsShown = 5;

    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args is ["--check"]) return Check();
        if (args.Length > 0)
        {
            Console.Error.WriteLine("Usage: Ringfall.Simulation [--check]");
            return 2;
        }
        foreach (var pass in (ReadOnlySpan<string>)["first", "warm"])
        {
            var f = SimulationSpeed.Run();
            Console.WriteLine(FormattableString.Invariant($"simulation-pass {pass} {f.Levels} {f.Frames} {f.SimulatedSeconds:R} {f.WallSeconds:R}"));
        }
        return 0;
    }

    static int Check()
    {
        using var capture = Log.Capture();
        SimulationSpeed.Figures figures;
        try
        {
            figures = SimulationSpeed.Run();
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or InvalidDataException)
        {
            Console.Error.WriteLine("simulation: " + e.Message);
            Report(capture);
            return 1;
        }
        if (Report(capture) > 0) return 1;
        Console.WriteLine($"simulation: all {figures.Levels} levels won, {figures.Frames} frames, no error logged");
        return 0;
    }

    static int Report(LogCapture capture)
    {
        var errors = capture.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        foreach (var line in errors.Take(ErrorsShown)) Console.Error.WriteLine(line);
        if (errors.Count > ErrorsShown) Console.Error.WriteLine($"... and {errors.Count - ErrorsShown} more errors");
        return errors.Count;
    }
}
