using System.Net;
using System.Text.Json;

namespace Ringfall.Backend.Tests;

public sealed class BackendTests : IAsyncLifetime
{
    static readonly HttpClient Client = new();
    TestBackend backend = null!;

    public async Task InitializeAsync() => backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await backend.DisposeAsync();

    async Task<(HttpStatusCode Status, string Text)> Send(HttpRequestMessage request)
    {
        using var response = await Client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    string Encode(Dictionary<string, string> fields) => ReportCodec.Encode(Reports.Json(fields), backend.Settings.ScrambleKey);

    [Fact]
    public async Task TheConfigurationServesAdbreakForTheGamesIdentifierOnly()
    {
        var answer = await Client.GetStringAsync(backend.Address + "/_a/g/confs/com.ringfall.game.php");
        Assert.Equal(75, JsonDocument.Parse(answer).RootElement.GetProperty("adbreak").GetDouble());
        using var other = await Client.GetAsync(backend.Address + "/_a/g/confs/com.other.game.php");
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    [Fact]
    public async Task AGoodReportIsStoredFieldForFieldAndCanBeReadBack()
    {
        var fields = Reports.Valid("-3");
        fields["DeviceLang"] = "tr-TR";
        fields["MaxLoadError"] = "{\"Code\":204,\"Message\":\"ğ\"}";
        // Stored as text, never run: the statement's shape cannot be changed by a value.
        fields["adid"] = "x'); DROP TABLE reports; --";
        var (status, text) = await Send(Reports.Post(backend, Encode(fields), age: "121", agent: "Ringfall/2.1.0/1.0.3"));
        Assert.Equal(HttpStatusCode.OK, status);
        var stored = Assert.Single(backend.Store.Latest());
        Assert.Equal("ok " + stored.Id, text);
        Assert.Equal(ReportFields.Names, stored.Fields.Select(f => f.Key));
        Assert.All(ReportFields.Names, n => Assert.Equal(fields[n], stored[n]));
        Assert.Equal(121, stored.Age);
        Assert.Equal("Ringfall/2.1.0/1.0.3", stored.UserAgent);
        var line = JsonDocument.Parse(ReportJson.Line(stored)).RootElement;
        Assert.Equal("-3", line.GetProperty("report").GetProperty("data").GetString());
    }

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
        var (status, _) = await Send(Reports.Post(backend, Encode(Reports.Valid()), token, age, agent));
        Assert.Equal(expected, status);
        Assert.Equal(0, backend.Store.Count());
    }

    public static TheoryData<string, string> BadPayloads()
    {
        var key = "k";
        string Fields(Action<Dictionary<string, string>> change)
        {
            var f = Reports.Valid();
            change(f);
            return Reports.Json(f);
        }
        var names = ReportFields.Names.ToList();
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
        };
    }

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public async Task AReportThatDoesNotUnscrambleOrValidateIsRefusedAndNothingIsStored(string what, string dat)
    {
        if (dat.StartsWith("json:")) dat = ReportCodec.Encode(dat["json:".Length..], backend.Settings.ScrambleKey);
        var (status, text) = await Send(Reports.Post(backend, dat));
        Assert.True((int)status is >= 400 and < 500, $"{what}: {status} {text}");
        Assert.Equal(0, backend.Store.Count());
    }

    [Fact]
    public async Task AFormWithoutDatOrABodyThatIsNoFormIsRefused()
    {
        var (noForm, _) = await Send(Reports.Post(backend, null));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, noForm);
        var request = Reports.Post(backend, null);
        request.Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["other"] = "x" });
        var (noDat, _) = await Send(request);
        Assert.Equal(HttpStatusCode.BadRequest, noDat);
        Assert.Equal(0, backend.Store.Count());
    }

    [Fact]
    public void SettingsWithoutKeyOrTokenAreRefusedAndNeverPrintTheirSecrets()
    {
        var env = new Dictionary<string, string> { ["RINGFALL_BACKEND_PORT"] = "6001" };
        var settings = BackendSettings.Load(null, n => env.GetValueOrDefault(n));
        Assert.Equal(6001, settings.Port);
        Assert.Equal("127.0.0.1", settings.Bind);
        var problems = settings.Problems();
        Assert.Contains(problems, p => p.StartsWith("scramble_key"));
        Assert.Contains(problems, p => p.StartsWith("client_token"));
        Assert.Throws<ArgumentException>(() => BackendApp.Create(settings));

        var secret = backend.Settings;
        Assert.DoesNotContain(secret.ScrambleKey, secret.ToString());
        Assert.DoesNotContain(secret.ClientToken, secret.ToString());
    }
}
