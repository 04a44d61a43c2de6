using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The buttons that leave the game for a web page: privacy policy, terms, and the store page to rate the game.</summary>
public sealed class PrivatePolitic : Component
{
    public const string RateEvent = "RateButtonClick";

    public GameObject? RateUsPanel;

    public void OpenWebsite() => OpenURL(LinkAddresses.Policy);

    public void OpenWebsite_term() => OpenURL(LinkAddresses.Terms);

    public void OpenWebsite_storePage()
    {
        // A page that did not open has not been rated: the offer stays for a later win.
        if (OpenURL(LinkAddresses.StorePage)) Prefs.SetInt(SavedKeys.RateUs, 1);
        Report(RateEvent, AnalyticsParameter.Of("Source", SoundManager.rate_bool ? "Popup" : "Settings"));
        if (RateUsPanel.IsLive()) RateUsPanel!.SetActive(false);
    }

    /// <summary>Hands the address to the platform's opener as one argument; no shell ever sees it.</summary>
    public bool OpenURL(string url) => url.Length > 0 && Ringfall.Engine.Platform.UrlOpener.Open(url);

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
