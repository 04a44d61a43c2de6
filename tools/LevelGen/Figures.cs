using System.Globalization;
using System.Text.Json.Nodes;
using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>What a level file records of its measure ("Measured"), read back for the picture.</summary>
public sealed record Figures(int Level, double Difficulty, bool Breather, LevelDifficulty.Parts Parts, Measured Measured, string Shape)
{
    /// <summary>The shipped files' figures in level order; a file without them is named in <paramref name="error"/>.</summary>
    public static List<Figures>? ReadAll(string folder, int count, out string error)
    {
        var all = new List<Figures>();
        for (int n = 1; n <= count; n++)
        {
            string path = Path.Combine(folder, $"level{n.ToString(CultureInfo.InvariantCulture)}.json");
            if (!LevelFile.TryLoad(path, out var level, out error)) return null;
            if (JsonNode.Parse(File.ReadAllText(path))?["Measured"] is not JsonObject m)
            {
                error = $"{path} records no \"Measured\" figures; run LevelGen --shipped";
                return null;
            }
            var measured = new Measured(
                (int)m["Shortest"]!, (int)m["Positions"]!, true, (int)m["Traps"]!,
                (int)m["RandomWins"]!, (int)m["RandomTries"]!, (int)m["RandomMoves"]!);
            all.Add(new Figures(n, (double)m["Difficulty"]!, m["Breather"] is JsonValue b && (bool)b,
                LevelDifficulty.Of(level, measured), measured, (string?)m["Shape"] ?? ""));
        }
        error = "";
        return all;
    }
}
