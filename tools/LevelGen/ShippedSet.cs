namespace Ringfall.LevelGen;

/// <summary>The game's own levels: how many, from which seed, and where they live in the repository.</summary>
public static class ShippedSet
{
    public const ulong Seed = 0x52696E6766616C6C;
    public const int Count = 300;
    /// <summary>
    /// The opening stays as made: the guided level 1, then two small boards of two colours (level 3
    /// offers the extra pole first). The window tour plays them move by move.
    /// </summary>
    public const int FirstGenerated = 4;
    public static readonly string RelativeFolder = Path.Combine("src", "Game", "content", "levels");

    /// <summary>The levels folder of the repository the tool runs in, found from the working folder up; null outside one.</summary>
    public static string? FindFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Ringfall.slnx"))) continue;
            var folder = Path.Combine(dir.FullName, RelativeFolder);
            return Directory.Exists(folder) ? folder : null;
        }
        return null;
    }
}
