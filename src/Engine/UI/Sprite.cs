using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// A picture that images show, shared by reference. Without a picture file the host draws its shape
/// filled with the image's colour.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size, string? path = null, SpriteShape shape = SpriteShape.Rectangle)
    {
        Name = name;
        Size = size;
        Path = path;
        Shape = shape;
    }

    public string Name { get; }
    /// <summary>Natural size in pixels.</summary>
    public Vector2 Size { get; }
    /// <summary>Picture file relative to the game's asset folder, or null for a plain shape.</summary>
    public string? Path { get; }
    public SpriteShape Shape { get; }

    public override string ToString() => $"Sprite({Name})";
}
