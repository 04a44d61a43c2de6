using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>A dealt level that passed, with what the solvers made of it.</summary>
/// <param name="Shortest">The shortest solution's length, or null when the capped search gave up.</param>
/// <param name="AtLeast">When the search gave up: the move count no solution can beat.</param>
public sealed record Candidate(
    LevelDefinition Level, int? Shortest, int AtLeast, int Fast, int LowerBound, int Tries,
    double ShortestMs, double FastMs);
