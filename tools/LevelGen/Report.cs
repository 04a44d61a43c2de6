/*
 * Presents measured levels in two ways: Line formats one fresh Candidate as a row of text, and
 * Draw plots the Figures read back from the level files as a PNG. The two share no state. Draw
 * adds the parts first, then their sum, then the breather marks, so that the later ones lie on
 * top.
 */
using System.Globalization;
using System.Text;
using ScottPlot;

namespace Ringfall.LevelGen;

/// <summary>The console line per level, and the picture of the whole curve.</summary>
public static class Report
{
    public static string Line(int number, Candidate c)
    {
        var inv = CultureInfo.InvariantCulture;
        var m = c.Measured;
        var s = new StringBuilder();
        // Fixed widths keep the rows in columns; a missing "hidden" or "breather" is replaced by
        // the same number of spaces.
        s.Append(inv, $"level {number,3}  {c.Shape,-14} poles {c.Level.Poles.Count,2}{(c.Level.hiidenRings ? "  hidden" : "        ")}{(c.Breather ? "  breather" : "          ")}");
        // The % formats multiply by 100, so a trap share of 0.125 prints as 12.5%.
        s.Append(inv, $"  difficulty {c.Difficulty,6:0.00}  shortest {m.Shortest,2}  positions {m.States,8}  traps {m.TrapShare,6:0.0%}  random wins {m.RandomWinRate,5:0%}  deals {c.Deals}");
        return s.ToString();
    }

    /// <summary>The difficulty figure and each of its parts against the level number, breathers marked.</summary>
    public static void Draw(IReadOnlyList<Figures> levels, string path)
    {
        var plot = new Plot();
        double[] xs = levels.Select(l => (double)l.Level).ToArray();
        // Adds one curve over the shared level numbers. Inside Draw this local function hides the
        // static Line.
        void Line(string label, Func<Figures, double> y, Color color, float width)
        {
            var line = plot.Add.Scatter(xs, levels.Select(y).ToArray());
            line.LegendText = label;
            line.Color = color;
            line.LineWidth = width;
            line.MarkerSize = 0;
        }
        Line("moves of the shortest win", l => l.Parts.Moves, Colors.SteelBlue, 1.5f);
        Line($"positions ({Ringfall.Game.LevelDifficulty.PositionsWeight:0} per tenfold)", l => l.Parts.Positions, Colors.SeaGreen, 1.5f);
        Line($"trap share x {Ringfall.Game.LevelDifficulty.TrapsWeight:0}", l => l.Parts.Traps, Colors.Crimson, 1.5f);
        Line($"random player's losses x {Ringfall.Game.LevelDifficulty.LuckWeight:0}", l => l.Parts.Luck, Colors.DarkOrange, 1.5f);
        Line($"hidden share x {Ringfall.Game.LevelDifficulty.HiddenWeight:0}", l => l.Parts.Hidden, Colors.MediumPurple, 1.5f);
        // This is the recorded figure, rounded to two decimals, while the parts are computed anew
        // in Figures.ReadAll; tiny differences from their sum are normal.
        Line("difficulty (the sum)", l => l.Difficulty, Colors.Black, 2.5f);
        var breathers = levels.Where(l => l.Breather).ToList();
        // Without breathers the legend gets no entry for them.
        if (breathers.Count > 0)
        {
            var marks = plot.Add.ScatterPoints(breathers.Select(l => (double)l.Level).ToArray(), breathers.Select(l => l.Difficulty).ToArray());
            marks.LegendText = "breather";
            marks.Color = Colors.Gold;
            marks.MarkerSize = 9;
        }
        plot.Title($"Ringfall's {levels.Count} levels: difficulty as the solver measures it");
        plot.XLabel("level");
        plot.YLabel("points");
        plot.Axes.SetLimitsX(0, levels.Count + 1);
        // Rounds up to a ten with at least 10 points to spare: a maximum of 47.3 gives 5.73, then
        // 6, so the axis ends at 60. Max throws on an empty list, so at least one level is needed.
        plot.Axes.SetLimitsY(0, Math.Ceiling(levels.Max(l => l.Difficulty) / 10 + 1) * 10);
        plot.ShowLegend(Alignment.UpperLeft);
        // The full path is taken first so that a bare file name yields the current folder, not an
        // empty string that CreateDirectory would reject.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        plot.SavePng(path, 1600, 800);
    }
}
