using System.Globalization;

namespace Ringfall.Bench;

/// <summary>
/// Runs the game's benchmarks and prints one table with each figure beside its target.
/// Usage: Ringfall.Bench [all|update|sim|window] [--quick]. The window parts need a display.
/// </summary>
public static class Program
{
    /// <summary>The frame budget at the 120 frames per second a level asks for.</summary>
    const double FrameBudgetMs = 1000.0 / 120;
    const double UpdateShare = 0.02;
    const int MemoryLevels = 5;

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string part = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
        bool quick = args.Contains("--quick");
        if (part is not ("all" or "update" or "sim" or "window"))
        {
            Console.Error.WriteLine("Usage: Ringfall.Bench [all|update|sim|window] [--quick]");
            return 1;
        }
        var table = new Table();
        var busy = new BusyBoard();
        table.Note("busiest shipped level", $"level {busy.Number}: {busy.Poles} poles, {busy.Rings} rings of {busy.Segments} segments");

        if (part is "all" or "sim") Simulation(table);
        if (part is "all" or "update") Update(table, quick);
        if (part is "all" or "window")
        {
            if (Programs.Missing() is { } why) table.Note("window benchmarks", "skipped: " + why);
            else Window(table, busy.Number, quick);
        }
        Console.WriteLine();
        Console.WriteLine($"Ringfall benchmarks, {Environment.ProcessorCount} cores, .NET {Environment.Version}{(quick ? ", quick run" : "")}");
        table.Print(Console.Out);
        return 0;
    }

    static void Simulation(Table table)
    {
        // First, in a fresh process: the play-through also pays for compiling the game's code, as a first run does.
        var first = SimulationSpeed.Run();
        table.Add($"simulation: all {first.Levels} levels won by the solver's taps at 1/120 s",
            $"{first.Speed:0}x real time ({first.SimulatedSeconds:0} s of play in {first.WallSeconds:0.00} s)", "≥ 1000x", first.Speed >= 1000);
        var again = SimulationSpeed.Run();
        table.Note("  the same, played again in the same process", $"{again.Speed:0}x real time ({again.WallSeconds:0.00} s)");
    }

    static void Update(Table table, bool quick)
    {
        double budgetNs = FrameBudgetMs * UpdateShare * 1e6;
        var names = new Dictionary<Moment, string>
        {
            [Moment.Idle] = "idle board",
            [Moment.Flight] = "a four-ring run in flight",
            [Moment.TwoFlights] = "two four-ring runs in flight at once",
            [Moment.Wave] = "the end-of-level colour wave over every pole",
            [Moment.Lift] = "a four-ring run rising into its coil",
        };
        foreach (var f in UpdateCost.Run(quick))
        {
            string name = "update per frame, " + names[f.Moment];
            table.Add(name + ": mean / median", $"{Table.Us(f.MeanNs)} / {Table.Us(f.MedianNs)}", $"< {Table.Us(budgetNs)} (2 % of 8.33 ms)", f.MeanNs < budgetNs && f.MedianNs < budgetNs);
            table.Add(name + ": allocated", $"{Table.F(f.BytesPerFrame, "0")} B/frame (process-wide {Table.F(f.ProcessBytesPerFrame, "0")})", "0 B/frame", f.BytesPerFrame == 0);
        }
    }

    static void Window(Table table, int level, bool quick)
    {
        var p = new Programs();
        var frames = WindowRuns.FrameTimes(p, level, quick);
        double ratio = frames.HostMedian / frames.BareMedian;
        table.Add($"host frame time, level {level} at 540×960: median / p99 ({frames.Samples} frames)",
            $"{Table.Ms(frames.HostMedian)} / {Table.Ms(frames.HostP99)} ({1000 / frames.HostMedian:0} fps)", "≤ 8.33 ms (≥ 120 fps)", frames.HostMedian <= FrameBudgetMs);
        table.Add($"bare Raylib, the same {frames.Scene.Instances} meshes: median / p99",
            $"{Table.Ms(frames.BareMedian)} / {Table.Ms(frames.BareP99)} ({1000 / frames.BareMedian:0} fps)", "", null);
        table.Add("host over bare floor (median)", $"{ratio:0.00}x (p99 {frames.HostP99 / frames.BareP99:0.00}x)", "≤ 1.25x", ratio <= 1.25);
        table.Note($"  host while the solver plays level {level}: median / p99", $"{Table.Ms(frames.PlayedMedian)} / {Table.Ms(frames.PlayedP99)}");
        table.Note("  host's own count", frames.HostLine.Replace("Frames: ", ""));
        table.Note("  bare program's count", frames.BareLine.Replace("bare: ", ""));

        var start = WindowRuns.FirstFrames(p, quick);
        table.Add($"start-up to the menu's first frame (median of {start.Runs})", Table.Ms(start.HostMs), $"≤ 1.5x bare = {Table.Ms(start.BareMs * 1.5)}", start.HostMs <= start.BareMs * 1.5);
        table.Add("bare Raylib window's first frame", Table.Ms(start.BareMs), "", null);
        table.Note("  the game opened straight on the menu (--scene Menu)", $"{Table.Ms(start.MenuDirectMs)} ({start.MenuDirectMs / start.BareMs:0.00}x bare)");
        table.Add("start-up over bare", $"{start.HostMs / start.BareMs:0.00}x", "≤ 1.5x", start.HostMs <= start.BareMs * 1.5);

        var (peak, won) = WindowRuns.Memory(p, MemoryLevels);
        table.Add($"peak resident memory, start-up + menu + {won} levels won", $"{peak / 1024.0:0} MB", "< 200 MB", peak > 0 && peak < 200 * 1024 && won == MemoryLevels);
    }
}
