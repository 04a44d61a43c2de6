using System.Globalization;
using System.Text.Json;

namespace Ringfall.Game;

/// <summary>Reads the remote configuration's one setting, the seconds between ad breaks.</summary>
public static class ConfigAnswer
{
    /// <summary>
    /// The "adbreak" value of a JSON object, as a number or as text holding one. Only a positive,
    /// finite number of seconds is usable: a missing or zero interval would make the ad break
    /// timer fire on every frame.
    /// </summary>
    public static bool TryReadAdBreak(string text, out float seconds, out string problem)
    {
        seconds = 0f;
        problem = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text ?? "");
        }
        catch (JsonException)
        {
            problem = "the answer is not JSON";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the answer is not a JSON object";
                return false;
            }
            if (!root.TryGetProperty("adbreak", out var value))
            {
                problem = "the answer has no \"adbreak\"";
                return false;
            }
            double number;
            if (value.ValueKind == JsonValueKind.Number) number = value.GetDouble();
            else if (value.ValueKind != JsonValueKind.String
                     || !double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number))
            {
                problem = "\"adbreak\" is not a number";
                return false;
            }
            if (!double.IsFinite(number) || number <= 0 || number > float.MaxValue)
            {
                problem = "\"adbreak\" is not a positive number of seconds";
                return false;
            }
            seconds = (float)number;
            return true;
        }
    }
}
