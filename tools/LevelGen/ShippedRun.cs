using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>
/// Makes the shipped set: every level from the seed alone, side by side on every core; then, in
/// level order, a level that repeats an earlier one is dealt again, and the whole set is checked
/// to rise smoothly before anything is written.
/// </summary>
public static class ShippedRun
{
    public sealed record Result(string?[] Files, List<string> Problems, List<Candidate?> Levels);

    /// <summary>The files of levels 1 to <see cref="ShippedSet.Count"/>, by number (index 0 unused).</summary>
    public static Result Make(string folder, bool quiet = false)
    {
        int count = ShippedSet.Count;
        var problems = new List<string>();
        var files = new string?[count + 1];
        var made = new Candidate?[count + 1];

        var seen = new Dictionary<string, int>();
        for (int n = 1; n < ShippedSet.FirstGenerated; n++)
        {
            if (Opening(folder, n, out var error) is not { } kept)
            {
                problems.Add(error);
                return new Result(files, problems, made.ToList());
            }
            made[n] = kept;
            seen.TryAdd(LevelKey.Of(kept.Level), n);
        }

        var calibration = Calibration.Make(ShippedSet.Seed);
        var progress = quiet ? null : new Progress("levels", count - ShippedSet.FirstGenerated + 1);
        Parallel.For(ShippedSet.FirstGenerated, count + 1, n =>
        {
            made[n] = Generator.Make(ShippedSet.Seed, n, count, calibration);
            progress?.Step();
        });

        // Repeats, in level order: the later level is dealt again with the next salt.
        for (int n = ShippedSet.FirstGenerated; n <= count; n++)
        {
            made[n] = Unrepeated(n, made[n], calibration, seen.ContainsKey);
            if (made[n] == null) { problems.Add($"level {n}: no deal out of {Generator.MaxDeals} fitted its window {Curve.Window(n, count)} without repeating an earlier level"); continue; }
            seen.Add(LevelKey.Of(made[n]!.Level), n);
        }

        for (int n = 4; n <= count; n++)
        {
            if (made[n] is not { } now || made[n - 3] is not { } before || now.Breather) continue;
            if (now.Difficulty < Curve.SmoothShare * before.Difficulty)
                problems.Add($"level {n} measures {now.Difficulty:0.00}, below {Curve.SmoothShare:0%} of level {n - 3}'s {before.Difficulty:0.00}");
        }

        for (int n = 1; n <= count; n++)
        {
            if (made[n] is not { } c) continue;
            string json = LevelWriter.ToJson(c.Level, c);
            // Read back what is written, as the game will, so a file the game refuses is never left behind.
            if (!LevelFile.TryParse(json, $"level{n}.json", out var reread, out var refused)) { problems.Add($"level {n}: the game would refuse it: {refused}"); continue; }
            if (Solver.Solve(reread) is not { } way || Solver.Simulate(reread, way) is not null) { problems.Add($"level {n}: does not read back solvable"); continue; }
            files[n] = json;
        }
        return new Result(files, problems, made.ToList());
    }

    /// <summary>An opening level as its file has it, measured, so its file can record the figures too.</summary>
    public static Candidate? Opening(string folder, int n, out string error)
    {
        if (!LevelFile.TryLoad(Path.Combine(folder, $"level{n.ToString(CultureInfo.InvariantCulture)}.json"), out var level, out error)) return null;
        var m = Solver.Measure(level, Generator.MaxStates);
        var shape = new Shape(level.NumberOfColor, level.NumberOfChildInPole, level.Poles.Count - level.NumberOfColor, false);
        return new Candidate(level, shape, m, LevelDifficulty.Of(level, m), false, 0);
    }

    /// <summary>
    /// Level <paramref name="n"/> as the set ships it: <paramref name="found"/> (the seed's first find)
    /// unless an earlier level already has its key, else the first find of the next salts that none has.
    /// </summary>
    public static Candidate? Unrepeated(int n, Candidate? found, Calibration calibration, Func<string, bool> taken)
    {
        const int MaxSalts = 20;
        for (int salt = 1; found != null && taken(LevelKey.Of(found.Level)); salt++)
            found = salt > MaxSalts ? null : Generator.Make(ShippedSet.Seed, n, ShippedSet.Count, calibration, salt);
        return found;
    }

    public static int Run(string folder, bool check)
    {
        var clock = Stopwatch.StartNew();
        var result = Make(folder);
        for (int n = 1; n < result.Levels.Count; n++)
            if (result.Levels[n] is { } c) Console.WriteLine(Report.Line(n, c));
        foreach (var p in result.Problems) Console.Error.WriteLine("LevelGen: " + p);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"made and measured {ShippedSet.Count} levels in {clock.Elapsed.TotalSeconds:0.0} s"));
        if (result.Problems.Count > 0) return 1;
        return WriteOrCheck(folder, result.Files, check);
    }

    static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes the files (UTF-8, no byte-order mark), or with <paramref name="check"/> compares each
    /// file's bytes with them and says which differ; either way a level file beyond the set is
    /// removed or reported. 0 when the folder holds exactly the set.
    /// </summary>
    public static int WriteOrCheck(string folder, string?[] files, bool check)
    {
        int differ = 0;
        for (int n = 1; n <= ShippedSet.Count; n++)
        {
            string path = Path.Combine(folder, $"level{n.ToString(CultureInfo.InvariantCulture)}.json");
            byte[] json = Utf8.GetBytes(files[n]!);
            if (check)
            {
                if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(json)) { Console.Error.WriteLine($"LevelGen: {Path.GetFileName(path)} differs from what the seed makes"); differ++; }
            }
            else File.WriteAllBytes(path, json);
        }
        // A longer set from an earlier run would otherwise leave levels beyond the new last one.
        foreach (var file in Directory.EnumerateFiles(folder, "level*.json"))
        {
            var m = Regex.Match(Path.GetFileName(file), @"^level(\d+)\.json$");
            if (!m.Success || !int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= ShippedSet.Count) continue;
            if (check) { Console.Error.WriteLine($"LevelGen: {Path.GetFileName(file)} lies beyond level {ShippedSet.Count}"); differ++; }
            else { File.Delete(file); Console.WriteLine($"removed {Path.GetFileName(file)}, beyond level {ShippedSet.Count}"); }
        }
        if (check) Console.WriteLine(differ == 0 ? $"all {ShippedSet.Count} files are what the seed makes, byte for byte" : $"{differ} files differ");
        return differ == 0 ? 0 : 1;
    }
}
