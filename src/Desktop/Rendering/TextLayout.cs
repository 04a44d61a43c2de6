using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Splits a label into lines that fit its width, breaking at spaces and at line breaks. Labels keep
/// their text and size for many frames, so each layout is worked out once and reused.
/// </summary>
public sealed class TextLayout
{
    const int MaxEntries = 512;

    readonly record struct Key(string Text, bool Bold, int Size, int Width);

    readonly FontSet fonts;
    readonly Dictionary<Key, string[]> cache = new();

    public TextLayout(FontSet fonts) => this.fonts = fonts;

    /// <summary>The lines of <paramref name="text"/> at this size, wrapped to <paramref name="width"/> pixels.</summary>
    public string[] Lines(string text, bool bold, float size, float width)
    {
        // Sizes and widths to the half pixel: tweened labels would otherwise lay out anew every frame.
        var key = new Key(text, bold, (int)MathF.Round(size * 2f), (int)MathF.Round(width * 2f));
        if (cache.TryGetValue(key, out var lines)) return lines;
        if (cache.Count >= MaxEntries) cache.Clear();
        lines = Wrap(text, bold ? fonts.Bold : fonts.Regular, size, width);
        cache.Add(key, lines);
        return lines;
    }

    string[] Wrap(string text, Font font, float size, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var words = paragraph.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(font, candidate, size) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = candidate;
                // A word wider than the whole line (a token, an address) is broken where it must be.
                while (line.Length > 1 && Width(font, line, size) > width)
                {
                    int fits = FittingLength(font, line, size, width);
                    result.Add(line[..fits]);
                    line = line[fits..];
                }
            }
            result.Add(line);
        }
        return result.ToArray();
    }

    float Width(Font font, string s, float size) => fonts.Measure(font, s, size).X;

    /// <summary>The longest start of <paramref name="text"/> that fits the width; at least one character.</summary>
    int FittingLength(Font font, string text, float size, float width)
    {
        int low = 1, high = text.Length - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (Width(font, text[..mid], size) <= width) low = mid;
            else high = mid - 1;
        }
        // Never split a surrogate pair.
        if (low < text.Length && char.IsLowSurrogate(text[low]) && low > 1) low--;
        return low;
    }

    /// <summary>The size the lines take, with <see cref="LineAdvance"/> between their tops.</summary>
    public Vector2 BlockSize(string[] lines, bool bold, float size)
    {
        var font = bold ? fonts.Bold : fonts.Regular;
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, fonts.Measure(font, l, size).X);
        return new Vector2(w, size + (lines.Length - 1) * LineAdvance(size));
    }

    public static float LineAdvance(float size) => size * 1.15f;
}
