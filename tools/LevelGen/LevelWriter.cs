/*
 * Builds a level's JSON by hand, fragment by fragment in a fixed order with plain \n line ends, so
 * equal input gives equal text; the byte-for-byte check of the shipped set rests on that. The
 * poles and settings come from the level, the figures from the candidate when one is passed.
 * Figures.ReadAll looks the figures up by the same key names, so a key renamed here must be
 * renamed there too. Nothing is written to disk here: Program and ShippedRun first parse the
 * returned text back.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>
/// Writes a level in the shape of the hand-made files, one pole per line, rings bottom first, and
/// after the poles what the solver measured of it ("Measured", which the game does not read).
/// </summary>
public static class LevelWriter
{
    public static string ToJson(LevelDefinition level, Candidate? made = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.Append("{\n");
        s.Append("  \"Name\": ").Append(JsonSerializer.Serialize(level.Name)).Append(",\n");
        s.Append("  \"NumberOfColor\": ").Append(level.NumberOfColor.ToString(inv)).Append(",\n");
        s.Append("  \"NumberOfChildInPole\": ").Append(level.NumberOfChildInPole.ToString(inv)).Append(",\n");
        // The tip and the three flags get a line only when set.
        if (level.Tip.Length > 0) s.Append("  \"Tip\": ").Append(JsonSerializer.Serialize(level.Tip)).Append(",\n");
        if (level.Training) s.Append("  \"Training\": true,\n");
        if (level.ExtraPole) s.Append("  \"ExtraPole\": true,\n");
        if (level.hiidenRings) s.Append("  \"hiidenRings\": true,\n");
        s.Append("  \"Poles\": [\n");
        for (int p = 0; p < level.Poles.Count; p++)
        {
            var pole = level.Poles[p];
            s.Append("    { \"Slots\": ").Append(pole.Slots.ToString(inv)).Append(", \"Rings\": [");
            // An enum's names are identifiers, so they need no JSON escaping, unlike Name and Tip.
            s.Append(string.Join(", ", pole.Rings.Select(c => "\"" + c + "\"")));
            s.Append("] }").Append(p + 1 < level.Poles.Count ? ",\n" : "\n");
        }
        s.Append("  ]");
        if (made != null)
        {
            var m = made.Measured;
            // The comma comes first because the pole list closes without one.
            s.Append(",\n  \"Measured\": {\n");
            // Two decimals are kept, so 12.346 is recorded as 12.35.
            s.Append(inv, $"    \"Difficulty\": {made.Difficulty:0.00},\n");
            if (made.Breather) s.Append("    \"Breather\": true,\n");
            s.Append(inv, $"    \"Shortest\": {m.Shortest},\n");
            s.Append(inv, $"    \"Positions\": {m.States},\n");
            s.Append(inv, $"    \"Traps\": {m.Traps},\n");
            s.Append(inv, $"    \"RandomWins\": {m.RandomWins},\n");
            s.Append(inv, $"    \"RandomTries\": {m.RandomTries},\n");
            s.Append(inv, $"    \"RandomMoves\": {m.RandomMoves},\n");
            s.Append(inv, $"    \"HiddenRings\": {LevelDifficulty.HiddenRings(level)},\n");
            s.Append("    \"Shape\": \"").Append(made.Shape.ToString()).Append("\"\n");
            s.Append("  }");
        }
        s.Append("\n}\n");
        return s.ToString();
    }
}
