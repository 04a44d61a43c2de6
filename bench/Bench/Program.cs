/*
 * Runs the benchmark parts named on the command line and prints their results as one table. Main
 * picks the part, then hands a single shared Table to Simulation, Update, Growing and Window,
 * which append rows in call order and return nothing. The table is printed only after the last
 * part has finished, so an exception thrown by any of them loses the rows gathered so far. A
 * missed target changes a row and not the exit code, which is 1 only for an unknown part name.
 */
using System.Globalization;
using Ringfall.Game;

namespace Ringfall.Bench;

/// <summary>
/// Runs the game's benchmarks and prints one table with each figure beside its target.
/// Usage: Ringfall.Bench [all|update|sim|window] [--quick]. The window parts need a display.
/// </summary>
public static class Program
{
    /// <summary>The frame budget at the 120 frames per second a level asks for.</summary>
    const double FrameBudgetMs = 1000.0 / 120;
    /// <summary>
    /// Update holds both mean and median to 8.33 ms × 0.02, about 0.167 ms a frame. The "2 % of
    /// 8.33 ms" in its target text is typed by hand and has to change with this.
    /// </summary>
    const double UpdateShare = 0.02;
    /// <summary>
    /// Handed to the memory run as the number of levels to play; its row is met only when exactly
    /// this many were won.
    /// </summary>
    const int MemoryLevels = 5;

    public static int Main(string[] args)
    {
        // The figures are formatted by plain string interpolation, which follows the current
        // culture. The default covers threads started later, the next line this one; without them
        // a machine's locale could print a decimal comma.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // The first argument without leading dashes is the part, so "--quick update" and "update
        // --quick" mean the same. Further bare words and unknown options are ignored.
        string part = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
        bool quick = args.Contains("--quick");
        if (part is not ("all" or "update" or "sim" or "window"))
        {
            Console.Error.WriteLine("Usage: Ringfall.Bench [all|update|sim|window] [--quick]");
            return 1;
        }
        var table = new Table();
        // Built for every part, as its level number is noted in the table and passed to Window.
        // The constructor loads the shipped levels and solves the chosen one, and throws when that
        // has no solution.
        var busy = new BusyBoard();
        table.Note("busiest shipped level", $"level {busy.Number}: {busy.Poles} poles, {busy.Rings} rings of {busy.Segments} segments");

        // Comes before the update parts because its in-process first pass is meant to include
        // compiling the game's code. Growing steps the same game code, so running it earlier would
        // leave that pass partly warm.
        if (part is "all" or "sim") Simulation(table);
        if (part is "all" or "update")
        {
            Update(table, quick);
            Growing(table, quick);
        }
        if (part is "all" or "window")
        {
            // Without a display the reason becomes a note and the run goes on, so the other parts
            // still get their table.
            if (Programs.Missing() is { } why) table.Note("window benchmarks", "skipped: " + why);
            else Window(table, busy.Number, quick);
        }
        Console.WriteLine();
        Console.WriteLine($"Ringfall benchmarks, {Environment.ProcessorCount} cores, .NET {Environment.Version}{(quick ? ", quick run" : "")}");
        table.Print(Console.Out);
        return 0;
    }

