using System.Globalization;

namespace Ringfall.LevelGen;

/// <summary>The command line, read without throwing: a bad argument leaves <see cref="Error"/> set.</summary>
public sealed class Options
{
    public static readonly string Usage =
        "usage: LevelGen --seed S --difficulty D --out DIR [--count N] [--first K]\n" +
        "       LevelGen --shipped [--check] [--report FILE.png]\n" +
        "       LevelGen --report FILE.png\n" +
        "  Deals N levels (default 1) as hard as level D of the game from seed S and writes them to DIR\n" +
        "  as levelK.json, level(K+1).json, ... named \"Level K\" on (K defaults to 1).\n" +
        "  --shipped remakes the game's levels " + ShippedSet.FirstGenerated + " to " + ShippedSet.Count + " in src/Game/content/levels from the fixed seed,\n" +
        "  and records the figures of the opening levels before them (kept as they are); --check compares instead of writing.\n" +
        "  --report draws the shipped levels' recorded difficulty and its parts against the level number.";

    public ulong Seed;
    public int Difficulty;
    public int Count = 1;
    public int First = 1;
    public string? Out;
    public string? ReportPath;
    public bool Shipped;
    public bool Check;
    public bool Help;
    public string? Error;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        bool seed = false, difficulty = false, batch = false;
        for (int i = 0; i < args.Length && o.Error == null; i++)
        {
            string arg = args[i];
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (arg)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--shipped": o.Shipped = true; break;
                case "--check": o.Check = true; break;
                case "--seed": seed = ReadULong(o, arg, value, out o.Seed); i++; break;
                case "--difficulty": difficulty = ReadInt(o, arg, value, 1, ShippedSet.Count, out o.Difficulty); i++; break;
                case "--count": batch = true; ReadInt(o, arg, value, 1, 10_000, out o.Count); i++; break;
                case "--first": batch = true; ReadInt(o, arg, value, 1, 99_999, out o.First); i++; break;
                case "--out" or "--report":
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal)) o.Error = $"{arg} needs a path";
                    else if (arg == "--out") o.Out = value;
                    else o.ReportPath = value;
                    i++;
                    break;
                default: o.Error = $"unknown argument \"{arg}\""; break;
            }
        }
        if (o.Help || o.Error != null) return o;
        bool reportOnly = o.ReportPath != null && !o.Shipped && !seed && !difficulty && !batch && o.Out == null;
        if (o.Shipped)
        {
            if (seed || difficulty || batch || o.Out != null) o.Error = "--shipped uses its own seed, curve, levels and folder";
        }
        else if (!reportOnly)
        {
            if (o.Check) o.Error = "--check goes with --shipped";
            else if (!seed) o.Error = "--seed is required";
            else if (!difficulty) o.Error = "--difficulty is required";
            else if (o.Out == null) o.Error = "--out is required";
            else if (o.ReportPath != null) o.Error = "--report draws the shipped levels; use it alone or with --shipped";
        }
        return o;
    }

    static bool ReadULong(Options o, string name, string? text, out ulong value)
    {
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value)) return true;
        o.Error = $"{name} needs a whole number, found \"{text}\"";
        return false;
    }

    static bool ReadInt(Options o, string name, string? text, int min, int max, out int value)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return true;
        o.Error = $"{name} needs a whole number from {min} to {max}, found \"{text}\"";
        value = min;
        return false;
    }
}
