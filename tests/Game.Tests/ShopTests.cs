/*
 * Opens the menu's shop in a two-scene build and taps its sixteen colours, checking prices,
 * selection marks, saved keys and the pole material shared with the levels. OpenShop returns the
 * ColorManager that Tap, Item and ShownMark work on; calling it again within a test acts as a
 * restart, with a new loop over the earlier loop's services. Item 0 is the free default, so item n
 * has its mark at objectList[n] but its tag at price[n - 1]. PoleMaterial and ShopColors.Codes are
 * static, so tests set or restore them explicitly where it matters.
 */
using Ringfall.Engine;
using System.Globalization;

namespace Ringfall.Game.Tests;

[Collection(SerialTests.Name)]
public sealed class ShopTests : ServiceTestBase
{
    const float Dt = 1 / 60f;

    /// <summary>
    /// Null until the first OpenShop, which then creates its loop without earlier services to pass
    /// on.
    /// </summary>
    EngineLoop? loop;

    /// <summary>The menu at build index 1 with its shop panel open.</summary>
    ColorManager OpenShop()
    {
        // Opened again, the game restarts on the same saved state and services.
        loop = new EngineLoop(new BuildList().Add("Startup", _ => { }).Add("Menu", MenuScenes.BuildMenu), loop?.Services);
        loop.LoadNow(1);
        loop.Step(Dt);
        Assert.True(GameObject.Find("ShopButton")!.GetComponent<Button>()!.Click());
        Assert.True(GameObject.Find("ShopPanel")!.ActiveSelf);
        return GameObject.FindObjectOfType<ColorManager>()!;
    }

    static void Tap(ColorManager shop, int item) => Assert.True(Item(shop, item).GetComponent<Button>()!.Click());

    /// <summary>
    /// The mark is a child of its item, so the item is reached through the mark's parent, even
    /// while the mark is hidden.
    /// </summary>
    static GameObject Item(ColorManager shop, int item) => shop.objectList[item].Transform.Parent!.GameObject;

    /// <summary>
    /// Returns the index of the one visible mark, and fails if none or several are showing.
    /// </summary>
    static int ShownMark(ColorManager shop) => Assert.Single(Enumerable.Range(0, 16), i => shop.objectList[i].ActiveSelf);

