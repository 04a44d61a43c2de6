using Ringfall.Game;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// The CI tour played in the real window, checked picture by picture for what a player must see
/// there: the rings' colours where the poles stand, the lifted coil, the winning screen, the ads
/// marked as ads, the panels, the map, the letterboxed frame. Counts of telling pixels, not copies.
/// </summary>
[Collection(SerialTests.Name)]
public class ScriptedRunTests(TourRun tour, ITestOutputHelper output) : IClassFixture<TourRun>
{
    static readonly List<BoardPlaces.Pole> Level1 = BoardPlaces.Of(1);
    static readonly List<BoardPlaces.Pole> Level2 = BoardPlaces.Of(2);
    static readonly List<BoardPlaces.Pole> Level3Wider = BoardPlaces.Of(3, extraPoleBought: true);

    int In(Picture p, (int L, int T, int R, int B) box, Func<(byte R, byte G, byte B), bool> kind, string what)
    {
        int n = p.Count(box.L, box.T, box.R, box.B, kind);
        output.WriteLine($"{p.Name}: {what} {n}");
        return n;
    }

    static void AtLeast(int minimum, int actual, string what, Picture p) =>
        Assert.True(actual >= minimum, $"{p.Name}: {what}: {actual} pixels, want at least {minimum}");

    static void AtMost(int maximum, int actual, string what, Picture p) =>
        Assert.True(actual <= maximum, $"{p.Name}: {what}: {actual} pixels, want at most {maximum}");

    /// <summary>Both colours on each listed pole, neither on the others.</summary>
    void RingsOn(Picture p, List<BoardPlaces.Pole> poles, params int[] holding)
    {
        for (int i = 0; i < poles.Count; i++)
        {
            var box = poles[i].Column();
            int red = In(p, box, Picture.Red, $"{poles[i].Name} red");
            int blue = In(p, box, Picture.Blue, $"{poles[i].Name} blue");
            if (holding.Contains(i))
            {
                AtLeast(400, red, $"red rings on {poles[i].Name}", p);
                AtLeast(400, blue, $"blue rings on {poles[i].Name}", p);
            }
            else AtMost(60, red + blue, $"rings on the empty {poles[i].Name}", p);
        }
    }

    [Fact]
    public void TheTourPlaysToItsEndWithAPictureAtEveryStep()
    {
        if (!tour.Ran(output)) return;
        output.WriteLine($"tour took {tour.Took.TotalSeconds:0} s; pictures in {tour.Shots}");
        Assert.True(tour.Result!.ExitCode == 0, $"exit {tour.Result.ExitCode}\n{tour.Result.Output}\n{tour.Result.Errors}");
        Assert.Contains("Script played to its end", tour.Log);
        var names = File.ReadAllLines(tour.Script).Where(l => l.StartsWith("screenshot ", StringComparison.Ordinal)).Select(l => l[11..].Trim()).ToList();
        Assert.Equal(47, names.Count);
        foreach (var name in names)
        {
            var p = tour.Shot(name);
            Assert.True(p.Variety(0, 0, p.Image.Width, p.Image.Height) > 40, $"{name} looks blank");
        }
        Assert.DoesNotContain("[Error]", tour.Log);
    }

    [Fact]
    public void TheMenuShowsTheTitleTheBoardTheBalanceAndThePlayButton()
    {
        if (!tour.Ran(output)) return;
        foreach (var name in new[] { "01-menu.png", "16-menu-again.png" })
        {
            var p = tour.Shot(name);
            AtLeast(1500, In(p, (100, 150, 440, 230), Picture.Gold, "gold title"), "the gold title", p);
            // The board between the title and the play button: a sorted blue pole, red and yellow rings mixed.
            AtLeast(3000, In(p, (40, 290, 500, 600), Picture.Blue, "blue rings"), "the board's blue rings", p);
            AtLeast(3000, In(p, (40, 290, 500, 600), Picture.Red, "red rings"), "the board's red rings", p);
            AtLeast(2000, In(p, (40, 290, 500, 600), Picture.Yellow, "yellow rings"), "the board's yellow rings", p);
            AtLeast(18000, In(p, (130, 628, 410, 722), Picture.White, "play button"), "the play button", p);
            // "Play level N" runs on past where a bare "Play" beside its icon would end.
            AtLeast(150, In(p, (340, 640, 420, 710), Picture.Ink, "caption's level"), "the level in the play button's caption", p);
            AtLeast(300, In(p, (375, 32, 425, 80), Picture.Gold, "coin"), "the coin of the balance", p);
        }
    }

