/*
 * Builds report fields, writes them as JSON and wraps an already encoded dat value in a POST to a
 * test backend. A test usually starts from Valid, changes a field and passes the result to Json.
 * Scrambling and Base64 are not done here, so they must come between Json and Post.
 */
using System.Text;
using System.Text.Json;

namespace Ringfall.Backend.Tests;

/// <summary>Hand-made reports and the requests that carry them.</summary>
internal static class Reports
{
    /// <summary>
    /// Every known field is present, empty unless set below. rewardDepth and data get the same
    /// code, so a test that changes one makes them differ.
    /// </summary>
    public static Dictionary<string, string> Valid(string code = "12")
    {
        var fields = ReportFields.Names.ToDictionary(n => n, _ => "");
        foreach (var flag in ReportFields.Flags) fields[flag] = "0";
        fields["bundleid"] = "com.ringfall.game";
        fields["os"] = "android";
        fields["levelSessionTime"] = "42";
        fields["rewardDepth"] = code;
        fields["data"] = code;
        return fields;
    }

    /// <summary>A JSON object of the given fields in the given order, each value as written.</summary>
    public static string Json(IEnumerable<KeyValuePair<string, object>> fields)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, or text it still holds would be
        // missing.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (name, value) in fields)
            {
                json.WritePropertyName(name);
                // The static type is object, so the runtime type decides the form: 42 is written
                // as a number, "42" as a string.
                JsonSerializer.Serialize(json, value);
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Follows the order of ReportFields.Names, whatever the dictionary's order. A missing field
    /// throws, and an extra one is left out.
    /// </summary>
    public static string Json(Dictionary<string, string> fields) =>
        Json(ReportFields.Names.Select(n => new KeyValuePair<string, object>(n, fields[n])));

    public static HttpRequestMessage Post(TestBackend backend, string? dat, string? token = null, string? age = "500", string? agent = "Ringfall/1.0.0/1.0.0")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, backend.Address + "/_a/g/all/");
        if (dat != null) request.Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["dat"] = dat });
        request.Headers.TryAddWithoutValidation("CF-RAY-EXT-HKN", token ?? backend.Settings.ClientToken);
        if (age != null) request.Headers.TryAddWithoutValidation("CF-RAY-EXT-AGE", age);
        request.Headers.UserAgent.Clear();
        // Added without validation because two slashes do not parse as a product and version, so a
        // plain Add would throw.
        if (agent != null) request.Headers.TryAddWithoutValidation("User-Agent", agent);
        return request;
    }
}
