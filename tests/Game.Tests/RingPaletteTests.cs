/*
 * Measures how far apart the ring colours look, for normal and colour-blind sight, against the
 * thresholds in ColourDistinction. One test walks through the shipped levels and compares the
 * measured distances with the decision to show symbols, one compares each ring colour with what
 * surrounds it, and one feeds in a palette that is known to clash. The first two collect faults in
 * a list and assert at the end, so a single run names every offending pair or level.
 */
using System.Globalization;
using Ringfall.Engine;
using Xunit.Abstractions;

namespace Ringfall.Game.Tests;

public class RingPaletteTests(ITestOutputHelper output)
{
    static readonly ColourVision[] Blind = [ColourVision.Deuteranopia, ColourVision.Protanopia];

    // The backdrop brightens from the sky colour at the top to 1.4 times it above the floor.
    static readonly (string Name, Color Colour)[] Surroundings =
    [
        ("sky", RingPalette.Sky),
        ("lower sky", new Color(RingPalette.Sky.R * 1.4f, RingPalette.Sky.G * 1.4f, RingPalette.Sky.B * 1.4f)),
        ("floor", RingPalette.FloorSeen),
        ("default pole", RingPalette.DefaultPole),
    ];

    /// <summary>
    /// Gathers the colours over all poles, because two colours need telling apart wherever in the
    /// level they stand.
    /// </summary>
    static List<ColourEnum> ColoursOf(LevelDefinition level) =>
        level.Poles.SelectMany(p => p.Rings).Distinct().ToList();

    [Fact]
    public void EveryShippedLevelsColoursStayApartForEveryVisionOrTheLevelShowsItsSymbols()
    {
        var faults = new List<string>();
        var least = new SortedDictionary<int, double[]>();
        var forced = new List<int>();
        // Level numbers start at 1, so the loop includes Count() itself.
        for (int n = 1; n <= ShippedLevels.Count(); n++)
        {
            Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(n), out var level, out var error), error);
            var colours = ColoursOf(level);
            double normal = ColourDistinction.Closest(colours, ColourVision.Normal, RingPalette.Of);
            double deutan = ColourDistinction.Closest(colours, ColourVision.Deuteranopia, RingPalette.Of);
            double protan = ColourDistinction.Closest(colours, ColourVision.Protanopia, RingPalette.Of);
            // Normal sight gets no way out: symbols do not excuse two colours that are too close
            // for it. A shortfall for colour-blind sight is allowed, provided that the level then
            // shows its symbols.
            if (normal < ColourDistinction.Apart) faults.Add($"level {n}: two colours {normal:F1} apart");
            bool needs = deutan < ColourDistinction.ApartColourBlind || protan < ColourDistinction.ApartColourBlind;
            // The rule is worked out here from both visions and must match NeedsSymbols in both
            // directions, so symbols shown without need fail as well.
            Assert.Equal(needs, ColourDistinction.NeedsSymbols(colours));
            if (needs) forced.Add(n);
            int poles = level.Poles.Count;
            // The new array is stored and returned by the same expression, so writing to row
            // updates the dictionary. 99 is a starting ceiling: a printed 99.0 means that no level
            // with that many poles had a closer pair.
            var row = least.TryGetValue(poles, out var seen) ? seen : least[poles] = [99, 99, 99];
            row[0] = Math.Min(row[0], normal);
            row[1] = Math.Min(row[1], deutan);
            row[2] = Math.Min(row[2], protan);
        }
        // Printed for information only, in ascending number of poles because the dictionary is
        // sorted; these figures cannot fail the test.
        foreach (var (poles, row) in least)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{poles} poles: normal {row[0]:F1}, deutan {row[1]:F1}, protan {row[2]:F1}"));
        output.WriteLine("levels showing their symbols by themselves: " + (forced.Count == 0 ? "none" : string.Join(", ", forced)));
        Assert.Empty(faults);
    }

    [Fact]
    public void RingsStandOutFromTheHiddenLookTheSurroundingsAndEveryShopColour()
    {
        var faults = new List<string>();
        foreach (var colour in Enum.GetValues<ColourEnum>())
        {
            // Distances are taken from the colour as the palette shows it. A hidden ring has to
            // differ by the full ring-to-ring threshold, since it stands among the rings; backdrop
            // and poles have a threshold of their own.
            var look = RingPalette.Of(colour);
            double hidden = ColourDifference.Between(look, RingPalette.Hidden);
            if (hidden < ColourDistinction.Apart) faults.Add($"{colour} is {hidden:F1} from a hidden ring");
            foreach (var (name, around) in Surroundings)
            {
                double d = ColourDifference.Between(look, around);
                if (d < ColourDistinction.ApartFromSurroundings) faults.Add($"{colour} is {d:F1} from the {name}");
            }
            foreach (var code in ShopColors.Codes)
            {
                // Stops at once on a code that cannot be parsed, as a distance to an unparsed
                // colour would mean nothing.
                Assert.True(ColorUtility.TryParseHtmlString(code, out var pole), code);
                double d = ColourDifference.Between(look, pole);
                if (d < ColourDistinction.ApartFromSurroundings) faults.Add($"{colour} is {d:F1} from the shop's pole colour {code}");
            }
        }
        // And the shop's colours are a real choice: no two of them alike.
        var shop = ShopColors.Codes.Select(c => ColorUtility.TryParseHtmlString(c, out var pole) ? pole : Color.White).ToList();
        // Starting j at i + 1 visits each pair once and never compares a colour with itself, which
        // would be a distance of 0.
        for (int i = 0; i < shop.Count; i++)
            for (int j = i + 1; j < shop.Count; j++)
                if (ColourDifference.Between(shop[i], shop[j]) < 10) faults.Add($"shop colours {ShopColors.Codes[i]} and {ShopColors.Codes[j]} look alike");
        Assert.Empty(faults);
        // There must be one code more than ColorManager.ItemCount, so the two have to be changed
        // together.
        Assert.Equal(ColorManager.ItemCount + 1, ShopColors.Codes.Length);
    }

    [Fact]
    public void ColoursTooCloseForColourBlindEyesAskForTheSymbols()
    {
        // The palette of old: its blue and violet nearly meet without green cones.
        Color Old(ColourEnum c) => c switch
        {
            ColourEnum.Blue => new Color(0.20f, 0.45f, 0.95f),
            ColourEnum.Violet => new Color(0.60f, 0.35f, 0.90f),
            _ => RingPalette.Of(c),
        };
        // The same three colours need symbols with the old blue and violet but not with the
        // present palette, so the difference comes from those two colours alone.
        Assert.True(ColourDistinction.NeedsSymbols([ColourEnum.Red, ColourEnum.Blue, ColourEnum.Violet], Old));
        Assert.False(ColourDistinction.NeedsSymbols([ColourEnum.Red, ColourEnum.Blue, ColourEnum.Violet]));
        // A colour listed twice is not a pair to tell apart, although its distance to itself is 0.
        Assert.False(ColourDistinction.NeedsSymbols([ColourEnum.Blue, ColourEnum.Blue], Old));
        // With one colour there is no pair, and infinity is never below a threshold, so a
        // single-colour level passes without a special case.
        Assert.Equal(double.PositiveInfinity, ColourDistinction.Closest([ColourEnum.Red], ColourVision.Normal, RingPalette.Of));
    }
}
