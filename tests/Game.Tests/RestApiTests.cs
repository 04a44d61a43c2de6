/*
 * Drives the game's backend client, RestApi, through fake or loopback transports and checks what
 * it sends, stores and logs. A test sets up facts, settings or answers, calls StartClient, makes
 * requests, then runs Frames so that routines and transport advance in turn. Requests are read
 * back from the Network list and unscrambled with ReportDecoder. The game keeps its state in
 * statics such as GameSettings.Current, Prefs, RestApi.instance and WebRequests.Transport, so the
 * order matters: what the client reads at start has to be in place before StartClient, and what it
 * reads per report before Request.
 */
using System.Globalization;
using System.Text;
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

public sealed class RestApiTests : ServiceTestBase
{
    /// <summary>
    /// One step is a sixtieth of a second, so Frames(2) covers about 33 ms of game time; the tests
    /// wait for steps, not for real time.
    /// </summary>
    const float Dt = 1 / 60f;
    const string ReportUrl = Host + "/_a/g/all/";

    /// <summary>
    /// Null until the first StartClient, which is why Frames may only run after it. xUnit builds a
    /// new instance for each test case, so a loop is reused only by a second StartClient within the
    /// same test.
    /// </summary>
    EngineLoop? loop;

    /// <summary>The start-up scene holding only the client; its configuration download has finished.</summary>
    RestApi StartClient()
    {
        // Started again, the game restarts on the same saved state and services.
        loop = new EngineLoop(new BuildList().Add("Startup", _ => new GameObject("RestApi").AddComponent<RestApi>()), loop?.Services);
        // Scene 0 is the only one in the build list. The two frames that follow let the
        // configuration request go out and its answer be handled, so a test that swaps the
        // transport afterwards affects reports alone.
        loop.LoadNow(0);
        Frames(2);
        return RestApi.instance!;
    }

