using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>
/// A game of three scenes — start-up with the ads controller, the real menu and one level — driven
/// as the player drives it, with fakes for the SDKs and for the backend's report. Every class-wide
/// value the ads, rewards and ad breaks keep is put back to its first value, before and after.
/// </summary>
public abstract class AdsTestBase : IDisposable
{
    public const string BannerId = "b0b0b0b0b0b0b0b0", InterstitialId = "1111aaaa2222bbbb", RewardedId = "3333cccc4444dddd";
    public const string AppToken = "tok3n4pp1234";

    internal readonly FakeMediation Sdk = new();
    internal readonly RecordingAnalytics Analytics = new();
    internal readonly RecordingAttribution Attribution = new();
    internal readonly RecordingHaptics Haptics = new();
    internal readonly FakeTransport Network = new();
    internal readonly FakeDeviceFacts Facts = new();

    /// <summary>The device-integrity check withholds the report that follows a video.</summary>
    internal bool Withheld
    {
        get => Facts.IsTraced;
        set => Facts.IsTraced = value;
    }

    /// <summary>The start-up scene holds the backend client too, which sends the reward reports.</summary>
    internal bool WithBackend = true;

    /// <summary>The codes of the reward reports the backend client sent.</summary>
    internal List<string> Reports
    {
        get
        {
            FakeTransport.Drain();
            return Network.Requests.Where(r => r.Url == ServiceTestBase.Host + "/_a/g/all/")
                .Select(r => ReportDecoder.Decode(r, ServiceTestBase.Key).Field("data"))
                .Where(code => code == "-3").ToList();
        }
    }
    /// <summary>The fields of a report the backend client sends now with this code.</summary>
    internal List<KeyValuePair<string, string>> ReportNow(string code)
    {
        RestApi.instance!.Request(code);
        Frames(2);
        FakeTransport.Drain();
        return ReportDecoder.Decode(Network.Requests.Last(r => r.Url == ServiceTestBase.Host + "/_a/g/all/"), ServiceTestBase.Key);
    }

    internal EngineLoop Loop = null!;
    internal float Dt = 1f / 60f;

    protected AdsTestBase()
    {
        GameWorld.Reset();
        Device.Haptics = Haptics;
        WebRequests.Transport = Network;
        DeviceChecks.Facts = Facts;
        GameSettings.Current = ServiceTestBase.Settings()
            .With("ads", "banner_ad_unit_id", BannerId)
            .With("ads", "interstitial_ad_unit_id", InterstitialId)
            .With("ads", "rewarded_ad_unit_id", RewardedId)
            .With("ads", "attribution_app_token", AppToken)
            .With("ads", "ad_platform", "TestPlatform")
            .With("ads", "attribution_revenue_source", "test_source");
        SdkServices.Mediation = Sdk;
        SdkServices.Analytics = Analytics;
        SdkServices.Attribution = Attribution;
    }

    public virtual void Dispose()
    {
        FakeTransport.Drain();
        GameWorld.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>The start-up scene with the ads controller, the menu and a one-colour level that one move wins.</summary>
    internal void NewGame(LevelDefinition? level = null, int levelNumber = 7)
    {
        var definition = level ?? Board.Level(["RRR.", "R..."], colours: 1);
        Loop = new EngineLoop(new BuildList()
            .Add(SceneOrder.Startup, _ =>
            {
                new GameObject("AdsManager").AddComponent<AdsManager>();
                if (WithBackend) new GameObject("RestApi").AddComponent<RestApi>();
            })
            .Add(SceneOrder.Menu, MenuScenes.BuildMenu)
            .Add("Level" + levelNumber, s => LevelSceneBuilder.Build(s, definition, levelNumber)));
        Loop.LoadNow(0);
    }

    /// <summary>A game past its start-up: the SDK has reported, the menu is open.</summary>
    internal void StartedGame(AdSdkConfiguration? configuration = null)
    {
        NewGame();
        Sdk.RaiseInitialized(configuration ?? new AdSdkConfiguration("TR", true));
        Frames(1);
    }

    internal static AdsManager Ads => AdsManager.instance!;

    internal void OpenLevel()
    {
        SceneManager.LoadScene(2);
        Frames(1);
    }

    internal void Frames(int n) => FrameStepper.Run(Loop, Dt, n);

    internal void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt - 1e-3f));

    internal static string Scene => SceneManager.ActiveScene!.Name;

    /// <summary>Wins the open level: its one move, then the wait for the won screen.</summary>
    internal void WinLevel()
    {
        var poles = LevelPlay.Poles(Loop);
        LevelPlay.Tap(Loop, poles[1]);
        Frames(2);
        LevelPlay.Tap(Loop, poles[0]);
        Seconds(6f);
        Assert.True(GameManager.instance!.WinningCanvas!.ActiveSelf);
    }

    /// <summary>A mouse click on the shown widget of this name.</summary>
    internal void Click(string objectName)
    {
        Assert.True(Loop.Ui.TryGetScreenCenter(objectName, out var point), $"{objectName} is not shown");
        Loop.Input.SetPointer(point, true);
        Frames(1);
        Loop.Input.SetPointer(point, false);
        Frames(1);
    }

    internal static T Find<T>(string objectName) where T : Component =>
        GameObject.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no shown {objectName} with a {typeof(T).Name}");

    internal static int Balance => CoinManager.Balance;

    internal static void SetBalance(int coins) => Prefs.SetInt(SavedKeys.coin_value, coins);

    internal static Vector2 Anchored(string objectName) => Find<RectTransform>(objectName).AnchoredPosition;
}
