using System.Globalization;
using System.Text;

namespace Ringfall.Backend;

/// <summary>The reports command's text: the summary in the terminal and the CSV rows of an export.</summary>
public static class ReportText
{
    public static string Summary(ReportSummary summary, string where)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{summary.Total:#,0} reports from {summary.Devices:#,0} installs in {where} (summed in {summary.Took.TotalMilliseconds:0} ms)\n");
        Section(text, "Reports per day (last 60 days, UTC)", summary.PerDay.Select(d => (d.Day, d.Count)));
        Section(text, "Installs by highest level reached", summary.InstallsByLevel.Select(l => (l.Level == 0 ? "none" : "level " + l.Level.ToString(CultureInfo.InvariantCulture), l.Installs)));
        Section(text, "Reward and ad events by code", summary.EventsByCode.Select(e => ("code " + e.Code, e.Count))
            .Append(("ad load failed", summary.AdLoadErrors)).Append(("ad SDK without configuration", summary.AdInitErrors)));
        Section(text, "Integrity flags (reports with the flag set)", summary.Flags.Select(f => (f.Flag, f.Count)));
        text.Append("\nLatest reports\n");
        foreach (var r in summary.Latest)
            text.Append(CultureInfo.InvariantCulture, $"  {r.Id,8}  {r.ReceivedAt}  code {Clean(r["rewardDepth"]),-6} device {Clean(r["DeviceName"])}\n");
        return text.ToString();
    }

    /// <summary>A heading, then one line per row: label, a bar of up to 40 blocks, the number.</summary>
    static void Section(StringBuilder text, string title, IEnumerable<(string Label, long Value)> rows)
    {
        var list = rows.ToList();
        text.Append('\n').Append(title).Append('\n');
        if (list.Count == 0)
        {
            text.Append("  (none)\n");
            return;
        }
        long max = Math.Max(1, list.Max(r => r.Value));
        int width = Math.Min(30, list.Max(r => Clean(r.Label).Length));
        foreach (var (label, value) in list)
        {
            var bar = new string('█', (int)Math.Round(40.0 * value / max));
            text.Append("  ").Append(Clean(label).PadRight(width)).Append("  ").Append(bar.PadRight(40)).Append(' ')
                .Append(value.ToString("#,0", CultureInfo.InvariantCulture)).Append('\n');
        }
    }

    public static string CsvHeader() => "id,received_at,age,user_agent," + string.Join(",", ReportFields.Names);

    public static string CsvLine(StoredReport report)
    {
        var line = new StringBuilder();
        line.Append(report.Id.ToString(CultureInfo.InvariantCulture)).Append(',').Append(Csv(report.ReceivedAt)).Append(',')
            .Append(report.Age.ToString(CultureInfo.InvariantCulture)).Append(',').Append(Csv(report.UserAgent));
        foreach (var (_, value) in report.Fields) line.Append(',').Append(Csv(value));
        return line.ToString();
    }

    /// <summary>
    /// RFC 4180: quoted when it holds a comma, a quote or a line break; quotes doubled. A value a
    /// spreadsheet would run as a formula (starting with =, +, -, @, a tab or a carriage return,
    /// and not a plain number such as the event code "-3") is written with a leading ' so it
    /// opens as text; the JSON-lines export keeps every value exactly as received.
    /// </summary>
    static string Csv(string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r' && !PlainNumber(value)) value = "'" + value;
        return value.AsSpan().IndexOfAny(",\"\r\n") < 0 ? value : "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    static bool PlainNumber(string value) =>
        double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _);

    /// <summary>Text a client sent, fit for a terminal: no control characters (no escape sequences), at most 30 long.</summary>
    static string Clean(string text)
    {
        var cut = text.Length <= 30 ? text : text[..29] + "…";
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}

/// <summary>A progress bar on the terminal ("[#####.....]  45%  450,000 / 1,000,000"), or a line every tenth when not a terminal.</summary>
public sealed class ProgressBar(TextWriter output, long total, bool terminal)
{
    long shownAt = -1;
    int lastTenth = -1;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public void Show(long done)
    {
        if (total <= 0) return;
        if (terminal)
        {
            // At most every 1/200th, so drawing costs nothing beside the export.
            if (done - shownAt < Math.Max(1, total / 200) && done != total) return;
            shownAt = done;
            output.Write("\r" + Line(done));
            output.Flush();
        }
        else
        {
            int tenth = (int)(10 * done / total);
            if (tenth == lastTenth) return;
            lastTenth = tenth;
            output.WriteLine(Line(done));
        }
    }

    public void Done(long done)
    {
        if (terminal && total > 0) output.WriteLine("\r" + Line(done));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Exported {done:#,0} reports in {clock.Elapsed.TotalSeconds:0.0} s"));
    }

    public string Line(long done)
    {
        double part = total <= 0 ? 1 : Math.Min(1, done / (double)total);
        int filled = (int)(part * 30);
        return string.Create(CultureInfo.InvariantCulture, $"[{new string('#', filled)}{new string('.', 30 - filled)}] {part * 100,3:0}%  {done:#,0} / {total:#,0}");
    }
}