    /// <summary>
    /// Each step is followed by a drain, so an answer fetched for one frame is there for the next
    /// one to pick up. That is why a request needs at least two frames before its outcome is
    /// checked; a single step could end with the answer still unread.
    /// </summary>
    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            loop!.Step(Dt);
            FakeTransport.Drain();
        }
    }

    /// <summary>
    /// Filtered afresh on each access, so it also shows requests made since the last look. The
    /// configuration download goes to another URL and is left out, which lets Assert.Single count
    /// reports alone.
    /// </summary>
    List<HttpRequestSpec> Reports => Network.Requests.Where(r => r.Url == ReportUrl).ToList();

    /// <summary>
    /// With no code the saved level is sent, and an explicit code wins over it. Zero never goes
    /// out: level 0 without a code gives "1", and so does code "0" at level 12, where the level is
    /// not used as a fallback. Negative codes pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, null, "1")]
    [InlineData(12, null, "12")]
    [InlineData(12, "-3", "-3")]
    [InlineData(12, "0", "1")]
    [InlineData(12, "-4", "-4")]
    public void TheReportCarriesTheEventCodeInBothFieldsAndAll23FieldsInOrderAsText(int level, string? code, string expected)
    {
        var client = StartClient();
        // Set after the client has started: the level is read when the report is made, not
        // remembered from start-up.
        Prefs.SetInt("level", level);
        client.Request(code);
        Frames(2);
        var fields = ReportDecoder.Decode(Assert.Single(Reports), Key);
        // Compares whole sequences, so a missing, additional or reordered field fails here before
        // any value is looked at.
        Assert.Equal(ReportDecoder.FieldNames, fields.Select(f => f.Key));
        Assert.Equal(expected, fields.Field("rewardDepth"));
        Assert.Equal(expected, fields.Field("data"));
    }

    [Fact]
    public void TheFieldsComeFromTheirSourcesAtTheMomentOfTheReport()
    {
        // These facts are in place before StartClient, because the client may examine the device
        // while it starts.
        Facts.IsPrivileged = true;
        Facts.Files.Add("/.dockerenv");
        Facts.IsDebugBuild = true;
        Facts.Variables["LD_PRELOAD"] = "/tmp/hook.so";
        using var folder = new TempFolder();
        NoDeviceId.OnThisMachine(folder);
        AdsManager.AdError = "{\"Code\":204}";
        AdsManager.MaxInitError = "true";
        var client = StartClient();

        // Before any level: no times and no play.
        client.Request("7");
        // Runs the first report to its end before the sources change, so Reports[0] holds the
        // empty state and Reports[1] the filled one.
        Frames(2);
        var fresh = ReportDecoder.Decode(Reports[0], Key);
        Assert.Equal("", fresh.Field("levelStart"));
        Assert.Equal("", fresh.Field("levelEnd"));
        Assert.Equal("0", fresh.Field("levelSessionTime"));
        Assert.Equal("", fresh.Field("adid"));

        // Only now is there an attribution id: the same field was empty in the first report and
        // reads "adid-1" in the second.
        Attribution.Start(new AttributionConfig("token", AttributionEnvironment.Production));

        // The three values agree with each other: from 10:00:00 to 10:02:05 is 2 × 60 + 5 = 125
        // seconds. Each is a separate static, and the report has to carry all three as text.
        GameManager.levelStart = "2026-03-01 10:00:00";
        GameManager.levelEnd = "2026-03-01 10:02:05";
        GameManager.netSeconds = 125;
        client.Request("7");
        Frames(2);
        var f = ReportDecoder.Decode(Reports[1], Key);
        Assert.Equal("adid-1", f.Field("adid"));
        Assert.Equal("gps-1", f.Field("gps_adid"));
        Assert.Equal(AppInfo.Identifier, f.Field("bundleid"));
        Assert.Equal("android", f.Field("os"));
        Assert.Equal("2026-03-01 10:00:00", f.Field("levelStart"));
        Assert.Equal("2026-03-01 10:02:05", f.Field("levelEnd"));
        Assert.Equal("125", f.Field("levelSessionTime"));
        Assert.Equal(CultureInfo.CurrentCulture.Name, f.Field("DeviceLang"));
        Assert.Equal(TimeZoneInfo.Utc.DisplayName, f.Field("DeviceTimeZone"));
        Assert.Equal("", f.Field("DeviceName"));
        Assert.Equal("{\"Code\":204}", f.Field("MaxLoadError"));
        Assert.Equal("true", f.Field("MaxInitError"));
        // Zeros and ones are both expected, so a client that answered the same for every check
        // would fail. The overall ARC_isRooted is "1" although two of the single findings are "0".
        Assert.Equal("0", f.Field("ARC_rpackagesfound"));
        Assert.Equal("0", f.Field("ARC_binariesfound"));
        Assert.Equal("1", f.Field("ARC_dangerouspropsfound"));
        Assert.Equal("1", f.Field("ARC_testkeysfound"));
        Assert.Equal("1", f.Field("ARC_commandsfound"));
        Assert.Equal("1", f.Field("ARC_isRooted"));
        Assert.Equal("1", f.Field("IsEmulator"));
    }

    [Fact]
    public void TheDeviceIdIsSentButNeverTheMachineIdItself()
    {
        var client = StartClient();
        client.Request("7");
        Frames(2);
        var sent = ReportDecoder.Decode(Assert.Single(Reports), Key).Field("DeviceName");
        // Without a device id the field is empty rather than holding the NotAvailable marker.
        // Otherwise it must be exactly 64 lower-case hexadecimal digits, the length of a 32-byte
        // digest.
        if (AppInfo.DeviceUniqueIdentifier == AppInfo.NotAvailable) Assert.Equal("", sent);
        else Assert.Matches("^[0-9a-f]{64}$", sent);
        // Trim matters: the file normally ends with a line break, and searching for the id with
        // that break attached would pass even if the bare id had been sent. On a machine without
        // the file this check is skipped.
        if (File.Exists("/etc/machine-id")) Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), sent);
    }

    [Fact]
    public void TheHeadersAreSetInOrderAndEachReportDrawsItsOwnAge()
    {
        // The expected ages come from a second generator with the same seed, so this holds only
        // while Rng yields the sequence of System.Random and nothing draws from it between the
        // seeding and the two requests, StartClient included.
        Rng.Seed(7);
        var draws = new Random(7);
        var client = StartClient();
        client.Request();
        client.Request();
        Frames(2);
        Assert.Equal(2, Reports.Count);
        foreach (var report in Reports)
        {
            // The order is asserted first because the lines below pick headers by index: 0 for the
            // token, 1 for the age, 2 for the user agent.
            Assert.Equal(["CF-RAY-EXT-HKN", "CF-RAY-EXT-AGE", "User-Agent"], report.Headers.Select(h => h.Key));
            Assert.Equal(Token, report.Headers[0].Value);
            Assert.Equal($"{AppInfo.ProductName}/{AppInfo.Version}/{AppInfo.EngineVersion}", report.Headers[2].Value);
        }
        // Requests of one frame may reach the network in either order; each drew its own age.
        var expected = new[] { draws.Next(120, 980), draws.Next(120, 980) }.Order();
        // Random.Next leaves out its upper bound, so ages run from 120 to 979. Both sides are
        // sorted, which compares the two draws without caring which report got which.
        Assert.Equal(expected, Reports.Select(r => int.Parse(r.Headers[1].Value, CultureInfo.InvariantCulture)).Order());
    }

    /// <summary>
    /// The first message ends with the code as given, or with nothing when there is none; the
    /// number ending the second tells the case taken: 1 without a code, 2 for "-3", 3 for "-4".
    /// </summary>
    [Theory]
    [InlineData(null, "REQUEST : atildi", "REQUEST : atildi_1")]
    [InlineData("-3", "REQUEST : atildi-3", "REQUEST : atildi_2")]
    [InlineData("-4", "REQUEST : atildi-4", "REQUEST : atildi_3")]
    public void ASuccessfulReportLogsEveryStepAndTheAnswer(string? code, string first, string second)
    {
        Network.Answer = _ => new HttpResponse(200, "ok 41");
        var client = StartClient();
        // Capturing starts after StartClient, because the whole list of lines is compared below
        // and start-up messages would break the match.
        using var log = Log.Capture();
        client.Request(code);
        Frames(2);
        // The report's routine runs its first step inside Request, before Request logs which case it was.
        Assert.Equal(new[] { first, "SERVERPUSH", second, "Veri Başarıyla Gönderildi! Cevap: ok 41", "Request başarılı!" },
            log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void ABackendThatIsDownOrFailingLosesTheReportWithAnErrorAndTheGameGoesOn()
    {
        // The client starts while the network still answers, so its configuration download is over
        // and only the reports meet the failing transports.
        var client = StartClient();
        using var log = Log.Capture();
        WebRequests.Transport = FakeTransport.Down();
        client.Request();
        Frames(3);
        Assert.True(log.Contains(LogLevel.Error, "Web Request Hatası: Connection refused"));
        // Takes the place of the dead transport for the second report. This time an answer does
        // arrive, but status 500 must count as a failure too and be logged with its status line.
        WebRequests.Transport = new FakeTransport(_ => new HttpResponse(500, "boom", "Internal Server Error"));
        client.Request();
        Frames(3);
        Assert.True(log.Contains(LogLevel.Error, "Web Request Hatası: HTTP/1.1 500 Internal Server Error"));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Request başarılı!", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAnswerCannotForgeLogLines()
    {
        // The answer holds a real line break followed by text that looks like a log entry. The log
        // must show the break as a backslash and an n, keeping everything on one line.
        Network.Answer = _ => new HttpResponse(200, "ok\n[Error] forged");
        var client = StartClient();
        using var log = Log.Capture();
        client.Request();
        Frames(2);
        Assert.True(log.Contains("Veri Başarıyla Gönderildi! Cevap: ok\\n[Error] forged"));
    }

    /// <summary>
    /// The rows cover an empty value, one with whitespace inside, and one that is a single
    /// character too short: 29 characters for the key, which needs 30, and 31 for the token, which
    /// needs 32. The last row gives a host without https.
    /// </summary>
    [Theory]
    [InlineData("scramble_key", "")]
    [InlineData("scramble_key", "tab\tin key")]
    [InlineData("scramble_key", "Kq3!vX9#mZ2$pL7&nB4*wR8(tY6)e")]
    [InlineData("client_token", "")]
    [InlineData("client_token", "has space")]
    [InlineData("client_token", "a1B2c3D4e5F6g7H8i9J0k1L2m3N4o5P")]
    [InlineData("host", "http://backend.test")]
    public void WithoutAUsableKeyTokenOrSecureHostNoReportLeaves(string setting, string value)
    {
        // Settings and log capture both come before StartClient, since the settings are judged,
        // and the refusal is logged, while the client starts.
        GameSettings.Current = Settings().With("backend", setting, value);
        using var log = Log.Capture();
        var client = StartClient();
        client.Request();
        Frames(2);
        Assert.Empty(Reports);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Web Request Hatası: ", StringComparison.Ordinal));
        // Assert.Single also shows that the request made after start-up does not repeat the
        // refusal; that request logs its own error, which the line above looks for.
        var refusal = Assert.Single(log.Lines, l => l.Message.StartsWith("Event reports are off: ", StringComparison.Ordinal));
        if (setting == "host") return;
        // A secret is refused once at start, naming the setting; its value never shows, not even a part of it.
        Assert.Contains("backend." + setting, refusal.Message);
        // Looks for the first six characters, so a shortened secret would be found as well. The
        // length test keeps the empty values out, for which the slice would throw.
        if (value.Length > 5) Assert.DoesNotContain(log.Lines, l => l.Message.Contains(value[..6]));
    }

    [Fact]
    public void TheShippedGameNamesNoBackendAndSaysOnceThatReportsAreOff()
    {
        // The settings file as it ships, no machine's variables: an ordinary player's run.
        GameSettings.Current = GameSettings.Load(GameSettings.DefaultPath, static _ => null);
        using var log = Log.Capture();
        var client = StartClient();
        client.Request();
        client.Request("-3");
        client.Request(RestApi.RootedReportCode);
        Frames(5);
        // Checks all requests and not just Reports: without a backend the configuration download
        // must stay at home too.
        Assert.Empty(Network.Requests);
        var off = Assert.Single(log.Lines, l => l.Message.StartsWith("Event reports are off: ", StringComparison.Ordinal));
        // Having no backend is a normal state and is logged as information. A backend with an
        // unusable key, by contrast, makes a request log an error, as
        // WithoutAUsableKeyTokenOrSecureHostNoReportLeaves checks.
        Assert.Equal(LogLevel.Info, off.Level);
        Assert.Contains("no backend is configured", off.Message);
        Assert.DoesNotContain(log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
    }

    [Fact]
    public void AShortKeyOrTokenIsRefusedWithTheLengthItNeeds()
    {
        // Each slice is one character below the limit. The message has to name both places where
        // the value can be set, the settings entry and the environment variable. An empty
        // ReportProblem means that reports can be sent, as the last line checks with the unchanged
        // settings.
        var shortKey = BackendOptions.From(Settings().With("backend", "scramble_key", Key[..29]));
        Assert.Contains("backend.scramble_key or RINGFALL_BACKEND_SCRAMBLE_KEY must be at least 30 characters", shortKey.ReportProblem);
        var shortToken = BackendOptions.From(Settings().With("backend", "client_token", Token[..31]));
        Assert.Contains("backend.client_token or RINGFALL_BACKEND_CLIENT_TOKEN must be at least 32 characters", shortToken.ReportProblem);
        Assert.Equal("", BackendOptions.From(Settings()).ReportProblem);
    }

    [Fact]
    public void LettersBeyondAsciiTravelAsUtf8ThroughTheScrambling()
    {
        AdsManager.AdError = "{\"Message\":\"Ağ bağlantısı yok — ş\"}";
        var client = StartClient();
        client.Request();
        Frames(2);
        var report = Assert.Single(Reports);
        Assert.Equal("{\"Message\":\"Ağ bağlantısı yok — ş\"}", ReportDecoder.Decode(report, Key).Field("MaxLoadError"));
        // The scrambled text holds the letters themselves (above 127, high bits kept), not \u escapes.
        var dat = Uri.UnescapeDataString(Encoding.UTF8.GetString(report.Body!)["dat=".Length..]);
        var scrambled = Encoding.UTF8.GetString(Convert.FromBase64String(dat));
        var json = RestApi.Scramble(scrambled, Key);
        Assert.Contains("Ağ bağlantısı yok — ş", json);
        Assert.DoesNotContain("\\u", json);
        // Checks one letter by hand: 'ş' is 351 (0x15F), and a key unit below 128 changes only its
        // low seven bits, so the 0x100 part survives. Cutting characters to bytes would lose it.
        Assert.Contains(scrambled, c => c == ('ş' ^ Key[json.IndexOf('ş') % Key.Length]));
    }

    [Fact]
    public void TheBackendsRequestsFollowNoRedirectToAnotherServer()
    {
        // Two servers on this machine: the backend, which sends everything on to the other one.
        using var other = new LoopbackHttpServer(_ => (200, "OK", "{\"adbreak\": 5}"));
        // Status 307 tells a client to repeat the same method and body at the new address, so
        // following it would hand the whole report to the other server.
        using var backend = new LoopbackHttpServer(_ => (307, "Temporary Redirect", ""))
        {
            AnswerHeaders = r => $"Location: {other.Url(r.Path)}\r\n",
        };
        WebRequests.Transport = LoopbackOnlyNetwork.Transport;
        GameSettings.Current = Settings().With("backend", "host", backend.Url(""));
        using var log = Log.Capture();
        var client = StartClient();
        client.Request();
        Frames(2);

        // The two requests are the configuration download and the report. Had the first one
        // followed the redirect, the other server's answer would have stored adbreak as 5, which
        // the check on Prefs would reveal.
        Assert.Equal(2, backend.Requests.Count);
        Assert.Empty(other.Requests);
        Assert.False(Prefs.HasKey("adbreak"));
        Assert.True(log.Contains(LogLevel.Error, "API request failed. Error: HTTP/1.1 307 Temporary Redirect: a redirect to another server, not followed"));
        Assert.True(log.Contains(LogLevel.Error, "Web Request Hatası: HTTP/1.1 307 Temporary Redirect: a redirect to another server, not followed"));
        Assert.DoesNotContain(log.Lines, l => l.Message == "Request başarılı!");
    }

    [Fact]
    public void TheKeyAndTokenAreNeverLogged()
    {
        // Capturing begins before the client starts, so the log covers start-up, reports that are
        // answered and one that fails; error paths are where a request's details could slip into a
        // message.
        using var log = Log.Capture();
        var client = StartClient();
        client.Request();
        client.Request("-3");
        Frames(2);
        WebRequests.Transport = FakeTransport.Down();
        client.Request();
        Frames(2);
        // Without this, an empty log would make the next check pass while proving nothing.
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(Key) || l.Message.Contains(Token));
    }

    [Fact]
    public void AnEnvironmentVariableOverridesTheShippedHost()
    {
        var env = new Dictionary<string, string> { ["RINGFALL_BACKEND_HOST"] = "https://other.test" };
        // These settings hold only a host, and the variable lookup is a dictionary, so the
        // machine's real environment plays no part. The download still goes out, which shows that
        // it needs neither key nor token.
        GameSettings.Current = GameSettings.TryParse("{\"backend\": {\"host\": \"https://backend.test\"}}", n => env.GetValueOrDefault(n), out var s, out _) ? s : null!;
        StartClient();
        Assert.Equal("https://other.test/_a/g/confs/" + AppInfo.Identifier + ".php", Assert.Single(Network.Requests).Url);
    }

    /// <summary>
    /// Covers empty text, text shorter and longer than the key, and an emoji that takes two UTF-16
    /// units.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("{\"a\":1}")]
    [InlineData("ğüşçö ✓ 😀")]
    [InlineData("a text longer than thirty units reuses the key from its start")]
    public void ScramblingTwiceGivesTheTextBack(string text)
    {
        var once = RestApi.Scramble(text, Key);
        // Lengths are in UTF-16 units: the scrambling works unit by unit and adds nothing, so
        // empty text stays empty.
        Assert.Equal(text.Length, once.Length);
        Assert.Equal(text, RestApi.Scramble(once, Key));
        // Through the wire form too: UTF-8 and Base64 keep every unit.
        var wire = Convert.ToBase64String(Encoding.UTF8.GetBytes(once));
        // UTF-8 encoding replaces a broken surrogate pair with U+FFFD, so this fails if scrambling
        // turns either half of the emoji into a unit outside its surrogate range.
        Assert.Equal(text, RestApi.Scramble(Encoding.UTF8.GetString(Convert.FromBase64String(wire)), Key));
    }

    [Fact]
    public void TheKeyRepeatsFromItsFirstUnitAtPosition30()
    {
        // With 31 equal letters the last index is 30, where the key starts over (30 % 30 = 0),
        // while index 29 still uses the key's last unit. A key wrapped one unit early or late
        // fails one of the two checks.
        var text = new string('a', 31);
        var scrambled = RestApi.Scramble(text, Key);
        Assert.Equal((char)('a' ^ Key[0]), scrambled[30]);
        Assert.Equal((char)('a' ^ Key[29]), scrambled[29]);
    }

    /// <summary>
    /// The value may be a JSON number, a number in quotes or one with an exponent (1e2 is 100), and
    /// other members are ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"adbreak\": 45}", 45f)]
    [InlineData("{\"other\": 1, \"adbreak\": \"45.5\"}", 45.5f)]
    [InlineData("{\"adbreak\": 1e2}", 100f)]
    public void AUsableConfigurationIsStoredAsAFloat(string answer, float expected)
    {
        Network.Answer = _ => new HttpResponse(200, answer);
        var client = StartClient();
        var request = Assert.Single(Network.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal(Host + "/_a/g/confs/" + AppInfo.Identifier + ".php", request.Url);
        // The configuration request carries none of the headers that reports have, so the token
        // does not travel with it.
        Assert.Empty(request.Headers);
        Assert.Equal(expected, Prefs.GetFloat("adbreak"));
        Assert.Equal(expected, client.adbreak);
    }

    /// <summary>
    /// Refused are text that is not JSON, a top-level array, a missing or non-numeric value, zero,
    /// a negative number, and 1e400, which is beyond the range of a float. In the 404 row the body
    /// would be usable, so the status has to decide first.
    /// </summary>
    [Theory]
    [InlineData(200, "not json", "Configuration answer not used")]
    [InlineData(200, "[45]", "Configuration answer not used")]
    [InlineData(200, "{}", "Configuration answer not used")]
    [InlineData(200, "{\"adbreak\": \"soon\"}", "Configuration answer not used")]
    [InlineData(200, "{\"adbreak\": 0}", "Configuration answer not used")]
    [InlineData(200, "{\"adbreak\": -5}", "Configuration answer not used")]
    [InlineData(200, "{\"adbreak\": 1e400}", "Configuration answer not used")]
    [InlineData(404, "{\"adbreak\": 45}", "API request failed. Error: HTTP/1.1 404")]
    public void AFailedOrMalformedConfigurationLeavesAdbreakAsItWasAndSaysWhy(int status, string answer, string logged)
    {
        // A value from earlier is stored first, so that overwriting or clearing it would show; the
        // next test covers the case where nothing was stored.
        Prefs.SetFloat("adbreak", 60f);
        Network.Answer = _ => new HttpResponse(status, answer);
        using var log = Log.Capture();
        StartClient();
        Assert.Equal(60f, Prefs.GetFloat("adbreak"));
        Assert.True(log.ContainsFragment(logged));
    }

    [Fact]
    public void AnUnreachableConfigurationLeavesAdbreakAbsent()
    {
        WebRequests.Transport = FakeTransport.Down();
        using var log = Log.Capture();
        StartClient();
        Assert.False(Prefs.HasKey("adbreak"));
        Assert.True(log.Contains(LogLevel.Error, "API request failed. Error: Connection refused"));
    }

    [Fact]
    public void ASecondClientRemovesItselfAndTheFirstLivesAcrossLoads()
    {
        var first = StartClient();
        // No frame runs between adding the component and the checks, so the second client has to
        // notice the existing instance and remove itself during AddComponent. The single request
        // at the end shows that it did not download the configuration again.
        var second = new GameObject("RestApi2").AddComponent<RestApi>();
        Assert.Same(first, RestApi.instance);
        Assert.True(second.IsDestroyed);
        Assert.Same(loop!.PersistentScene, first.GameObject.Scene);
        Assert.Single(Network.Requests);
    }

    [Fact]
    public void TheLevelEndIsReportedWithTheLevelsTimesUnlessAChecksWithholdsIt()
    {
        Board? board = null;
        // The untraced round comes first and proves that this setup does send a report; only then
        // does the empty list of the traced round mean anything.
        foreach (var traced in new[] { false, true })
        {
            // Moving the lone ring onto the first pole gives it four of one colour, which ends the
            // level. The second round takes over the first one's services.
            board = new Board(Board.Level(["RRR.", "R..."], colours: 1), services: board?.Loop.Services);
            Network.Answer = _ => new HttpResponse(200, "ok");
            // The static still points to the client of the previous round; a new one would take
            // itself for a duplicate and be removed.
            RestApi.instance = null;
            Facts.IsTraced = traced;
            new GameObject("RestApi").AddComponent<RestApi>();
            Prefs.SetInt("level", 12);
            using var log = Log.Capture();
            // Counts the reports already listed, so that Skip leaves only those of this round.
            int before = Network.Requests.Count(r => r.Url == ReportUrl);
            board.Move(1, 0, settle: 0f);
            for (int i = 0; i < 240; i++)
            {
                board.Loop.Step(board.Dt);
                FakeTransport.Drain();
            }
            var reports = Network.Requests.Where(r => r.Url == ReportUrl).Skip(before).ToList();
            if (traced)
            {
                Assert.Empty(reports);
                Assert.False(log.Contains("REQUEST : PlayerScene"));
                continue;
            }
            var f = ReportDecoder.Decode(Assert.Single(reports), Key);
            Assert.Equal("12", f.Field("rewardDepth"));
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", f.Field("levelStart"));
            Assert.Equal(GameManager.levelEnd, f.Field("levelEnd"));
            Assert.Equal(GameManager.netSeconds.ToString(CultureInfo.InvariantCulture), f.Field("levelSessionTime"));
            Assert.True(log.Contains("REQUEST : PlayerScene"));
        }
    }

    [Fact]
    public void TheWalletsIntegrityReportsGoOncePerInstallationAndOnlyWhenFlagged()
    {
        var client = StartClient();
        new GameObject("CoinManager").AddComponent<CoinManager>();
        Frames(2);
        Assert.Empty(Reports);

        Facts.IsPrivileged = true;
        Facts.Files.Add("/.dockerenv");
        // The facts changed after the client had started, so the check is run again before the
        // wallet asks for its result.
        client.checkIfDeviceIsRooted();
        for (int visit = 0; visit < 3; visit++)
        {
            // Clearing the static lets each new CoinManager act as the first of its visit. Three
            // visits must still give one report of each kind, because the marks in Prefs outlast
            // the object.
            CoinManager.instance = null;
            new GameObject("CoinManager").AddComponent<CoinManager>();
            Frames(2);
        }
        var codes = Reports.Select(r => ReportDecoder.Decode(r, Key).Field("data")).ToList();
        // Sorted, since the two reports may arrive in either order. "-4" belongs to the privileged
        // device, as the next test shows by setting that fact alone.
        Assert.Equal(["-4", "-5"], codes.Order());
        Assert.Equal(1, Prefs.GetInt(RestApi.RootedReportSentKey));
        Assert.Equal(1, Prefs.GetInt(RestApi.EmulatorReportSentKey));
    }

    [Fact]
    public void AnIntegrityReportAGameCouldNotSendIsSentOnceAGameCan()
    {
        Facts.IsPrivileged = true;
        GameSettings.Current = Settings().With("backend", "scramble_key", "");
        var client = StartClient();
        new GameObject("CoinManager").AddComponent<CoinManager>();
        Frames(2);
        Assert.Empty(Reports);
        // The mark must stay unset when nothing was sent; setting it on the attempt would lose the
        // report for good.
        Assert.Equal(0, Prefs.GetInt(RestApi.RootedReportSentKey));

        // The next start has its key: the report goes, once.
        GameSettings.Current = Settings();
        RestApi.instance = null;
        CoinManager.instance = null;
        StartClient();
        // The first visit sends the held-back report and sets the mark, and the second must add
        // nothing. StartClient handed on the services of the first run, so this is a restart of
        // the same installation.
        for (int visit = 0; visit < 2; visit++)
        {
            CoinManager.instance = null;
            new GameObject("CoinManager").AddComponent<CoinManager>();
            Frames(2);
        }
        Assert.Equal(["-4"], Reports.Select(r => ReportDecoder.Decode(r, Key).Field("data")));
        Assert.Equal(1, Prefs.GetInt(RestApi.RootedReportSentKey));
    }
}
