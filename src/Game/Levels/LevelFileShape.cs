using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringfall.Game;

/// <summary>
/// A level file's members as written, each absent one null: <see cref="LevelFile"/> reads the file
/// into this shape, then checks it and makes the <see cref="LevelDefinition"/>.
/// </summary>
internal sealed class LevelFileShape
{
    /// <summary>Every member a level file may hold.</summary>
    public static readonly string[] Members =
        [nameof(Name), nameof(Tip), nameof(NumberOfChildInPole), nameof(NumberOfColor), nameof(Segments), nameof(hiidenRings), nameof(Training), nameof(ExtraPole), nameof(Poles), nameof(Measured)];

    public string? Name { get; set; }
    public string? Tip { get; set; }
    [JsonConverter(typeof(WholeNumberJson))] public int? NumberOfChildInPole { get; set; }
    [JsonConverter(typeof(WholeNumberJson))] public int? NumberOfColor { get; set; }
    [JsonConverter(typeof(WholeNumberJson))] public int? Segments { get; set; }
    public bool? hiidenRings { get; set; }
    public bool? Training { get; set; }
    public bool? ExtraPole { get; set; }
    public List<PoleShape?>? Poles { get; set; }
    /// <summary>What the level tool measured of the level; the game does not read it.</summary>
    public JsonElement? Measured { get; set; }
}

/// <summary>One pole of a level file as written.</summary>
internal sealed class PoleShape
{
    public static readonly string[] Members = [nameof(Slots), nameof(Rings)];

    [JsonConverter(typeof(WholeNumberJson))] public int? Slots { get; set; }
    /// <summary>Ring colours by name, bottom first.</summary>
    public List<string?>? Rings { get; set; }
}

/// <summary>A whole number, also when written with a fraction of zero (4.0).</summary>
internal sealed class WholeNumberJson : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetInt32(out int value)) return value;
            if (reader.TryGetDouble(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        }
        throw new JsonException("not a whole number");
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>The level file's shape, made when the game is built; a member a level does not have is refused.</summary>
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(LevelFileShape))]
internal sealed partial class LevelFileJson : JsonSerializerContext;
