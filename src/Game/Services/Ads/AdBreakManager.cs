using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Turns play time into ad breaks: each time the level has been played for the interval, the
/// ad-break panel shows and 0.6 s later the player gets 5 coins and an interstitial is asked for.
/// The interval comes from the remote configuration, 100 s without it.
/// </summary>
public sealed class AdBreakManager : Component
{
    public const float PanelSeconds = 0.6f;
    public const int BreakCoins = 5;

    /// <summary>Seconds between ad breaks; kept across scenes.</summary>
    public static float maxTime
    {
        get => maxTimeSlot ?? 100f;
        set => maxTimeSlot = value;
    }

    [ThreadStatic] static float? maxTimeSlot;
    /// <summary>The timer is armed: play time is being counted.</summary>
    public static bool AdBool
    {
        get => adBoolSlot ?? true;
        set => adBoolSlot = value;
    }

    [ThreadStatic] static bool? adBoolSlot;

    public float currentTime;
    public GameObject? AdBreakPanel;

    Action? adBreak;

    protected override void Awake()
    {
        adBreak = AdBreak;
    }

    protected override void Start()
    {
        if (Prefs.HasKey(SavedKeys.adbreak))
        {
            float stored = Prefs.GetFloat(SavedKeys.adbreak, maxTime);
            // An interval of 0 would take a break every frame, paying each time: such a value is not used.
            if (float.IsFinite(stored) && stored > 0f) maxTime = stored;
            else Log.Warning("The stored ad-break interval is not a positive number; the timer keeps its interval.");
        }
        AdBool = true;
    }

    protected override void Update()
    {
        if (!AdBool) return;
        currentTime += Time.DeltaTime;
        if (currentTime < maxTime) return;
        currentTime = 0f;
        // One break at a time, however short the interval.
        if (IsInvoking(adBreak)) return;
        AdBreakPanel?.SetActive(true);
        Invoke(adBreak!, PanelSeconds);
    }

    public void AdBreak()
    {
        AdBool = false;
        if (CurrentLoop.Holds(CoinManager.instance)) CoinManager.instance.payMoney(BreakCoins);
        if (CurrentLoop.Holds(AdsManager.instance)) AdsManager.instance.showinterstialad();
        AdBreakPanel?.SetActive(false);
    }

    public static void home() => SceneManager.LoadScene(SceneOrder.Menu);
}
