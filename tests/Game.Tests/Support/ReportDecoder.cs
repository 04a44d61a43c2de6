/*
 * Undoes the client's report encoding one layer at a time and asserts the shape on the way, so a
 * test stops at the first layer that differs. Decode needs the key the client scrambled with and
 * returns the fields as a list, from which Field picks one value.
 */
using System.Text;
using System.Text.Json;
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>Reads back what the client posted, the way the backend must: form, Base64, UTF-8, XOR, JSON.</summary>
internal static class ReportDecoder
{
    public static readonly string[] FieldNames =
    {
        "adid", "gps_adid", "bundleid", "os", "rewardDepth", "levelStart", "levelEnd", "levelSessionTime",
        "DeviceLang", "DeviceTimeZone", "DeviceName", "MaxLoadError", "MaxInitError",
        "ARC_rpackagesfound", "ARC_rfilesfound", "ARC_binariesfound", "ARC_dangerouspropsfound",
        "ARC_readwritepathsfound", "ARC_testkeysfound", "ARC_commandsfound", "ARC_isRooted", "IsEmulator", "data",
    };

    /// <summary>The fields in the order they were written; every value must be a JSON string.</summary>
    public static List<KeyValuePair<string, string>> Decode(HttpRequestSpec request, string key)
    {
        Assert.Equal("POST", request.Method);
        Assert.Equal(FormEncoding.ContentType, request.ContentType);
        var body = Encoding.UTF8.GetString(request.Body!);
        Assert.StartsWith("dat=", body);
        // A raw & would start a second form field; one inside the value has to arrive escaped as
        // %26.
        Assert.DoesNotContain('&', body);
        var dat = Uri.UnescapeDataString(body["dat=".Length..]);
        var text = Encoding.UTF8.GetString(Convert.FromBase64String(dat));
        // XOR undoes itself when the key lines up again. The index wraps, so with a 30-character
        // key, character 30 meets key[0].
        var json = new string(text.Select((c, i) => (char)(c ^ key[i % key.Length])).ToArray());
        using var doc = JsonDocument.Parse(json);
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            Assert.Equal(JsonValueKind.String, property.Value.ValueKind);
            fields.Add(new(property.Name, property.Value.GetString()!));
        }
        return fields;
    }

    /// <summary>
    /// Single throws on a missing name and on a repeated one.
    /// </summary>
    public static string Field(this List<KeyValuePair<string, string>> fields, string name) => fields.Single(f => f.Key == name).Value;
}
