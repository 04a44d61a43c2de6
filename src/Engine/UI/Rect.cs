using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// An axis-aligned rectangle. In canvas units Y is the bottom edge (y grows upwards); in screen
/// pixels Y is the top edge (y grows downwards). Either way X..X+Width and Y..Y+Height are the spans.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public override string ToString() => $"Rect({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}
