using System.Diagnostics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Backend.Tests;

/// <summary>The headless game with fixed-length frames, its requests going to real servers on loopback.</summary>
internal sealed class GameRun
{
    public const float Dt = 1 / 60f;

    public GameRun(BuildList build)
    {
        Loop = new EngineLoop(build);
    }

    public EngineLoop Loop { get; }

    public string Scene => Loop.ActiveScene?.Name ?? "";

    /// <summary>Fresh saved state and services, everything kept inside a folder of the test's own.</summary>
    public static void ResetGame(string dataFolder)
    {
        AppInfo.DataFolder = dataFolder;
        Prefs.Store = new SettingsStore();
        Push.Service = new LocalPushService(Path.Combine(dataFolder, LocalPushService.FolderName));
        Time.TimeScale = 1f;
        RestApi.instance = null;
        ConnectionManager.instance = null;
        ConnectionManager.connection = true;
        CoinManager.instance = null;
        SoundManager.instance = null;
        LevelHooks.ClearAll();
        CoinManager.DeviceIntegrityReports = null;
        ReportSources.Clear();
    }

    /// <summary>Steps frames until the condition holds; requests in flight are waited for between frames (real I/O).</summary>
    public void Until(Func<bool> done, float maxSeconds, string what)
    {
        for (int i = 0; i < (int)(maxSeconds / Dt); i++)
        {
            if (done()) return;
            Frame();
        }
        Assert.Fail($"Not within {maxSeconds} s of game time: {what}");
    }

    public void Seconds(float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds / Dt); i++) Frame();
    }

    void Frame()
    {
        Loop.Step(Dt);
        var clock = Stopwatch.StartNew();
        while (WebRequests.InFlight > 0)
        {
            WebRequests.Pump();
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("Requests did not come back");
            Thread.Yield();
        }
    }
}
