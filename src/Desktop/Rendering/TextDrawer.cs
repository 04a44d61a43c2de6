using System.Numerics;
using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop.Rendering;

/// <summary>Draws text labels with the shipped font, wrapped to their rectangle and placed by their alignment.</summary>
public sealed class TextDrawer
{
    /// <summary>The smallest size a shrinking label is drawn at, still readable.</summary>
    const float MinShrunkSize = 8f;

    readonly FontSet fonts;
    readonly TextLayout layout;

    public TextDrawer(FontSet fonts)
    {
        this.fonts = fonts;
        layout = new TextLayout(fonts);
    }

    /// <summary>Draws the label into <paramref name="rect"/> (top-left origin, y down) at <paramref name="size"/> pixels.</summary>
    public void Draw(Text text, Rectangle rect, float size, Raylib_cs.Color colour)
    {
        var content = text.Content;
        if (string.IsNullOrEmpty(content) || size < 1f) return;
        var font = text.Bold ? fonts.Bold : fonts.Regular;
        var lines = layout.Lines(content, text.Bold, size, MathF.Max(rect.Width, size));
        var block = layout.BlockSize(lines, text.Bold, size);
        while (text.ShrinkToFit && block.Y > rect.Height && size > MinShrunkSize)
        {
            size = MathF.Max(MinShrunkSize, size * 0.9f);
            lines = layout.Lines(content, text.Bold, size, MathF.Max(rect.Width, size));
            block = layout.BlockSize(lines, text.Bold, size);
        }
        var (column, row) = Split(text.Alignment);
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block.Y) * 0.5f,
            _ => rect.Y + rect.Height - block.Y,
        };
        float advance = TextLayout.LineAdvance(size);
        foreach (var line in lines)
        {
            float w = fonts.Measure(font, line, size).X;
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.X + rect.Width - w,
            };
            fonts.Draw(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, colour);
            y += advance;
        }
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 upper, 1 middle, 2 lower) of an alignment.</summary>
    static (int Column, int Row) Split(TextAlignment a) => ((int)a % 3, (int)a / 3);
}
