using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>Turns its object about the vertical axis and lets it breathe: the star aura of a completed pole.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 90f;
    public float Pulse = 0.08f;
    float elapsed;

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
        float s = 1f + Pulse * MathF.Sin(elapsed * 6f);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
