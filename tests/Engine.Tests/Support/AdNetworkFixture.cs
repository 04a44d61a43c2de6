using System.Numerics;
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.Services;

/// <summary>
/// A running loop with a simulated ad network whose every event is written down with the loop time
/// at which it arrived; the player's presses go through the loop's pointer as the host's would.
/// </summary>
internal sealed class AdNetworkFixture
{
    public const float Frame = 1f / 60f;

    public readonly EngineLoop Loop;
    public readonly SimulatedAdNetwork Network;
    public readonly List<string> Events = new();
    public readonly List<(string Event, float Time)> Timed = new();
    public AdSdkConfiguration? Configuration;

    public AdNetworkFixture(SimulatedAdOptions options, Action<Scene>? scene = null)
    {
        Loop = TestLoop.With(scene ?? (_ => { }));
        Network = new SimulatedAdNetwork(options);
        Network.Initialized += c =>
        {
            Configuration = c;
            Note("Initialized");
        };
        Watch(Network.BannerEvents, "BANNER");
        Watch(Network.InterstitialEvents, "INTER");
        Watch(Network.RewardedEvents, "REWARDED");
    }

    /// <summary>Options with no waiting and every load filled, unless a test says otherwise.</summary>
    public static SimulatedAdOptions Quick(double fillRate = 1, bool withoutConfiguration = false, params int[] failureCodes) => new()
    {
        InitSeconds = 0.5f,
        LoadSeconds = 1f,
        FillRate = fillRate,
        FailureCodes = failureCodes.Length > 0 ? failureCodes : new[] { AdErrorCodes.NoFill },
        InterstitialSeconds = 3f,
        RewardedSeconds = 4f,
        BannerRefreshSeconds = 30f,
        InitWithoutConfiguration = withoutConfiguration,
        Seed = 7,
    };

    void Watch(AdEvents e, string format)
    {
        e.Loaded += (id, _) => Note($"{format} Loaded");
        e.LoadFailed += (id, err) => Note($"{format} LoadFailed {err.Code} {err.Message}");
        e.Displayed += (id, _) => Note($"{format} Displayed");
        e.DisplayFailed += (id, err, _) => Note($"{format} DisplayFailed {err.Code}");
        e.Clicked += (id, _) => Note($"{format} Clicked");
        e.Hidden += (id, _) => Note($"{format} Hidden");
        e.RevenuePaid += (id, info) => Note($"{format} RevenuePaid");
        e.ReceivedReward += (id, _, _) => Note($"{format} Reward");
    }

    void Note(string e)
    {
        Events.Add(e);
        Timed.Add((e, Time.UnscaledNow));
    }

    public void Started()
    {
        Network.SetSdkKey("");
        Network.InitializeSdk();
        Seconds(0.6f);
    }

    public void Seconds(float s) => FrameStepper.Run(Loop, Frame, (int)MathF.Ceiling(s / Frame));

    public int Count(string e) => Events.Count(x => x == e);

    /// <summary>A press and release on the shown object of this name, as a mouse click.</summary>
    public void Click(string objectName) => ClickAt(Centre(objectName));

    public void ClickAt(Vector2 point)
    {
        Loop.Input.SetPointer(point, true);
        Loop.Step(Frame);
        Loop.Input.SetPointer(point, false);
        Loop.Step(Frame);
    }

    public Vector2 Centre(string objectName)
    {
        Assert.True(Loop.Ui.TryGetScreenCenter(objectName, out var centre), $"{objectName} is not shown");
        return centre;
    }

    public bool Shown(string objectName) => Loop.FindObject(objectName) != null;
}
