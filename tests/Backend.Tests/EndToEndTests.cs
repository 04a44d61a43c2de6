/*
 * Runs the real game loop against a real backend in one process, once per database engine, and
 * compares what the game sent with what the store holds. InitializeAsync starts a backend for the
 * test, and the test then resets the game, points its settings at that backend and only afterwards
 * loads a scene. The game advances only while the test drives its loop, so results that come over
 * the network are awaited through Until with a time limit. Besides the won level, the tests cover
 * a wrong key and a backend that cannot be reached.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Backend.Tests;

/// <summary>The game and the backend together, as a player's win travels from one to the other.</summary>
public abstract class EndToEndTests(Engine engine, Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    public sealed class OnSqlite(Xunit.Abstractions.ITestOutputHelper output) : EndToEndTests(Engine.Sqlite, output);
    public sealed class OnPostgres(Xunit.Abstractions.ITestOutputHelper output) : EndToEndTests(Engine.Postgres, output);

    /// <summary>
    /// The test runner makes a new instance for each test, so each test gets a data folder of its
    /// own and saved values cannot carry over.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "ringfall-e2e-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set only when the engine is available; the tests and DisposeAsync look at ran before using
    /// it.
    /// </summary>
    TestBackend backend = null!;
    bool ran;

    public async Task InitializeAsync()
    {
        // Without a usable engine no backend is started, and each test returns at once and counts
        // as passed.
        ran = TestPostgres.Available(engine, output);
        if (!ran) return;
        backend = await TestBackend.StartAsync(engine);
    }

    public async Task DisposeAsync()
    {
        if (!ran) return;
        await backend.DisposeAsync();
        // The folder is checked first, since a test that fails early may not have created it.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>The shipped settings pointed at this backend, with its key and token; the probe asks it too.</summary>
    static GameSettings SettingsFor(string host, string key, string token) =>
        GameSettings.Load(GameSettings.DefaultPath, static _ => null)
            .With("backend", "host", host)
            .With("backend", "scramble_key", key)
            .With("backend", "client_token", token)
            .With("backend", "age_min", "120")
            .With("backend", "age_max", "980")
            .With("connectivity", "probe_url", host + "/_a/g/confs/com.ringfall.game.php");

    [Fact]
    public void AWonLevelIsReportedToTheBackendAndStoredExactlyAsTheGameSentIt()
    {
        if (!ran) return;
        // On the test's own thread, where its game loop runs: the services put in next are that loop's.
        GameRun.ResetGame(data);
        // Must be set before the first scene loads, because the game asks for its configuration
        // and probes the connection from there.
        GameSettings.Current = SettingsFor(backend.Address, backend.Settings.ScrambleKey, backend.Settings.ClientToken);
        // The saved progress decides which scene opens: with 2 stored here, loadGameScene leads to
        // "Level2".
        Prefs.SetInt("level", 2);
        Prefs.SetInt("levelnumber", 2);
        using var log = Log.Capture();
        var game = new GameRun(GameBuild.Create());
        game.Loop.LoadNow(0);
        game.Until(() => game.Scene == "Menu", 20, "the menu opens");
        // The value 75 can only be there once the backend's configuration has arrived, so this
        // checks the download as well as the menu.
        Assert.Equal(75f, Prefs.GetFloat("adbreak"));
        Assert.True(ConnectionManager.connection);

        CoinManager.loadGameScene();
        game.Until(() => game.Scene == "Level2", 10, "level 2 opens");
        // Reads the same level the game has opened, so the solver's moves fit the board on screen.
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(2), out var level, out var error), error);
        var poles = new List<PoleScript>();
        // Inactive objects are included so that the list's indexes line up with the pole numbers
        // in the solver's moves.
        game.Loop.ActiveScene!.RootObjects.Single(o => o.Name == "Board").GetComponentsInChildren(poles, includeInactive: true);
        // A move is two taps, source pole then target pole. The three seconds after it let the
        // move finish before the next tap.
        foreach (var move in Solver.Solve(level)!)
        {
            game.Loop.SendTap(poles[move.From].GameObject);
            game.Seconds(0.05f);
            game.Loop.SendTap(poles[move.To].GameObject);
            game.Seconds(3f);
        }
        // Picked by code, as other reports may arrive as well; data is "2" for the level just won.
        game.Until(() => backend.Store.Latest().Any(r => r["data"] == "2"), 10, "the level-end report is stored");
        // The row exists before the game has the answer, so the reply needs a wait of its own.
        game.Until(() => log.Contains("Request başarılı!"), 5, "the game hears the backend's answer");

        var report = backend.Store.Latest().Single(r => r["data"] == "2");
        Assert.Equal(ReportFields.Names, report.Fields.Select(f => f.Key));
        Assert.Equal("2", report["rewardDepth"]);
        Assert.Equal("android", report["os"]);
        Assert.Equal(AppInfo.Identifier, report["bundleid"]);
        // Compared with the game's own static values, not with fixed text, since the times differ
        // on each run.
        Assert.Equal(GameManager.levelStart, report["levelStart"]);
        Assert.Equal(GameManager.levelEnd, report["levelEnd"]);
        Assert.True(DateTime.TryParseExact(report["levelEnd"], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        Assert.Equal(GameManager.netSeconds.ToString(CultureInfo.InvariantCulture), report["levelSessionTime"]);
        Assert.Equal(1, Prefs.GetInt("Level"));
        // The upper setting, 980, is exclusive, so 979 is the highest age the game may send.
        Assert.InRange(report.Age, 120, 979);
        Assert.Equal($"{AppInfo.ProductName}/{AppInfo.Version}/{AppInfo.EngineVersion}", report.UserAgent);

        // After a rewarded video the ads controller asks for the "-3" report the same way.
        RestApi.instance!.Request("-3");
        game.Until(() => backend.Store.Latest().Any(r => r["data"] == "-3"), 5, "the video report is stored");
        // Looks through the whole captured log, from before the first scene to the video report.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(backend.Settings.ScrambleKey) || l.Message.Contains(backend.Settings.ClientToken));
    }

    [Fact]
    public void AReportScrambledWithAnotherKeyIsRefusedAndNothingIsStored()
    {
        if (!ran) return;
        // On the test's own thread, where its game loop runs: the services put in next are that loop's.
        GameRun.ResetGame(data);
        // Only the key is wrong. The token is the backend's own, so the request passes that check
        // and fails at unscrambling.
        GameSettings.Current = SettingsFor(backend.Address, "another key, not the backend's", backend.Settings.ClientToken);
        using var log = Log.Capture();
        // One scene with nothing but the RestApi object is enough to send a report without playing
        // a level.
        var game = new GameRun(new BuildList().Add("Startup", _ => new GameObject("RestApi").AddComponent<RestApi>()));
        game.Loop.LoadNow(0);
        game.Seconds(0.1f);
        RestApi.instance!.Request("-3");
        game.Until(() => log.ContainsFragment("Web Request Hatası: "), 5, "the refusal comes back");
        // It unscrambles to no JSON at all: refused as unprocessable.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message == "Web Request Hatası: HTTP/1.1 422 Unprocessable Entity");
        Assert.Equal(0, backend.Store.Count());
    }

    [Fact]
    public void ABackendThatIsDownLosesTheReportsAndTheGameGoesOn()
    {
        if (!ran) return;
        GameRun.ResetGame(data);
        // Port 0 lets the system choose a free port. It is noted and released again, which gives
        // an address where nothing listens and connections are refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        GameSettings.Current = SettingsFor($"http://127.0.0.1:{port}", backend.Settings.ScrambleKey, backend.Settings.ClientToken);
        using var log = Log.Capture();
        // The connection manager is kept across scene loads, because the test moves on to "Menu",
        // where the offline panel is, and the probe must go on running there.
        var game = new GameRun(new BuildList().Add("Startup", _ =>
        {
            new GameObject("RestApi").AddComponent<RestApi>();
            GameObject.DontDestroyOnLoad(new GameObject("ConnectionManager"));
            GameObject.Find("ConnectionManager")!.AddComponent<ConnectionManager>();
        }).Add("Menu", _ => ServiceWidgets.OfflinePanel()));
        game.Loop.LoadNow(0);
        SceneManager.LoadScene("Menu");
        game.Seconds(0.5f);
        // The scene changes although the backend cannot be reached: loading must not wait for the
        // network.
        Assert.Equal("Menu", game.Scene);
        RestApi.instance!.Request();
        game.Until(() => log.ContainsFragment("Web Request Hatası: "), 5, "the lost report is logged");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("API request failed. Error: ", StringComparison.Ordinal));
        // No configuration came, so no value is saved, not even a default one.
        Assert.False(Prefs.HasKey("adbreak"));
        game.Until(() => GameObject.Find("OfflinePanel") != null, 5, "the offline banner shows");
        Assert.False(ConnectionManager.connection);
    }
}
