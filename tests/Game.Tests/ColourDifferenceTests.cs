/*
 * Checks the colour arithmetic in three layers: the CIEDE2000 distance between two Lab values, the
 * conversion from sRGB to Lab, and the distance as seen with simulated colour blindness. The first
 * layer is held to a published table and the second to known reference values. The third has no
 * exact figures here, so it is held to bounds and ratios. The tests are plain calculations that
 * share no state and need no board or frames.
 */
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

public class ColourDifferenceTests
{
    // Sharma, Wu and Dalal (2005), table 1: every published pair with its CIEDE2000 distance.
    public static TheoryData<double, double, double, double, double, double, double> Published => new()
    {
        { 50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425 },
        { 50.0000, 3.1571, -77.2803, 50.0000, 0.0000, -82.7485, 2.8615 },
        { 50.0000, 2.8361, -74.0200, 50.0000, 0.0000, -82.7485, 3.4412 },
        { 50.0000, -1.3802, -84.2814, 50.0000, 0.0000, -82.7485, 1.0000 },
        { 50.0000, -1.1848, -84.8006, 50.0000, 0.0000, -82.7485, 1.0000 },
        { 50.0000, -0.9009, -85.5211, 50.0000, 0.0000, -82.7485, 1.0000 },
        { 50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669 },
        { 50.0000, -1.0000, 2.0000, 50.0000, 0.0000, 0.0000, 2.3669 },
        { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0009, 7.1792 },
        { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0010, 7.1792 },
        { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0011, 7.2195 },
        { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0012, 7.2195 },
        { 50.0000, -0.0010, 2.4900, 50.0000, 0.0009, -2.4900, 4.8045 },
        { 50.0000, -0.0010, 2.4900, 50.0000, 0.0010, -2.4900, 4.8045 },
        { 50.0000, -0.0010, 2.4900, 50.0000, 0.0011, -2.4900, 4.7461 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 0.0000, -2.5000, 4.3065 },
        { 50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492 },
        { 50.0000, 2.5000, 0.0000, 61.0000, -5.0000, 29.0000, 22.8977 },
        { 50.0000, 2.5000, 0.0000, 56.0000, -27.0000, -3.0000, 31.9030 },
        { 50.0000, 2.5000, 0.0000, 58.0000, 24.0000, 15.0000, 19.4535 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 3.1736, 0.5854, 1.0000 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 3.2972, 0.0000, 1.0000 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 1.8634, 0.5757, 1.0000 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 3.2592, 0.3350, 1.0000 },
        { 60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644 },
        { 63.0109, -31.0961, -5.8663, 62.8187, -29.7946, -4.0864, 1.2630 },
        { 61.2901, 3.7196, -5.3901, 61.4292, 2.2480, -4.9620, 1.8731 },
        { 35.0831, -44.1164, 3.7933, 35.0232, -40.0716, 1.5901, 1.8645 },
        { 22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373 },
        { 36.4612, 47.8580, 18.3852, 36.2715, 50.5065, 21.2231, 1.4146 },
        { 90.8027, -2.0831, 1.4410, 91.1528, -1.6435, 0.0447, 1.4441 },
        { 90.9257, -0.5406, -0.9208, 88.6381, -0.8985, -0.7239, 1.5381 },
        { 6.7747, -0.2908, -2.4247, 5.8714, -0.0985, -2.2286, 0.6377 },
        { 2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082 },
    };

    /// <summary>
    /// Each row gives L, a and b of the first colour, the same for the second, then the distance,
    /// compared to the table's four decimals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Published))]
    public void CiedeTwoThousandGivesThePublishedDistanceEitherWayRound(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        var one = new Lab(l1, a1, b1);
        var two = new Lab(l2, a2, b2);
        // Some rows differ only in the last digit of b, yet the distance jumps from 7.1792 to
        // 7.2195: the hue difference passes half a turn there, and the mean hue must switch to the
        // other side.
        Assert.Equal(expected, ColourDifference.Ciede2000(one, two), 4);
        // Swapping the colours reverses the sign of the hue difference, so a slip in that choice
        // can show in one order only.
        Assert.Equal(expected, ColourDifference.Ciede2000(two, one), 4);
    }

    [Fact]
    public void SrgbReachesCielabThroughLinearLightAndXyz()
    {
        // White comes out with no tint only if the reference white agrees with the RGB to XYZ
        // matrix.
        var white = ColourDifference.ToLab(Color.White);
        Assert.Equal(100, white.L, 3);
        Assert.Equal(0, white.A, 3);
        Assert.Equal(0, white.B, 3);
        // Black needs the straight-line part of the Lab curve near zero; a bare cube root would
        // give 116 × 0 − 16 = −16.
        Assert.Equal(0, ColourDifference.ToLab(new Color(0, 0, 0)).L, 6);
        // Pure sRGB red and a mid grey, as every CIELAB table gives them.
        var red = ColourDifference.ToLab(new Color(1, 0, 0));
        Assert.Equal(53.24, red.L, 1);
        Assert.Equal(80.09, red.A, 1);
        Assert.Equal(67.20, red.B, 1);
        // The grey's encoded 0.502 is about 0.216 in linear light, whose cube root of 0.6 gives
        // 116 × 0.6 − 16, about 53.6. Skipping the linear step would give about 76.
        Assert.Equal(53.59, ColourDifference.ToLab(new Color(128 / 255f, 128 / 255f, 128 / 255f)).L, 1);
    }

    [Fact]
    public void TheSimulatedVisionsLeaveGreysAloneAndMergeRedWithGreen()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        foreach (var vision in new[] { ColourVision.Deuteranopia, ColourVision.Protanopia })
        {
            Assert.True(ColourDifference.Between(grey, grey, vision) < 0.5, $"{vision} tints a grey");
            // Lightness may shift by less than half a unit in either direction under each
            // simulated vision.
            Assert.True(ColourDifference.ToLab(grey, vision).L - ColourDifference.ToLab(grey).L is > -0.5 and < 0.5);
        }
        // A red and a green of like lightness: far apart with all cones, close without green or red ones.
        var red = new Color(0.75f, 0.35f, 0.20f);
        var green = new Color(0.45f, 0.50f, 0.20f);
        double normal = ColourDifference.Between(red, green);
        // The limits below are fractions of this distance, so it must be large for them to mean
        // anything. At a normal distance of 30, deuteranopia must bring it under 10 and protanopia
        // under 15.
        Assert.True(normal > 20, $"normal {normal:F1}");
        Assert.True(ColourDifference.Between(red, green, ColourVision.Deuteranopia) < normal / 3);
        Assert.True(ColourDifference.Between(red, green, ColourVision.Protanopia) < normal / 2);
        // Blue against yellow stays plain to both.
        Assert.True(ColourDifference.Between(new Color(0.1f, 0.2f, 0.9f), new Color(1f, 0.9f, 0.2f), ColourVision.Deuteranopia) > 40);
    }
}
