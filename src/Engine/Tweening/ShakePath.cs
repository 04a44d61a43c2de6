using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// The path of a shake: from rest through one offset per jolt and back to rest, in equal legs.
/// Each jolt points roughly opposite the previous one, turned by up to the randomness in degrees, so
/// randomness 0 rattles back and forth along one line and 180 goes anywhere.
/// </summary>
internal static class ShakePath
{
    public static void Build(TweenRecord r)
    {
        int n = Math.Max(1, r.Vibrato);
        if (r.Jolts.Length < n) r.Jolts = new Vector3[n];
        float spread = Math.Clamp(float.IsFinite(r.Randomness) ? r.Randomness : 0f, 0f, 180f) * (MathF.PI / 180f);
        var direction = RandomDirection();
        for (int k = 0; k < n; k++)
        {
            if (k > 0) direction = Turn(-direction, Rng.Range(-spread, spread));
            // Fading shrinks the jolts linearly: the first at full strength, the last at 1/n of it.
            float size = r.FadeOut ? (float)(n - k) / n : 1f;
            r.Jolts[k] = r.Strength * direction * size;
        }
    }

    public static Vector3 Sample(TweenRecord r, float progress)
    {
        int n = Math.Max(1, r.Vibrato);
        int legs = n + 1;
        float x = Math.Clamp(progress, 0f, 1f) * legs;
        int leg = Math.Min((int)x, legs - 1);
        float f = x - leg;
        var from = leg == 0 ? Vector3.Zero : r.Jolts[leg - 1];
        var to = leg == n ? Vector3.Zero : r.Jolts[leg];
        return from + (to - from) * f;
    }

    static Vector3 RandomDirection()
    {
        float z = Rng.Range(-1f, 1f);
        float phi = Rng.Range(0f, 2f * MathF.PI);
        float ring = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(ring * MathF.Cos(phi), ring * MathF.Sin(phi), z);
    }

    static Vector3 Turn(Vector3 direction, float angle)
    {
        var axis = Vector3.Cross(direction, RandomDirection());
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
    }
}
