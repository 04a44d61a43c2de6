using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

public static partial class MenuScenes
{
    const int ShopColumns = 4;

    /// <summary>The shop button of the menu's row, the colour shop panel, and the offline banner.</summary>
    static partial void AddShop(Scene scene, Transform canvas, Transform row, CoinManager wallet)
    {
        var shop = new GameObject("ColorManager").AddComponent<ColorManager>();
        shop.targetMaterial = LevelSceneBuilder.PoleMaterial;
        var panel = ShopPanel(canvas, shop, wallet);
        RowTool("ShopButton", row, "Shop", "shop", 0, () =>
        {
            wallet.updateCoinTxt();
            panel.SetActive(true);
        });
        ServiceWidgets.OfflinePanel();
    }

    static GameObject ShopPanel(Transform canvas, ColorManager shop, CoinManager wallet)
    {
        var panel = UiKit.Overlay("ShopPanel", canvas, UiKit.Shade);
        var card = UiKit.Panel("Card", panel.Transform, Centre, new Vector2(500, 800), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, "Pole Colours", 40, Top, new Vector2(480, 70), new Vector2(0, -50), UiKit.Gold, bold: true);
        wallet.shopTxt = CoinPill.Build(card.Transform, Top, new Vector2(0, -112), UiKit.Ink);

        for (int item = 0; item <= ColorManager.ItemCount; item++) ShopItem(card.Transform, shop, item);

        UiKit.Button("CloseButton", card.Transform, "Close", Bottom, new Vector2(200, 64), new Vector2(0, 56), () => panel.SetActive(false), 26).IsCancel = true;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>One item: a swatch of its colour, a gold halo when selected, its price until bought.</summary>
    static void ShopItem(Transform card, ColorManager shop, int item)
    {
        var code = ShopColors.Codes[item];
        if (!ColorUtility.TryParseHtmlString(code, out var colour))
        {
            // A code that does not read shows the free default's white rather than an invisible swatch.
            Log.Error($"Shop item {item} has the colour code \"{code}\", which does not read; its swatch is white.");
            colour = Color.White;
        }
        int column = item % ShopColumns, line = item / ShopColumns;
        var position = new Vector2(-165 + 110 * column, 190 - 140 * line);
        var button = UiKit.Button("Item" + item, card, "", Centre, new Vector2(100, 128), position, () => shop.BuyItem(item, code));

        var halo = UiKit.Panel("Selected", button.Transform, Centre, new Vector2(80, 80), new Vector2(0, 18), UiKit.Accent, UiKit.Circle);
        halo.RaycastTarget = false;
        halo.GameObject.SetActive(false);
        shop.objectList.Add(halo.GameObject);
        // A thin rim, so the white default and the light colours still stand out from the plate.
        UiKit.Panel("Rim", button.Transform, Centre, new Vector2(68, 68), new Vector2(0, 18), new Color(0.72f, 0.74f, 0.80f, 1f), UiKit.Circle).RaycastTarget = false;
        UiKit.Panel("Swatch", button.Transform, Centre, new Vector2(62, 62), new Vector2(0, 18), colour, UiKit.Circle).RaycastTarget = false;

        if (item == 0)
        {
            UiKit.Label("Free", button.Transform, "Free", 20, Centre, new Vector2(96, 30), new Vector2(0, -42), UiKit.Ink, bold: true);
            return;
        }
        // The price display is both the price tag hidden at purchase and the coin sign hidden in the shop once owned.
        var tag = new GameObject("Price", button.Transform);
        UiKit.Rect(tag, Centre, new Vector2(96, 30), new Vector2(0, -42));
        UiKit.Panel("Coin", tag.Transform, Centre, new Vector2(22, 22), new Vector2(-28, 0), UiKit.Gold, UiKit.Circle).RaycastTarget = false;
        UiKit.Label("Amount", tag.Transform, ColorManager.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, Centre, new Vector2(60, 30), new Vector2(10, 0), UiKit.Ink, bold: true);
        shop.price.Add(tag);
        shop.SetCoinSign(item, tag);
        var owned = UiKit.Label("Owned", button.Transform, "Owned", 20, Centre, new Vector2(96, 30), new Vector2(0, -42), UiKit.Ink, bold: true);
        owned.GameObject.SetActive(false);
        var mark = button.GameObject.AddComponent<OwnedMark>();
        mark.PriceTag = tag;
        mark.Label = owned.GameObject;
    }
}
