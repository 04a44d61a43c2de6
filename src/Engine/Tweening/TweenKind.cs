namespace Ringfall.Engine;

/// <summary>Which value a tween drives; decides how its start is read and its value written.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    Jump,
    LocalScale,
    ScaleShake,
    Rotation,
    LocalRotation,
    RotationEuler,
    LocalRotationEuler,
    MaterialColor,
    Float,
    Vector2,
    Vector3,
    Color,
    /// <summary>A 2D value read and written through static accessors on the target, so no closure is needed.</summary>
    TargetVector2,
}