    /// <summary>
    /// Measures up to four passes: two by the native program, two in this process. Only one row is
    /// judged against 1500x: the native first pass when that build exists, otherwise the first pass
    /// here. For example, 3000 s of play in 1.5 s is 2000x and meets it.
    /// </summary>
    static void Simulation(Table table)
    {
        // As the game ships: natively compiled (bench/Simulation, built by bench/run.sh), in a fresh process.
        var native = NativeSimulation();
        if (native is { } n)
        {
            table.Add($"simulation: all {n.First.Levels} levels won by the solver's taps at 1/120 s, first pass in a fresh process (natively compiled, as run.sh builds the game)",
                $"{n.First.Speed:0}x real time ({n.First.SimulatedSeconds:0} s of play in {n.First.WallSeconds:0.00} s)", "≥ 1500x", n.First.Speed >= 1500);
            table.Note("  the same, played again in that process (warm)", $"{n.Warm.Speed:0}x real time ({n.Warm.WallSeconds:0.00} s)");
        }
        else table.Note("simulation, natively compiled", "skipped: bench/Simulation/bin/native is not built (bench/run.sh builds it)");

        // The same in this process, compiled as it runs (the tests' and the benchmarks' own builds).
        var first = SimulationSpeed.Run();
        // Must follow the first run: that one has already paid for compilation, which is what
        // makes this the warm figure.
        var again = SimulationSpeed.Run();
        var jit = $"first pass {first.Speed:0}x ({first.WallSeconds:0.00} s), warm {again.Speed:0}x ({again.WallSeconds:0.00} s)";
        if (native == null)
            table.Add($"simulation: all {first.Levels} levels won by the solver's taps at 1/120 s, compiled as it runs", jit, "≥ 1500x", first.Speed >= 1500);
        else table.Note("  the same compiled as it runs, in the benchmark's own process", jit);
        // Read from this process's own runtime properties, so they describe the in-process passes
        // and not the native ones. A property that was not set gives null and prints as "default".
        table.Note("  runtime settings of that build (src/Desktop/GameRuntime.props)",
            $"TieredPGO {AppContext.GetData("System.Runtime.TieredPGO") ?? "default"}, call counting delay {AppContext.GetData("System.Runtime.TieredCompilation.CallCountingDelayMs") ?? "default"} ms");
    }

    /// <summary>The natively compiled simulation's first and warm passes, or null when it is not built; a failed run throws.</summary>
    static (SimulationSpeed.Figures First, SimulationSpeed.Figures Warm)? NativeSimulation()
    {
        var exe = Path.Combine(Programs.RepositoryRoot(), "bench", "Simulation", "bin", "native", "Ringfall.Simulation");
        if (!File.Exists(exe)) return null;
        // No mark is passed, so the run's time to mark stays NaN. The timings come from the lines
        // the program prints.
        var run = Programs.Start(exe, null);
        SimulationSpeed.Figures? Pass(string name)
        {
            // Expects six fields split by single spaces: tag, pass name, levels, frames, simulated
            // seconds, wall seconds. "simulation-pass first 50 360000 3000 1.5" gives 50 levels at
            // 2000x. The last matching line counts; a missing line or another field count gives
            // null.
            var line = run.Output.LastOrDefault(l => l.StartsWith("simulation-pass " + name + " ", StringComparison.Ordinal));
            var f = line?.Split(' ');
            if (f is not { Length: 6 }) return null;
            return new SimulationSpeed.Figures(int.Parse(f[2], CultureInfo.InvariantCulture), long.Parse(f[3], CultureInfo.InvariantCulture),
                double.Parse(f[4], CultureInfo.InvariantCulture), double.Parse(f[5], CultureInfo.InvariantCulture));
        }
        var first = Pass("first");
        var warm = Pass("warm");
        // A build that exists but fails stops the benchmark and is not reported as skipped. Both
        // passes are required even when the exit code is 0.
        if (run.ExitCode != 0 || first == null || warm == null)
            throw new InvalidOperationException($"{exe} failed (exit {run.ExitCode}): {string.Join(" / ", run.Output.TakeLast(3))}");
        return (first, warm);
    }

