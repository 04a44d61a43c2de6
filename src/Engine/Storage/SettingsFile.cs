/*
 * Turns the store's values into JSON bytes and back, without touching the disk itself.
 * SettingsStore.Save calls Serialize, which writes a header and then one typed entry per key
 * through WriteEntry. SettingsStore.Load calls TryParse, which parses the bytes, lets TryReadRoot
 * check the header, and has TryReadEntry rebuild each value. Reading is all or nothing: one bad
 * entry fails the file, and the store then sets it aside. WriteEntry and TryReadEntry must agree
 * on type names and value forms, so change them together.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ringfall.Engine;

/// <summary>
/// The settings file's JSON shape:
/// <code>{ "format": "ringfall-settings", "version": 1, "entries": { "level": { "type": "int", "value": 3 } } }</code>
/// Each entry names its type so that a float that happens to be whole still reads back as a float.
/// </summary>
internal static class SettingsFile
{
    public const string FormatName = "ringfall-settings";
    /// <summary>
    /// TryReadRoot accepts this number alone. Raising it makes files saved with the earlier number
    /// unreadable unless a branch for them is added there.
    /// </summary>
    public const int FormatVersion = 1;

    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// These names are stored in the files. Renaming one makes TryReadEntry reject existing entries
    /// of that type as unknown, and with them the whole file.
    /// </summary>
    private const string IntName = "int";
    private const string FloatName = "float";
    private const string StringName = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by people, not browsers: keep Turkish letters and symbols readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(IReadOnlyDictionary<string, SettingValue> values)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so its inner using block must end before the newline is
        // added and the bytes are taken; disposing it flushes the rest into the stream.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            // Sorting makes equal contents give equal bytes whatever order the keys were set in.
            // Ordinal order compares character codes, so "Zoom" comes before "audio".
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                WriteEntry(writer, key, values[key]);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Parses a whole file; on any fault returns false with a description fit for the log.</summary>
    public static bool TryParse(byte[] bytes, out Dictionary<string, SettingValue> values, out string problem)
    {
        // Complete only when the method returns true: a bad third entry returns false with the
        // first two already added.
        values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }
        // An editor that saves the file as "UTF-8 with BOM" has not broken it.
        var text = bytes.AsMemory();
        // The slice is a view, not a copy. The JSON parser rejects a leading byte order mark, so
        // it has to go first.
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            problem = $"the file is not valid JSON ({e.Message})";
            return false;
        }
        catch (ArgumentException e)
        {
            problem = $"the file is not valid text ({e.Message})";
            return false;
        }
        // Elements read from the document are unusable once it is disposed. The results outlive it
        // because names and texts are taken out as strings of their own.
        using (document)
        {
            try
            {
                return TryReadRoot(document.RootElement, values, out problem);
            }
            catch (InvalidOperationException e)
            {
                // The parser checks the structure, not the text inside strings: bytes that are not
                // UTF-8 only show when a name or value is read.
                values.Clear();
                problem = $"the file is not valid UTF-8 text ({e.Message})";
                return false;
            }
        }
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, SettingValue> values, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"the top level is a JSON {Describe(root.ValueKind)}, not an object";
            return false;
        }
        // The kind is checked before GetString because GetString throws on a number or an object,
        // and TryParse would report that as bad UTF-8.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String
            || format.GetString() != FormatName)
        {
            problem = $"the file is not a settings file (no \"format\": \"{FormatName}\")";
            return false;
        }
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var versionNumber)
            || versionNumber != FormatVersion)
        {
            problem = $"the settings file version is not {FormatVersion}";
            return false;
        }
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            problem = "the file has no \"entries\" object";
            return false;
        }
        foreach (var entry in entries.EnumerateObject())
        {
            if (!TryReadEntry(entry.Value, out var value, out var entryProblem))
            {
                problem = $"the entry \"{entry.Name}\" {entryProblem}";
                return false;
            }
            // A repeated name is not an error: the last one wins. Add would throw an
            // ArgumentException here, which TryParse does not catch around this call.
            values[entry.Name] = value;
        }
        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// The problem is a phrase without a subject; TryReadRoot puts the entry's name in front,
    /// giving: the entry "level" has no value.
    /// </summary>
    private static bool TryReadEntry(JsonElement entry, out SettingValue value, out string problem)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "is not an object";
            return false;
        }
        if (!entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        {
            problem = "has no type";
            return false;
        }
        if (!entry.TryGetProperty("value", out var raw))
        {
            problem = "has no value";
            return false;
        }
        switch (type.GetString())
        {
            case IntName when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out var i):
                value = SettingValue.FromInt(i);
                break;
            case FloatName when TryReadFloat(raw, out var f):
                value = SettingValue.FromFloat(f);
                break;
            case StringName when raw.ValueKind == JsonValueKind.String:
                value = SettingValue.FromString(raw.GetString()!);
                break;
            // Reached when the type is known but its guard above failed. Type int with 3.5 or
            // 3000000000 ends here, since TryGetInt32 returns false for both.
            case IntName or FloatName or StringName:
                problem = $"holds a {Describe(raw.ValueKind)} where its type {type.GetString()} needs another value";
                return false;
            default:
                problem = $"has the unknown type \"{type.GetString()}\"";
                return false;
        }
        problem = string.Empty;
        return true;
    }

    private static bool TryReadFloat(JsonElement raw, out float value)
    {
        if (raw.ValueKind == JsonValueKind.Number)
        {
            // A number beyond float range, such as 1e39, can come back as infinity; the finite
            // check refuses it.
            return raw.TryGetSingle(out value) && float.IsFinite(value);
        }
        // JSON has no literal for these; they are written as text.
        value = raw.ValueKind == JsonValueKind.String ? raw.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        } : 0f;
        // Here 0 marks unrecognised text, so success means a non-finite result: "NaN" gives true,
        // "abc" becomes 0 and gives false.
        return !float.IsFinite(value);
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, SettingValue value)
    {
        writer.WriteStartObject(key);
        switch (value.Type)
        {
            case SettingType.Int:
                writer.WriteString("type", IntName);
                writer.WriteNumber("value", value.IntValue);
                break;
            case SettingType.Float:
                writer.WriteString("type", FloatName);
                // WriteNumber throws on NaN and the infinities, which would make the whole save
                // fail, so they go out as the texts TryReadFloat knows.
                if (float.IsFinite(value.FloatValue))
                {
                    writer.WriteNumber("value", value.FloatValue);
                }
                else
                {
                    var f = value.FloatValue;
                    // NaN is tested first because NaN > 0 is false and it would otherwise be
                    // written as "-Infinity".
                    writer.WriteString("value", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                }
                break;
            default:
                writer.WriteString("type", StringName);
                // A null string would be written as JSON null, which TryReadEntry refuses;
                // SettingsStore.SetString prevents that by storing an empty string instead.
                writer.WriteString("value", value.StringValue);
                break;
        }
        writer.WriteEndObject();
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
