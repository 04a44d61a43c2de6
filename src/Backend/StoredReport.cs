namespace Ringfall.Backend;

/// <summary>One report as stored: when it came, its age header and agent, and its 23 fields in order.</summary>
public sealed record StoredReport(long Id, string ReceivedAt, int Age, string UserAgent, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public string this[string field] => Fields.First(f => f.Key == field).Value;
}