    [Fact]
    public void LevelOneGuidesTheFirstMoveLiftsTheCoilAndLandsItWithASparkle()
    {
        if (!tour.Ran(output)) return;
        var guide = tour.Shot("02-level1-guide.png");
        RingsOn(guide, Level1, 0, 1);
        AtLeast(400, In(guide, Level1[0].Above(200), Picture.Skin, "hand over pole 1"), "the hand over pole 1", guide);

        var lifted = tour.Shot("03-level1-lifted.png");
        AtLeast(400, In(lifted, Level1[0].Above(90), Picture.Red, "lifted red"), "the red coil above pole 1", lifted);
        AtLeast(400, In(lifted, Level1[2].Above(200), Picture.Skin, "hand over pole 3"), "the hand over pole 3", lifted);

        var flight = tour.Shot("04-level1-flight.png");
        AtLeast(600, In(flight, Level1[2].Column(), Picture.Red, "red landing on pole 3"), "red rings on pole 3", flight);
        // The sparkle: pale yellow points over the landed ring.
        AtLeast(4, In(flight, Level1[2].Column(80, 80, -10), p => p.R > 235 && p.G > 235 && p.B > 120 && p.B < 215, "sparkle"), "the sparkle", flight);
    }

    [Fact]
    public void TheWonLevelShowsConfettiStarsTheWinningScreenAndAnAdMarkedAsOne()
    {
        if (!tour.Ran(output)) return;
        var done = tour.Shot("05-level1-complete.png");
        var sky = (0, 300, 540, (int)Level1[0].Top.Y - 20);
        AtLeast(40, In(done, sky, Picture.Gold, "star aura"), "the star aura's stars", done);
        AtLeast(20, In(done, sky, p => Picture.Saturated(p) && !Picture.Gold(p), "confetti"), "confetti", done);

        var won = tour.Shot("06-level1-won.png");
        AtLeast(1500, In(won, (60, 270, 480, 330), Picture.Gold, "title"), "Level Complete!", won);
        AtLeast(15000, In(won, (120, 645, 420, 735), Picture.White, "next button"), "the next level button", won);

        var ad = tour.Shot("07-rewarded-ad.png");
        AtLeast(400, In(ad, (15, 28, 75, 62), p => p.B > 150 && p.B > p.R + 80, "ad badge"), "the blue Ad badge", ad);
        AtLeast(1500, In(ad, (60, 250, 480, 310), Picture.White, "ad title"), "the ad's title", ad);
        AtLeast(100, In(ad, (40, 760, 500, 800), Picture.White, "countdown"), "the reward countdown", ad);

        var coins = tour.Shot("08-reward-coins.png");
        AtLeast(2000, In(coins, (150, 490, 400, 620), Picture.Gold, "coin pile"), "the coin pile", coins);
    }

    [Fact]
    public void LevelTwoTakesAMoveBackAndAHintLiftsTheNextMoveAndPointsAtItsPole()
    {
        if (!tour.Ran(output)) return;
        RingsOn(tour.Shot("09-level2.png"), Level2, 0, 1);
        // The undone move: the blue ring is home again and pole 3 is empty once more.
        RingsOn(tour.Shot("10-level2-undo.png"), Level2, 0, 1);

        var hint = tour.Shot("11-level2-hint.png");
        AtLeast(400, In(hint, Level2[0].Above(90), Picture.Blue, "lifted blue"), "the hinted blue coil above pole 1", hint);
        AtLeast(400, In(hint, Level2[2].Above(200), Picture.Skin, "hand over pole 3"), "the hint's hand over pole 3", hint);
        AtMost(40, In(hint, Level2[1].Above(200), Picture.Skin, "hand over pole 2"), "a hand over pole 2", hint);
    }

