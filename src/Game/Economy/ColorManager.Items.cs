/*
 * Gives the shop's paid items a numbered face over the shared Buy logic. A press arrives through
 * BuyItem or directly at one of the buyN methods, and each of these passes its fixed number to
 * Buy, which handles payment, ownership and selection. The coin signs travel the other way:
 * SetCoinSign stores them, and buy_con_active_control reads them back through CoinSign to hide
 * those of owned items. The numbers 1 to 15 must agree in the fields, the methods and the three
 * switches, and with ItemCount, which bounds that loop.
 */
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The fifteen paid items, one operation and one coin sign each, as the shop panel's buttons bind them.</summary>
public sealed partial class ColorManager
{
    /// <summary>
    /// The shop scene's Start is what hides the signs of owned items, so they must be set before it
    /// runs. A sign left null is passed over. A purchase hides the item's entry in price, not its
    /// sign.
    /// </summary>
    public GameObject? buy1_coin;
    public GameObject? buy2_coin;
    public GameObject? buy3_coin;
    public GameObject? buy4_coin;
    public GameObject? buy5_coin;
    public GameObject? buy6_coin;
    public GameObject? buy7_coin;
    public GameObject? buy8_coin;
    public GameObject? buy9_coin;
    public GameObject? buy10_coin;
    public GameObject? buy11_coin;
    public GameObject? buy12_coin;
    public GameObject? buy13_coin;
    public GameObject? buy14_coin;
    public GameObject? buy15_coin;

    public void buy1(string colorCode)
    {
        // Buy charges only for an item not yet owned, then selects whatever is owned, so pressing
        // an owned item again just reapplies its colour at no cost.
        Buy(1, colorCode);
        // Owned reads the saved flag after Buy has run, so this logs for a fresh purchase and for
        // a later press on the owned item, but not for a refused one.
        if (Owned(1)) Log.Info("aaaaaaaaaaa");
    }

    public void buy2(string colorCode) => Buy(2, colorCode);

    public void buy3(string colorCode) => Buy(3, colorCode);

    public void buy4(string colorCode) => Buy(4, colorCode);

    public void buy5(string colorCode) => Buy(5, colorCode);

    public void buy6(string colorCode) => Buy(6, colorCode);

    public void buy7(string colorCode) => Buy(7, colorCode);

    public void buy8(string colorCode) => Buy(8, colorCode);

    public void buy9(string colorCode) => Buy(9, colorCode);

    public void buy10(string colorCode) => Buy(10, colorCode);

    public void buy11(string colorCode) => Buy(11, colorCode);

    public void buy12(string colorCode) => Buy(12, colorCode);

    public void buy13(string colorCode) => Buy(13, colorCode);

    public void buy14(string colorCode) => Buy(14, colorCode);

    public void buy15(string colorCode) => Buy(15, colorCode);

    /// <summary>Item N's coin sign, hidden in the shop once the item is owned.</summary>
    public GameObject? CoinSign(int item) => item switch
    {
        1 => buy1_coin,
        2 => buy2_coin,
        3 => buy3_coin,
        4 => buy4_coin,
        5 => buy5_coin,
        6 => buy6_coin,
        7 => buy7_coin,
        8 => buy8_coin,
        9 => buy9_coin,
        10 => buy10_coin,
        11 => buy11_coin,
        12 => buy12_coin,
        13 => buy13_coin,
        14 => buy14_coin,
        15 => buy15_coin,
        _ => null,
    };

    /// <summary>Sets item N's coin sign (the scene builder's side of the fifteen fields).</summary>
    public void SetCoinSign(int item, GameObject sign)
    {
        // A number outside 1 to 15 matches no case and is dropped without a log; setting the same
        // item twice keeps the later sign.
        switch (item)
        {
            case 1: buy1_coin = sign; break;
            case 2: buy2_coin = sign; break;
            case 3: buy3_coin = sign; break;
            case 4: buy4_coin = sign; break;
            case 5: buy5_coin = sign; break;
            case 6: buy6_coin = sign; break;
            case 7: buy7_coin = sign; break;
            case 8: buy8_coin = sign; break;
            case 9: buy9_coin = sign; break;
            case 10: buy10_coin = sign; break;
            case 11: buy11_coin = sign; break;
            case 12: buy12_coin = sign; break;
            case 13: buy13_coin = sign; break;
            case 14: buy14_coin = sign; break;
            case 15: buy15_coin = sign; break;
        }
    }

    /// <summary>Runs item N's operation (0 the default), as its button does.</summary>
    public void BuyItem(int item, string colorCode)
    {
        // Item 0 goes to buy_default, which selects without a price or an ownership check. A
        // number outside 0 to 15 changes nothing except the log.
        switch (item)
        {
            case 0: buy_default(colorCode); break;
            case 1: buy1(colorCode); break;
            case 2: buy2(colorCode); break;
            case 3: buy3(colorCode); break;
            case 4: buy4(colorCode); break;
            case 5: buy5(colorCode); break;
            case 6: buy6(colorCode); break;
            case 7: buy7(colorCode); break;
            case 8: buy8(colorCode); break;
            case 9: buy9(colorCode); break;
            case 10: buy10(colorCode); break;
            case 11: buy11(colorCode); break;
            case 12: buy12(colorCode); break;
            case 13: buy13(colorCode); break;
            case 14: buy14(colorCode); break;
            case 15: buy15(colorCode); break;
            default: Log.Error("Geçersiz indeks!"); break;
        }
    }
}
