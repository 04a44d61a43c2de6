namespace Ringfall.Engine;

/// <summary>HTML-style colour codes for the shop and the saved colour (see <see cref="Color.TryParseHtml"/>).</summary>
public static class ColorUtility
{
    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (no alpha digits: opaque) or a colour name, any case.</summary>
    public static bool TryParseHtmlString(string? htmlString, out Color color) => Color.TryParseHtml(htmlString, out color);

    /// <summary>"RRGGBB" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGB(Color color) => color.ToHtmlRGB();

    /// <summary>"RRGGBBAA" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGBA(Color color) => color.ToHtmlRGBA();
}
