/*
 * Gathers rows of ready-made strings and prints them as a pipe-separated table whose columns fit
 * their widest cell. Notes take the same path as judged rows, with target and verdict left blank.
 * At least one row must be added before printing, because the maximum of no rows throws.
 */
using System.Globalization;

namespace Ringfall.Bench;

/// <summary>The benchmark figures as one table, each beside its target.</summary>
public sealed class Table
{
    readonly List<(string Measure, string Figure, string Target, string Met)> rows = new();

    public void Add(string measure, string figure, string target, bool? met) =>
        rows.Add((measure, figure, target, met switch { true => "yes", false => "NO", null => "" }));

    public void Note(string measure, string figure) => Add(measure, figure, "", null);

    public void Print(TextWriter o)
    {
        // The lower bounds are the header words' own lengths, so short cells can't make a column
        // narrower than its title.
        int a = Math.Max(7, rows.Max(r => r.Measure.Length));
        int b = Math.Max(6, rows.Max(r => r.Figure.Length));
        int c = Math.Max(6, rows.Max(r => r.Target.Length));
        o.WriteLine($"| {"measure".PadRight(a)} | {"figure".PadRight(b)} | {"target".PadRight(c)} | met |");
        o.WriteLine($"|-{new string('-', a)}-|-{new string('-', b)}-|-{new string('-', c)}-|-----|");
        foreach (var r in rows) o.WriteLine($"| {r.Measure.PadRight(a)} | {r.Figure.PadRight(b)} | {r.Target.PadRight(c)} | {r.Met.PadRight(3)} |");
    }

    /// <summary>
    /// Takes nanoseconds: 12340 becomes 12.3 µs.
    /// </summary>
    public static string Us(double ns) => (ns / 1000).ToString("0.0", CultureInfo.InvariantCulture) + " µs";
    public static string Ms(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
    public static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