    [Fact]
    public void PressesMadeWhileRingsFlyWaitGlowingAndThenRun()
    {
        if (!tour.Ran(output)) return;
        // Undo pressed while the ring flew: its tool framed in gold (left edge of the frame) until it ran.
        var frame = (150, 850, 172, 925);
        var waiting = tour.Shot("10a-level2-undo-waits.png");
        AtLeast(150, In(waiting, frame, Picture.Gold, "undo's frame"), "the gold frame of the waiting undo", waiting);
        var undone = tour.Shot("10-level2-undo.png");
        AtMost(10, In(undone, frame, Picture.Gold, "undo's frame"), "a frame left on the undo that ran", undone);

        // Pole 2 pressed while its rings still flew off it, pole 3 behind it: both glow at their feet,
        // then both ran: pole 2's blue pair is on pole 3.
        var presses = tour.Shot("11a-level2-presses-wait.png");
        foreach (var pole in new[] { Level2[1], Level2[2] })
        {
            var foot = ((int)pole.Foot.X - 95, (int)pole.Foot.Y - 35, (int)pole.Foot.X + 95, (int)pole.Foot.Y + 35);
            AtLeast(300, In(presses, foot, Picture.Gold, pole.Name + " glow"), $"the glow at {pole.Name}'s foot", presses);
            var ran = tour.Shot("11b-level2-presses-ran.png");
            AtMost(40, In(ran, foot, Picture.Gold, pole.Name + " glow"), $"a glow left at {pole.Name}'s foot", ran);
        }
        var after = tour.Shot("11b-level2-presses-ran.png");
        AtLeast(1500, In(after, Level2[2].Column(), Picture.Blue, "blue on pole 3"), "the blue rings on pole 3", after);
        AtMost(60, In(after, Level2[1].Column(), Picture.Blue, "blue on pole 2"), "blue rings left on pole 2", after);
    }

    [Fact]
    public void TheExtraPoleStandsFourthAndTheColourSymbolsAppearOnTheRings()
    {
        if (!tour.Ran(output)) return;
        var extra = tour.Shot("12-level3-extra-pole.png");
        foreach (var pole in Level3Wider)
        {
            var stick = ((int)pole.Top.X - 6, (int)pole.Top.Y + 4, (int)pole.Top.X + 6, (int)pole.Top.Y + 40);
            AtLeast(150, In(extra, stick, q => q.R > 150 && q.G > 150 && q.B > 150, pole.Name + " stick"), $"the stick of {pole.Name}", extra);
        }
        var plain = Level3Wider.Take(2).Sum(pole => In(extra, pole.Column(), Picture.Ink, pole.Name + " ink"));

        var settings = tour.Shot("13-settings.png");
        AtLeast(800, In(settings, (150, 200, 390, 260), Picture.White, "title"), "the settings title", settings);
        AtLeast(8000, In(settings, (115, 290, 425, 350), q => q.R is > 110 and < 175 && Math.Abs(q.R - q.B) < 20, "sound greyed"), "the sound button greyed off", settings);
        AtLeast(8000, In(settings, (115, 375, 425, 435), q => q.R is > 110 and < 175 && Math.Abs(q.R - q.B) < 20, "vibration greyed"), "the vibration button greyed off", settings);
        AtLeast(8000, In(settings, (115, 460, 425, 520), q => q.R > 235 && q.G > 225, "symbols on"), "the symbols button on", settings);

        // The same board, now with dark symbols on the yellow rings and light ones on the blue.
        var symbols = tour.Shot("14-level3-symbols.png");
        var marked = Level3Wider.Take(2).Sum(pole => In(symbols, pole.Column(), Picture.Ink, pole.Name + " ink"));
        AtLeast(plain + 60, marked, "dark symbols on the yellow rings", symbols);
    }

