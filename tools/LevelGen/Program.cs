using System.Globalization;
using System.Text.RegularExpressions;
using Ringfall.Game;
using Ringfall.LevelGen;

var options = Options.Parse(args);
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (options.Error != null)
{
    Console.Error.WriteLine("LevelGen: " + options.Error);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}

string? folder = options.Shipped ? ShippedSet.FindFolder() : options.Out;
if (folder == null)
{
    Console.Error.WriteLine($"LevelGen: no {ShippedSet.RelativeFolder} under a folder holding Ringfall.slnx; run it from the repository.");
    return 2;
}
Directory.CreateDirectory(folder);

var jobs = options.Shipped
    ? Enumerable.Range(ShippedSet.FirstGenerated, ShippedSet.Count - ShippedSet.FirstGenerated + 1).Select(n => (Number: n, Difficulty: n)).ToList()
    : Enumerable.Range(options.First, options.Count).Select(n => (Number: n, Difficulty: options.Difficulty)).ToList();
ulong seed = options.Shipped ? ShippedSet.Seed : options.Seed;

int failures = 0;
foreach (var (number, difficulty) in jobs)
{
    var made = Generator.Make(seed, number, difficulty, options.Cap);
    if (made == null)
    {
        Console.Error.WriteLine($"level {number}: no deal out of {Generator.MaxTries} met difficulty {difficulty}");
        failures++;
        continue;
    }
    string json = LevelWriter.ToJson(made.Level);
    string path = Path.Combine(folder, $"level{number.ToString(CultureInfo.InvariantCulture)}.json");
    // Read back what is written, as the game will, so a file the game refuses is never left behind.
    if (!LevelFile.TryParse(json, path, out var reread, out var error))
    {
        Console.Error.WriteLine($"level {number}: the game would refuse it: {error}");
        failures++;
        continue;
    }
    if (Solver.FindAny(reread) is not { } again || Solver.Simulate(reread, again) is not null)
    {
        Console.Error.WriteLine($"level {number}: does not read back solvable");
        failures++;
        continue;
    }
    File.WriteAllText(path, json);
    Console.WriteLine(Report.Line(number, made, options.Cap));
}

if (options.Shipped)
{
    // A longer set from an earlier run would otherwise leave levels beyond the new last one.
    foreach (var file in Directory.EnumerateFiles(folder, "level*.json"))
    {
        var m = Regex.Match(Path.GetFileName(file), @"^level(\d+)\.json$");
        if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > ShippedSet.Count)
        {
            File.Delete(file);
            Console.WriteLine($"removed {Path.GetFileName(file)}, beyond level {ShippedSet.Count}");
        }
    }
}
return failures == 0 ? 0 : 1;
