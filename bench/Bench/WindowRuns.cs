using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Ringfall.Bench;

/// <summary>The measurements that need a window: frame times against the bare floors, CPU at rest, start-up, memory.</summary>
public static class WindowRuns
{
    /// <summary>Frames measured after these, which pay for compiling shaders and the code.</summary>
    const int WarmUpFrames = 100;

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public sealed record Frames(Series Rest, int RestDrawn, Series Bare, Series BareShaded, Series Played, Series PlayedDrawn,
        Series PlayedWhole, Series RestWhole, SceneSnapshot.Summary Scene, string HostLine, string BareLine);

    public sealed record Series(double Median, double P99, int Count)
    {
        public static Series Of(List<double> v) => v.Count == 0 ? new Series(double.NaN, double.NaN, 0) : new Series(Stats.Median(v), Stats.Percentile(v, 0.99), v.Count);
    }

    /// <summary>Each line of a frame-times file: milliseconds, then (the host's) 1 when drawn.</summary>
    static List<(double Ms, bool Drawn)> ReadFrames(string path, int skip) =>
        File.ReadAllLines(path).Skip(skip).Select(l =>
        {
            var parts = l.Split(' ');
            return (double.Parse(parts[0], CultureInfo.InvariantCulture), parts.Length < 2 || parts[1] == "1");
        }).ToList();

    public static Frames FrameTimes(Programs p, int level, bool quick)
    {
        int frames = WarmUpFrames + (quick ? 300 : 600);
        int rounds = quick ? 1 : 2;
        var board = new BusyBoard();
        board.Reach(Moment.Idle);
        string scene = Path.Combine(p.Scratch, "level.rfs");
        var summary = SceneSnapshot.Write(scene, board.Board);
        var rest = new List<double>();
        var bare = new List<double>();
        var shaded = new List<double>();
        int restDrawn = 0;
        string hostLine = "", bareLine = "";
        string data = Path.Combine(p.Scratch, "data");
        // The programs take turns, so a busy moment of the machine falls on all alike.
        for (int round = 0; round < rounds; round++)
        {
            string times = Path.Combine(p.Scratch, $"host{round}.txt");
            var run = Programs.Start(p.Host, null, "--level", N(level), "--frames", N(frames), "--frame-times", times, "--data-dir", data);
            var host = ReadFrames(times, WarmUpFrames);
            rest.AddRange(host.Select(f => f.Ms));
            restDrawn += host.Count(f => f.Drawn);
            hostLine = run.Output.LastOrDefault(l => l.StartsWith("Frames:", StringComparison.Ordinal)) ?? "";

            times = Path.Combine(p.Scratch, $"bare{round}.txt");
            run = Programs.Start(p.Bare, null, "--scene", scene, "--frames", N(frames), "--frame-times", times);
            bare.AddRange(ReadFrames(times, WarmUpFrames).Select(f => f.Ms));
            bareLine = run.Output.LastOrDefault(l => l.StartsWith("bare:", StringComparison.Ordinal)) ?? "";

            times = Path.Combine(p.Scratch, $"shaded{round}.txt");
            Programs.Start(p.Bare, null, "--scene", scene, "--frames", N(frames), "--frame-times", times, "--host-shader");
            shaded.AddRange(ReadFrames(times, WarmUpFrames).Select(f => f.Ms));
        }
        // While the solver plays: frames that showed something moving are drawn, the others stood.
        string playedTimes = Path.Combine(p.Scratch, "played.txt");
        Programs.Start(p.Host, null, "--level", N(level), "--autoplay", "1", "--frames", N(frames * 2), "--frame-times", playedTimes, "--data-dir", data);
        var played = ReadFrames(playedTimes, WarmUpFrames);
        // The same play with every frame drawn whole (no still layer), and the board at rest drawn
        // whole every frame: what the layer and the skipping save.
        Programs.Start(p.Host, null, "--level", N(level), "--autoplay", "1", "--whole-frames", "--frames", N(frames * 2), "--frame-times", playedTimes, "--data-dir", data);
        var whole = ReadFrames(playedTimes, WarmUpFrames).Where(f => f.Drawn).Select(f => f.Ms).ToList();
        Programs.Start(p.Host, null, "--level", N(level), "--redraw", "--whole-frames", "--frames", N(frames), "--frame-times", playedTimes, "--data-dir", data);
        var restWhole = ReadFrames(playedTimes, WarmUpFrames).Select(f => f.Ms).ToList();
        return new Frames(Series.Of(rest), restDrawn, Series.Of(bare), Series.Of(shaded), Series.Of(played.Select(f => f.Ms).ToList()),
            Series.Of(played.Where(f => f.Drawn).Select(f => f.Ms).ToList()), Series.Of(whole), Series.Of(restWhole), summary, hostLine, bareLine);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>
    /// The share of one core the whole process (every thread, the GL driver's included) uses per
    /// second of a level at rest under a frame cap, measured from the kernel's count after a warm-up.
    /// </summary>
    public static double CpuShare(Programs p, int level, int? maxFps, double seconds)
    {
        var args = new List<string> { "--level", N(level), "--data-dir", Path.Combine(p.Scratch, "cpu") };
        if (maxFps is int cap) args.AddRange(["--max-fps", N(cap)]);
        var info = new ProcessStartInfo(p.Host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Thread.Sleep(2500);
        process.Refresh();
        var before = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        process.Refresh();
        var used = process.TotalProcessorTime - before;
        double wall = clock.Elapsed.TotalSeconds;
        // A polite end, as a player's close: the game saves and exits.
        // A signal that could not be sent ends it at once.
        if (kill(process.Id, 15) != 0 || !process.WaitForExit(10_000)) process.Kill();
        return used.TotalSeconds / wall;
    }

    /// <param name="HostPlainMs">The same host compiled as it runs (not natively compiled), for the comparison.</param>
    public sealed record StartUp(double HostMs, double HostPlainMs, double BareMs, double MenuDirectMs, int Runs);

    /// <summary>Process start to the first frame drawn: of the menu for the game, of an empty window for the bare program.</summary>
    public static StartUp FirstFrames(Programs p, bool quick)
    {
        int runs = quick ? 5 : 9;
        string data = Path.Combine(p.Scratch, "startup");
        // One of each first, so all start from a warm file cache.
        Programs.Start(p.Host, null, "--exit-on-scene", "Menu", "--data-dir", data);
        Programs.Start(p.HostPlain, null, "--exit-on-scene", "Menu", "--data-dir", data);
        Programs.Start(p.Bare, null, "--window");
        var host = new List<double>();
        var plain = new List<double>();
        var bare = new List<double>();
        var direct = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            host.Add(Programs.Start(p.Host, "frame-drawn", "--exit-on-scene", "Menu", "--data-dir", data).MillisecondsToMark);
            bare.Add(Programs.Start(p.Bare, "frame-drawn", "--window").MillisecondsToMark);
            plain.Add(Programs.Start(p.HostPlain, "frame-drawn", "--exit-on-scene", "Menu", "--data-dir", data).MillisecondsToMark);
            direct.Add(Programs.Start(p.Host, "frame-drawn", "--scene", "Menu", "--exit-on-scene", "Menu", "--data-dir", data).MillisecondsToMark);
        }
        return new StartUp(Stats.Median(host), Stats.Median(plain), Stats.Median(bare), Stats.Median(direct), runs);
    }

    public sealed record MemoryFigures(long PeakKb, long Won, long BarePeakKb, List<(string Part, long Kb)> Parts, List<(string Part, long Kb)> BareParts);

    /// <summary>Peak resident memory of the game, from start-up through the menu and five won levels, beside a bare window drawing one mesh.</summary>
    public static MemoryFigures Memory(Programs p, int levels)
    {
        var run = Programs.Start(p.Host, null, "--autoplay", N(levels), "--data-dir", Path.Combine(p.Scratch, "memory"));
        var bare = Programs.Start(p.Bare, null, "--memory", "300");
        return new MemoryFigures(Programs.Value(run.Output, "peak-rss-kb") ?? -1, Programs.Value(run.Output, "levels-won") ?? -1,
            Programs.Value(bare.Output, "peak-rss-kb") ?? -1, Parts(run.Output), Parts(bare.Output));
    }

    static List<(string, long)> Parts(List<string> output) =>
        output.Where(l => l.StartsWith("memory-part ", StringComparison.Ordinal))
            .Select(l => (l[12..l.LastIndexOf(' ')], long.TryParse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture, out long kb) ? kb : -1))
            .ToList();