    [Fact]
    public void HomeShopAndWheelShowTheirPanels()
    {
        if (!tour.Ran(output)) return;
        var home = tour.Shot("15-home.png");
        AtLeast(3500, In(home, (225, 315, 315, 405), q => q.R > 220 && q.G is > 130 and < 190 && q.B < 90, "level circle"), "the orange level circle", home);
        AtLeast(15000, In(home, (130, 455, 410, 695), Picture.White, "buttons"), "the three buttons", home);

        var shop = tour.Shot("17-shop.png");
        AtLeast(40000, In(shop, (55, 225, 485, 775), Picture.White, "item plates"), "the item plates", shop);
        // Sixteen colours on a four by four grid of plates, each swatch unlike every other.
        var swatches = new List<(byte R, byte G, byte B)>();
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                swatches.Add(shop.Image.Pixel(105 + 110 * column, 262 + 140 * row));
        int alike = swatches.SelectMany((a, i) => swatches.Skip(i + 1).Where(b => !Differ(a, b))).Count();
        Assert.True(alike == 0, $"17-shop.png: {alike} pairs of the shop's swatches look the same: {string.Join(" ", swatches)}");

        // The wheel's rim, n points clockwise from the pointer at the top.
        static List<(byte R, byte G, byte B)> Rim(Picture p, int n = 8) => Enumerable.Range(0, n).Select(k =>
        {
            double a = k * 2 * Math.PI / n;
            return p.Image.Pixel(270 + (int)(150 * Math.Sin(a)), 400 - (int)(150 * Math.Cos(a)));
        }).ToList();
        var wheel = tour.Shot("18-wheel.png");
        var atRest = Rim(wheel);
        int distinct = atRest.Count(c => atRest.Count(d => !Differ(c, d)) == 1);
        Assert.True(distinct == 8, $"18-wheel.png: the wheel shows {distinct} of 8 sectors in colours of their own: {string.Join(" ", atRest)}");

        // Three frames apart in the middle of a spin the wheel has visibly turned.
        var spinning = tour.Shot("19-wheel-spinning.png");
        var later = tour.Shot("20-wheel-still-spinning.png");
        int changed = Rim(spinning, 360).Zip(Rim(later, 360)).Count(pair => Differ(pair.First, pair.Second));
        Assert.True(changed >= 20, $"the wheel looks still in the middle of its spin ({changed} of 360 rim points changed in three frames)");

        // At rest again, the sector under the pointer is the one that paid. At rest before the
        // spin the wheel stood at angle 0, where the k-th sector clockwise is the stop at -45k.
        var paid = tour.Shot("21-wheel-paid.png");
        var top = Rim(paid)[0];
        int sector = atRest.FindIndex(c => !Differ(c, top));
        Assert.True(sector >= 0, $"21-wheel-paid.png: the pointer is over no sector's colour ({top})");
        var award = WheelFortune.AwardAt(sector == 0 ? 0 : -(360 - 45 * sector))!.Value;
        output.WriteLine($"the wheel stopped on sector {sector}, paying {award.Coins}");
        var lines = tour.Log.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int said = lines.FindIndex(l => l.EndsWith("[Info] " + award.Message, StringComparison.Ordinal));
        Assert.True(said >= 0 && lines.Skip(said + 1).Any(l => l.EndsWith("[Info] " + award.Coins, StringComparison.Ordinal)),
            $"the log does not tell the award of sector {sector} ({award.Message}, {award.Coins} coins)");
    }

