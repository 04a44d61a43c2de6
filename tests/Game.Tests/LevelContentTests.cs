/*
 * Checks the level files built next to the tests, both as data and as puzzles. The files are
 * loaded once into All; the tests that read levels take them from there and share the same level
 * objects, so a test must not change one. Solver supplies solutions and measurements, LevelKey a
 * form in which equivalent boards compare equal, and LevelDifficulty the scores. The slow solver
 * work runs in parallel, each level writing to its own array slot, and the assertions come after
 * the loop so that one failure can name several levels.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class LevelContentTests
{
    /// <summary>The levels the game ships.</summary>
    const int Shipped = 300;

    // The files as built next to the tests, not ShippedLevels.Folder, which other tests may point elsewhere.
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Counts up from level1.json and stops at the first number with no file, so a gap hides the
    /// levels after it; the tests that compare the count with Shipped catch that. Lazy keeps a
    /// failure too: one unreadable file fails each test that uses the list. Measured is null when
    /// the file has no such object.
    /// </summary>
    static readonly Lazy<List<(LevelDefinition Level, JsonObject? Measured)>> All = new(() =>
    {
        var levels = new List<(LevelDefinition, JsonObject?)>();
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(Folder, $"level{n.ToString(CultureInfo.InvariantCulture)}.json");
            if (!File.Exists(path)) return levels;
            Assert.True(LevelFile.TryLoad(path, out var level, out var error), error);
            levels.Add((level, JsonNode.Parse(File.ReadAllText(path))?["Measured"] as JsonObject));
        }
    });

    /// <summary>
    /// Builds a new list on each read, so callers keep it in a local.
    /// </summary>
    static List<LevelDefinition> Levels => All.Value.Select(l => l.Level).ToList();

    [Fact]
    public void EveryShippedLevelIsWonWithoutTheExtraPole()
    {
        var levels = Levels;
        Assert.Equal(Shipped, levels.Count);
        // A slot stays null when its level passes, so the final comparison with an array of nulls
        // shows each failing level by number.
        var problems = new string?[levels.Count];
        // Solved with the poles its file lists and no more: the extra pole is never needed.
        Parallel.For(0, levels.Count, i =>
        {
            var level = levels[i];
            var start = Solver.StartOf(level);
            // Checked first, since a pole that is complete at the start is a fault even on a
            // solvable board. Then a solution must exist, and playing its moves through Simulate
            // must report no problem.
            if (Enumerable.Range(0, start.Length).Any(p => Solver.IsComplete(level, start, p)))
                problems[i] = "a pole starts complete";
            else if (Solver.FindAny(level) is not { } moves)
                problems[i] = "no solution found";
            else if (Solver.Simulate(level, moves) is string problem)
                problems[i] = problem;
        });
        Assert.Equal(new string?[levels.Count], problems.Select((p, i) => p == null ? null : $"level {i + 1}: {p}").ToArray());
    }

    [Fact]
    public void NoLevelIsAnotherWithItsPolesReorderedOrItsColoursRelabelled()
    {
        var seen = new Dictionary<string, int>();
        var repeats = new List<string>();
        // TryAdd keeps the first level with a key, so a repeat is reported against the earliest
        // one.
        foreach (var (level, n) in Levels.Select((l, i) => (l, i + 1)))
            if (!seen.TryAdd(LevelKey.Of(level), n)) repeats.Add($"level {n} is level {seen[LevelKey.Of(level)]} again");
        Assert.Empty(repeats);
    }

    [Fact]
    public void TheKeySeesThroughPoleOrderAndColourNamesButNotThroughADifferentBoard()
    {
        // Commas part the poles and dots are dropped, so "RB." is a pole of three slots holding
        // two rings and "..." an empty one.
        static LevelDefinition Board(string poles) => new()
        {
            NumberOfColor = 2,
            NumberOfChildInPole = 3,
            Poles = poles.Split(',').Select(p => new PoleDefinition
            {
                Slots = 3,
                Rings = p.Where(c => c != '.').Select(c => c switch { 'R' => ColourEnum.Red, 'B' => ColourEnum.Blue, 'G' => ColourEnum.Green, _ => ColourEnum.Gold }).ToList(),
            }).ToList(),
        };
        string key = LevelKey.Of(Board("RBR,BRB,..."));
        Assert.Equal(key, LevelKey.Of(Board("...,BRB,RBR")));
        // Red became green and blue stayed: RBR turns into GBG and BRB into BGB. The next board
        // also moves the poles.
        Assert.Equal(key, LevelKey.Of(Board("GBG,BGB,...")));
        Assert.Equal(key, LevelKey.Of(Board("BGB,...,GBG")));
        // Same poles' contents, other stacks: a different puzzle.
        Assert.NotEqual(key, LevelKey.Of(Board("RRB,BBR,...")));
        // The same six rings, but the top red of the first pole lies on the empty one.
        Assert.NotEqual(key, LevelKey.Of(Board("RB.,BRB,R..")));
        // Ties between poles that each bring new colours are all tried.
        Assert.Equal(LevelKey.Of(Board("R,B,G,RBG,BGR,GRB")), LevelKey.Of(Board("G,B,R,GBR,BRG,RGB")));
    }

    [Fact]
    public void EachFileRecordsWhatTheSolverMeasuresAndTheSetRisesSmoothly()
    {
        var all = All.Value;
        Assert.Equal(Shipped, all.Count);
        // A level without recorded figures gets zeros and a problem; the problems are asserted
        // first, so those zeros never reach the difficulty checks.
        var figures = new (double Recorded, double Measured, bool Breather, string? Problem)[all.Count];
        Parallel.For(0, all.Count, i =>
        {
            var (level, recorded) = all[i];
            if (recorded == null) { figures[i] = (0, 0, false, "no \"Measured\" figures"); return; }
            var m = Solver.Measure(level);
            string? problem = null;
            // An incomplete count can't be compared with the recorded figures, so it is reported
            // instead of them.
            if (!m.Complete) problem = "has more positions than the measure counts";
            else if ((int)recorded["Shortest"]! != m.Shortest || (int)recorded["Positions"]! != m.States
                || (int)recorded["Traps"]! != m.Traps || (int)recorded["RandomWins"]! != m.RandomWins)
                problem = $"records {recorded.ToJsonString()} but measures {m}";
            figures[i] = ((double)recorded["Difficulty"]!, LevelDifficulty.Of(level, m).Total, recorded["Breather"] is JsonValue b && (bool)b, problem);
        });
        var problems = figures.Select((f, i) => f.Problem == null ? null : $"level {i + 1} {f.Problem}").Where(p => p != null).ToList();
        Assert.Empty(problems);
        // Compared after rounding to two decimals, so a changed difficulty formula shows up here
        // even when the solver's counts still match.
        for (int i = 0; i < figures.Length; i++) Assert.Equal(figures[i].Measured, figures[i].Recorded, 2);

        // No level below 85 % of the level three before it, except marked breathers, at most one in ten.
        var dips = new List<string>();
        // Starts at index 3, level 4, which is held against level 1: if that measures 10, level 4
        // needs at least 8.5. A breather is excused its own dip but still serves as the yardstick
        // for the level three after it.
        for (int i = 3; i < figures.Length; i++)
            if (!figures[i].Breather && figures[i].Measured < 0.85 * figures[i - 3].Measured)
                dips.Add($"level {i + 1} measures {figures[i].Measured} against level {i - 2}'s {figures[i - 3].Measured}");
        Assert.Empty(dips);
        // Fixed blocks, 1 to 10, 11 to 20 and so on, so breathers at levels 10 and 11 would both
        // pass.
        for (int from = 0; from < figures.Length; from += 10)
            Assert.True(figures.Skip(from).Take(10).Count(f => f.Breather) <= 1, $"more than one breather in levels {from + 1} to {from + 10}");
        // And the set does climb: the last tenth measures well above the first.
        Assert.True(figures.TakeLast(30).Average(f => f.Measured) > 2.5 * figures.Skip(1).Take(30).Average(f => f.Measured));
    }

    [Fact]
    public void TheSetVariesItsBoardsAndBringsInHiddenRingsGently()
    {
        var levels = Levels;
        Assert.True(levels[0].Training);
        Assert.Equal(2, levels[0].NumberOfColor);
        Assert.All(levels.Skip(1), l => Assert.False(l.Training, l.Name));
        // Required from level 3 on; the first two levels may go either way.
        Assert.All(levels.Skip(2), l => Assert.True(l.ExtraPole, l.Name));
        Assert.All(levels, l => Assert.Equal($"Level {levels.IndexOf(l) + 1}", l.Name));
        Assert.All(levels, l => Assert.All(l.Poles, p => Assert.Equal(l.NumberOfChildInPole, p.Slots)));
        Assert.Equal([3, 4, 5, 6], levels.Select(l => l.NumberOfChildInPole).Distinct().Order());
        // Poles beyond one per colour: 7 poles for 5 colours leave 2 spare.
        var spares = levels.Select(l => l.Poles.Count - l.NumberOfColor).ToList();
        Assert.True(spares.Count(s => s == 1) >= 30 && spares.Count(s => s == 2) >= 30, "one and two spare poles both common");
        // Few colours on tall poles and many on short ones, side by side in the same stretch of the curve.
        Assert.Contains(levels.Skip(100), l => l.NumberOfColor <= 4 && l.NumberOfChildInPole >= 5);
        Assert.Contains(levels.Skip(100), l => l.NumberOfColor >= 7 && l.NumberOfChildInPole == 3);

        // Kept in level order with numbers from 1, so hidden[0] is the first such level a player
        // meets. The count is asserted before the list is indexed.
        var hidden = levels.Select((l, i) => (l, n: i + 1)).Where(x => x.l.hiidenRings).ToList();
        Assert.True(hidden.Count >= 30, $"{hidden.Count} hidden-ring levels");
        Assert.Equal(1, LevelDifficulty.HiddenRings(hidden[0].l));
        Assert.True(hidden[0].n >= 10, $"level {hidden[0].n} hides rings");
        Assert.InRange(LevelDifficulty.HiddenRings(hidden[1].l), 1, 4);
        // Explained once: the first of them says what a hidden ring is, and no other level has a tip.
        Assert.Contains("?", hidden[0].l.Tip);
        Assert.Equal([hidden[0].n], levels.Select((l, i) => (l, n: i + 1)).Where(x => x.l.Tip.Length > 0).Select(x => x.n));
    }
}
