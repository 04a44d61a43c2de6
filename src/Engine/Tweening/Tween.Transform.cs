using System.Numerics;

namespace Ringfall.Engine;

/// <summary>Tweens of a transform's position, scale and rotation; all of them die with its scene object.</summary>
public static partial class Tween
{
    /// <summary>Moves the world position to a point.</summary>
    public static TweenHandle Move(Transform transform, Vector3 end, float duration) =>
        Position(TweenKind.Position, -1, transform, end, duration, nameof(Move));

    public static TweenHandle MoveX(Transform transform, float x, float duration) =>
        Position(TweenKind.Position, 0, transform, new Vector3(x), duration, nameof(MoveX));

    /// <summary>Moves only the world height; the other coordinates stay free for anything else to move.</summary>
    public static TweenHandle MoveY(Transform transform, float y, float duration) =>
        Position(TweenKind.Position, 1, transform, new Vector3(y), duration, nameof(MoveY));

    public static TweenHandle MoveZ(Transform transform, float z, float duration) =>
        Position(TweenKind.Position, 2, transform, new Vector3(z), duration, nameof(MoveZ));

    public static TweenHandle LocalMove(Transform transform, Vector3 end, float duration) =>
        Position(TweenKind.LocalPosition, -1, transform, end, duration, nameof(LocalMove));

    public static TweenHandle LocalMoveX(Transform transform, float x, float duration) =>
        Position(TweenKind.LocalPosition, 0, transform, new Vector3(x), duration, nameof(LocalMoveX));

    public static TweenHandle LocalMoveY(Transform transform, float y, float duration) =>
        Position(TweenKind.LocalPosition, 1, transform, new Vector3(y), duration, nameof(LocalMoveY));

    public static TweenHandle LocalMoveZ(Transform transform, float z, float duration) =>
        Position(TweenKind.LocalPosition, 2, transform, new Vector3(z), duration, nameof(LocalMoveZ));

    /// <summary>
    /// Moves the world position to a point in hops: the line from start to end is followed at the
    /// tween's eased pace and each hop adds a parabola of the jump power to the height. Fewer than one
    /// hop counts as one.
    /// </summary>
    public static TweenHandle Jump(Transform transform, Vector3 end, float jumpPower, int hops, float duration)
    {
        var r = Begin(TweenKind.Jump, transform, duration, nameof(Jump));
        if (r == null) return default;
        r.Transform = transform;
        r.To = TweenValues.Lanes(end);
        r.JumpPower = float.IsFinite(jumpPower) ? jumpPower : 0f;
        r.Jumps = Math.Max(1, hops);
        return new TweenHandle(r);
    }

    /// <summary>Scales the local scale to a vector.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 end, float duration)
    {
        var r = Begin(TweenKind.LocalScale, transform, duration, nameof(Scale));
        if (r == null) return default;
        r.Transform = transform;
        r.To = TweenValues.Lanes(end);
        return new TweenHandle(r);
    }

    public static TweenHandle Scale(Transform transform, float end, float duration) => Scale(transform, new Vector3(end), duration);

    /// <summary>Turns the world rotation to Euler angles (degrees).</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(mode == RotateMode.Fast ? TweenKind.Rotation : TweenKind.RotationEuler, transform, euler, duration, nameof(Rotate));

    public static TweenHandle LocalRotate(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(mode == RotateMode.Fast ? TweenKind.LocalRotation : TweenKind.LocalRotationEuler, transform, euler, duration, nameof(LocalRotate));

    /// <summary>
    /// Jolts the local scale <paramref name="vibrato"/> times over the duration, each jolt up to the
    /// strength on every axis, in directions spread by up to <paramref name="randomness"/> degrees; with
    /// fadeOut the jolts shrink towards the end. Ends on the scale it started from. A shake has no
    /// easing of its own (linear) unless one is set.
    /// </summary>
    public static TweenHandle ScaleShake(Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        ScaleShake(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static TweenHandle ScaleShake(Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var r = Begin(TweenKind.ScaleShake, transform, duration, nameof(ScaleShake));
        if (r == null) return default;
        r.Transform = transform;
        r.Strength = strength;
        r.Vibrato = vibrato;
        r.Randomness = randomness;
        r.FadeOut = fadeOut;
        r.Ease = Ease.Linear;
        return new TweenHandle(r);
    }

    static TweenHandle Position(TweenKind kind, int axis, Transform transform, Vector3 end, float duration, string operation)
    {
        var r = Begin(kind, transform, duration, operation);
        if (r == null) return default;
        r.Transform = transform;
        r.Axis = axis;
        r.To = TweenValues.Lanes(end);
        return new TweenHandle(r);
    }

    static TweenHandle Rotation(TweenKind kind, Transform transform, Vector3 euler, float duration, string operation)
    {
        var r = Begin(kind, transform, duration, operation);
        if (r == null) return default;
        r.Transform = transform;
        r.To = TweenValues.Lanes(euler);
        r.ToRotation = EulerMath.ToQuaternion(euler);
        return new TweenHandle(r);
    }
}
