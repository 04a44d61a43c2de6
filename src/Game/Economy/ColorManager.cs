using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The colour shop: sixteen items for the poles' shared material, a free default and fifteen
/// colours at 500 coins that stay owned once bought. Every scene holding it applies the saved
/// colour when it starts; the menu (build index 1) also shows which items are owned and selected.
/// </summary>
public sealed partial class ColorManager : Component
{
    public const int Price = 500;
    public const int ItemCount = 15;
    public const int ShopSceneIndex = 1;

    public Material? targetMaterial;
    public Color lastUsedColor = Color.White;
    /// <summary>Selection marks: entry 0 the default item, entry N item N.</summary>
    public List<GameObject> objectList = new();
    /// <summary>Price tags: entry N - 1 for item N.</summary>
    public List<GameObject> price = new();
    public int currentSceneIndex;

    protected override void Start()
    {
        currentSceneIndex = SceneManager.ActiveScene?.BuildIndex ?? -1;
        var colour = Color.White;
        if (Prefs.HasKey(SavedKeys.selectColor) && ColorUtility.TryParseHtmlString(Prefs.GetString(SavedKeys.selectColor), out var saved))
            colour = saved;
        lastUsedColor = colour;
        if (targetMaterial != null) targetMaterial.Color = colour;
        if (currentSceneIndex == ShopSceneIndex)
        {
            buy_con_active_control();
            Log.Info("sceneCountInBuildSettings");
            ActivateObject(Prefs.GetInt(SavedKeys.selectThick, 0));
        }
    }

    public void buy_default(string colorCode) => Select(0, colorCode);

    public void ChangeColor(string colorCode)
    {
        if (!ColorUtility.TryParseHtmlString(colorCode, out var colour))
        {
            Log.Error("Geçersiz renk kodu!");
            return;
        }
        if (targetMaterial != null) targetMaterial.Color = colour;
        lastUsedColor = colour;
        Prefs.SetString(SavedKeys.LastUsedColor, ColorUtility.ToHtmlStringRGB(colour));
    }

    public void ActivateObject(int index)
    {
        foreach (var mark in objectList)
            if (mark.IsLive()) mark.SetActive(false);
        if (index >= 0 && index < objectList.Count)
        {
            if (objectList[index].IsLive()) objectList[index].SetActive(true);
        }
        else
        {
            Log.Error("Geçersiz indeks!");
        }
    }

    public void ActivatePrice(int index)
    {
        if (index >= 0 && index < price.Count)
        {
            if (price[index].IsLive()) price[index].SetActive(false);
        }
        else
        {
            Log.Error("Geçersiz indeks!");
        }
    }

    public void buy_con_active_control()
    {
        for (int n = 1; n <= ItemCount; n++)
        {
            var sign = CoinSign(n);
            if (Owned(n) && sign.IsLive()) sign.SetActive(false);
        }
    }

    public static bool Owned(int item) => Prefs.GetInt(SavedKeys.buy(item), 0) == 1;

    /// <summary>Item N: bought for 500 coins when not owned and affordable, then selected if owned; otherwise nothing.</summary>
    void Buy(int item, string colorCode)
    {
        if (CoinManager.Balance >= Price && !Owned(item) && CoinManager.instance.IsLive())
        {
            CoinManager.instance!.receiveMoney(Price);
            ActivatePrice(item - 1);
            Prefs.SetInt(SavedKeys.buy(item), 1);
        }
        if (Owned(item)) Select(item, colorCode);
    }

    void Select(int item, string colorCode)
    {
        ChangeColor(colorCode);
        ActivateObject(item);
        Prefs.SetInt(SavedKeys.selectThick, item);
        Prefs.SetString(SavedKeys.selectColor, colorCode ?? "");
    }
}
