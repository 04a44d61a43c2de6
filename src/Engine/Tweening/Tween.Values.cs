using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Tweens of a material's colour and of any value reached through a getter and a setter (widgets
/// wrap these). The target is what <see cref="Kill"/> finds them by; a component, transform or scene
/// object as target also ties the tween to that object's life.
/// </summary>
public static partial class Tween
{
    /// <summary>Fades a material's colour. The material is the target; <see cref="TweenHandle.SetLink"/> ties it to an object.</summary>
    public static TweenHandle Color(Material material, Color end, float duration)
    {
        var r = Begin(TweenKind.MaterialColor, material, duration, nameof(Color));
        if (r == null) return default;
        r.Material = material;
        r.To = TweenValues.Lanes(end);
        return new TweenHandle(r);
    }

    public static TweenHandle To(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        Handle(Value(TweenKind.Float, get, set, new Vector4(end, 0, 0, 0), duration, target));

    public static TweenHandle To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, object? target = null) =>
        Handle(Value(TweenKind.Vector2, get, set, new Vector4(end, 0, 0), duration, target));

    public static TweenHandle To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null) =>
        Handle(Value(TweenKind.Vector3, get, set, TweenValues.Lanes(end), duration, target));

    public static TweenHandle To(Func<Color> get, Action<Color> set, Color end, float duration, object? target = null) =>
        Handle(Value(TweenKind.Color, get, set, TweenValues.Lanes(end), duration, target));

    /// <summary>A 2D value of the target through accessors that take the target, so callers can pass cached static ones.</summary>
    internal static TweenHandle ToTarget(object target, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 end, float duration, string operation)
    {
        var r = Begin(TweenKind.TargetVector2, target, duration, operation);
        if (r == null) return default;
        r.Getter = get;
        r.Setter = set;
        r.To = new Vector4(end, 0, 0);
        return new TweenHandle(r);
    }

    static TweenRecord? Value(TweenKind kind, Delegate? get, Delegate? set, Vector4 end, float duration, object? target)
    {
        if (get == null || set == null)
        {
            Log.Warning("Tween.To not started: it needs both a getter and a setter.");
            return null;
        }
        var r = Begin(kind, target, duration, nameof(To), needsTarget: false);
        if (r == null) return null;
        r.Getter = get;
        r.Setter = set;
        r.To = end;
        return r;
    }
}
