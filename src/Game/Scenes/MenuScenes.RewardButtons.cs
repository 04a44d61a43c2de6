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

        var wheelButton = UiKit.Button("WheelButton", row, "Wheel", Centre, new Vector2(120, 100), new Vector2(-65, 0), wheel.OpenPanel, 24);
        Subtitle(wheelButton.Transform, "spin & win");

        var free = UiKit.Button("FreeCoinsButton", row, "+" + showRewardAd.RewardCoins, Centre, new Vector2(120, 100), new Vector2(65, 0), null, 28);
        Subtitle(free.Transform, "watch video");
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

    static void Subtitle(Transform button, string text)
    {
        // The caption moves up to make room for a line under it.
        var caption = button.Find("Caption")!.GameObject.GetComponent<RectTransform>()!;
        caption.AnchoredPosition = new Vector2(0, 12);
        UiKit.Label("Subtitle", button, text, 16, Centre, new Vector2(116, 24), new Vector2(0, -24), UiKit.Ink);
    }
}
