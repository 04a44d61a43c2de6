namespace Ringfall.Engine;

/// <summary>How a rotation tween gets from its start to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (never more than half a turn).</summary>
    Fast,
    /// <summary>Through the literal difference of the Euler angles, so 0 to 360 makes a full turn.</summary>
    FastBeyond360,
}
