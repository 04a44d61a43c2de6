using Ringfall.Game;

namespace Ringfall.LevelGen;

/// <summary>A dealt level that took its place on the curve, with what the solver measured of it.</summary>
/// <param name="Deals">Boards dealt before this one was kept.</param>
public sealed record Candidate(LevelDefinition Level, Shape Shape, Measured Measured, LevelDifficulty.Parts Parts, bool Breather, int Deals)
{
    public double Difficulty => Parts.Total;
}
