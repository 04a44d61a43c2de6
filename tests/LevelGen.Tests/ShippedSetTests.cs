/*
 * Checks the shipped level files against the generator that makes them, and the level tool's
 * report and command line. The files are read from a folder beside the test program, and Load
 * fails the test with the reader's own error when one does not parse. Levels are made again from
 * the fixed seed, written as JSON and compared as bytes, so a change in the generator, the
 * calibration or the writer can show up here. The remaining tests run the check on a marked copy,
 * draw the report picture and parse argument lists.
 */
using System.Globalization;
using System.Text;
using Ringfall.Game;

namespace Ringfall.LevelGen.Tests;

public class ShippedSetTests
{
    // The shipped files, as copied next to the tests.
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// The number is written without padding and in the invariant culture, so level 4 is
    /// level4.json on any machine.
    /// </summary>
    static string PathOf(int n) => Path.Combine(Folder, $"level{n.ToString(CultureInfo.InvariantCulture)}.json");

    static LevelDefinition Load(int n)
    {
        Assert.True(LevelFile.TryLoad(PathOf(n), out var level, out var error), error);
        return level;
    }

    /// <summary>
    /// Static and lazy, so the calibration is made once, on first use, and shared by the theory's
    /// cases, for each of which xUnit creates a new test object.
    /// </summary>
    static readonly Lazy<Calibration> Calibrated = new(() => Calibration.Make(ShippedSet.Seed));

    /// <summary>
    /// A sample of the set made again from the seed, each level on its own (given the levels before
    /// it, which decide only whether a find repeats one of them), is the shipped file byte for byte:
    /// the first generated level, the one-hidden-ring level, a breather, and levels from the middle
    /// and the end. `LevelGen --shipped --check` compares all of them.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(25)]
    [InlineData(35)]
    [InlineData(118)]
    [InlineData(211)]
    [InlineData(296)]
    public void ALevelMadeAgainFromTheSeedIsItsFileByteForByte(int n)
    {
        var earlier = new HashSet<string>();
        // Collects the keys of levels 1 to n - 1 from the shipped files: three for level 4, 295
        // for level 296. That way a late level can be checked without generating those before it.
        for (int k = 1; k < n; k++) earlier.Add(LevelKey.Of(Load(k)));
        var made = ShippedRun.Unrepeated(n, Generator.Make(ShippedSet.Seed, n, ShippedSet.Count, Calibrated.Value), Calibrated.Value, earlier.Contains);
        Assert.NotNull(made);
        // GetBytes puts no byte-order mark in front, so layout, line ends and recorded figures
        // must all match the file exactly.
        Assert.Equal(File.ReadAllBytes(PathOf(n)), Encoding.UTF8.GetBytes(LevelWriter.ToJson(made.Level, made)));
    }

