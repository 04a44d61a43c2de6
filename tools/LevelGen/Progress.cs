using System.Diagnostics;

namespace Ringfall.LevelGen;

/// <summary>A bar on the error stream while a long run works: redrawn in place on a terminal, a line per tenth otherwise.</summary>
public sealed class Progress(string what, int total)
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly object gate = new();
    int done, lastTenth = -1;

    public void Step()
    {
        lock (gate)
        {
            done++;
            if (!Console.IsErrorRedirected)
            {
                const int width = 40;
                int filled = total == 0 ? width : done * width / total;
                Console.Error.Write($"\r{what} [{new string('#', filled)}{new string('.', width - filled)}] {done}/{total}  {clock.Elapsed.TotalSeconds:0} s ");
                if (done == total) Console.Error.WriteLine();
            }
            else if (done * 10 / Math.Max(1, total) is int tenth && tenth != lastTenth)
            {
                lastTenth = tenth;
                Console.Error.WriteLine($"{what}: {done}/{total} after {clock.Elapsed.TotalSeconds:0} s");
            }
        }
    }
}
