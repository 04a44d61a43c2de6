using System.Text;
using System.Text.Json;

namespace Ringfall.Backend;

/// <summary>A stored report as one JSON line, its fields in the game's order.</summary>
public static class ReportJson
{
    public static string Line(StoredReport report)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("id", report.Id);
            json.WriteString("receivedAt", report.ReceivedAt);
            json.WriteNumber("age", report.Age);
            json.WriteString("userAgent", report.UserAgent);
            json.WriteStartObject("report");
            foreach (var (name, value) in report.Fields) json.WriteString(name, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
