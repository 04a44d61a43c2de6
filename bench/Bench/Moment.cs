namespace Ringfall.Bench;

/// <summary>The busiest moments of a level, each measured over the same stretch of frames.</summary>
public enum Moment
{
    /// <summary>The board at rest after the level has opened.</summary>
    Idle,
    /// <summary>A four-ring run flying to an empty pole, segment by segment.</summary>
    Flight,
    /// <summary>Two four-ring runs dropped one right after the other, flying side by side.</summary>
    TwoFlights,
    /// <summary>The end-of-level colour wave over every completed pole.</summary>
    Wave,
    /// <summary>A four-ring run rising into its coil above the pole.</summary>
    Lift,
}
