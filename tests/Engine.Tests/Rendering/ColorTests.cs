/*
 * Checks colour conversion in both directions: HTML strings to and from Color, and HSV to and from
 * RGB. Colours hold float channels while HTML codes hold bytes, so the cases concentrate on
 * scaling by 255, rounding and clamping. Tables of known values pin each direction, and round
 * trips then show that the two directions agree.
 */
namespace Ringfall.Engine.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Short codes double each digit: #f80 becomes FF 88 00, or 255, 136, 0, and a fourth digit of
    /// 8 gives alpha 136. Names ignore case, and green is the HTML one at 128, not full green.
    /// </summary>
    [Theory]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#F008", 255, 0, 0, 136)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#00ff7f", 0, 255, 127, 255)]
    [InlineData("#FF800040", 255, 128, 0, 64)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Cyan", 0, 255, 255, 255)]
    [InlineData("darkblue", 0, 0, 139, 255)]
    [InlineData("lightblue", 173, 216, 230, 255)]
    [InlineData("purple", 128, 0, 128, 255)]
    [InlineData("yellow", 255, 255, 0, 255)]
    [InlineData("GREY", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("magenta", 255, 0, 255, 255)]
    [InlineData("green", 0, 128, 0, 255)]
    public void ParsesHexCodesAndNames(string code, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(code, out var c));
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }

    /// <summary>
    /// Only 3, 4, 6 or 8 hex digits after the hash are accepted. "#-12" has a valid length, so it
    /// catches number parsing that allows a sign, and the padded codes show that spaces are not
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("#-12")]
    [InlineData("FF0000")]
    [InlineData(" #FF0000")]
    [InlineData("#FF0000 ")]
    [InlineData("reddish")]
    [InlineData("0x00FF00")]
    public void RefusesAnythingElseAndLeavesClearBlack(string? code)
    {
        Assert.False(ColorUtility.TryParseHtmlString(code, out var c));
        Assert.Equal(default, c);
    }

    /// <summary>
    /// Channels round to the nearest byte: 0.25 × 255 = 63.75 gives 64, hex 40. Values outside 0 to
    /// 1 are clamped, and NaN becomes 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000", "FF0000FF")]
    [InlineData(0.5f, 0.25f, 0.75f, 0f, "8040BF", "8040BF00")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, "336699", "336699CC")]
    [InlineData(-0.5f, 1.5f, float.NaN, 2f, "00FF00", "00FF00FF")]
    [InlineData(0.001f, 0.998f, 0.003f, 0.5f, "00FE01", "00FE0180")]
    public void FormatsUpperCaseHexWithoutHash(float r, float g, float b, float a, string rgb, string rgba)
    {
        var c = new Color(r, g, b, a);
        Assert.Equal(rgb, ColorUtility.ToHtmlStringRGB(c));
        Assert.Equal(rgba, ColorUtility.ToHtmlStringRGBA(c));
    }

    [Fact]
    public void EveryByteSurvivesFormatAndParse()
    {
        for (int i = 0; i < 256; i++)
        {
            // Every channel passes through all 256 bytes: red counts up, green counts down, and
            // the factors 7 and 3 are odd, so their products modulo 256 repeat no value.
            var c = new Color(i / 255f, (255 - i) / 255f, (i * 7 % 256) / 255f, (i * 3 % 256) / 255f);
            Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(c), out var back));
            Assert.Equal(c, back);
        }
    }

    /// <summary>
    /// Hue is a fraction of a full turn, one sixth per primary or secondary colour, and 1 meets 0
    /// again at red. In the last row 0.6 × 6 = 3.6 falls in the sector from cyan to blue: red is
    /// 0.8 × (1 - 0.5) = 0.4 and green 0.8 × (1 - 0.5 × 0.6) = 0.56.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(5f / 6f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0.999999f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0.6f, 0.6f, 0.6f, 0.6f)]
    [InlineData(0.6f, 0.5f, 0.8f, 0.4f, 0.56f, 0.8f)]
    public void HsvGivesTheHueCircle(float h, float s, float v, float r, float g, float b)
    {
        var c = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(1f, c.A);
    }

    /// <summary>
    /// The grey and black rows have no spread between channels, and black has a zero maximum, so
    /// both divisions of the usual formula need a guard. (1, 0, 0.5) gives a raw hue of -1/12 that
    /// must wrap to 11/12.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.1f, 0.1f)]
    [InlineData(0.2f, 0.7f, 0.3f)]
    [InlineData(0.1f, 0.2f, 0.95f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.4f, 0.4f, 0.1f)]
    public void RgbAndHsvRoundTrip(float r, float g, float b)
    {
        Color.RGBToHSV(new Color(r, g, b), out float h, out float s, out float v);
        // Hue must stay strictly below 1, since 1 would be a second name for the red at 0.
        Assert.InRange(h, 0f, 1f - 1e-7f);
        Assert.InRange(s, 0f, 1f);
        Assert.Equal(MathF.Max(r, MathF.Max(g, b)), v);
        var back = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, back.R, 5);
        Assert.Equal(g, back.G, 5);
        Assert.Equal(b, back.B, 5);
    }
}
