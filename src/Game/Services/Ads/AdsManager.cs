using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The game's one ad controller and the only code that talks to the ad-mediation SDK. It starts
/// the SDK, then attribution, and only then opens the menu; it keeps a banner up, keeps one
/// interstitial and one rewarded video loaded (retrying failed loads with a back-off), hands each
/// completed video's reward to the widget that asked for it and reports every paid impression.
/// It lives in the start-up scene and is kept for the whole run.
/// </summary>
public sealed partial class AdsManager : Component
{
    [ThreadStatic] public static AdsManager? instance;
    /// <summary>The reward code of the video last asked for: 1 wheel, 2 reward bar, 3 free coins.</summary>
    [ThreadStatic] public static int advalue;
    [ThreadStatic] public static bool showReady;
    /// <summary>JSON of the latest failed load's error, for the event report.</summary>
    [ThreadStatic] public static string? AdError;
    /// <summary>"true" when the SDK started without a configuration, for the event report.</summary>
    [ThreadStatic] public static string? MaxInitError;

    public string bannerAdUnitId = "";
    public string adUnitId = "";
    public string adRewardUnitId = "";
    public int retryAttempt;
    public int RewardretryAttempt;
    public bool RewardReady;

    IAdMediation sdk = null!;
    AdSettings settings = null!;
    bool initialised;
    Action? loadInterstitial, loadRewarded;

    protected override void Awake()
    {
        if (!CurrentLoop.KeepFirst(ref instance, this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        settings = AdSettings.Current;
        if (bannerAdUnitId.Length == 0) bannerAdUnitId = settings.BannerAdUnitId;
        if (adUnitId.Length == 0) adUnitId = settings.InterstitialAdUnitId;
        if (adRewardUnitId.Length == 0) adRewardUnitId = settings.RewardedAdUnitId;
        sdk = SdkServices.Mediation;
        loadInterstitial = LoadInterstitial;
        loadRewarded = LoadRewardedAd;
        initialised = false;
    }

    protected override void Start()
    {
        if (instance != this) return;
        // Subscribed before the start request, so even an SDK that answers at once is heard.
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(settings.SdkKey);
        sdk.InitializeSdk();
    }

    void OnSdkInitialized(AdSdkConfiguration? configuration)
    {
        if (initialised) return;
        initialised = true;
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        MaxInitError = configuration == null ? "true" : null;
        SdkServices.Attribution.Start(new AttributionConfig(settings.AttributionAppToken, AttributionEnvironment.Production));
        SceneManager.LoadScene(SceneOrder.Menu);
    }

    /// <summary>Shows the interstitial if one is loaded; otherwise starts loading one and shows nothing.</summary>
    public void showinterstialad()
    {
        if (sdk.IsInterstitialReady(adUnitId)) sdk.ShowInterstitial(adUnitId);
        else LoadInterstitial();
    }

    /// <summary>Shows a rewarded video for reward code n, or, with none loaded, loads one and shows the no-video notices.</summary>
    public void showad(int n)
    {
        advalue = n;
        if (sdk.IsRewardedAdReady(adRewardUnitId))
        {
            sdk.ShowRewardedAd(adRewardUnitId);
            return;
        }
        LoadRewardedAd();
        if (CurrentLoop.Holds(WheelFortune.instance)) WheelFortune.instance.noAd();
        if (CurrentLoop.Holds(SoundManager.instance)) SoundManager.instance.noAd();
    }

    public void rewardReadyControl() => showReady = sdk.IsRewardedAdReady(adRewardUnitId);

    public void RewardedVideoReady() => RewardReady = sdk.IsRewardedAdReady(adRewardUnitId);

    public void DestroyBannerAd() => sdk.DestroyBanner(bannerAdUnitId);
}
