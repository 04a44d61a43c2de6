using System.Text.Json;

namespace Ringfall.Backend;

/// <summary>A stored report as one JSON line, its fields in the game's order.</summary>
public static class ReportJson
{
    public static ReportLine Shape(StoredReport report)
    {
        var fields = new OrderedDictionary<string, string>(report.Fields.Count, StringComparer.Ordinal);
        foreach (var (name, value) in report.Fields) fields.Add(name, value);
        return new ReportLine(report.Id, report.ReceivedAt, report.Age, report.UserAgent, fields);
    }

    public static string Line(StoredReport report) => JsonSerializer.Serialize(Shape(report), BackendJson.Default.ReportLine);
}
