namespace Ringfall.Game;

/// <summary>One authored level as read from its file: poles bottom first, and the level's rules.</summary>
public sealed class LevelDefinition
{
    public const int MinSegments = 10;

    public string Name { get; init; } = "";
    /// <summary>Rings a completed pole holds; only poles with this many slots can complete.</summary>
    public int NumberOfChildInPole { get; init; } = 4;
    /// <summary>Poles that must complete to win.</summary>
    public int NumberOfColor { get; init; }
    public bool hiidenRings { get; init; }
    public bool Training { get; init; }
    /// <summary>The level offers the extra pole for coins.</summary>
    public bool ExtraPole { get; init; }
    /// <summary>A line shown under the level's title, for a level that brings in something new; empty for most.</summary>
    public string Tip { get; init; } = "";
    /// <summary>Segments of every ring's coil.</summary>
    public int Segments { get; init; } = 12;
    public List<PoleDefinition> Poles { get; init; } = new();
}

public sealed class PoleDefinition
{
    public int Slots { get; init; } = 4;
    /// <summary>Ring colours, bottom first.</summary>
    public List<ColourEnum> Rings { get; init; } = new();
}
