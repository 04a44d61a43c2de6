using System.Collections.Concurrent;
using System.Globalization;
using Ringfall.Engine;
using Xunit.Abstractions;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// The saved state survives the process being killed at any moment. The game runs as a child
/// process (tests/KillProbe) that earns, spends and saves on every step; it is killed with SIGKILL
/// at a random moment, the store is opened and checked against what the probe announced, and the
/// next run starts from that store. Several such chains run side by side.
/// </summary>
[Collection(SerialTests.Name)]
public sealed class KillSafetyTests(ITestOutputHelper output) : IDisposable
{
    static readonly TimeSpan IoTimeout = TimeSpan.FromSeconds(60);

    readonly string root = Directory.CreateTempSubdirectory("ringfall-kills-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>What the store held when last checked: the step, the balance and the note of that step.</summary>
    readonly record struct Saved(int Step, int Balance, string Note);

    sealed class Figures
    {
        public int Kills, Flushes, KilledMidSave, HeldTheSaveInProgress, TempFilesLeft;
        public readonly ConcurrentQueue<string> Losses = new();
    }

    [Fact]
    public void KillingTheGameAtRandomMomentsLosesNoSavedCoin()
    {
        var figures = Run(chains: 8, killsPerChain: 26, inPlace: false);
        output.WriteLine($"kill safety: trials {figures.Kills} SIGKILLs in 8 chains, faults injected {figures.Kills}, saves flushed {figures.Flushes}, " +
                         $"killed between announcing and finishing a save {figures.KilledMidSave} " +
                         $"(the store then held that save {figures.HeldTheSaveInProgress} times, the one before it the other times), " +
                         $"temporary files left by a kill {figures.TempFilesLeft}, losses found {figures.Losses.Count}");
        Assert.True(figures.Losses.IsEmpty, string.Join("\n", figures.Losses.Take(10)));
        Assert.True(figures.Kills >= 200, $"only {figures.Kills} kills");
    }

    /// <summary>The same kills against a save that overwrites the file where it lies: the check must see what that loses.</summary>
    [Fact]
    public void ASaveThatOverwritesTheFileInPlaceIsCaughtLosingIt()
    {
        var figures = Run(chains: 4, killsPerChain: 10, inPlace: true);
        output.WriteLine($"in-place saves: trials {figures.Kills} SIGKILLs, losses found {figures.Losses.Count}; first: {figures.Losses.FirstOrDefault()}");
        Assert.False(figures.Losses.IsEmpty, "killing a game that overwrites its store in place lost nothing the check could see");
    }

    Figures Run(int chains, int killsPerChain, bool inPlace)
    {
        _ = KillProbeProcess.Probe;
        var figures = new Figures();
        var errors = new ConcurrentQueue<string>();
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(chains, Environment.ProcessorCount) }, chain =>
        {
            try { RunChain(chain, killsPerChain, inPlace, figures); }
            catch (Exception e) { errors.Enqueue($"chain {chain}: {e.Message}"); }
        });
        Assert.True(errors.IsEmpty, string.Join("\n", errors));
        return figures;
    }

    void RunChain(int chain, int kills, bool inPlace, Figures figures)
    {
        var folder = Path.Combine(root, (inPlace ? "in-place" : "chain") + chain.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var random = new Random(1000 + chain);
        Saved? last = null;
        for (int run = 0; run < kills; run++)
        {
            using var probe = new KillProbeProcess(folder, seed: chain * 1000 + run, inPlace);
            // Now and then the kill comes before the first save; else after a random number of saves and a random spin.
            int savesBeforeKill = random.Next(10) == 0 ? 0 : random.Next(1, 40);
            for (int seen = 0; seen < savesBeforeKill;)
            {
                var line = probe.NextLine(IoTimeout) ?? throw new InvalidOperationException("the probe stopped: " + string.Join(" / ", probe.Errors));
                if (line.StartsWith("flushed ", StringComparison.Ordinal)) seen++;
            }
            Thread.SpinWait(random.Next(0, 400_000));
            if (probe.HasExited) throw new InvalidOperationException($"run {run}: the probe ended by itself with code {probe.ExitCode}: {string.Join(" / ", probe.Errors)}");
            probe.Kill();
            Interlocked.Increment(ref figures.Kills);
            var where = $"chain {chain} run {run}";
            var loss = Check(folder, probe.Rest(), last, figures, where, out var held);
            if (loss == null)
            {
                last = held;
                continue;
            }
            figures.Losses.Enqueue(where + ": " + loss);
            // The chain starts over from nothing, so one loss is not counted again in every later run.
            foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
            last = null;
        }
    }

    /// <summary>
    /// The store opens without being set aside and holds either the last finished save or the one
    /// the kill interrupted, each with exactly the values announced for it; never anything older.
    /// Returns what was lost, or null.
    /// </summary>
    static string? Check(string folder, IReadOnlyList<string> lines, Saved? before, Figures figures, string where, out Saved? held)
    {
        held = before;
        var store = Path.Combine(folder, "prefs.json");
        var announced = new Dictionary<int, Saved>();
        int flushed = before?.Step ?? -1, announcedLast = -1;
        foreach (var line in lines)
        {
            var parts = line.Split(' ', 4);
            var saved = parts.Length == 4 && parts[0] is "opened" or "saving"
                ? new Saved(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture), parts[3])
                : default;
            if (parts[0] == "opened" && saved != (before ?? new Saved(0, 0, "")))
                return $"the game opened {saved}, but the store held {before}";
            if (parts[0] == "saving")
            {
                announced[saved.Step] = saved;
                announcedLast = saved.Step;
            }
            else if (parts[0] == "flushed")
            {
                flushed = int.Parse(parts[1], CultureInfo.InvariantCulture);
                Interlocked.Increment(ref figures.Flushes);
            }
        }
        bool midSave = announcedLast > flushed;
        if (midSave) Interlocked.Increment(ref figures.KilledMidSave);
        if (File.Exists(store + ".tmp")) Interlocked.Increment(ref figures.TempFilesLeft);

        using var log = Log.Capture();
        var reopened = SettingsStore.Open(store);
        if (log.Lines.Count > 0) return "opening the store logged: " + string.Join(" / ", log.Lines);
        if (!File.Exists(store)) return flushed < 0 ? null : $"the store is gone after save {flushed} was flushed";
        var now = new Saved(reopened.GetInt("killprobe_step"), reopened.GetInt(SavedKeys.coin_value), reopened.GetString("killprobe_note"));
        if (now.Step < flushed) return $"save {flushed} was flushed, but the store holds step {now.Step}";
        if (now.Step != flushed && !(midSave && now.Step == announcedLast))
            return $"the store holds step {now.Step}, which was never saved (last flushed {flushed}, last announced {announcedLast})";
        var expected = announced.TryGetValue(now.Step, out var a) ? a : before ?? default;
        if (expected != now) return $"the store holds {now}, but the game wrote {expected}";
        if (midSave && now.Step == announcedLast) Interlocked.Increment(ref figures.HeldTheSaveInProgress);
        held = now;
        return null;
    }
}
