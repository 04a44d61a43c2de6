namespace Ringfall.Bench;

/// <summary>The measurements that need a window: frame times against the bare floor, start-up, memory.</summary>
public static class WindowRuns
{
    /// <summary>Frames measured after these, which pay for compiling shaders and the code.</summary>
    const int WarmUpFrames = 100;

    public sealed record Frames(double HostMedian, double HostP99, double BareMedian, double BareP99, int Samples,
        double PlayedMedian, double PlayedP99, SceneSnapshot.Summary Scene, string HostLine, string BareLine);

    public static Frames FrameTimes(Programs p, int level, bool quick)
    {
        int frames = WarmUpFrames + (quick ? 300 : 600);
        int rounds = quick ? 1 : 2;
        var board = new BusyBoard();
        board.Reach(Moment.Idle);
        string scene = Path.Combine(p.Scratch, "level.rfs");
        var summary = SceneSnapshot.Write(scene, board.Board);
        var host = new List<double>();
        var bare = new List<double>();
        var played = new List<double>();
        string hostLine = "", bareLine = "";
        string frameCount = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string levelName = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The two programs take turns, so a busy moment of the machine falls on both alike.
        for (int round = 0; round < rounds; round++)
        {
            string times = Path.Combine(p.Scratch, $"host{round}.txt");
            var run = Programs.Start(p.Host, null, "--level", levelName, "--frames", frameCount, "--frame-times", times, "--data-dir", Path.Combine(p.Scratch, "data"));
            host.AddRange(Programs.ReadTimes(times, WarmUpFrames));
            hostLine = run.Output.LastOrDefault(l => l.StartsWith("Frames:", StringComparison.Ordinal)) ?? "";

            times = Path.Combine(p.Scratch, $"bare{round}.txt");
            run = Programs.Start(p.Bare, null, "--scene", scene, "--frames", frameCount, "--frame-times", times);
            bare.AddRange(Programs.ReadTimes(times, WarmUpFrames));
            bareLine = run.Output.LastOrDefault(l => l.StartsWith("bare:", StringComparison.Ordinal)) ?? "";
        }
        string playedTimes = Path.Combine(p.Scratch, "played.txt");
        Programs.Start(p.Host, null, "--level", levelName, "--autoplay", "1", "--frames", frameCount, "--frame-times", playedTimes, "--data-dir", Path.Combine(p.Scratch, "data"));
        played.AddRange(Programs.ReadTimes(playedTimes, WarmUpFrames));
        return new Frames(Stats.Median(host), Stats.Percentile(host, 0.99), Stats.Median(bare), Stats.Percentile(bare, 0.99), host.Count,
            Stats.Median(played), Stats.Percentile(played, 0.99), summary, hostLine, bareLine);
    }

    /// <param name="MenuDirectMs">The game opened straight on the menu, without the start-up scene and its ad SDK's start.</param>
    public sealed record StartUp(double HostMs, double BareMs, double MenuDirectMs, int Runs);

    /// <summary>Process start to the first frame drawn: of the menu for the game, of an empty window for the bare program.</summary>
    public static StartUp FirstFrames(Programs p, bool quick)
    {
        int runs = quick ? 3 : 9;
        string data = Path.Combine(p.Scratch, "startup");
        // One of each first, so both start from a warm file cache.
        Programs.Start(p.Host, null, "--exit-on-scene", "Menu", "--data-dir", data);
        Programs.Start(p.Bare, null, "--window");
        var host = new List<double>();
        var bare = new List<double>();
        var direct = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            host.Add(Programs.Start(p.Host, "frame-drawn", "--exit-on-scene", "Menu", "--data-dir", data).MillisecondsToMark);
            bare.Add(Programs.Start(p.Bare, "frame-drawn", "--window").MillisecondsToMark);
            direct.Add(Programs.Start(p.Host, "frame-drawn", "--scene", "Menu", "--exit-on-scene", "Menu", "--data-dir", data).MillisecondsToMark);
        }
        return new StartUp(Stats.Median(host), Stats.Median(bare), Stats.Median(direct), runs);
    }

    /// <summary>Peak resident memory of the game, from start-up through the menu and five won levels.</summary>
    public static (long PeakKb, long Won) Memory(Programs p, int levels)
    {
        var run = Programs.Start(p.Host, null, "--autoplay", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(p.Scratch, "memory"));
        return (Programs.Value(run.Output, "peak-rss-kb") ?? -1, Programs.Value(run.Output, "levels-won") ?? -1);
    }
}