    static void Update(Table table, bool quick)
    {
        double budgetNs = FrameBudgetMs * UpdateShare * 1e6;
        // Needs an entry for each moment that UpdateCost.Run returns; the lookup below throws on a
        // missing key.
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
            // Both figures must be under the budget: the mean lets rare slow frames count, the
            // median shows the usual frame. A mean of 0.2 ms fails even with a median of 0.1 ms.
            table.Add(name + ": mean / median", $"{Table.Us(f.MeanNs)} / {Table.Us(f.MedianNs)}", $"< {Table.Us(budgetNs)} (2 % of 8.33 ms)", f.MeanNs < budgetNs && f.MedianNs < budgetNs);
            // Only the per-frame figure is compared, and with exactly zero; the process-wide one
            // is shown for context.
            table.Add(name + ": allocated", $"{Table.F(f.BytesPerFrame, "0")} B/frame (process-wide {Table.F(f.ProcessBytesPerFrame, "0")})", "0 B/frame", f.BytesPerFrame == 0);
        }
    }

    /// <summary>
    /// The bare program's median frame time is the yardstick here: most frame rows are given as
    /// multiples of it, so a disturbed bare run shifts those verdicts too. Rows that state a floor
    /// pass null because they have no target.
    /// </summary>
    static void Window(Table table, int level, bool quick)
    {
        var p = new Programs();
        // Programs sets both paths equal when it finds no native build, so equality here means the
        // fallback is being measured.
        if (p.Host == p.HostPlain) table.Note("host build", "no native build (run ./run.sh once): the plain build is measured");
        var f = WindowRuns.FrameTimes(p, level, quick);
        double bare = f.Bare.Median;
        string floors = $"bare {Table.Ms(bare)}, with the host's shader {Table.Ms(f.BareShaded.Median)}";
        table.Add($"bare Raylib floor, the same {f.Scene.Instances} meshes drawn the plain way: median / p99",
            $"{Table.Ms(bare)} / {Table.Ms(f.Bare.P99)} ({1000 / bare:0} fps)", "the floor", null);
        table.Add("  the same floor shaded with the host's fragment shader: median / p99",
            $"{Table.Ms(f.BareShaded.Median)} / {Table.Ms(f.BareShaded.P99)} ({1000 / f.BareShaded.Median:0} fps)", "the floor of the look", null);

        // With a bare median of 2 ms the limit is 0.4 ms, so a resting frame of 0.3 ms gives 0.15x
        // and passes.
        double rest = f.Rest.Median / bare;
        table.Add($"level {level} at rest: host frame cost, median / p99 ({f.Rest.Count} frames, {f.RestDrawn} drawn)",
            $"{Table.Ms(f.Rest.Median)} / {Table.Ms(f.Rest.P99)} = {rest:0.00}x bare ({f.Rest.Median / f.BareShaded.Median:0.00}x shaded)",
            $"≤ 0.2x bare = {Table.Ms(bare * 0.2)}", rest <= 0.2);
        // The share is a fraction of one core, so 0.085 prints as 8.5 %. Only the 60 fps run is
        // judged; the run with a null cap below is a note.
        double cpu60 = WindowRuns.CpuShare(p, level, 60, quick ? 4 : 8);
        table.Add($"level {level} at rest, 60 fps cap: CPU per second of play (all threads)", $"{cpu60 * 100:0.0} % of one core", "≤ 10 %", cpu60 <= 0.10);
        double cpuOwn = WindowRuns.CpuShare(p, level, null, quick ? 4 : 8);
        table.Note($"  the same at the level's own cap of 120 fps", $"{cpuOwn * 100:0.0} % of one core");

        // Taken over drawn frames only, so standing frames cannot pull down the median that is
        // judged.
        double moving = f.PlayedDrawn.Median;
        table.Add($"level {level} while the solver plays: drawn frames, median / p99 ({f.PlayedDrawn.Count} of {f.Played.Count})",
            $"{Table.Ms(moving)} / {Table.Ms(f.PlayedDrawn.P99)} ({1000 / moving:0} fps)", "≥ 120 fps (≤ 8.33 ms)", moving <= FrameBudgetMs);
        table.Add("  over the bare floor (median)", $"{moving / bare:0.00}x ({moving / f.BareShaded.Median:0.00}x the shaded floor)", $"≤ 1.0x ({floors})", moving <= bare);
        table.Note("  every frame of that run, drawn or standing: median / p99", $"{Table.Ms(f.Played.Median)} / {Table.Ms(f.Played.P99)}");
        table.Note("  the same play drawn whole every frame (--whole-frames): median / p99",
            $"{Table.Ms(f.PlayedWhole.Median)} / {Table.Ms(f.PlayedWhole.P99)} ({f.PlayedWhole.Median / bare:0.00}x bare)");
        table.Note($"  level {level} at rest drawn whole every frame (--redraw --whole-frames)",
            $"{Table.Ms(f.RestWhole.Median)} / {Table.Ms(f.RestWhole.P99)} ({f.RestWhole.Median / bare:0.00}x bare, {f.RestWhole.Median / f.BareShaded.Median:0.00}x shaded)");
        table.Note("  host's own count", f.HostLine.Replace("Frames: ", ""));
        table.Note("  bare program's count", f.BareLine.Replace("bare: ", ""));

        var start = WindowRuns.FirstFrames(p, quick);
        table.Add($"start-up to the menu's first frame (median of {start.Runs}, the native build run.sh runs)",
            $"{Table.Ms(start.HostMs)} = {start.HostMs / start.BareMs:0.00}x bare", $"≤ 1.3x bare = {Table.Ms(start.BareMs * 1.3)}", start.HostMs <= start.BareMs * 1.3);
        table.Add("  bare Raylib window's first frame", Table.Ms(start.BareMs), "the floor", null);
        table.Note("  the plain build (compiled as it runs)", $"{Table.Ms(start.HostPlainMs)} ({start.HostPlainMs / start.BareMs:0.00}x bare)");
        table.Note("  the game opened straight on the menu (--scene Menu)", $"{Table.Ms(start.MenuDirectMs)} ({start.MenuDirectMs / start.BareMs:0.00}x bare)");

        var m = WindowRuns.Memory(p, MemoryLevels);
        // A peak of zero would otherwise pass the ratio, so both readings must be positive. The
        // win count is checked because a run that stopped early has not done the work the row
        // describes.
        bool memoryMet = m.PeakKb > 0 && m.BarePeakKb > 0 && m.PeakKb <= m.BarePeakKb * 1.3 && m.Won == MemoryLevels;
        table.Add($"peak resident memory, start-up + menu + {m.Won} levels won",
            $"{m.PeakKb / 1024.0:0} MB = {(double)m.PeakKb / m.BarePeakKb:0.00}x bare", $"≤ 1.3x bare = {m.BarePeakKb * 1.3 / 1024:0} MB", memoryMet);
        table.Add("  bare Raylib window of the same size drawing one mesh", $"{m.BarePeakKb / 1024.0:0} MB", "the floor", null);
        // Keyed by part name, which must be unique or this throws. The loop follows the host's
        // parts: one the bare program lacks prints "none", and one only the bare program has is
        // left out.
        var bareParts = m.BareParts.ToDictionary(x => x.Part, x => x.Kb);
        foreach (var (part, kb) in m.Parts)
            table.Note($"  at the end: {part}", $"{kb / 1024.0:0.0} MB (bare {(bareParts.TryGetValue(part, out long b) ? $"{b / 1024.0:0.0} MB" : "none")})");

        foreach (int poles in Growth.Sizes)
        {
            var s = WindowRuns.BoardFrames(p, poles, quick);
            table.Note($"render, a full frame of a shuffled board of {poles} poles at rest: median / p99", $"{Table.Ms(s.Median)} / {Table.Ms(s.P99)}");
            var played = WindowRuns.PlayedBoardFrames(p, poles, quick);
            table.Note($"  the same board in play (flights and lifts by clicks), drawn frames: median / p99 ({played.Count})", $"{Table.Ms(played.Median)} / {Table.Ms(played.P99)}");
        }
    }

    static void Growing(Table table, bool quick)
    {
        foreach (int poles in Growth.Sizes)
        {
            var f = Growth.Measure(poles, Growth.Board(poles), quick);
            // Growth reports microseconds while Table.Us is given nanoseconds, hence the factor of
            // 1000.
            table.Note($"update per frame, shuffled board of {poles} poles ({f.Rings} rings): at rest / lifting", $"{Table.Us(f.IdleUs * 1000)} / {Table.Us(f.LiftUs * 1000)}");
            // The shift turns bytes into whole megabytes. The measured figure is the total
            // allocated during the search, including buffers already dropped, so it is allowed
            // three times the search's memory: a 64 MB bound would allow 192 MB.
            table.Add($"  the hint's search on it, beside the frame (at most {f.StateLimit} boards in {MoveHint.SearchMemoryBytes >> 20} MB)",
                $"{f.HintMs:0} ms, {f.HintMb:0} MB allocated: {f.HintResult}", $"within its bound (≤ {3 * (MoveHint.SearchMemoryBytes >> 20)} MB allocated, growth counted)", f.HintMb <= (MoveHint.SearchMemoryBytes >> 20) * 3);
            // NaN means no answer came back. A search that gave up at its board limit still has a
            // time and meets the target.
            table.Add($"  the dead-end check (\"No moves left\") on it, beside the frame (at most {DeadEndSearch.StateLimit} boards)",
                $"{f.DeadEndMs:0} ms to the answer: {f.DeadEndResult}", "within its bound", !double.IsNaN(f.DeadEndMs));
        }

    }
}
