using System.Globalization;
using System.Text.RegularExpressions;

namespace Ringfall.Game;

/// <summary>The level files shipped with the game, "levelN.json" for level N.</summary>
public static partial class ShippedLevels
{
    /// <summary>The folder of level files; settable for tests and tools.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static string PathOf(int level) => Path.Combine(Folder, $"level{level.ToString(CultureInfo.InvariantCulture)}.json");

    /// <summary>Level numbers of the shipped files, ascending, without gaps from 1.</summary>
    public static int Count()
    {
        if (!Directory.Exists(Folder)) return 0;
        var numbers = new HashSet<int>();
        foreach (var file in Directory.EnumerateFiles(Folder, "level*.json"))
        {
            var m = FileName().Match(Path.GetFileName(file));
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
        }
        int count = 0;
        while (numbers.Contains(count + 1)) count++;
        if (numbers.Count > count)
            Ringfall.Engine.Log.Warning($"Level file '{PathOf(count + 1)}' is missing: the {numbers.Count - count} level files numbered above it are not used.");
        return count;
    }

    [GeneratedRegex(@"^level(\d{1,5})\.json$")]
    private static partial Regex FileName();
}