    [Fact]
    public void AColourCodeThatDoesNotReadShowsAWhiteSwatchAndSaysSo()
    {
        var kept = ShopColors.Codes[5];
        // The table is changed in place, before the menu is built from it, and must be put back
        // for later tests. G is not a hex digit, so the code cannot be read.
        ShopColors.Codes[5] = "#GG0000";
        try
        {
            using var log = Log.Capture();
            var shop = OpenShop();
            Assert.Equal(Color.White, Item(shop, 5).Transform.Find("Swatch")!.GameObject.GetComponent<Image>()!.Color);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"#GG0000\"", StringComparison.Ordinal));
        }
        finally
        {
            ShopColors.Codes[5] = kept;
        }
    }

    [Fact]
    public void AFreshInstallShowsTheDefaultSelectedAndEveryPriceAndWhitePoles()
    {
        // Starts from a colour other than white, so the white seen below must come from opening
        // the shop.
        LevelSceneBuilder.PoleMaterial.Color = new Color(0.2f, 0.3f, 0.4f);
        var shop = OpenShop();
        Assert.Equal(Color.White, LevelSceneBuilder.PoleMaterial.Color);
        Assert.Same(LevelSceneBuilder.PoleMaterial, shop.targetMaterial);
        Assert.Equal(0, ShownMark(shop));
        Assert.Equal(15, shop.price.Count);
        Assert.All(shop.price, tag => Assert.True(tag.ActiveSelf));
        Assert.All(Enumerable.Range(1, 15), n => Assert.Same(shop.price[n - 1], shop.CoinSign(n)));
        Assert.Equal("0", CoinManager.instance!.shopTxt!.Content);
    }

    /// <summary>
    /// 499 is one coin short and changes nothing, 500 buys and leaves 0, and 1200 leaves 700.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(1200, true)]
    public void AColourCosts500AndIsThenOwnedAndSelected(int balance, bool bought)
    {
        Prefs.SetInt("coin_value", balance);
        var shop = OpenShop();
        // Opened after the shop, so the empty-log check for a refused purchase sees only what the
        // tap writes.
        using var log = Log.Capture();
        Tap(shop, 4);
        var code = ShopColors.Codes[4];
        Assert.Equal(bought ? balance - 500 : balance, CoinManager.Balance);
        Assert.Equal(bought, Prefs.GetInt("buy4") == 1);
        Assert.Equal(!bought, shop.price[3].ActiveSelf);
        Assert.Equal(bought ? 4 : 0, ShownMark(shop));
        Assert.Equal(bought ? 4 : 0, Prefs.GetInt("selectThick"));
        Assert.Equal(bought ? code : "", Prefs.GetString("selectColor"));
        Assert.True(ColorUtility.TryParseHtmlString(bought ? code : "#FFFFFF", out var colour));
        Assert.Equal(colour, LevelSceneBuilder.PoleMaterial.Color);
        Assert.Equal(CoinManager.Balance.ToString(CultureInfo.InvariantCulture), CoinManager.instance!.shopTxt!.Content);
        if (!bought) Assert.Empty(log.Lines);
    }

    [Fact]
    public void AnOwnedColourIsChosenAgainForNothingAndTheDefaultIsFree()
    {
        Prefs.SetInt("coin_value", 1000);
        var shop = OpenShop();
        Tap(shop, 2);
        Tap(shop, 0);
        Assert.Equal(0, ShownMark(shop));
        Assert.Equal(Color.White, LevelSceneBuilder.PoleMaterial.Color);
        Tap(shop, 2);
        Tap(shop, 2);
        // Four taps but one payment: 1000 - 500 = 500.
        Assert.Equal(500, CoinManager.Balance);
        Assert.Equal(2, ShownMark(shop));
        Assert.Equal(ShopColors.Codes[2], Prefs.GetString("selectColor"));
    }

    [Fact]
    public void PureRedPaintsThePolesAndIsRememberedAsHex()
    {
        var shop = OpenShop();
        // Marked as owned beforehand, so the colour is applied although the balance is 0.
        Prefs.SetInt("buy1", 1);
        using var log = Log.Capture();
        shop.buy1("#FF0000");
        Assert.Equal(new Color(1, 0, 0, 1), LevelSceneBuilder.PoleMaterial.Color);
        Assert.Equal("FF0000", Prefs.GetString("LastUsedColor"));
        Assert.True(log.Contains("aaaaaaaaaaa"));
    }

    [Fact]
    public void AfterARestartTheMenuShowsOwnedColoursAndEveryLevelPaintsItsPoles()
    {
        Prefs.SetInt("coin_value", 1500);
        var shop = OpenShop();
        Tap(shop, 3);
        Tap(shop, 9);
        // The first two taps spend 500 each; this one only selects item 3 again, so two tags are
        // gone and 13 remain after the restart.
        Tap(shop, 3);
        var saved = Prefs.Store;

        LevelSceneBuilder.PoleMaterial.Color = Color.White;
        shop = OpenShop();
        Assert.False(shop.price[2].ActiveSelf);
        Assert.False(shop.price[8].ActiveSelf);
        Assert.Equal(13, shop.price.Count(p => p.ActiveSelf));
        Assert.Equal(3, ShownMark(shop));

        LevelSceneBuilder.PoleMaterial.Color = Color.White;
        var board = new Board(Board.Level(["RG..", "GR.."]));
        // The shop's store is put back after the board is made and before its scene loads, so the
        // level paints its poles from the saved choice.
        Prefs.Store = saved;
        board.Loop.LoadNow(0);
        board.Frames(1);
        Assert.True(ColorUtility.TryParseHtmlString(ShopColors.Codes[3], out var colour));
        Assert.Equal(colour, LevelSceneBuilder.PoleMaterial.Color);
        var pole = board[0].GameObject.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(LevelSceneBuilder.PoleMaterial, pole.SharedMaterial);
    }

    [Fact]
    public void AnInvalidCodeLeavesTheColourButKeepsThePurchaseAndTheNextSceneTurnsWhite()
    {
        Prefs.SetInt("coin_value", 500);
        var shop = OpenShop();
        using var log = Log.Capture();
        // Five hex digits make no colour, yet the 500 coins are taken and both buy7 and
        // selectColor are saved; only the paint and LastUsedColor are left alone.
        shop.buy7("#12345");
        Assert.True(log.Contains(LogLevel.Error, "Geçersiz renk kodu!"));
        Assert.Equal(Color.White, LevelSceneBuilder.PoleMaterial.Color);
        Assert.Equal(1, Prefs.GetInt("buy7"));
        Assert.Equal(0, CoinManager.Balance);
        Assert.Equal("#12345", Prefs.GetString("selectColor"));
        Assert.False(Prefs.HasKey("LastUsedColor"));
        // Painted red so that the white after reopening shows the unreadable saved code being
        // replaced by the default.
        LevelSceneBuilder.PoleMaterial.Color = new Color(1, 0, 0, 1);
        OpenShop();
        Assert.Equal(Color.White, LevelSceneBuilder.PoleMaterial.Color);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(16)]
    public void AnIndexOutsideTheMarksHidesThemAllAndSaysSo(int index)
    {
        var shop = OpenShop();
        using var log = Log.Capture();
        shop.ActivateObject(index);
        Assert.All(shop.objectList, m => Assert.False(m.ActiveSelf));
        // Marks run from 0 to 15 and tags from 0 to 14, so 16 becomes 15 here, the first index
        // past the shorter list. A bad index hides every mark but leaves the tags showing.
        shop.ActivatePrice(index < 0 ? index : 15);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "Geçersiz indeks!"));
        Assert.All(shop.price, p => Assert.True(p.ActiveSelf));
    }
}
