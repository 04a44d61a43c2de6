using Ringfall.Engine;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringfall.Game;

/// <summary>
/// Reads level files. A file that is not a valid level is refused with a message naming the file
/// and the problem; nothing here throws.
/// </summary>
public static class LevelFile
{
    public const int MaxPoles = 12;
    public const int MaxSlots = 12;
    public const long MaxFileBytes = 256 * 1024;
    /// <summary>A tip is one line under the level's title.</summary>
    public const int MaxTipLength = 60;

    public static bool TryLoad(string path, out LevelDefinition level, out string error)
    {
        level = new LevelDefinition();
        // Only a regular file is read: a pipe in a level's place is refused, never waited on.
        switch (SafeFile.TryRead(path, MaxFileBytes, followLinks: true, out var bytes, out var problem))
        {
            case SafeReadOutcome.Missing:
                error = $"Level file '{path}' does not exist.";
                return false;
            case SafeReadOutcome.Refused:
                error = $"Level file '{path}' is not read: {problem}.";
                return false;
            case SafeReadOutcome.Failed:
                error = $"Level file '{path}' cannot be read: {problem}";
                return false;
        }
        var text = new System.Text.UTF8Encoding(false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return TryParse(text, path, out level, out error);
    }

    public static bool TryParse(string json, string source, out LevelDefinition level, out string error)
    {
        level = new LevelDefinition();
        JsonObject root;
        try
        {
            if (JsonNode.Parse(json) is not JsonObject obj) { error = $"Level file '{source}': expected a JSON object."; return false; }
            root = obj;
        }
        catch (JsonException e)
        {
            error = $"Level file '{source}' is not valid JSON: {e.Message}";
            return false;
        }

        string? problem = null;
        var poles = new List<PoleDefinition>();
        int completion = ReadInt(root, "NumberOfChildInPole", 4, ref problem);
        int colours = ReadInt(root, "NumberOfColor", 0, ref problem);
        int segments = ReadInt(root, "Segments", 12, ref problem);
        bool hidden = ReadBool(root, "hiidenRings", ref problem);
        bool training = ReadBool(root, "Training", ref problem);
        bool extra = ReadBool(root, "ExtraPole", ref problem);
        string name = root["Name"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : Path.GetFileNameWithoutExtension(source);
        string tip = "";
        if (root["Tip"] is { } tipNode)
        {
            if (tipNode is not JsonValue tv || !tv.TryGetValue<string>(out var t)) problem ??= "\"Tip\" must be a text";
            else if (t.Length > MaxTipLength) problem ??= $"\"Tip\" has at most {MaxTipLength} characters, found {t.Length}";
            else tip = t;
        }

        if (problem == null)
        {
            if (root["Poles"] is not JsonArray poleArray || poleArray.Count == 0) problem = "\"Poles\" must be a non-empty array";
            else if (poleArray.Count > MaxPoles) problem = $"at most {MaxPoles} poles are allowed, found {poleArray.Count}";
            else
            {
                for (int p = 0; p < poleArray.Count && problem == null; p++)
                    problem = ReadPole(poleArray[p], p + 1, poles);
            }
        }
        if (problem == null) problem = Check(poles, completion, colours, segments);
        if (problem != null)
        {
            error = $"Level file '{source}': {problem}.";
            return false;
        }
        level = new LevelDefinition
        {
            Name = name,
            Tip = tip,
            NumberOfChildInPole = completion,
            NumberOfColor = colours,
            Segments = segments,
            hiidenRings = hidden,
            Training = training,
            ExtraPole = extra,
            Poles = poles,
        };
        error = "";
        return true;
    }

    static string? ReadPole(JsonNode? node, int number, List<PoleDefinition> into)
    {
        if (node is not JsonObject pole) return $"pole {number} must be an object";
        string? problem = null;
        int slots = ReadInt(pole, "Slots", 4, ref problem);
        if (problem != null) return $"pole {number}: {problem}";
        var rings = new List<ColourEnum>();
        if (pole["Rings"] is JsonArray ringArray)
        {
            foreach (var item in ringArray)
            {
                if (item is not JsonValue v || !v.TryGetValue<string>(out var colourName))
                    return $"pole {number}: ring colours must be names";
                if (!Enum.TryParse<ColourEnum>(colourName, ignoreCase: false, out var colour) || !Enum.IsDefined(colour) || int.TryParse(colourName, out _))
                    return $"pole {number}: unknown colour \"{colourName}\"";
                rings.Add(colour);
            }
        }
        else if (pole["Rings"] != null) return $"pole {number}: \"Rings\" must be an array";
        if (slots < 1 || slots > MaxSlots) return $"pole {number} has {slots} slots; 1 to {MaxSlots} are allowed";
        if (rings.Count > slots) return $"pole {number} holds {rings.Count} rings but has only {slots} slots";
        into.Add(new PoleDefinition { Slots = slots, Rings = rings });
        return null;
    }

    static string? Check(List<PoleDefinition> poles, int completion, int colours, int segments)
    {
        if (segments < LevelDefinition.MinSegments) return $"rings need at least {LevelDefinition.MinSegments} segments, found {segments}";
        if (segments > 64) return $"rings have at most 64 segments, found {segments}";
        if (completion < 1 || completion > MaxSlots) return $"\"NumberOfChildInPole\" must be 1 to {MaxSlots}, found {completion}";
        if (colours < 1) return "\"NumberOfColor\" must be at least 1";
        int completable = poles.Count(p => p.Slots == completion);
        if (colours > completable) return $"\"NumberOfColor\" is {colours} but only {completable} poles have {completion} slots";
        var counts = poles.SelectMany(p => p.Rings).GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        int full = counts.Count(kv => kv.Value >= completion);
        if (full < colours) return $"only {full} colours have {completion} rings, but {colours} must be sorted";
        return null;
    }

    static int ReadInt(JsonObject obj, string key, int fallback, ref string? problem)
    {
        var node = obj[key];
        if (node == null) return fallback;
        if (node is JsonValue v && v.TryGetValue<int>(out int value)) return value;
        if (node is JsonValue d && d.TryGetValue<double>(out double dv) && dv == Math.Floor(dv) && dv is >= int.MinValue and <= int.MaxValue) return (int)dv;
        problem ??= $"\"{key}\" must be a whole number";
        return fallback;
    }

    static bool ReadBool(JsonObject obj, string key, ref string? problem)
    {
        var node = obj[key];
        if (node == null) return false;
        if (node is JsonValue v && v.TryGetValue<bool>(out bool value)) return value;
        problem ??= $"\"{key}\" must be true or false";
        return false;
    }
}
