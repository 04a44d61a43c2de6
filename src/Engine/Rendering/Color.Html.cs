using System.Globalization;

namespace Ringfall.Engine;

/// <summary>HTML-style colour codes: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
public readonly partial struct Color
{
    // The web's values for the names the shop and the scenes use.
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Rgb(0xFF0000),
        ["cyan"] = Rgb(0x00FFFF),
        ["aqua"] = Rgb(0x00FFFF),
        ["blue"] = Rgb(0x0000FF),
        ["darkblue"] = Rgb(0x00008B),
        ["lightblue"] = Rgb(0xADD8E6),
        ["purple"] = Rgb(0x800080),
        ["yellow"] = Rgb(0xFFFF00),
        ["lime"] = Rgb(0x00FF00),
        ["fuchsia"] = Rgb(0xFF00FF),
        ["magenta"] = Rgb(0xFF00FF),
        ["white"] = Rgb(0xFFFFFF),
        ["silver"] = Rgb(0xC0C0C0),
        ["grey"] = Rgb(0x808080),
        ["gray"] = Rgb(0x808080),
        ["black"] = Rgb(0x000000),
        ["orange"] = Rgb(0xFFA500),
        ["brown"] = Rgb(0xA52A2A),
        ["maroon"] = Rgb(0x800000),
        ["green"] = Rgb(0x008000),
        ["olive"] = Rgb(0x808000),
        ["navy"] = Rgb(0x000080),
        ["teal"] = Rgb(0x008080),
    };

    /// <summary>Parses a colour code exactly as given (no surrounding spaces); false and clear black when it is not one.</summary>
    public static bool TryParseHtml(string? code, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(code)) return false;
        if (code[0] != '#') return Named.TryGetValue(code, out color);
        var digits = code.AsSpan(1);
        foreach (var c in digits)
            if (!char.IsAsciiHexDigit(c)) return false;
        switch (digits.Length)
        {
            case 3:
            case 4:
                color = new Color(Short(digits[0]), Short(digits[1]), Short(digits[2]), digits.Length == 4 ? Short(digits[3]) : 1f);
                return true;
            case 6:
            case 8:
                color = new Color(Long(digits, 0), Long(digits, 2), Long(digits, 4), digits.Length == 8 ? Long(digits, 6) : 1f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Six upper-case hex digits RRGGBB, no '#': each channel × 255, rounded half up, clamped to 0..255.</summary>
    public string ToHtmlRGB() => string.Concat(Hex(R), Hex(G), Hex(B));

    /// <summary>Eight upper-case hex digits RRGGBBAA, no '#'.</summary>
    public string ToHtmlRGBA() => string.Concat(Hex(R), Hex(G), Hex(B), Hex(A));

    static Color Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    // A single digit stands for itself twice: "#F80" is "#FF8800".
    static float Short(char c) => HexValue(c) * 17 / 255f;

    static float Long(ReadOnlySpan<char> digits, int at) => (HexValue(digits[at]) * 16 + HexValue(digits[at + 1])) / 255f;

    static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    static string Hex(float channel)
    {
        float x = float.IsNaN(channel) ? 0f : Math.Clamp(channel, 0f, 1f);
        int b = (int)MathF.Round(x * 255f, MidpointRounding.AwayFromZero);
        return b.ToString("X2", CultureInfo.InvariantCulture);
    }
}
