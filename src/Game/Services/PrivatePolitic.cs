using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The buttons that leave the game for a web page: privacy policy, terms, and the store page to rate the game.</summary>
public sealed class PrivatePolitic : Component
{
    public const string RateEvent = "RateButtonClick";

    /// <summary>Where named events go; the analytics service plugs itself in. Unplugged, the event is logged instead.</summary>
    public static Action<string, IReadOnlyDictionary<string, string>>? LogAnalyticsEvent;

    public GameObject? RateUsPanel;

    public void OpenWebsite() => OpenURL(LinkAddresses.Policy);

    public void OpenWebsite_term() => OpenURL(LinkAddresses.Terms);

    public void OpenWebsite_storePage()
    {
        // A page that did not open has not been rated: the offer stays for a later win.
        if (OpenURL(LinkAddresses.StorePage)) Prefs.SetInt(SavedKeys.RateUs, 1);
        Report(RateEvent, new Dictionary<string, string> { ["Source"] = SoundManager.rate_bool ? "Popup" : "Settings" });
        if (RateUsPanel.IsLive()) RateUsPanel!.SetActive(false);
    }

    /// <summary>Hands the address to the platform's opener as one argument; no shell ever sees it.</summary>
    public bool OpenURL(string url) => url.Length > 0 && Ringfall.Engine.Platform.UrlOpener.Open(url);

    static void Report(string name, IReadOnlyDictionary<string, string> parameters)
    {
        var sink = LogAnalyticsEvent;
        if (sink == null)
        {
            Log.Info($"Analytics event {name} (no analytics service): Source={parameters["Source"]}");
            return;
        }
        try
        {
            sink(name, parameters);
        }
        catch (Exception e)
        {
            Log.Error($"Analytics event {name} failed: {e.Message}");
        }
    }
}
