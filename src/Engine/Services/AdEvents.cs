namespace Ringfall.Engine;

/// <summary>
/// The events of one ad format. The SDK raises them on the main thread, from the frame loop; an
/// SDK stand-in or a test fake raises them through the Raise methods. A handler that throws is
/// logged and does not keep the other handlers from running.
/// </summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? RevenuePaid;
    /// <summary>Banners only: the banner opened a full-screen view. The game listens for them as a
    /// network's banner raises them; the stand-in network's banner never opens one.</summary>
#pragma warning disable CS0067
    public event Action<string, AdInfo>? Expanded;
    public event Action<string, AdInfo>? Collapsed;
#pragma warning restore CS0067
    /// <summary>Rewarded videos only: the video was watched to its end.</summary>
    public event Action<string, AdReward, AdInfo>? ReceivedReward;

    public void RaiseLoaded(string adUnitId, AdInfo info) => Each(Loaded, h => h(adUnitId, info));
    public void RaiseLoadFailed(string adUnitId, AdErrorInfo error) => Each(LoadFailed, h => h(adUnitId, error));
    public void RaiseDisplayed(string adUnitId, AdInfo info) => Each(Displayed, h => h(adUnitId, info));
    public void RaiseDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info) => Each(DisplayFailed, h => h(adUnitId, error, info));
    public void RaiseClicked(string adUnitId, AdInfo info) => Each(Clicked, h => h(adUnitId, info));
    public void RaiseHidden(string adUnitId, AdInfo info) => Each(Hidden, h => h(adUnitId, info));
    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => Each(RevenuePaid, h => h(adUnitId, info));
    public void RaiseReceivedReward(string adUnitId, AdReward reward, AdInfo info) => Each(ReceivedReward, h => h(adUnitId, reward, info));

    static void Each<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { Log.Error($"Ad event handler {d.Method.Name} failed: {e}"); }
        }
    }
}