    [Fact]
    public void TheMapShowsTheTrailAndAWideWindowIsFilledWhole()
    {
        if (!tour.Ran(output)) return;
        var map = tour.Shot("22-map.png");
        AtLeast(3000, In(map, (0, 120, 540, 820), q => q.G > 140 && q.G > 1.3 * q.R && q.G > 1.05 * q.B, "won platforms"), "the green platforms of won levels", map);
        // The current level's platform, partly behind the player's ring standing on it.
        AtLeast(1500, In(map, (0, 120, 540, 820), q => q.R > 200 && q.G is > 110 and < 200 && q.B < 90, "current platform"), "the orange platform of the current level", map);

        // The mouse drag and the wheel raised the view: the trail's won platforms stand lower in the frame.
        static bool Won((byte R, byte G, byte B) q) => q.G > 140 && q.G > 1.3 * q.R && q.G > 1.05 * q.B;
        float before = Centre(map, Won);
        foreach (var name in new[] { "22b-map-dragged.png", "22c-map-wheel.png" })
        {
            var moved = tour.Shot(name);
            float after = Centre(moved, Won);
            output.WriteLine($"{name}: won platforms centred at y {after:0} (at rest {before:0})");
            Assert.True(after > before + 30, $"{name}: the trail did not move down the frame (y {before:0} at rest, {after:0} after)");
        }

        // A landscape window is the frame's own shape, 960 units tall: no black bar at either side,
        // the tools in a column at the right inside the window, the board's rings filling the
        // space left of it both ways.
        foreach (var (name, w, h) in new[] { ("23-wide-1920x1080.png", 1920, 1080), ("23b-wide-1280x720.png", 1280, 720) })
        {
            var wide = tour.Shot(name);
            Assert.Equal((w, h), (wide.Image.Width, wide.Image.Height));
            float unit = h / 960f;
            int strip = w / 20;
            foreach (var (label, x0) in new[] { ("left edge", 0), ("right edge", w - strip) })
                AtLeast(strip * h * 9 / 10, In(wide, (x0, 0, x0 + strip, h), q => !Picture.Black(q), label), $"{name}: the frame reaches the {label}", wide);
            int column = w - (int)(LevelCamera.ToolColumnWidth * unit);
            AtLeast((int)(4 * 60 * 60 * unit * unit), In(wide, (column, (int)(200 * unit), w, (int)(760 * unit)), Picture.White, "tool column"), $"{name}: the tools in a column at the right", wide);
            Assert.Equal(0, In(wide, (w - (int)(30 * unit), 0, w, h), Picture.White, "beyond the column"));
            var (left, right, top, bottom) = RingBox(wide, column, (int)(LevelCamera.BoardTop * unit));
            output.WriteLine($"{name}: rings in x {left}–{right}, y {top}–{bottom}");
            Assert.True(right - left >= 0.6f * column, $"{name}: the rings span x {left}–{right}, less than 60 % of the {column} px beside the tools");
            Assert.True(bottom - top >= 0.6f * (h - LevelCamera.BoardTop * unit), $"{name}: the rings span y {top}–{bottom}, less than 60 % of the height under the top bar");
        }
    }

    /// <summary>The box of the columns and rows that hold ring colour (a few pixels of it, not a stray one), left of <paramref name="right"/> and under <paramref name="top"/>.</summary>
    static (int Left, int Right, int Top, int Bottom) RingBox(Picture p, int right, int top)
    {
        int l = int.MaxValue, r = int.MinValue, t = int.MaxValue, b = int.MinValue;
        for (int x = 0; x < right; x += 2)
            if (p.Count(x, top, x + 2, p.Image.Height, Picture.Saturated) >= 6) { l = Math.Min(l, x); r = Math.Max(r, x + 2); }
        for (int y = top; y < p.Image.Height; y += 2)
            if (p.Count(0, y, right, y + 2, Picture.Saturated) >= 6) { t = Math.Min(t, y); b = Math.Max(b, y + 2); }
        return (l, r, t, b);
    }

