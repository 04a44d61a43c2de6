using Ringfall.Engine;

namespace Ringfall.Game;

public sealed partial class RestApi
{
    /// <summary>The configuration download: once per start, no retry; "adbreak" is stored only from a usable answer.</summary>
    public IEnumerator<Wait> GetConfigData(string url)
    {
        // Without a backend there is nothing to ask; the start said that reports are off.
        if (!options.IsConfigured) yield break;
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("API request failed. Error: " + options.HostProblem);
            yield break;
        }
        var request = WebRequest.Get(url);
        request.Timeout = RequestTimeout;
        // The backend's requests never follow it to another server (the token would go along).
        request.Redirects = RedirectPolicy.SameOrigin;
        request.Send();
        yield return Wait.For(request);
        if (request.Result != WebResult.Success)
        {
            Log.Error("API request failed. Error: " + LogText.Clean(request.Error));
        }
        else if (ConfigAnswer.TryReadAdBreak(request.Text, out var seconds, out var problem))
        {
            adbreak = seconds;
            Prefs.SetFloat(SavedKeys.adbreak, seconds);
        }
        else
        {
            Log.Warning("Configuration answer not used, \"adbreak\" keeps its value: " + problem);
        }
        request.Dispose();
    }
}
