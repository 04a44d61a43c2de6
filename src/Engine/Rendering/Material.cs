namespace Ringfall.Engine;

/// <summary>A surface look, shared by every renderer that holds it.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Emission = source.Emission;
        Unlit = source.Unlit;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    /// <summary>Light the surface gives off by itself (effects, glows).</summary>
    public Color Emission { get; set; } = Color.Clear;
    /// <summary>Drawn in its flat colour, without lighting.</summary>
    public bool Unlit { get; set; }

    public override string ToString() => $"Material({Name})";
}
