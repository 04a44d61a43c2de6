namespace Ringfall.LevelGen;

/// <summary>What a level at one point of the difficulty curve is dealt with and must live up to.</summary>
/// <param name="MinMoves">The shortest solution may not be shorter than this...</param>
/// <param name="MaxMoves">...nor longer than this, so that neighbouring levels feel alike.</param>
public sealed record Tier(int Colours, int EmptyPoles, int MinMoves, int MaxMoves, bool Hidden, bool ExtraPole);
