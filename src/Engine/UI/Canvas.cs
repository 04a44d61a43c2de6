using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// The root of a screen overlay of widgets. Its area covers the whole screen; its units ("canvas
/// units") are the reference resolution's pixels scaled to the screen, with the origin at the
/// bottom-left corner and y growing upwards. A canvas nested inside another is drawn as part of
/// the outer one: only the outermost canvas's scale and sort order count.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 fits the width, 1 fits the height, values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw over, and take the pointer before, lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(Screen.Size);

    /// <summary>The canvas's area in canvas units.</summary>
    public Vector2 Size => Screen.Size / ScaleFactor;

    /// <summary>The outermost canvas containing this one (itself when it is not nested).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } outer) root = outer;
            return root;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    internal float ScaleFor(Vector2 screen)
    {
        var reference = ReferenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f) || !(screen.X > 0f) || !(screen.Y > 0f)) return 1f;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        float scale = MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    /// <summary>The outermost canvas on the object or above it, or null outside any canvas.</summary>
    internal static Canvas? RootOf(GameObject obj)
    {
        Canvas? root = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }
}
