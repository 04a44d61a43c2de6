using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

public static partial class MenuScenes
{
    /// <summary>The ads controller, kept for the whole run; it opens the menu once the ad SDK has started.</summary>
    static partial void AddAdServices(Scene scene, Transform canvas, Boot boot)
    {
        var settings = AdSettings.Current;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        ads.bannerAdUnitId = settings.BannerAdUnitId;
        ads.adUnitId = settings.InterstitialAdUnitId;
        ads.adRewardUnitId = settings.RewardedAdUnitId;
        UiKit.Label("Starting", canvas, "Starting…", 26, Centre, new Vector2(400, 50), new Vector2(0, -90));
    }
}
