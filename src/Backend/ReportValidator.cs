using System.Text.Json;

namespace Ringfall.Backend;

/// <summary>Accepts only the game's record: one JSON object of exactly the 23 fields, in order, each a string.</summary>
public static class ReportValidator
{
    public const int MaxFieldLength = 4096;

    /// <summary>
    /// Reads the record; on failure <paramref name="problem"/> says why and <paramref name="malformed"/>
    /// tells text that cannot be read at all (400) from a record of the wrong shape (422).
    /// </summary>
    public static bool TryRead(string json, out string[] values, out string problem, out bool malformed)
    {
        malformed = false;
        try
        {
            return TryReadRecord(json, out values, out problem);
        }
        catch (InvalidOperationException)
        {
            // A \uD800-style escape with no partner: a name or value that is no text at all.
            values = Array.Empty<string>();
            problem = "a field or field name holds an unpaired surrogate";
            malformed = true;
            return false;
        }
    }

    public static bool TryRead(string json, out string[] values, out string problem) => TryRead(json, out values, out problem, out _);

    static bool TryReadRecord(string json, out string[] values, out string problem)
    {
        values = Array.Empty<string>();
        problem = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            problem = "the report is not JSON (wrong key?)";
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the report is not a JSON object";
                return false;
            }
            var names = ReportFields.Names;
            var read = new string[names.Count];
            int i = 0;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (i >= names.Count)
                {
                    problem = $"unexpected field \"{Short(property.Name)}\" after the last one";
                    return false;
                }
                if (property.Name != names[i])
                {
                    problem = $"field {i + 1} is \"{Short(property.Name)}\", expected \"{names[i]}\"";
                    return false;
                }
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"field \"{names[i]}\" is not a string";
                    return false;
                }
                var value = property.Value.GetString() ?? "";
                if (value.Length > MaxFieldLength)
                {
                    problem = $"field \"{names[i]}\" is longer than {MaxFieldLength}";
                    return false;
                }
                // No PostgreSQL text holds a NUL: refused here, so both engines answer alike.
                if (value.Contains('\0', StringComparison.Ordinal))
                {
                    problem = $"field \"{names[i]}\" holds a NUL character";
                    return false;
                }
                if (ReportFields.Flags.Contains(names[i]) && value is not ("0" or "1"))
                {
                    problem = $"field \"{names[i]}\" is not \"0\" or \"1\"";
                    return false;
                }
                read[i++] = value;
            }
            if (i < names.Count)
            {
                problem = $"the report has {i} fields, expected {names.Count}";
                return false;
            }
            return CheckValues(read, out values, out problem);
        }
    }

    static bool CheckValues(string[] read, out string[] values, out string problem)
    {
        values = Array.Empty<string>();
        problem = "";
        string code = read[4], data = read[22], session = read[7];
        if (code.Length == 0 || code != data)
        {
            problem = "\"rewardDepth\" and \"data\" must carry the same event code";
            return false;
        }
        if (session.Length == 0 || !session.All(char.IsAsciiDigit))
        {
            problem = "\"levelSessionTime\" is not a whole number of seconds";
            return false;
        }
        values = read;
        return true;
    }

    /// <summary>A received name made fit for a log line or an answer: no control characters, at most 40 long.</summary>
    static string Short(string name)
    {
        var cut = name.Length <= 40 ? name : name[..40] + "…";
        return string.Create(cut.Length, cut, static (output, text) =>
        {
            for (int i = 0; i < output.Length; i++) output[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
    }
}
