using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>Writes a level in the shape of the hand-made files: one pole per line, rings bottom first.</summary>
public static class LevelWriter
{
    public static string ToJson(LevelDefinition level)
    {
        var s = new StringBuilder();
        s.Append("{\n");
        s.Append("  \"Name\": ").Append(JsonSerializer.Serialize(level.Name)).Append(",\n");
        s.Append("  \"NumberOfColor\": ").Append(level.NumberOfColor.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        s.Append("  \"NumberOfChildInPole\": ").Append(level.NumberOfChildInPole.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        if (level.Training) s.Append("  \"Training\": true,\n");
        if (level.ExtraPole) s.Append("  \"ExtraPole\": true,\n");
        if (level.hiidenRings) s.Append("  \"hiidenRings\": true,\n");
        s.Append("  \"Poles\": [\n");
        for (int p = 0; p < level.Poles.Count; p++)
        {
            var pole = level.Poles[p];
            s.Append("    { \"Slots\": ").Append(pole.Slots.ToString(CultureInfo.InvariantCulture)).Append(", \"Rings\": [");
            s.Append(string.Join(", ", pole.Rings.Select(c => "\"" + c + "\"")));
            s.Append("] }").Append(p + 1 < level.Poles.Count ? ",\n" : "\n");
        }
        s.Append("  ]\n}\n");
        return s.ToString();
    }
}
