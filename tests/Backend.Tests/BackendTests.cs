/*
 * Checks the backend from outside over HTTP and, where HTTP cannot reach, through its store and
 * settings classes directly. The endpoint tests are written once in an abstract class and run
 * again for SQLite and PostgreSQL through two nested subclasses; the base class supplies the
 * running backend and the flag Ran, which a test reads before it touches the backend. A typical
 * test builds a valid report, changes one thing, scrambles and posts it, then compares both the
 * answer and the stored rows. The settings tests need no running server: they read files,
 * variables and database strings, and check that what is refused is named without printing
 * secrets.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests;

/// <summary>The endpoints and the store, on each engine.</summary>
public abstract class BackendTests(Engine engine, ITestOutputHelper output) : BackendOnEachEngine(engine, output)
{
    /// <summary>
    /// The test runner cannot create the abstract class, so the inherited tests run only through
    /// these two subclasses, once per engine. A test added to the base class therefore has to hold
    /// on both.
    /// </summary>
    public sealed class OnSqlite(ITestOutputHelper output) : BackendTests(Engine.Sqlite, output);
    public sealed class OnPostgres(ITestOutputHelper output) : BackendTests(Engine.Postgres, output);

    /// <summary>
    /// Shared by the tests of both engines so that connections are reused; it carries no default
    /// headers, so each request must bring its own.
    /// </summary>
    static readonly HttpClient Client = new();
    /// <summary>
    /// Returns status and body together and disposes the response. SendAsync does not throw on a
    /// 4xx or 5xx status, which is what lets the tests compare refusals as plain values.
    /// </summary>
    static async Task<(HttpStatusCode Status, string Text)> Send(HttpRequestMessage request)
    {
        using var response = await Client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Scrambles with the running backend's own key, so whatever happens to the report afterwards
    /// is not caused by the key.
    /// </summary>
    string Encode(Dictionary<string, string> fields) => ReportCodec.Encode(Reports.Json(fields), Backend.Settings.ScrambleKey);

    [Fact]
    public async Task TheConfigurationServesAdbreakForTheGamesIdentifierOnly()
    {
        // Returning here ends the test as passed, not as skipped; nothing below may run without a
        // backend.
        if (!Ran) return;
        using var response = await Client.GetAsync(Backend.Address + "/_a/g/confs/com.ringfall.game.php");
        // Compares the whole header, so an added charset parameter would fail the test as well.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.ToString());
        Assert.Equal("{\"adbreak\":75}", await response.Content.ReadAsStringAsync());
        // The identifier is part of the path. Another app's name gets 404 and not a default
        // configuration.
        using var other = await Client.GetAsync(Backend.Address + "/_a/g/confs/com.other.game.php");
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    [Fact]
    public async Task AGoodReportIsStoredFieldForFieldAndCanBeReadBack()
    {
        if (!Ran) return;
        // The argument is the report's code, which comes back as the field "data" at the end of
        // this test. A negative code has to be accepted too.
        var fields = Reports.Valid("-3");
        fields["DeviceLang"] = "tr-TR";
        // JSON inside a JSON string, with a letter beyond ASCII: quotes and UTF-8 must survive
        // scrambling, the form, the store and the way back.
        fields["MaxLoadError"] = "{\"Code\":204,\"Message\":\"ğ\"}";
        // Stored as text, never run: the statement's shape cannot be changed by a value.
        fields["adid"] = "x'); DROP TABLE reports; --";
        // Age and agent travel as headers beside the payload, not among the 23 fields, so they are
        // checked separately below.
        var (status, text) = await Send(Reports.Post(Backend, Encode(fields), age: "121", agent: "Ringfall/2.1.0/1.0.3"));
        Assert.Equal(HttpStatusCode.OK, status);
        // Single also proves that one post made exactly one row; its id must be the one in the
        // answer, as in "ok 1" for id 1.
        var stored = Assert.Single(Backend.Store.Latest());
        Assert.Equal("ok " + stored.Id, text);
        // Compares names in sequence, so a changed field order fails here even if every value is
        // right.
        Assert.Equal(ReportFields.Names, stored.Fields.Select(f => f.Key));
        Assert.All(ReportFields.Names, n => Assert.Equal(fields[n], stored[n]));
        Assert.Equal(121, stored.Age);
        Assert.Equal("Ringfall/2.1.0/1.0.3", stored.UserAgent);
        // The exported line must parse as JSON and hold the fields in a nested object "report",
        // where the code is still text: "-3", not the number -3.
        var line = JsonDocument.Parse(ReportJson.Line(stored)).RootElement;
        Assert.Equal("-3", line.GetProperty("report").GetProperty("data").GetString());
    }

    /// <summary>
    /// The first two rows spoil only the token and expect 401; the others expect 400 for age or
    /// agent. Ages 119 and 980 lie just outside what is accepted, and "5e2" is refused although it
    /// would be 500 as a floating-point number. The agent needs a name and two non-empty versions,
    /// so "Ringfall/1.0.0" and "Ringfall//1.0.0" both fail.
    /// </summary>
    [Theory]
    [InlineData("wrong", "500", "Ringfall/1.0.0/1.0.0", HttpStatusCode.Unauthorized)]
    [InlineData("", "500", "Ringfall/1.0.0/1.0.0", HttpStatusCode.Unauthorized)]
    [InlineData(null, null, "Ringfall/1.0.0/1.0.0", HttpStatusCode.BadRequest)]
    [InlineData(null, "119", "Ringfall/1.0.0/1.0.0", HttpStatusCode.BadRequest)]
    [InlineData(null, "980", "Ringfall/1.0.0/1.0.0", HttpStatusCode.BadRequest)]
    [InlineData(null, "5e2", "Ringfall/1.0.0/1.0.0", HttpStatusCode.BadRequest)]
    [InlineData(null, "500", "Ringfall/1.0.0", HttpStatusCode.BadRequest)]
    [InlineData(null, "500", "Ringfall//1.0.0", HttpStatusCode.BadRequest)]
    [InlineData(null, "500", "Mozilla/5.0 (X11) Gecko", HttpStatusCode.BadRequest)]
    [InlineData(null, "500", null, HttpStatusCode.BadRequest)]
    public async Task AReportWithAWrongHeaderIsRefusedAndNothingIsStored(string? token, string? age, string? agent, HttpStatusCode expected)
    {
        if (!Ran) return;
        var (status, _) = await Send(Reports.Post(Backend, Encode(Reports.Valid()), token, age, agent));
        Assert.Equal(expected, status);
        // The status alone would not show a row written before the refusal, so the store is
        // counted too.
        Assert.Equal(0, Backend.Store.Count());
    }

    /// <summary>
    /// Each row is a label and a payload. The list is static and is built without a backend, so it
    /// cannot know the scramble key: payloads that should unscramble properly are marked "json:"
    /// and left for the test to encode, the others are sent as they stand.
    /// </summary>
    public static TheoryData<string, string> BadPayloads()
    {
        var key = "k";
        // Starts from a valid report and changes only what the case names, so a refusal can be put
        // down to that change.
        string Fields(Action<Dictionary<string, string>> change)
        {
            var f = Reports.Valid();
            change(f);
            return Reports.Json(f);
        }
        var names = ReportFields.Names.ToList();
        // The shape cases work on the 23 names: 22 of them, 23 plus "extra", or the first two
        // exchanged, which leaves the set complete and only the order wrong. "a number" writes 42
        // unquoted, where a string is required. "codes that differ" changes data but not
        // rewardDepth, since the two must agree. The surrogate cases edit finished JSON text, and
        // the first relies on Valid leaving adid empty: if it did not, Replace would find nothing
        // and a good report would be sent.
        return new TheoryData<string, string>
        {
            { "not base64", "%%%" },
            { "not utf-8", Convert.ToBase64String(new byte[] { 0xC3, 0x28 }) },
            { "not json", Convert.ToBase64String("hello"u8.ToArray()) },
            { "wrong key", ReportCodec.Encode(Reports.Json(Reports.Valid()), key + "another key of the wrong kind") },
            { "an array", "json:[]" },
            { "a field missing", "json:" + Reports.Json(names.Take(22).Select(n => new KeyValuePair<string, object>(n, "0"))) },
            { "a field too many", "json:" + Reports.Json(names.Select(n => new KeyValuePair<string, object>(n, n == "rewardDepth" || n == "data" ? "1" : n == "levelSessionTime" ? "3" : "0")).Append(new("extra", "x"))) },
            { "two fields swapped", "json:" + Reports.Json(names.Select((n, i) => new KeyValuePair<string, object>(i == 0 ? names[1] : i == 1 ? names[0] : n, "0"))) },
            { "a number", "json:" + Reports.Json(names.Select(n => new KeyValuePair<string, object>(n, n == "levelSessionTime" ? 42 : (object)"1"))) },
            { "a flag of 2", "json:" + Fields(f => f["ARC_isRooted"] = "2") },
            { "codes that differ", "json:" + Fields(f => f["data"] = "13") },
            { "no code", "json:" + Fields(f => { f["data"] = ""; f["rewardDepth"] = ""; }) },
            { "a session time of text", "json:" + Fields(f => f["levelSessionTime"] = "soon") },
            { "a huge field", "json:" + Fields(f => f["adid"] = new string('a', 5000)) },
            // Text the record may hold but no string can: a lone half of a surrogate pair.
            { "an unpaired surrogate in a value", "json:" + Reports.Json(Reports.Valid()).Replace("\"adid\":\"\"", "\"adid\":\"x\\ud800y\"", StringComparison.Ordinal) },
            { "an unpaired surrogate in a name", "json:" + Reports.Json(Reports.Valid()).Replace("\"adid\"", "\"ad\\udc00id\"", StringComparison.Ordinal) },
            // Valid JSON, but no PostgreSQL text can hold it: refused on both engines alike.
            { "a NUL character in a value", "json:" + Fields(f => f["DeviceName"] = "phone\0one") },
        };
    }

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public async Task AReportThatDoesNotUnscrambleOrValidateIsRefusedAndNothingIsStored(string what, string dat)
    {
        if (!Ran) return;
        // Cuts off the marker and encodes with the real key, so these cases get past unscrambling
        // and are refused for their content.
        if (dat.StartsWith("json:", StringComparison.Ordinal)) dat = ReportCodec.Encode(dat["json:".Length..], Backend.Settings.ScrambleKey);
        var (status, text) = await Send(Reports.Post(Backend, dat));
        // Any 4xx will do here, as the cases fail at different stages; a 5xx does not pass,
        // because bad input must not end as a server error.
        Assert.True((int)status is >= 400 and < 500, $"{what}: {status} {text}");
        // The label decides this stricter check: a surrogate case renamed without that word would
        // lose it.
        if (what.Contains("surrogate")) Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(0, Backend.Store.Count());
    }

    [Fact]
    public async Task AFormWithoutDatOrABodyThatIsNoFormIsRefused()
    {
        if (!Ran) return;
        // With null for the payload the request carries no form, which is answered with 415,
        // before any field is looked for.
        var (noForm, _) = await Send(Reports.Post(Backend, null));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, noForm);
        // A fresh request, because HttpClient refuses to send the same message twice. Its body is
        // a proper form without the field dat, so the answer moves from 415 to 400.
        var request = Reports.Post(Backend, null);
        request.Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["other"] = "x" });
        var (noDat, _) = await Send(request);
        Assert.Equal(HttpStatusCode.BadRequest, noDat);
        Assert.Equal(0, Backend.Store.Count());
    }

    [Fact]
    public async Task AnIdenticalReportSentAgainIsStoredOnceAndAnsweredWithTheFirstId()
    {
        if (!Ran) return;
        var fields = Reports.Valid("7");
        fields["DeviceName"] = "phone-1";
        var dat = Encode(fields);
        var answers = new List<string>();
        // Sent one after another: each copy arrives when the first is already stored, and must get
        // 200 with the first id, not an error.
        for (int i = 0; i < 3; i++)
        {
            var (status, text) = await Send(Reports.Post(Backend, dat, age: "512"));
            Assert.Equal(HttpStatusCode.OK, status);
            answers.Add(text);
        }
        // Sent at once, too: the copies meet in one batch.
        var together = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Send(Reports.Post(Backend, dat, age: "512"))));
        // The eight copies sent at once must also get the id of the row stored earlier.
        Assert.All(together, a => Assert.Equal(answers[0], a.Text));
        Assert.Equal([answers[0], answers[0], answers[0]], answers);
        // Eleven posts so far, and still one row.
        var stored = Assert.Single(Backend.Store.Latest());
        Assert.Equal("ok " + stored.Id, answers[0]);

        // The game draws a new age for each report: the same fields with another age are a second
        // real event (two videos after one win), not a copy. So are another device's same fields
        // and the same device's next report.
        var (_, secondVideo) = await Send(Reports.Post(Backend, dat, age: "513"));
        // The changes add up: this report differs from the first in its device, the next one in
        // device and session time, both with the age back at 512.
        fields["DeviceName"] = "phone-2";
        var (_, other) = await Send(Reports.Post(Backend, Encode(fields), age: "512"));
        fields["levelSessionTime"] = "43";
        var (_, next) = await Send(Reports.Post(Backend, Encode(fields), age: "512"));
        // Four different answers mean four ids: the first report, the one with age 513, the second
        // device and its next report. The count below confirms it from the store's side.
        Assert.Equal(4, new HashSet<string> { answers[0], secondVideo, other, next }.Count);
        Assert.Equal(4, Backend.Store.Count());

        // Past the window the same report is stored again.
        var values = ReportFields.Names.Select(n => fields[n]).ToArray();
        // The store takes the time of receipt as an argument, so the test can step past the window
        // without waiting. Five seconds are added so the result does not hang on the exact edge.
        var later = DateTimeOffset.UtcNow + TimeSpan.FromSeconds(Backend.Settings.DuplicateWindowSeconds + 5);
        // The values are those of the last report sent, phone-2 with session time 43 and age 512,
        // so only the passed time can make this one new.
        var again = await Backend.Store.AddAsync(new NewReport(values, 512, "Ringfall/1.0.0/1.0.0", later));
        Assert.False(again.Duplicate);
        Assert.Equal(5, Backend.Store.Count());
    }

    [Fact]
    public async Task TheMakersPageNeedsTheOperatorTokenAndNeverShowsASecret()
    {
        if (!Ran) return;
        var fields = Reports.Valid("-3");
        // Markup in a field the sender controls, to be looked for in the page further down.
        fields["DeviceName"] = "<script>alert(1)</script>";
        Assert.Equal(HttpStatusCode.OK, (await Send(Reports.Post(Backend, Encode(fields)))).Status);
        var token = Backend.Settings.OperatorToken;
        // Builds the header a browser sends after its password prompt: base64 of name, colon and
        // password, with the operator token as the password.
        string Basic(string password) => "Basic " + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("maker:" + password));
        // No header, an empty token, one a character short, one a character long, one in the wrong
        // case, broken base64 and an empty password. The upper-case entry counts as wrong only
        // while the token contains a lower-case letter.
        foreach (var wrong in new string?[] { null, "Bearer ", "Bearer " + token[..^1], "Bearer " + token + "x", Basic(token.ToUpperInvariant()), "Basic !!", Basic("") })
        {
            var request = new HttpRequestMessage(HttpMethod.Get, Backend.Address + "/");
            // Added without validation so that malformed values reach the backend as written and
            // are not rejected by the client.
            if (wrong != null) request.Headers.TryAddWithoutValidation("Authorization", wrong);
            using var refused = await Client.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
            // The challenge must offer Basic, as that is what makes a browser ask for the
            // password.
            Assert.Contains("Basic", refused.Headers.WwwAuthenticate.ToString());
        }
        // The same token opens the page under both schemes.
        foreach (var right in new[] { "Bearer " + token, Basic(token) })
        {
            var request = new HttpRequestMessage(HttpMethod.Get, Backend.Address + "/");
            request.Headers.TryAddWithoutValidation("Authorization", right);
            var (status, html) = await Send(request);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Contains("<svg id=\"per-day\"", html);
            // The one report posted above appears as a bar or label with its code and the count 1,
            // so the page is drawn from stored data.
            Assert.Contains("data-label=\"code -3\" data-value=\"1\"", html);
            // Holds for the whole page: neither the stored device name nor the page itself may
            // bring in a script tag.
            Assert.DoesNotContain("<script", html);
            foreach (var secret in new[] { token, Backend.Settings.ScrambleKey, Backend.Settings.ClientToken })
                Assert.DoesNotContain(secret, html);
        }
    }

    [Fact]
    public async Task TheSchemaStepsRunOnceAndOpeningAgainChangesNothing()
    {
        if (!Ran) return;
        // Goes straight to the store, past the HTTP checks; the values must be in the order of
        // ReportFields.Names.
        var id = Backend.Store.Add(ReportFields.Names.Select(n => Reports.Valid("4")[n]).ToArray(), 500, "Ringfall/1.0.0/1.0.0", DateTimeOffset.UtcNow);
        // A second instance on the same database, and a third at the same moment as a fourth.
        var settings = Backend.Settings;
        // Opened while the backend still holds the same database, this instance must find the
        // schema done and the report under its old id.
        await using (var again = ReportStore.Open(settings)) Assert.Equal(id, Assert.Single(again.Latest()).Id);
        // Task.Run puts the two openings on pool threads, so their schema steps can meet; neither
        // may fail or repeat a step.
        var both = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => ReportStore.Open(settings))));
        foreach (var store in both)
        {
            Assert.Equal(1, store.Count());
            // One install at level 4, the code of the report added above. A schema step run twice
            // on the data could show up as a different count.
            Assert.Equal([(4, 1L)], store.Summarize(DateTimeOffset.UtcNow).InstallsByLevel);
            await store.DisposeAsync();
        }
    }
}

/// <summary>Settings checked before anything listens.</summary>
public sealed class BackendSettingsTests
{
    [Fact]
    public void SettingsWithoutKeyOrTokenAreRefusedAndNeverPrintTheirSecrets()
    {
        // Only the port is given and no file, so everything else is a default: Bind must be
        // loopback, and key and token are missing.
        var env = new Dictionary<string, string?> { ["RINGFALL_BACKEND_PORT"] = "6001" };
        var settings = BackendConfiguration.Read(BackendConfiguration.Build(null, env), out var typeProblems);
        Assert.Empty(typeProblems);
        Assert.Equal(6001, settings.Port);
        Assert.Equal("127.0.0.1", settings.Bind);
        var problems = settings.Problems();
        Assert.Contains(problems, p => p.StartsWith("scramble_key", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("client_token", StringComparison.Ordinal));
        // Create must throw the same list that Problems returns, so a caller who skips the check
        // still gets no running app.
        var refused = Assert.Throws<OptionsValidationException>(() => BackendApp.Create(settings));
        Assert.Equal(problems, refused.Failures);

        // A connection string carries a password of its own, so ToString has to hide that along
        // with the three secrets, yet still name the database host.
        var secret = TestBackend.FreshSettings(Engine.Sqlite, Path.GetTempPath()) with { DatabasePath = "Host=db.example;Username=u;Password=pg-secret-word;Database=r" };
        Assert.DoesNotContain(secret.ScrambleKey, secret.ToString());
        Assert.DoesNotContain(secret.ClientToken, secret.ToString());
        Assert.DoesNotContain(secret.OperatorToken, secret.ToString());
        Assert.DoesNotContain("pg-secret-word", secret.ToString());
        Assert.Contains("PostgreSQL db.example", secret.ToString());
    }

    /// <summary>
    /// Each row breaks one limit and keeps the other setting at its minimum: 30 characters for the
    /// key, 32 for the token. The pair 29 and 32 must give a single problem, and so must 30 and 31.
    /// </summary>
    [Theory]
    [InlineData(29, 32, "scramble_key is shorter than 30 characters")]
    [InlineData(5, 32, "scramble_key is shorter than 30 characters")]
    [InlineData(30, 31, "client_token is shorter than 32 characters")]
    [InlineData(30, 3, "client_token is shorter than 32 characters")]
    public void AShortKeyOrTokenIsRefusedAtStartNamingTheSettingNotItsValue(int keyLength, int tokenLength, string problem)
    {
        // The length minus one plus the final capital gives exactly the wanted length: 5 makes
        // "kkkkK". Even the short values are strings the messages would not contain by chance.
        var settings = TestBackend.FreshSettings(Engine.Sqlite, Path.GetTempPath()) with
        {
            ScrambleKey = new string('k', keyLength - 1) + "K",
            ClientToken = new string('t', tokenLength - 1) + "T",
        };
        var found = Assert.Single(settings.Problems());
        Assert.StartsWith(problem, found);
        Assert.DoesNotContain(settings.ScrambleKey, found);
        Assert.DoesNotContain(settings.ClientToken, found);
        var refused = Assert.Throws<OptionsValidationException>(() => BackendApp.Create(settings));
        Assert.DoesNotContain(settings.ScrambleKey, refused.Message);
        Assert.DoesNotContain(settings.ClientToken, refused.Message);
    }

    [Fact]
    public void TheFileGivesTheSettingsAndEachNonEmptyVariableOverridesItsKey()
    {
        var file = Path.Combine(Path.GetTempPath(), "ringfall-backend-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """
            { "backend": { "port": 7001, "adbreak": 12.5, "app_identifier": "com.example.file", "duplicate_window_s": 30, "trusted_proxies": "10.0.0.1" } }
            """);
        try
        {
            // The file sets the port to 7001 and the window to 30, and both give way to variables,
            // even to a zero. The lower-case disk variable is not read, so the limit stays at its
            // default of 256 and does not become 1.
            var env = new Dictionary<string, string?>
            {
                ["RINGFALL_BACKEND_PORT"] = "00",
                ["RINGFALL_BACKEND_APP_IDENTIFIER"] = "",
                ["RINGFALL_BACKEND_DUPLICATE_WINDOW_S"] = "0",
                ["RINGFALL_BACKEND_min_free_disk_mb"] = "1",
                ["RINGFALL_BACKEND_CLIENT_TOKEN"] = "from-the-environment",
            };
            var settings = BackendConfiguration.Read(BackendConfiguration.Build(file, env), out var problems);
            Assert.Empty(problems);
            // "00" is the port 0 (any free port); an empty variable leaves the file's value; names are upper case.
            Assert.Equal((0, 12.5, "com.example.file", 0, 256L, "from-the-environment", "10.0.0.1"),
                (settings.Port, settings.AdBreak, settings.AppIdentifier, settings.DuplicateWindowSeconds, settings.MinFreeDiskMegabytes, settings.ClientToken, settings.TrustedProxies));

            // A number that is not one is named, never quoted: it may be a secret in the wrong variable.
            env["RINGFALL_BACKEND_RATE_LIMIT_PER_MINUTE"] = "secret-in-the-wrong-place";
            // A second bad value beside the first: Read collects both problems and does not stop
            // or throw at one.
            env["RINGFALL_BACKEND_ADBREAK"] = "soon";
            BackendConfiguration.Read(BackendConfiguration.Build(file, env), out problems);
            // Sorted before comparing, so the order in which settings are read does not matter.
            // The wording differs because adbreak may have a fraction and the rate limit may not.
            Assert.Equal(["adbreak is not a number", "rate_limit_per_minute is not a whole number"], problems.Order(StringComparer.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task AReportsFileFromBeforeTheSchemaStepsIsBroughtUpToDateKeepingItsReports()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringfall-old-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "reports.db");
        try
        {
            // The table as the first backend made it: no version, no print, no device, no level.
            using (var old = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path))
            {
                old.Open();
                using var create = old.CreateCommand();
                // The row is inserted by position: id 7, time, age, agent, then the 23 fields in
                // the order of Names. Both codes are '12', as a valid report needs them equal.
                create.CommandText = "CREATE TABLE reports (id INTEGER PRIMARY KEY AUTOINCREMENT, received_at TEXT NOT NULL, age INTEGER NOT NULL, user_agent TEXT NOT NULL, "
                    + string.Join(", ", ReportFields.Names.Select(n => "\"" + n + "\" TEXT NOT NULL")) + "); "
                    + "INSERT INTO reports VALUES (7, '2026-01-02 10:00:00', 321, 'Ringfall/0.9.0/1.0.0', "
                    + string.Join(", ", ReportFields.Names.Select(n => n switch { "rewardDepth" or "data" => "'12'", "DeviceName" => "'old-phone'", "levelSessionTime" => "'5'", _ => "'0'" })) + ")";
                create.ExecuteNonQuery();
            }
            // Disposing a pooled connection keeps the file open underneath; clearing the pools
            // closes it before the store opens the same path.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            await using var store = new SqliteReportStore(path);
            var report = Assert.Single(store.Latest());
            Assert.Equal((7L, 321, "old-phone"), (report.Id, report.Age, report["DeviceName"]));
            // The old table had no level column, so the 12 must have been worked out from the
            // stored report during the upgrade.
            Assert.Equal([(12, 1L)], store.Summarize(DateTimeOffset.UtcNow).InstallsByLevel);
            // Id 8 follows the old id 7: the upgrade kept the numbering and did not start again at
            // 1.
            Assert.Equal(8, store.Add(ReportFields.Names.Select(n => Reports.Valid("13")[n]).ToArray(), 500, "Ringfall/1.0.0/1.0.0", DateTimeOffset.UtcNow));
        }
        finally
        {
            // The store is already disposed here, but pooled connections may still hold the file,
            // and on Windows an open file cannot be deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheDatabaseSettingChoosesTheEngine()
    {
        // Stands for the path used when the setting is empty.
        string Default() => "/data/reports.db";
        Assert.Equal(new DatabaseTarget(DatabaseKind.Sqlite, "/data/reports.db", "", true), DatabaseTarget.Parse("", Default));
        // An equals sign alone does not make a connection string; this is still a file path.
        Assert.Equal(DatabaseKind.Sqlite, DatabaseTarget.Parse("/tmp/a=b.db", Default).Kind);
        Assert.Equal("/tmp/x.db", DatabaseTarget.Parse("Data Source=/tmp/x.db", Default).SqlitePath);
        var postgres = DatabaseTarget.Parse("Host=127.0.0.1;Port=5433;Database=ringfall;Username=r;Password=p", Default);
        Assert.Equal(DatabaseKind.Postgres, postgres.Kind);
        // The description gives host, port and database but leaves out the user name and password.
        Assert.Equal("PostgreSQL 127.0.0.1:5433/ringfall", postgres.Describe());
        Assert.False(DatabaseTarget.Parse("Host=h;Port=notaport", Default).Usable);
        // A connection string with a quoting slip is no file name: refused, and its password is
        // never printed as the reports file's path.
        var slip = DatabaseTarget.Parse("Host=db.example;Username=u;Password='pg-secret;word;Database=r", Default);
        Assert.False(slip.Usable);
        Assert.DoesNotContain("pg-secret", slip.Describe());
        // The same rule one level up, with a quote that is never closed: the settings' own problem
        // list must not repeat the password either.
        Assert.DoesNotContain("pg-secret", string.Join(" ", (TestBackend.FreshSettings(Engine.Sqlite, Path.GetTempPath()) with { DatabasePath = "Host=db.example;Password='pg-secret" }).Problems()));
        // Even an equals sign together with a semicolon stays a file name when the text is no
        // connection string.
        Assert.Equal(DatabaseKind.Sqlite, DatabaseTarget.Parse("/tmp/a=b;c.db", Default).Kind);
    }
}
