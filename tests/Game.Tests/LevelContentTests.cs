using System.Globalization;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class LevelContentTests
{
    // The files as built next to the tests, not ShippedLevels.Folder, which other tests may point elsewhere.
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    static List<LevelDefinition> LoadAll()
    {
        var levels = new List<LevelDefinition>();
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(Folder, $"level{n.ToString(CultureInfo.InvariantCulture)}.json");
            if (!File.Exists(path)) return levels;
            Assert.True(LevelFile.TryLoad(path, out var level, out var error), error);
            levels.Add(level);
        }
    }

    [Fact]
    public void EveryShippedLevelIsWonByReplayingTheFastSolversWay()
    {
        var levels = LoadAll();
        Assert.NotEmpty(levels);
        var problems = new string?[levels.Count];
        // The extra pole is bought, so each level is solved with the poles its file lists and no more.
        Parallel.For(0, levels.Count, i =>
        {
            var level = levels[i];
            var start = Solver.StartOf(level);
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
    public void TheSetClimbsFromTheGuidedLevelToEightColoursOrMore()
    {
        var levels = LoadAll();
        Assert.True(levels.Count >= 60, $"{levels.Count} levels");
        Assert.True(levels[0].Training);
        Assert.Equal(2, levels[0].NumberOfColor);
        Assert.All(levels.Skip(1), l => Assert.False(l.Training, l.Name));
        Assert.All(levels.Skip(2), l => Assert.True(l.ExtraPole, l.Name));
        Assert.True(levels[^1].NumberOfColor >= 8);
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i].NumberOfColor >= levels[i - 1].NumberOfColor, $"level {i + 1} has fewer colours than level {i}");
        var hidden = levels.Select((l, i) => (l, n: i + 1)).Where(x => x.l.hiidenRings).Select(x => x.n).ToList();
        Assert.NotEmpty(hidden);
        Assert.True(hidden.Min() >= 10, $"level {hidden.Min()} hides rings");
        Assert.All(levels, l =>
        {
            Assert.Equal(4, l.NumberOfChildInPole);
            Assert.All(l.Poles, p => Assert.Equal(4, p.Slots));
            Assert.Equal(l.Name, $"Level {levels.IndexOf(l) + 1}");
        });
    }
}
