using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The menu's free-coins button: 100 coins for a rewarded video, once per visit of the scene.</summary>
public sealed class showRewardAd : Component
{
    public const int RewardCoins = 100;

    [ThreadStatic] public static showRewardAd? instance;

    public AudioSource? audioSource;
    public AudioClip? Purchase;
    public CoinAnimation? coinAnimation;
    public Button? addCoinAdBtn;
    public Text? gameOverMoneyText;
    public float start;
    public float duration = 1f;
    /// <summary>What the scene shows when no video can be asked for at all: the run has no ads controller.</summary>
    public Action? NoVideo;

    Action? animationPlay;

    protected override void Awake()
    {
        if (!CurrentLoop.KeepFirst(ref instance, this)) return;
        animationPlay = AnimationPlay;
    }

    protected override void Start()
    {
        audioSource = GameObject.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
        coinAnimation = GameObject.FindObjectOfType<CoinAnimation>();
    }

    /// <summary>
    /// The button: asks for a video with its reward code; it checks neither readiness nor an earlier
    /// reward. Without an ads controller no video can come at all, and the scene says so.
    /// </summary>
    public void showAd(int adValue)
    {
        start = CoinManager.Balance;
        if (CurrentLoop.Holds(AdsManager.instance))
        {
            AdsManager.instance.showad(adValue);
            return;
        }
        Log.Warning("No ads controller: no video can be shown.");
        NoVideo?.Invoke();
    }

    /// <summary>The video asked for with code 3 was watched to its end.</summary>
    public void addCoin()
    {
        if (CurrentLoop.Holds(CoinManager.instance)) CoinManager.payMoneyNoTxt(RewardCoins);
        audioSource?.PlayOneShot(Purchase);
        coinAnimation?.RewardPileOfCoin();
        Invoke(animationPlay!, 1.3f);
        if (addCoinAdBtn.IsLive()) addCoinAdBtn.Interactable = false;
    }

    public void AnimationPlay() => StartRoutine(ShowEarnedMoney());

    public IEnumerator<Wait> ShowEarnedMoney() => CountUp.ShowEarnedMoney(gameOverMoneyText, start, duration);
}