    /// <summary>The mean height in the frame of the pixels of a kind.</summary>
    static float Centre(Picture p, Func<(byte R, byte G, byte B), bool> kind)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < p.Image.Height; y++)
            for (int x = 0; x < p.Image.Width; x++)
                if (kind(p.Image.Pixel(x, y)))
                {
                    sum += y;
                    n++;
                }
        Assert.True(n > 100, $"{p.Name}: only {n} pixels of the kind looked for");
        return (float)(sum / n);
    }

    [Fact]
    public void WhatTheTourPlayedReachedTheBackend()
    {
        if (!tour.Ran(output)) return;
        foreach (var r in tour.Reports) output.WriteLine($"report {r.Id}: data {r["data"]}, rewardDepth {r["rewardDepth"]}");
        // Both won levels and the rewarded video of the winning screen.
        foreach (var code in new[] { "1", "2", "-3" })
            Assert.Contains(tour.Reports, r => r["data"] == code);
        Assert.DoesNotContain("Web Request Hatası", tour.Log);
        // Neither secret is written anywhere the game keeps files: log, settings, analytics.
        foreach (var file in Directory.EnumerateFiles(tour.DataDir, "*", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (var secret in tour.Secrets)
                Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{Path.GetFileName(file)} holds a secret the game was given");
        }
    }

    // Steps of the board a player can read and click: dead ends, refused drops, prices, the offline
    // strip, back poles on two-row boards and "Skip level".

    static readonly List<BoardPlaces.Pole> Level3 = BoardPlaces.Of(3);
    static readonly List<BoardPlaces.Pole> Level20 = BoardPlaces.Of(20);
    static readonly List<BoardPlaces.Pole> Level60 = BoardPlaces.Of(60);

    static bool CrossRed((byte R, byte G, byte B) p) => p.R > 190 && p.G < 120 && p.B < 120;
    static bool PriceRed((byte R, byte G, byte B) p) => p.R > 170 && p.G < 90 && p.B < 90;
    static bool StripRed((byte R, byte G, byte B) p) => p.R > 120 && p.G < 60 && p.B < 60;

    /// <summary>A narrow band up a pole's axis, from its top to its foot: where its own rings show between its neighbours.</summary>
    static (int, int, int, int) Axis(BoardPlaces.Pole pole, int half = 12) =>
        ((int)pole.Foot.X - half, (int)pole.Top.Y, (int)pole.Foot.X + half, (int)pole.Foot.Y);

    static BoardPlaces.Pole Named(List<BoardPlaces.Pole> poles, string name) => poles.Single(p => p.Name == name);

    [Fact]
    public void ADeadEndSaysTheBoardCannotBeWonARefusedDropShowsACrossAndAShortPurseShowsRedPrices()
    {
        if (!tour.Ran(output)) return;
        var dead = tour.Shot("40-level3-no-moves.png");
        AtLeast(900, In(dead, (40, 644, 500, 676), Picture.Gold, "title"), "the gold 'This board can't be won from here'", dead);
        AtLeast(150, In(dead, (60, 690, 480, 716), Picture.White, "body"), "the line that says +Pole saves it", dead);
        // Its three ways on: Undo, +Pole (the search proved one more slot saves the board) and Restart.
        foreach (var (x, what) in new[] { (120, "Undo"), (270, "+Pole"), (420, "Restart") })
            AtLeast(2500, In(dead, (x - 64, 745, x + 64, 787), Picture.White, what), $"the notice's {what} button", dead);

        var refused = tour.Shot("41-level3-refused-drop.png");
        AtLeast(80, In(refused, Level3[0].Above(130), CrossRed, "cross"), "the red cross over the full pole 1", refused);
        AtMost(10, In(refused, Level3[2].Above(130), CrossRed, "cross over pole 3"), "a cross over pole 3", refused);

        var poor = tour.Shot("42-level3-not-enough-coins.png");
        AtLeast(500, In(poor, (40, 676, 360, 716), Picture.Gold, "note title"), "the gold 'Not enough coins'", poor);
        AtLeast(2500, In(poor, (370, 684, 500, 780), Picture.White, "video offer"), "the video offer's button", poor);
        AtLeast(60, In(poor, (0, 812, 540, 852), PriceRed, "red prices"), "prices in red on the tools", poor);
        Assert.Contains("[Info] Not enough coins", tour.Log);
    }

    [Fact]
    public void OfflineTheNoticeIsAStripOfItsOwnThatCoversNothing()
    {
        if (!tour.Ran(output)) return;
        var menu = tour.Shot("43-menu-offline.png");
        AtLeast(9000, In(menu, (0, 0, 540, 26), StripRed, "strip"), "the red offline strip along the top", menu);
        AtLeast(300, In(menu, (0, 2, 540, 24), Picture.White, "strip text"), "the strip's words", menu);
        // Below it the menu is whole: the balance, the title. The board's red rings are its own.
        AtMost(20, In(menu, (0, 30, 540, 290), StripRed, "red below the strip") + In(menu, (0, 600, 540, 960), StripRed, "red below the board"),
            "offline red below the strip", menu);
        AtLeast(300, In(menu, (375, 32, 425, 80), Picture.Gold, "coin"), "the coin of the balance", menu);
        AtLeast(1500, In(menu, (100, 150, 440, 230), Picture.Gold, "title"), "the gold title", menu);
    }

    [Fact]
    public void BackPolesLiftAndTakeRingsWhereTheyShowAndSkipLevelMovesOnByOne()
    {
        if (!tour.Ran(output)) return;
        var lifted = tour.Shot("44-level20-back-pole-lifted.png");
        AtLeast(300, In(lifted, Named(Level20, "Pole5").Above(90), Picture.Saturated, "coil over back pole 5"), "the coil over back pole 5", lifted);
        var dropped = tour.Shot("45-level20-dropped-from-back-pole.png");
        AtLeast(120, In(dropped, Axis(Named(Level20, "Pole2")), Picture.Saturated, "ring on pole 2"), "the ring from the back pole landed on the empty pole 2", dropped);
        AtMost(60, In(dropped, Named(Level20, "Pole5").Above(90), Picture.Saturated, "coil left over pole 5"), "a coil left over pole 5", dropped);
        AtLeast(5000, In(tour.Shot("46-level21-after-skip.png"), (0, 120, 540, 800), Picture.Saturated, "board"), "level 21's rings", tour.Shot("46-level21-after-skip.png"));

        var busy = tour.Shot("47-level60-back-pole-lifted.png");
        AtLeast(250, In(busy, Named(Level60, "Pole7").Above(90), Picture.Saturated, "coil over back pole 7"), "the coil over back pole 7", busy);
        var landed = tour.Shot("48-level60-dropped-on-back-pole.png");
        AtLeast(100, In(landed, Axis(Named(Level60, "Pole9")), Picture.Saturated, "ring on back pole 9"), "the ring landed on the empty back pole 9", landed);

        var after = tour.Shot("49-after-level60-skip.png");
        if (ShippedLevels.Count() == 60)
            AtLeast(800, In(after, (40, 320, 500, 362), Picture.Gold, "finished title"), "'You finished every level'", after);
        else
            AtLeast(5000, In(after, (0, 120, 540, 800), Picture.Saturated, "board"), "level 61's rings", after);
    }

    [Fact]
    public void AfterASkipTheMapPutsTheMarkerOnThePlayersLevelAndDrawsTheSkippedOneApart()
    {
        if (!tour.Ran(output)) return;
        // Skipped from level 20 to 21 with two levels won: level 21's platform is the orange one the
        // marker stands on, the violet platform of the skipped level 20 just below it. The script's
        // expect-scene holds that the map's Play button then opened level 21.
        var map = tour.Shot("50-map-after-skip.png");
        static bool Current((byte R, byte G, byte B) q) => q.R > 200 && q.G is > 110 and < 200 && q.B < 90;
        static bool Skipped((byte R, byte G, byte B) q) => q.B > 170 && q.R is > 110 and < 200 && q.G < 130 && q.B > q.R + 40;
        AtLeast(1500, In(map, (0, 120, 540, 820), Current, "current platform"), "the orange platform of the player's level", map);
        AtLeast(1500, In(map, (0, 120, 540, 820), Skipped, "skipped platform"), "the violet platform of the skipped level", map);
        float current = Centre(map, Current), skipped = Centre(map, Skipped);
        output.WriteLine($"{map.Name}: the player's platform at y {current:0}, the skipped one at y {skipped:0}");
        Assert.True(skipped > current + 30, $"{map.Name}: the skipped platform (y {skipped:0}) is not below the player's (y {current:0})");
    }

    [Fact]
    public void OnLevel25TheRateUsOfferLeavesTheBoardTheWonCardAndContinueInSight()
    {
        if (!tour.Ran(output)) return;
        // The win's first moments: the offer's strip along the bottom, the two completed poles above it.
        var first = tour.Shot("50-level25-won-rate-offer.png");
        AtLeast(500, In(first, (20, 842, 260, 866), Picture.Gold, "offer title"), "the gold 'Enjoying Ringfall?'", first);
        AtLeast(2000, In(first, (320, 848, 520, 900), Picture.White, "offer buttons"), "the offer's Later and Rate", first);
        AtLeast(3000, In(first, (20, 490, 180, 670), Picture.Blue, "blue pole"), "the completed blue pole", first);
        AtLeast(3000, In(first, (360, 480, 520, 670), Picture.Red, "red pole"), "the completed red pole", first);

        // The won screen beside it: the card's reward, Next Level and Continue, and the offer below them.
        var card = tour.Shot("51-level25-won-card-and-offer.png");
        AtLeast(1500, In(card, (60, 270, 480, 330), Picture.Gold, "title"), "Level Complete!", card);
        AtLeast(800, In(card, (180, 400, 340, 460), Picture.Gold, "reward"), "the card's +30", card);
        AtLeast(15000, In(card, (120, 645, 420, 735), Picture.White, "next button"), "the next level button", card);
        AtLeast(9000, In(card, (100, 760, 440, 820), Picture.White, "continue button"), "the Continue button", card);
        AtLeast(500, In(card, (20, 842, 260, 866), Picture.Gold, "offer title"), "the gold 'Enjoying Ringfall?'", card);
        AtLeast(2000, In(card, (320, 848, 520, 900), Picture.White, "offer buttons"), "the offer's Later and Rate", card);
    }

    /// <summary>The bright blue of the keys' focus ring.</summary>
    static bool FocusBlue((byte R, byte G, byte B) p) => p.R < 150 && p.G > 170 && p.B > 215;

    /// <summary>A band just around a button's rectangle, where its focus ring is drawn.</summary>
    static (int, int, int, int) Around(float x, float y, float w, float h) =>
        ((int)(x - w / 2 - 14), (int)(y - h / 2 - 14), (int)(x + w / 2 + 14), (int)(y + h / 2 + 14));

    [Fact]
    public void WithoutTheMouseTheFocusShowsWhereTheKeysGoAndEscClosesAndGoesBack()
    {
        if (!tour.Ran(output)) return;
        // Level 3's tool row: five tools 106 pixels apart, 80 above the bottom edge.
        static (int, int, int, int) Tool(int i) => Around(270 + (i - 2) * 106, 880, 98, 84);

        var hint = tour.Shot("50-keys-hint-pressed.png");
        AtLeast(800, In(hint, Tool(2), FocusBlue, "ring round Hint"), "the focus ring round Hint", hint);
        AtMost(40, In(hint, Tool(0), FocusBlue, "ring round Restart"), "a focus ring round Restart", hint);
        AtLeast(400, In(hint, (0, 120, 540, 700), Picture.Skin, "hint hand"), "the hint's hand Enter asked for", hint);

        var settings = tour.Shot("51-keys-settings-focused.png");
        AtLeast(1500, In(settings, Around(270, 320, 320, 72), FocusBlue, "ring round Sound"), "the focus ring on the settings' first button", settings);
        AtMost(40, In(settings, (0, 800, 540, 960), FocusBlue, "ring behind the panel"), "a focus ring on the covered tools", settings);

        var closed = tour.Shot("52-keys-settings-closed.png");
        AtLeast(800, In(closed, Tool(4), FocusBlue, "ring round Settings"), "the focus back on Settings after Esc", closed);
        AtMost(40, In(closed, Tool(2), FocusBlue, "ring round Hint"), "a second focus ring round Hint", closed);

        var map = tour.Shot("53-keys-map.png");
        AtLeast(1500, In(map, Around(270, 864, 330, 96), FocusBlue, "ring round Play"), "the focus on the map's Play", map);

        var menu = tour.Shot("54-keys-menu-back.png");
        AtLeast(1500, In(menu, Around(270, 675, 380, 104), FocusBlue, "ring round Play"), "the focus on the menu's Play after Esc on the map", menu);
        AtLeast(1500, In(menu, (100, 150, 440, 230), Picture.Gold, "gold title"), "the menu's gold title", menu);
    }

    static bool Differ((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;
}
