using Ringfall.Game;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// scripts/small-things.txt in the real window, once with 100005 coins and once with 999999: each
/// coin box shows the balance on one line clear of its coin (menu, shop, level), and on level 20's
/// two rows the hint's fingertip comes down on the pole it means, a back one and then a front one.
/// </summary>
[Collection(SerialTests.Name)]
public class SmallThingsWindowTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(100005)]
    [InlineData(999999)]
    public void SixFiguresFitEveryCoinBoxAndTheHintsHandTouchesThePoleItMeans(int coins)
    {
        if (HostProcess.VirtualDisplay(output) is not { } xvfb) return;
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "small-things.txt");
        var lines = File.ReadAllLines(FastPlayWindowTests.ScriptPath("small-things.txt"));
        Assert.Contains("set-int coin_value 100005", lines);
        File.WriteAllLines(script, lines.Select(l => l == "set-int coin_value 100005" ? $"set-int coin_value {coins}" : l));
        var shots = Path.Combine(folder.Path, "shots");
        var data = Path.Combine(folder.Path, "data");
        var result = HostProcess.RunOffline(xvfb, ["--script", script, "--shots", shots, "--data-dir", data]);
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{log}");
        Assert.Contains("Script played to its end", log);
        Keep(shots, coins);

        float topBarLeft = 540f - CoinPill.EdgeMargin - CoinPill.Width;
        OneLineClearOfTheCoin(new Picture(Path.Combine(shots, "small-menu-coins.png")), topBarLeft, CoinPill.TopBarY);
        // The shop's box stands centred under the shop card's title.
        OneLineClearOfTheCoin(new Picture(Path.Combine(shots, "small-shop-coins.png")), 270f - CoinPill.Width / 2f, 480f - 400f + 112f);
        OneLineClearOfTheCoin(new Picture(Path.Combine(shots, "small-level-coins.png")), topBarLeft, CoinPill.TopBarY);

        var hints = log.Split('\n').Where(l => l.Contains("[Info] Hint: from ", StringComparison.Ordinal)).Select(l => l[(l.LastIndexOf(" to ", StringComparison.Ordinal) + 4)..].Trim()).ToList();
        Assert.Equal(["Pole6", "Pole2"], hints);
        var poles = BoardPlaces.Of(20);
        TouchesDown(new Picture(Path.Combine(shots, "small-hint-back.png")), poles, "Pole6");
        TouchesDown(new Picture(Path.Combine(shots, "small-hint-front.png")), poles, "Pole2");
        // Pole2 stands in the front row: the back row's poles stand above it on screen.
        Assert.True(poles.Single(p => p.Name == "Pole2").Top.Y > poles.Single(p => p.Name == "Pole6").Top.Y + 60f);
    }

    /// <summary>The figures of a box at this left edge and centre height: drawn, on one line, off the coin, inside the box.</summary>
    static void OneLineClearOfTheCoin(Picture picture, float left, float centreY)
    {
        int coinRight = (int)(left + CoinPill.IconX + CoinPill.IconSize / 2f);
        int right = (int)(left + CoinPill.Width);
        int top = (int)(centreY - CoinPill.Height / 2f), bottom = (int)(centreY + CoinPill.Height / 2f), centre = (int)centreY;
        int figures = picture.Count(coinRight + 2, top, right, bottom, Picture.Gold);
        Assert.True(figures > 200, $"{picture.Name}: no balance drawn in its box ({figures} gold pixels)");
        // A figure wrapped onto a second line would stand above or below the middle band.
        int offLine = picture.Count(coinRight + 2, top, right, centre - 13, Picture.Gold) + picture.Count(coinRight + 2, centre + 13, right, bottom, Picture.Gold);
        Assert.True(offLine <= 4, $"{picture.Name}: {offLine} gold pixels of the balance off its one line");
        int touching = picture.Count(coinRight + 1, top, coinRight + 5, bottom, Picture.Gold);
        Assert.True(touching == 0, $"{picture.Name}: the figures touch the coin ({touching} gold pixels just right of it)");
        int outside = picture.Count(right - 3, top, right + 6, bottom, Picture.Gold);
        Assert.True(outside == 0, $"{picture.Name}: the figures run to the box's edge ({outside} gold pixels)");
    }

    /// <summary>The lowest skin pixel above the pole's top, the fingertip, comes down just over the tip of this pole's stick.</summary>
    static void TouchesDown(Picture picture, List<BoardPlaces.Pole> poles, string name)
    {
        var pole = poles.Single(p => p.Name == name);
        int x0 = (int)pole.Top.X - 12, x1 = (int)pole.Top.X + 12;
        int lowest = -1;
        for (int y = (int)pole.Top.Y + 4; y > pole.Top.Y - 200 && lowest < 0; y--)
            if (picture.Count(x0, y, x1, y + 1, Picture.Skin) > 0) lowest = y;
        Assert.True(lowest >= 0, $"{picture.Name}: no hand over {name}");
        Assert.InRange(lowest, (int)pole.Top.Y - 26, (int)pole.Top.Y + 4);
    }

    void Keep(string shots, int coins)
    {
        var keep = Environment.GetEnvironmentVariable("RINGFALL_TOUR_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var shot in Directory.GetFiles(shots, "*.png"))
            File.Copy(shot, Path.Combine(keep, $"{coins}-{Path.GetFileName(shot)}"), overwrite: true);
        output.WriteLine($"pictures kept in {keep}");
    }
}