    /// <summary>`--shipped --check` compares bytes: a file that reads as the same text (a byte-order mark in front) is still reported.</summary>
    [Fact]
    public void TheCheckComparesTheFilesByteForByte()
    {
        using var folder = new TempFolder("ringfall-levels-");
        string copy = folder.Path;
        // The error stream belongs to the whole process, so it is kept here and put back in the
        // finally block.
        var output = Console.Error;
        var errors = new StringWriter();
        try
        {
            // The whole set is copied, since the check goes through all the levels and a missing
            // file would spoil the single expected message. The mark is then added to the copy,
            // leaving the shipped file as it was.
            foreach (var file in Directory.GetFiles(Folder, "level*.json")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            var marked = Path.Combine(copy, "level50.json");
            File.WriteAllBytes(marked, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(File.ReadAllBytes(marked)).ToArray());
            Console.SetError(errors);
            Assert.Equal(1, ShippedRun.Run(copy, check: true));
            // (The progress bar shares the error stream.)
            Assert.Equal(["LevelGen: level50.json differs from what the seed makes"],
                errors.ToString().Split('\n').Where(l => l.StartsWith("LevelGen:", StringComparison.Ordinal)));
        }
        finally
        {
            Console.SetError(output);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheOpeningLevelsKeepTheirBoardsAndRecordTheirFigures(int n)
    {
        var kept = ShippedRun.Opening(Folder, n, out var error);
        // Assert.True is used in place of a null check because it can carry the reason for the
        // failure.
        Assert.True(kept != null, error);
        Assert.Equal(File.ReadAllBytes(PathOf(n)), Encoding.UTF8.GetBytes(LevelWriter.ToJson(kept.Level, kept)));
        // Of the three opening levels only the first is a training level.
        Assert.Equal(n == 1, kept.Level.Training);
    }

    [Fact]
    public void TheReportDrawsAPictureOfTheRecordedCurve()
    {
        var figures = Figures.ReadAll(Folder, ShippedSet.Count, out var error);
        Assert.True(figures != null, error);
        Assert.Equal(ShippedSet.Count, figures.Count);
        using var folder = new TempFolder("ringfall-levels-");
        string path = folder.File("levels.png");
        Report.Draw(figures, path);
        var bytes = File.ReadAllBytes(path);
        // A floor and not an exact size: it catches an almost empty picture while leaving the
        // drawing free to change.
        Assert.True(bytes.Length > 20_000, $"{bytes.Length} bytes");
        // Only the first four bytes of the PNG signature are compared; the picture is not decoded.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes.Take(4));
    }

    /// <summary>
    /// The cases cover clashing options, a missing option, a number just past its range, an unknown
    /// name and a path left out. In "--report --shipped" the second option must not be taken as the
    /// path.
    /// </summary>
    [Theory]
    [InlineData("--shipped --seed 3", "--shipped uses its own seed")]
    [InlineData("--seed 3 --difficulty 5", "--out is required")]
    [InlineData("--seed 3 --difficulty 301 --out x", "--difficulty needs a whole number from 1 to 300")]
    [InlineData("--report", "--report needs a path")]
    [InlineData("--report --shipped", "--report needs a path")]
    [InlineData("--check", "--check goes with --shipped")]
    [InlineData("--seed 3 --difficulty 5 --out x --report y.png", "--report draws the shipped levels")]
    [InlineData("--levels 3", "unknown argument \"--levels\"")]
    public void ABadCommandLineIsRefusedWithWhy(string line, string error)
    {
        var o = Options.Parse(line.Split(' '));
        Assert.NotNull(o.Error);
        Assert.Contains(error, o.Error);
    }

    /// <summary>
    /// The report may be asked for alone or together with the check, and a generating run may leave
    /// out --first.
    /// </summary>
    [Theory]
    [InlineData("--shipped")]
    [InlineData("--shipped --check --report out/levels.png")]
    [InlineData("--report out/levels.png")]
    [InlineData("--seed 7 --difficulty 12 --count 3 --out /tmp/levels")]
    public void AGoodCommandLineIsTaken(string line) => Assert.Null(Options.Parse(line.Split(' ')).Error);

    [Fact]
    public void TheCommandLineGivesEachValueAndTheLastOfARepeatedOne()
    {
        var o = Options.Parse("--seed 7 --difficulty 12 --count 3 --first 5 --out /tmp/levels --seed 9".Split(' '));
        Assert.Null(o.Error);
        // The seed is given as 7 and then 9, and the later one counts.
        Assert.Equal((9UL, 12, 3, 5, "/tmp/levels"), (o.Seed, o.Difficulty, o.Count, o.First, o.Out));
        // A bad value is reported even when a good one for the same option follows it.
        Assert.Contains("--count needs a whole number from 1 to 10000, found \"0\"", Options.Parse("--count 0 --count 3".Split(' ')).Error);
        // An option at the end of the line with no value is reported as if an empty one had been
        // given.
        Assert.Contains("--difficulty needs a whole number from 1 to 300, found \"\"", Options.Parse("--seed 3 --difficulty".Split(' ')).Error);
        Assert.True(Options.Parse(["-h"]).Help);
        Assert.Contains("--first <K>", Options.Usage);
    }
}
