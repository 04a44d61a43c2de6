using System.Text.Json.Serialization;

namespace Ringfall.Backend;

/// <summary>The remote configuration the game reads: the seconds between ad breaks.</summary>
public sealed record ConfigAnswer(double Adbreak);

/// <summary>A stored report as one JSON line: its row, then its 23 fields in the game's order.</summary>
public sealed record ReportLine(long Id, string ReceivedAt, int Age, string UserAgent, OrderedDictionary<string, string> Report);

/// <summary>The backend's fixed JSON shapes, their serializers generated at build time.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ConfigAnswer))]
[JsonSerializable(typeof(ReportLine))]
public sealed partial class BackendJson : JsonSerializerContext;