    /// <summary>
    /// The drawn frames of a shuffled board in play, as a player trying moves: the top run of the
    /// first pole flown to an empty pole, then flown between the two empty poles again and again,
    /// each flight with another pole's top lifted and put back; through the window's own clicks.
    /// </summary>
    public static Series PlayedBoardFrames(Programs p, int poles, bool quick)
    {
        const int settle = 60;
        var script = new List<string> { $"wait {settle}", "click Pole1", "wait 3", $"click Pole{poles - 1}", "wait 40" };
        int a = poles - 1, b = poles;
        for (int i = 0; i < (quick ? 4 : 16); i++)
        {
            int lifted = 2 + i % Math.Max(1, poles - 3);
            script.AddRange([$"click Pole{a}", "wait 3", $"click Pole{b}", "wait 8", $"click Pole{lifted}", "wait 12", $"click Pole{lifted}", "wait 30"]);
            (a, b) = (b, a);
        }
        string scriptPath = Path.Combine(p.Scratch, $"play{poles}.txt");
        File.WriteAllLines(scriptPath, script);
        string times = Path.Combine(p.Scratch, $"played{poles}.txt");
        Programs.Start(p.Host, null, "--board-poles", N(poles), "--script", scriptPath, "--shots", p.Scratch, "--frame-times", times, "--data-dir", Path.Combine(p.Scratch, "data"));
        return Series.Of(ReadFrames(times, settle).Where(f => f.Drawn).Select(f => f.Ms).ToList());
    }

    /// <summary>A full frame of a board at rest (drawn although nothing changed), of a shuffled board of this many poles.</summary>
    public static Series BoardFrames(Programs p, int poles, bool quick)
    {
        int frames = WarmUpFrames + (quick ? 200 : 500);
        string times = Path.Combine(p.Scratch, $"board{poles}.txt");
        Programs.Start(p.Host, null, "--board-poles", N(poles), "--redraw", "--frames", N(frames), "--frame-times", times, "--data-dir", Path.Combine(p.Scratch, "data"));
        return Series.Of(ReadFrames(times, WarmUpFrames).Select(f => f.Ms).ToList());
    }
}
