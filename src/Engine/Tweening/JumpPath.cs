using System.Numerics;

namespace Ringfall.Engine;

/// <summary>The path of a jump: a straight line from start to end with parabolic hops added to the height.</summary>
internal static class JumpPath
{
    public static Vector3 Sample(Vector3 start, Vector3 end, float power, int hops, float progress)
    {
        var p = start + (end - start) * progress;
        // The hops follow the eased progress too, so the tween's curve shapes the whole jump; an
        // overshooting curve carries the line past the end but never adds a hop.
        float phase = Math.Clamp(progress, 0f, 1f) * hops;
        float f = phase - MathF.Floor(phase);
        p.Y += power * 4f * f * (1f - f);
        return p;
    }
}
