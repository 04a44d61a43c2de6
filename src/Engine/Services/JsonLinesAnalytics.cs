namespace Ringfall.Engine;

/// <summary>
/// The analytics stand-in: every event becomes one line of analytics.jsonl in the data folder,
/// {"time", "event", "parameters": {name: value, ...}} with the parameters in the order given.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly JsonLinesFile file;

    /// <param name="folder">Null writes to the data folder as it is at each event.</param>
    public JsonLinesAnalytics(string? folder = null) => file = new JsonLinesFile(FileName, folder);

    public string FilePath => file.PathNow;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Analytics event without a name dropped.");
            return;
        }
        file.Append(w =>
        {
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                if (p.IsNumber && double.IsFinite(p.Number)) w.WriteNumber(p.Name, p.Number);
                else if (p.IsNumber) w.WriteNull(p.Name);
                else w.WriteString(p.Name, p.Text);
            }
            w.WriteEndObject();
        });
    }
}
