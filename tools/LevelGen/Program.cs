/*
 * Runs the tool in one of three ways: remake or check the shipped levels, draw their report, or
 * deal a batch into a folder. Options.Parse has already refused mixed or incomplete arguments, so
 * the branches here only choose the way. The exit code is 0 on success, 1 when levels or files
 * failed, and 2 for a bad command line or a missing levels folder.
 */
using System.Globalization;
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

if (options.Shipped || options.ReportPath != null)
{
    string? shipped = ShippedSet.FindFolder();
    if (shipped == null)
    {
        Console.Error.WriteLine($"LevelGen: no {ShippedSet.RelativeFolder} under a folder holding Ringfall.slnx; run it from the repository.");
        return 2;
    }
    if (options.Shipped)
    {
        int code = ShippedRun.Run(shipped, options.Check);
        // The report is drawn from the files on disk, so it waits until they have been written or
        // found equal.
        if (code != 0 || options.ReportPath == null) return code;
    }
    var figures = Figures.ReadAll(shipped, ShippedSet.Count, out var error);
    if (figures == null)
    {
        Console.Error.WriteLine("LevelGen: " + error);
        return 1;
    }
    Report.Draw(figures, options.ReportPath!);
    Console.WriteLine($"drew {figures.Count} levels into {options.ReportPath}");
    return 0;
}

Directory.CreateDirectory(options.Out!);
// Made once from the seed and shared by the whole batch.
var calibration = Calibration.Make(options.Seed);
int failures = 0;
for (int number = options.First; number < options.First + options.Count; number++)
{
    // Each level of the batch is as hard as level D of the game, dealt afresh for its own number.
    var made = Generator.Make(options.Seed, options.Difficulty, ShippedSet.Count, calibration, salt: number);
    if (made == null)
    {
        Console.Error.WriteLine($"level {number}: no deal out of {Generator.MaxDeals} measured like level {options.Difficulty}");
        // A failed level does not stop the batch; it only turns the exit code into 1.
        failures++;
        continue;
    }
    // Generator names its level after the difficulty asked for, and may give it a tip. This copy
    // takes the batch number as its name and leaves the tip out.
    var level = new LevelDefinition
    {
        Name = $"Level {number}",
        NumberOfChildInPole = made.Level.NumberOfChildInPole,
        NumberOfColor = made.Level.NumberOfColor,
        hiidenRings = made.Level.hiidenRings,
        ExtraPole = made.Level.ExtraPole,
        Poles = made.Level.Poles,
    };
    string json = LevelWriter.ToJson(level, made);
    string path = Path.Combine(options.Out!, $"level{number.ToString(CultureInfo.InvariantCulture)}.json");
    // Parsed before writing, so refused text never reaches the folder.
    if (!LevelFile.TryParse(json, path, out _, out var refused))
    {
        Console.Error.WriteLine($"level {number}: the game would refuse it: {refused}");
        failures++;
        continue;
    }
    File.WriteAllText(path, json);
    Console.WriteLine(Report.Line(number, made));
}
return failures == 0 ? 0 : 1;
