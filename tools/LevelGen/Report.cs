using System.Globalization;
using System.Text;

namespace Ringfall.LevelGen;

/// <summary>One line per written level, for eyeballing the curve.</summary>
public static class Report
{
    public static string Line(int number, Candidate c, int cap)
    {
        var inv = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.Append(inv, $"level {number,3}  colours {c.Level.NumberOfColor}  poles {c.Level.Poles.Count,2}");
        s.Append(c.Level.hiidenRings ? "  hidden" : "        ");
        s.Append(c.Shortest is int n
            ? string.Create(inv, $"  shortest {n,2} ({c.ShortestMs,6:0.0} ms)")
            : string.Create(inv, $"  shortest > cap of {cap} boards (at least {c.AtLeast})"));
        s.Append(inv, $"  fast {c.Fast,2} ({c.FastMs,5:0.0} ms)  bound {c.LowerBound,2}  deals {c.Tries}");
        return s.ToString();
    }
}
