using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The short "Not enough coins" note a press on an unaffordable tool shows above the tool row,
/// with the offer of a rewarded video for coins. It closes by itself after a few seconds, when
/// its close button is pressed, or when the offer is taken. When no video can be shown at all, the
/// note in its place says so and what else pays: a won level, and the free "Skip level".
/// </summary>
public sealed class CoinNote : Component
{
    public const float ShownFor = 4f;

    public const string NoVideoTitle = "No video can be shown now";
    public static readonly string NoVideoBody = $"Play on: winning this level pays {GameManager.LevelWonCoins} coins. Skip level, under Home, is free.";

    public GameObject? Panel;
    public Text? Body;
    /// <summary>The note that stands in this one's place when no video can be shown.</summary>
    public GameObject? NoVideoPanel;
    float left;

    protected override void Start() => Hide();

    /// <summary>Shows the note for a tool of this price.</summary>
    public void Show(int price)
    {
        if (Panel == null) return;
        if (Body != null) Body.Content = $"This costs {price}; you have {CoinManager.Balance}.";
        NoVideoPanel?.SetActive(false);
        Panel.SetActive(true);
        left = ShownFor;
        Vibration.Vibrate(30);
    }

    public void Hide()
    {
        left = 0f;
        if (Panel != null) Panel.SetActive(false);
        NoVideoPanel?.SetActive(false);
    }

    /// <summary>The video offer was taken but no video can be shown in this run.</summary>
    public void ShowNoVideo()
    {
        if (NoVideoPanel == null) return;
        Panel?.SetActive(false);
        NoVideoPanel.SetActive(true);
        left = ShownFor;
    }

    /// <summary>The offer: a rewarded video that pays coins.</summary>
    public void WatchVideo()
    {
        Hide();
        if (CurrentLoop.Holds(showRewardAd.instance)) showRewardAd.instance.showAd(RewardCodeCoins);
    }

    /// <summary>The reward code whose video pays the rewarded-video coins.</summary>
    public const int RewardCodeCoins = 3;

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) Hide();
    }
}
