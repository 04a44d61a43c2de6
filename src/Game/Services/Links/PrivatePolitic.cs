using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The buttons that leave the game for a web page: privacy policy, terms, and the store page to rate the game.</summary>
public sealed class PrivatePolitic : Component
{
    public const string RateEvent = "RateButtonClick";

    public GameObject? RateUsPanel;

    public static void OpenWebsite() => OpenURL(LinkAddresses.Policy);

    public static void OpenWebsite_term() => OpenURL(LinkAddresses.Terms);

    public void OpenWebsite_storePage()
    {
        var source = SoundManager.rate_bool ? "Popup" : "Settings";
        var opening = OpenURL(LinkAddresses.StorePage);
        // Counted once the opener has said the page opened; one that did not has not been rated,
        // and the offer stays for a later win.
        StartRoutine(CountOnceOpened(opening, source));
        if (RateUsPanel.IsLive()) RateUsPanel.SetActive(false);
    }

    static IEnumerator<Wait> CountOnceOpened(Task<bool> opening, string source)
    {
        while (!opening.IsCompleted) yield return Wait.NextFrame;
        if (!opening.IsCompletedSuccessfully || !opening.Result)
        {
            Log.Info("The store page did not open; the rating is not counted");
            yield break;
        }
        Prefs.SetInt(SavedKeys.RateUs, 1);
        Report(RateEvent, AnalyticsParameter.Of("Source", source));
    }

    /// <summary>Hands the address to the platform's opener as one argument; no shell ever sees it. True once it opened.</summary>
    public static Task<bool> OpenURL(string url) => url.Length > 0 ? Ringfall.Engine.Device.UrlOpener.Open(url) : Task.FromResult(false);

    static void Report(string name, AnalyticsParameter parameter)
    {
        try
        {
            SdkServices.Analytics.LogEvent(name, new[] { parameter });
        }
        catch (Exception e)
        {
            Log.Error($"Analytics event {name} failed: {e.Message}");
        }
    }
}
