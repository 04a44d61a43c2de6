using System.Diagnostics;
using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Desktop.Bench;

/// <summary>
/// What the benchmarks ask of a window run: each frame's duration, word of the first frame drawn of
/// a scene, a solver playing the levels, and the peak resident memory at the end.
/// </summary>
public sealed class BenchProbe
{
    const int DefaultFrameCapacity = 100_000;

    readonly EngineLoop loop;
    readonly string? timesPath;
    readonly double[]? times;
    readonly bool[]? drawn;
    readonly string? exitScene;
    readonly AutoPlayer? player;
    int count;
    long lastFrameEnd;

    BenchProbe(HostOptions options, EngineLoop loop)
    {
        this.loop = loop;
        timesPath = options.FrameTimesPath;
        if (timesPath != null)
        {
            times = new double[options.Frames > 0 ? options.Frames : DefaultFrameCapacity];
            drawn = new bool[times.Length];
        }
        exitScene = options.ExitOnScene;
        if (options.AutoplayLevels > 0) player = new AutoPlayer(loop, options.AutoplayLevels);
    }

    /// <summary>A probe when the command line asked for a measurement, else null.</summary>
    public static BenchProbe? For(HostOptions options, EngineLoop loop) =>
        options.FrameTimesPath == null && options.ExitOnScene == null && options.AutoplayLevels == 0 ? null : new BenchProbe(options, loop);

    /// <summary>Before the frame: the player's taps land between frames, as a test's do.</summary>
    public void BeforeFrame() => player?.BeforeFrame();

    /// <summary>After the frame has been shown (or left as it was); true when the run has what it came for.</summary>
    public bool AfterFrame(bool wasDrawn)
    {
        long now = Stopwatch.GetTimestamp();
        if (times != null && lastFrameEnd != 0 && count < times.Length)
        {
            drawn![count] = wasDrawn;
            times[count++] = (now - lastFrameEnd) * 1000.0 / Stopwatch.Frequency;
        }
        lastFrameEnd = now;
        if (exitScene != null && loop.ActiveScene?.Name == exitScene)
        {
            // The benchmark times the process from its start to this line.
            Console.Out.WriteLine("frame-drawn " + exitScene);
            Console.Out.Flush();
            return true;
        }
        return player?.Done ?? false;
    }

    /// <summary>Writes the frame times and prints what was played and the peak memory.</summary>
    public void Finish()
    {
        if (timesPath != null && times != null)
        {
            try
            {
                // Each line: the frame's milliseconds, then 1 when it was drawn, 0 when the picture stood.
                File.WriteAllLines(timesPath, times.Take(count).Select((t, i) => t.ToString("0.000", CultureInfo.InvariantCulture) + (drawn![i] ? " 1" : " 0")));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Frame times could not be written to {timesPath}: {e.Message}");
            }
        }
        if (player != null) Console.WriteLine("levels-won " + player.Won.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("peak-rss-kb " + PeakResidentKilobytes().ToString(CultureInfo.InvariantCulture));
        MemoryParts.Print(Console.Out);
    }

    /// <summary>The process's high-water mark of resident memory, from the kernel; -1 where there is none.</summary>
    static long PeakResidentKilobytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
                return long.Parse(digits, CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return -1;
    }
}
