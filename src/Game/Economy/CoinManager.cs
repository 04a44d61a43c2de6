using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The coin wallet. The balance lives only in the store; every change reads, adds and writes it back,
/// and logs the amount and the new balance ("Wallet: +30 coins, balance 130").
/// </summary>
public sealed class CoinManager : Component
{
    [ThreadStatic] public static CoinManager? instance;

    public Text? menuTxt;
    public Text? gameTxt;
    public Text? shopTxt;

    public static int Balance => Prefs.GetInt(SavedKeys.coin_value, 0);

    protected override void Awake()
    {
        if (!CurrentLoop.KeepFirst(ref instance, this)) return;
    }

    protected override void Start()
    {
        updateCoinTxt();
        Time.TimeScale = 1f;
        // The wallet's one-time device-integrity reports go through the backend client.
        if (CurrentLoop.Holds(RestApi.instance)) RestApi.instance.SendDeviceIntegrityReports();
    }

    /// <summary>The game pays the player.</summary>
    public void payMoney(int amount)
    {
        Add(amount);
        updateCoinTxt();
    }

    /// <summary>The game takes the player's coins.</summary>
    public void receiveMoney(int amount)
    {
        Add(-amount);
        updateCoinTxt();
    }

    /// <summary>Pays without touching the labels; the caller animates its own.</summary>
    public static void payMoneyNoTxt(int amount) => Add(amount);

    public void updateCoinTxt()
    {
        var text = Balance.ToString(CultureInfo.InvariantCulture);
        if (menuTxt.IsLive()) menuTxt.Content = text;
        if (gameTxt.IsLive()) gameTxt.Content = text;
        if (shopTxt.IsLive()) shopTxt.Content = text;
    }

    public static void loadGameScene()
    {
        Log.Info("laod scene");
        SceneManager.LoadScene("Loader");
    }

    public static void loadMenu() => SceneManager.LoadScene("Menu");

    static void Add(int amount)
    {
        int balance = unchecked(Balance + amount);
        Prefs.SetInt(SavedKeys.coin_value, balance);
        // Every change is in the log with the balance it left, so a player's lost or doubled coins can be traced.
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Wallet: {amount:+0;-0;+0} coins, balance {balance}"));
    }
}
