using System.Numerics;

namespace Ringfall.Engine;

/// <summary>One finger on the screen this frame, in screen pixels (origin top left, y down).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
