using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The short "Not enough coins" note a press on an unaffordable tool shows above the tool row,
/// with the offer of a rewarded video for coins. It closes by itself after a few seconds, when
/// its close button is pressed, or when the offer is taken.
/// </summary>
public sealed class CoinNote : Component
{
    public const float ShownFor = 4f;

    public GameObject? Panel;
    public Text? Body;
    float left;

    protected override void Start()
    {
        if (Panel != null) Panel.SetActive(false);
    }

    /// <summary>Shows the note for a tool of this price.</summary>
    public void Show(int price)
    {
        if (Panel == null) return;
        if (Body != null) Body.Content = $"This costs {price}; you have {CoinManager.Balance}.";
        Panel.SetActive(true);
        left = ShownFor;
        Vibration.Vibrate(30);
    }

    public void Hide()
    {
        left = 0f;
        if (Panel != null) Panel.SetActive(false);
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
