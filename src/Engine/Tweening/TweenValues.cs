/*
 * Carries values between a tween's record and the thing it drives, choosing the property or
 * accessor by the record's kind. TweenEngine has Capture store the start once, then calls Apply on
 * running frames and ApplyEnd on completion; both rely on what Capture left in the record.
 * Rotation and LocalRotation use the quaternion fields, while the other kinds share the four lanes
 * of From and To. Exceptions from getters and setters are not caught here: the engine logs them
 * and drops the tween.
 */
using System.Numerics;

namespace Ringfall.Engine;

/// <summary>Reads a tween's start value and writes its eased and end values, by kind.</summary>
internal static class TweenValues
{
    /// <summary>Runs when the tween starts, after its delay: the start is what the target holds then.</summary>
    public static void Capture(TweenRecord r)
    {
        var t = r.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position: r.From = Lanes(t!.Position); break;
            case TweenKind.LocalPosition: r.From = Lanes(t!.LocalPosition); break;
            case TweenKind.Jump: r.From = Lanes(t!.Position); break;
            case TweenKind.LocalScale: r.From = Lanes(t!.LocalScale); break;
            // From must be stored here, as Apply adds the shake to it and ApplyEnd restores it.
            case TweenKind.ScaleShake: r.From = Lanes(t!.LocalScale); ShakePath.Build(r); break;
            case TweenKind.Rotation: r.FromRotation = t!.Rotation; break;
            case TweenKind.LocalRotation: r.FromRotation = t!.LocalRotation; break;
            case TweenKind.RotationEuler: r.From = Lanes(t!.EulerAngles); break;
            case TweenKind.LocalRotationEuler: r.From = Lanes(t!.LocalEulerAngles); break;
            case TweenKind.MaterialColor: r.From = r.Material!.Color.ToVector4(); break;
            // The cast needs the exact delegate type; the To overloads keep it paired with the
            // kind, and a mismatch would throw.
            case TweenKind.Float: r.From = new Vector4(((Func<float>)r.Getter!)(), 0, 0, 0); break;
            case TweenKind.Vector2: r.From = new Vector4(((Func<Vector2>)r.Getter!)(), 0, 0); break;
            case TweenKind.Vector3: r.From = Lanes(((Func<Vector3>)r.Getter!)()); break;
            case TweenKind.Color: r.From = ((Func<Color>)r.Getter!)().ToVector4(); break;
            case TweenKind.TargetVector2: r.From = new Vector4(((Func<object, Vector2>)r.Getter!)(r.Target!), 0, 0); break;
        }
    }

    /// <summary>
    /// e is eased progress and is not clamped here: from 10 to 20, an e of 1.1 writes 21.
    /// </summary>
    public static void Apply(TweenRecord r, float e)
    {
        // Computed for all kinds but meaningless for the quaternion ones, whose lanes may hold
        // leftovers from the pooled record's earlier use.
        var v = r.From + (r.To - r.From) * e;
        var t = r.Transform;
        switch (r.Kind)
        {
            // Reading the current position each frame leaves the undriven coordinates to other
            // code: axis 0 with v.X = 5 turns (1, 2, 3) into (5, 2, 3).
            case TweenKind.Position: t!.Position = Merge(t.Position, v, r.Axis); break;
            case TweenKind.LocalPosition: t!.LocalPosition = Merge(t.LocalPosition, v, r.Axis); break;
            case TweenKind.Jump: t!.Position = JumpPath.Sample(Xyz(r.From), Xyz(r.To), r.JumpPower, r.Jumps, e); break;
            case TweenKind.LocalScale: t!.LocalScale = Xyz(v); break;
            // Offsets the captured scale, not the current one, so shakes do not add up from frame
            // to frame.
            case TweenKind.ScaleShake: t!.LocalScale = Xyz(r.From) + ShakePath.Sample(r, e); break;
            case TweenKind.Rotation: t!.Rotation = Quaternion.Slerp(r.FromRotation, r.ToRotation, e); break;
            case TweenKind.LocalRotation: t!.LocalRotation = Quaternion.Slerp(r.FromRotation, r.ToRotation, e); break;
            // Angles blend as plain numbers with no wrapping: 350 to 10 passes 180 at e = 0.5,
            // where Slerp would take the short way.
            case TweenKind.RotationEuler: t!.EulerAngles = Xyz(v); break;
            case TweenKind.LocalRotationEuler: t!.LocalEulerAngles = Xyz(v); break;
            default: Write(r, v); break;
        }
    }

    /// <summary>Sets the exact end value, whatever the curve gave on the last frame.</summary>
    public static void ApplyEnd(TweenRecord r)
    {
        var t = r.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position: t!.Position = Merge(t.Position, r.To, r.Axis); break;
            case TweenKind.LocalPosition: t!.LocalPosition = Merge(t.LocalPosition, r.To, r.Axis); break;
            case TweenKind.Jump: t!.Position = Xyz(r.To); break;
            case TweenKind.LocalScale: t!.LocalScale = Xyz(r.To); break;
            // A shake ends on the scale it started from; To is not used.
            case TweenKind.ScaleShake: t!.LocalScale = Xyz(r.From); break;
            case TweenKind.Rotation: t!.Rotation = r.ToRotation; break;
            case TweenKind.LocalRotation: t!.LocalRotation = r.ToRotation; break;
            case TweenKind.RotationEuler: t!.EulerAngles = Xyz(r.To); break;
            case TweenKind.LocalRotationEuler: t!.LocalEulerAngles = Xyz(r.To); break;
            default: Write(r, r.To); break;
        }
    }

    /// <summary>
    /// Reached through the default branches of Apply and ApplyEnd. A kind without a case in either
    /// place is silently not written.
    /// </summary>
    static void Write(TweenRecord r, Vector4 v)
    {
        switch (r.Kind)
        {
            case TweenKind.MaterialColor: r.Material!.Color = ToColor(v); break;
            case TweenKind.Float: ((Action<float>)r.Setter!)(v.X); break;
            case TweenKind.Vector2: ((Action<Vector2>)r.Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: ((Action<Vector3>)r.Setter!)(Xyz(v)); break;
            case TweenKind.Color: ((Action<Color>)r.Setter!)(ToColor(v)); break;
            case TweenKind.TargetVector2: ((Action<object, Vector2>)r.Setter!)(r.Target!, new Vector2(v.X, v.Y)); break;
        }
    }

    /// <summary>
    /// The fourth lane is padding that Xyz drops again.
    /// </summary>
    public static Vector4 Lanes(Vector3 v) => new(v, 0f);
    public static Vector4 Lanes(Color c) => c.ToVector4();
    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>The whole vector, or the current one with just the driven coordinate replaced.</summary>
    static Vector3 Merge(Vector3 current, Vector4 v, int axis) => axis switch
    {
        0 => new Vector3(v.X, current.Y, current.Z),
        1 => new Vector3(current.X, v.Y, current.Z),
        2 => new Vector3(current.X, current.Y, v.Z),
        _ => Xyz(v),
    };
}
