using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// A burst of small pieces: each time the object is shown its children fly out from the centre,
/// fall and shrink. Used for confetti and for the sparkle of a landed ring.
/// </summary>
public sealed class Burst : Component
{
    public float Duration = 1.2f;
    public float Speed = 2.2f;
    public float Gravity = 4f;
    /// <summary>Remove the object when the burst is over (copies made for one sparkle).</summary>
    public bool DestroyWhenDone;

    readonly List<Vector3> velocities = new();
    readonly List<Vector3> scales = new();
    float elapsed;
    bool over;

    protected internal override void OnEnable()
    {
        elapsed = 0f;
        over = false;
        velocities.Clear();
        if (scales.Count != Transform.ChildCount)
        {
            scales.Clear();
            foreach (var piece in Transform.Children) scales.Add(piece.LocalScale);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var piece = Transform.GetChild(i);
            piece.LocalPosition = Vector3.Zero;
            piece.LocalScale = scales[i];
            float angle = Rng.Range(0f, MathF.Tau);
            float lift = Rng.Range(0.6f, 1.2f);
            velocities.Add(new Vector3(MathF.Cos(angle), lift, MathF.Sin(angle)) * Speed * Rng.Range(0.5f, 1f));
        }
    }

    protected internal override void Update()
    {
        // Once over, every piece has shrunk to nothing: a burst left shown (a completed pole's
        // confetti) costs nothing more until it is shown again.
        if (over) return;
        float dt = Time.DeltaTime;
        elapsed += dt;
        float fade = Math.Clamp(1f - elapsed / Duration, 0f, 1f);
        // Every piece spins by the same turn this frame.
        var spin = EulerMath.ToQuaternion(new Vector3(0, 0, 360f * dt));
        for (int i = 0; i < Transform.ChildCount && i < velocities.Count; i++)
        {
            var piece = Transform.GetChild(i);
            velocities[i] += new Vector3(0, -Gravity * dt, 0);
            piece.LocalPosition += velocities[i] * dt;
            piece.LocalScale = scales[i] * fade;
            piece.LocalRotation *= spin;
        }
        if (elapsed < Duration) return;
        over = true;
        if (DestroyWhenDone) GameObject.Destroy(GameObject);
    }
}
