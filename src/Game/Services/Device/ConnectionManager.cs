using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Probes the internet connection every few seconds with a plain web request and shows the
/// current scene's offline panel while the probe fails. Nothing else waits on it.
/// </summary>
public sealed class ConnectionManager : Component
{
    public const string Section = "connectivity";

    /// <summary>The live manager, so each scene's offline panel can be handed to it.</summary>
    [ThreadStatic] public static ConnectionManager? instance;

    /// <summary>The result of the last finished probe.</summary>
    public static bool connection
    {
        get => connectionSlot ?? true;
        set => connectionSlot = value;
    }

    [ThreadStatic] static bool? connectionSlot;

    public string urlToCheck = "";
    public float checkInterval = 3f;

    /// <summary>How long a probe may take: well inside the interval, and never under a second.</summary>
    float ProbeSeconds => MathF.Max(1f, checkInterval * 0.8f);
    public GameObject? Internet;

    protected override void Awake()
    {
        instance = this;
        urlToCheck = GameSettings.Current.GetString(Section, "probe_url");
        if (urlToCheck.Length == 0)
            Log.Warning($"The connectivity probe has no address ({Section}.probe_url); every probe will fail.");
    }

    protected override void Start()
    {
        CheckInternetConnection();
        InvokeRepeating(CheckInternetConnection, checkInterval, checkInterval);
    }

    public void CheckInternetConnection()
    {
        Log.Info("Network Control");
        StartRoutine(Probe());
    }

    /// <summary>The scene's offline panel: shown at once if the last probe failed, then kept up to date.</summary>
    public static void UsePanel(GameObject panel)
    {
        if (instance.IsLive()) instance.Internet = panel;
        panel.SetActive(!connection);
    }

    IEnumerator<Wait> Probe()
    {
        // A probe that has not come back before the next one is due counts as offline and is
        // dropped, so a network that hangs never holds more than one probe at a time.
        var request = WebRequest.Get(urlToCheck);
        request.Timeout = TimeSpan.FromSeconds(ProbeSeconds);
        // The probe carries nothing of the player's: a public page that moves still shows the line is up.
        request.Redirects = RedirectPolicy.Any;
        request.Send();
        float giveUpAt = Time.UnscaledNow + ProbeSeconds;
        while (!request.IsDone && Time.UnscaledNow < giveUpAt) yield return Wait.NextFrame;
        if (!request.IsDone)
        {
            request.Abort();
            yield return Wait.For(request);
        }
        if (request.Result != WebResult.Success)
        {
            Log.Info("İnternet bağlantısı yok.");
            if (Internet.IsLive()) Internet.SetActive(true);
            connection = false;
        }
        else
        {
            Log.Info("İnternet bağlantısı var.");
            if (Internet.IsLive()) Internet.SetActive(false);
            connection = true;
        }
        request.Dispose();
    }
}
