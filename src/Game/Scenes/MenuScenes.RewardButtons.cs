using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

public static partial class MenuScenes
{
    /// <summary>Above the menu, below the ads: the wheel panel, then the coin pile that flies over it.</summary>
    const int WheelSortOrder = 5, CoinPileSortOrder = 6;

    /// <summary>The menu's wheel-of-fortune button with its panel, and the free-coins button.</summary>
    static partial void AddRewardButtons(Scene scene, Transform canvas, Transform row, CoinManager wallet)
    {
        var wheel = WheelPanelBuilder.Build(wallet.menuTxt);
        var pileCanvas = UiKit.Canvas("CoinPileCanvas", CoinPileSortOrder).Transform;
        CoinPileBuilder.Build(pileCanvas, new Vector2(0, 80));

        RowTool("WheelButton", row, "Wheel", "wheel", 1, wheel.OpenPanel);
        // The video icon says how the coins are paid for.
        var free = RowTool("FreeCoinsButton", row, "+" + showRewardAd.RewardCoins, "video", 2, null);
        ButtonLooks.ShowStateOnFace(free);
        var coins = free.GameObject.AddComponent<showRewardAd>();
        coins.addCoinAdBtn = free;
        coins.Purchase = RewardSounds.Instance.Purchase;
        coins.gameOverMoneyText = wallet.menuTxt;
        free.AddListener(() => coins.showAd(RewardCodeCoins));
        var noVideo = NoVideoNotice(canvas);
        coins.NoVideo = () => noVideo.SetActive(true);
    }

    /// <summary>The menu's word when no video can be shown at all, with what pays instead.</summary>
    static GameObject NoVideoNotice(Transform canvas)
    {
        var notice = UiKit.Overlay("NoVideoPanel", canvas, UiKit.Shade);
        var card = UiKit.Panel("Card", notice.Transform, Centre, new Vector2(440, 250), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, CoinNote.NoVideoTitle, 28, Top, new Vector2(420, 50), new Vector2(0, -44), UiKit.Gold, bold: true);
        UiKit.Label("Body", card.Transform, $"Play a level: each one you win pays {GameManager.LevelWonCoins} coins.", 22, Centre, new Vector2(380, 60), new Vector2(0, 10));
        UiKit.Button("CloseButton", card.Transform, "OK", Bottom, new Vector2(160, 56), new Vector2(0, 46), () => notice.SetActive(false), 24);
        notice.SetActive(false);
        return notice;
    }

    /// <summary>The reward code the free-coins button asks for; the ads controller routes it back to the button.</summary>
    const int RewardCodeCoins = 3;
}
