/*
 * Turns a level file into a checked LevelDefinition, from disk through TryLoad or from text
 * through TryParse, which TryLoad ends in. Parsing goes in stages: JSON syntax, then the fit to
 * LevelFileShape, then ReadPole for each pole, then Check for rules that span the whole level. The
 * later stages hand back a problem as text, null meaning none, and the first one found ends the
 * work. ShapeProblem runs only after a failed fit, to put the reader's error into words a level
 * author can use. On failure the caller gets false, the message and an empty level rather than
 * null.
 */
using Ringfall.Engine;
using System.Text.Json;

namespace Ringfall.Game;

/// <summary>
/// Reads level files. A file that is not a valid level is refused with a message naming the file
/// and the problem; nothing here throws.
/// </summary>
public static class LevelFile
{
    public const int MaxPoles = 12;
    /// <summary>
    /// Limits a pole's slots and also NumberOfChildInPole, since only a pole with exactly that many
    /// slots can complete.
    /// </summary>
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
        // GetString keeps a byte order mark as the first character, and the JSON parser would
        // refuse the text because of it.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return TryParse(text, path, out level, out error);
    }

    public static bool TryParse(string json, string source, out LevelDefinition level, out string error)
    {
        level = new LevelDefinition();
        LevelFileShape? file;
        try
        {
            // A member written twice would leave the reader to guess which one the author meant.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowDuplicateProperties = false });
            // Besides refusing arrays and plain values, this rules out a bare null, which would
            // deserialise to null and break the use of file below.
            if (document.RootElement.ValueKind != JsonValueKind.Object) { error = $"Level file '{source}': expected a JSON object."; return false; }
            // The inner try tells a wrong shape from broken JSON, and it sits inside the
            // document's scope because ShapeProblem still reads the root element.
            try
            {
                file = document.RootElement.Deserialize(LevelFileJson.Default.LevelFileShape);
            }
            catch (JsonException e)
            {
                error = $"Level file '{source}': {ShapeProblem(document.RootElement, e.Path)}.";
                return false;
            }
        }
        catch (JsonException e)
        {
            error = $"Level file '{source}' is not valid JSON: {e.Message}";
            return false;
        }

        string? problem = null;
        var poles = new List<PoleDefinition>();
        // Absent members take defaults: 4 rings to complete a pole, 12 segments. A missing
        // NumberOfColor becomes 0, which Check refuses, so that member is in effect required.
        int completion = file!.NumberOfChildInPole ?? 4;
        int colours = file.NumberOfColor ?? 0;
        int segments = file.Segments ?? 12;
        string name = file.Name ?? Path.GetFileNameWithoutExtension(source);
        string tip = file.Tip ?? "";
        if (tip.Length > MaxTipLength) problem = $"\"Tip\" has at most {MaxTipLength} characters, found {tip.Length}";

        if (problem == null)
        {
            if (file.Poles is not { Count: > 0 } poleList) problem = "\"Poles\" must be a non-empty array";
            else if (poleList.Count > MaxPoles) problem = $"at most {MaxPoles} poles are allowed, found {poleList.Count}";
            else
            {
                for (int p = 0; p < poleList.Count && problem == null; p++)
                    problem = ReadPole(poleList[p], p + 1, poles);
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
            hiidenRings = file.hiidenRings ?? false,
            Training = file.Training ?? false,
            ExtraPole = file.ExtraPole ?? false,
            Poles = poles,
        };
        error = "";
        return true;
    }

    /// <summary>
    /// What is wrong with a file whose members do not have the level's shape: the first member a
    /// level does not have, else the member at <paramref name="path"/> whose value is of the wrong kind.
    /// </summary>
    static string ShapeProblem(JsonElement root, string? path)
    {
        // Unknown names come first, so they are reported even when it was a wrong value elsewhere
        // that stopped the reader.
        foreach (var member in root.EnumerateObject())
            if (!LevelFileShape.Members.Contains(member.Name)) return $"unknown member \"{member.Name}\" (a level has {string.Join(", ", LevelFileShape.Members)})";
        if (root.TryGetProperty(nameof(LevelFileShape.Poles), out var poles) && poles.ValueKind == JsonValueKind.Array)
        {
            int number = 0;
            foreach (var pole in poles.EnumerateArray())
            {
                number++;
                if (pole.ValueKind != JsonValueKind.Object) continue;
                foreach (var member in pole.EnumerateObject())
                    if (!PoleShape.Members.Contains(member.Name)) return $"pole {number}: unknown member \"{member.Name}\" (a pole has {string.Join(", ", PoleShape.Members)})";
            }
        }
        // Splits a path inside a pole: "$.Poles[2].Rings[0]" gives 2, Rings and [0], reported as
        // pole 3 with a ring colour that is not a name. "$.Poles[1]" has only the index, so pole 2
        // itself is not an object.
        var match = System.Text.RegularExpressions.Regex.Match(path ?? "", @"^\$\.Poles\[(\d+)\](?:\.(\w+)(\[\d+\])?)?");
        if (match.Success)
        {
            int number = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 1;
            if (!match.Groups[2].Success) return $"pole {number} must be an object";
            if (match.Groups[2].Value == nameof(PoleShape.Rings)) return match.Groups[3].Success ? $"pole {number}: ring colours must be names" : $"pole {number}: \"Rings\" must be an array";
            return $"pole {number}: \"{match.Groups[2].Value}\" must be a whole number";
        }
        // Top-level paths such as "$.Tip" lose their prefix; a key outside the text, flag and pole
        // cases falls through to the whole-number message.
        string key = (path ?? "").StartsWith("$.", StringComparison.Ordinal) ? path![2..] : path ?? "";
        return key switch
        {
            nameof(LevelFileShape.Name) or nameof(LevelFileShape.Tip) => $"\"{key}\" must be a text",
            nameof(LevelFileShape.hiidenRings) or nameof(LevelFileShape.Training) or nameof(LevelFileShape.ExtraPole) => $"\"{key}\" must be true or false",
            nameof(LevelFileShape.Poles) => "\"Poles\" must be a non-empty array",
            _ => $"\"{key}\" must be a whole number",
        };
    }

    /// <summary>
    /// Adds the pole to the list only when every check passes, and returns null then. Without Slots
    /// a pole has 4, and without Rings it is empty.
    /// </summary>
    static string? ReadPole(PoleShape? pole, int number, List<PoleDefinition> into)
    {
        if (pole == null) return $"pole {number} must be an object";
        int slots = pole.Slots ?? 4;
        var rings = new List<ColourEnum>();
        foreach (var colourName in pole.Rings ?? [])
        {
            if (colourName == null) return $"pole {number}: ring colours must be names";
            // Enum.TryParse also accepts digits and comma-separated names. IsDefined refuses a
            // value with no named colour, and int.TryParse refuses "1" even where 1 is a defined
            // value.
            if (!Enum.TryParse<ColourEnum>(colourName, ignoreCase: false, out var colour) || !Enum.IsDefined(colour) || int.TryParse(colourName, out _))
                return $"pole {number}: unknown colour \"{colourName}\"";
            rings.Add(colour);
        }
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
        // With NumberOfChildInPole 4 and poles of 4, 4 and 5 slots, two can complete, so
        // NumberOfColor 3 is refused.
        int completable = poles.Count(p => p.Slots == completion);
        if (colours > completable) return $"\"NumberOfColor\" is {colours} but only {completable} poles have {completion} slots";
        var counts = poles.SelectMany(p => p.Rings).GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        // Rings are counted over all poles together. If three colours have 4, 4 and 2 rings and 4
        // complete a pole, full is 2; a colour with 5 would count as well, since surplus rings are
        // allowed.
        int full = counts.Count(kv => kv.Value >= completion);
        if (full < colours) return $"only {full} colours have {completion} rings, but {colours} must be sorted";
        return null;
    }
}
