using System.Globalization;
using System.Text;
using Ringfall.Game;

namespace Ringfall.Backend.Tests.Hardening;

/// <summary>Reports made the way the game makes them: its own record, its own scrambling, its own headers.</summary>
internal static class GameReports
{
    public const string Agent = "Ringfall/1.0.0/1.0.0";

    /// <summary>A level-end report whose "adid" carries a tag of the test's own, so each stored row can be matched to its request.</summary>
    public static RestApi.JsonClass Record(string tag, int seconds, string code = "12") => new()
    {
        adid = tag,
        gps_adid = "gps-" + tag,
        bundleid = "com.ringfall.game",
        os = "android",
        rewardDepth = code,
        levelStart = "2026-01-02 10:00:00",
        levelEnd = "2026-01-02 10:01:40",
        levelSessionTime = seconds.ToString(CultureInfo.InvariantCulture),
        DeviceLang = "tr-TR",
        DeviceTimeZone = "(UTC+03:00) İstanbul",
        DeviceName = "device-" + tag,
        ARC_rpackagesfound = "0",
        ARC_rfilesfound = "0",
        ARC_binariesfound = "0",
        ARC_dangerouspropsfound = "0",
        ARC_readwritepathsfound = "0",
        ARC_testkeysfound = "0",
        ARC_commandsfound = "0",
        ARC_isRooted = "0",
        IsEmulator = "0",
        data = code,
    };

    /// <summary>The form field's value: the record's JSON scrambled with the key, as UTF-8, in Base64.</summary>
    public static string Dat(string json, string key) => Convert.ToBase64String(Encoding.UTF8.GetBytes(RestApi.Scramble(json, key)));

    public static HttpRequestMessage Post(string address, string? dat, string token, string? age = "500", string? agent = Agent)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address + BackendApp.ReportRoute);
        if (dat != null) request.Content = new FormUrlEncodedContent(new Dictionary<string, string> { [RestApi.FormField] = dat });
        request.Headers.TryAddWithoutValidation(RestApi.TokenHeader, token);
        if (age != null) request.Headers.TryAddWithoutValidation(RestApi.AgeHeader, age);
        request.Headers.UserAgent.Clear();
        if (agent != null) request.Headers.TryAddWithoutValidation("User-Agent", agent);
        return request;
    }
}
