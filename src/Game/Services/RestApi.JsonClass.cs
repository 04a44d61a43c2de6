using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringfall.Game;

public sealed partial class RestApi
{
    /// <summary>One event report: 23 text fields, written to JSON in this order, unset ones as "".</summary>
    public sealed class JsonClass
    {
        public string adid = "";
        public string gps_adid = "";
        public string bundleid = "";
        public string os = "";
        public string rewardDepth = "";
        public string levelStart = "";
        public string levelEnd = "";
        public string levelSessionTime = "";
        public string DeviceLang = "";
        public string DeviceTimeZone = "";
        public string DeviceName = "";
        public string MaxLoadError = "";
        public string MaxInitError = "";
        public string ARC_rpackagesfound = "";
        public string ARC_rfilesfound = "";
        public string ARC_binariesfound = "";
        public string ARC_dangerouspropsfound = "";
        public string ARC_readwritepathsfound = "";
        public string ARC_testkeysfound = "";
        public string ARC_commandsfound = "";
        public string ARC_isRooted = "";
        public string IsEmulator = "";
        public string data = "";

        /// <summary>Compact JSON in UTF-8: one object, the fields in declaration order, every value a string.</summary>
        public byte[] ToUtf8Json() => JsonSerializer.SerializeToUtf8Bytes(this, EventReportJson.Relaxed.JsonClass);

        /// <summary>The report's JSON as text (see <see cref="ToUtf8Json"/>).</summary>
        public string ToJson() => Encoding.UTF8.GetString(ToUtf8Json());
    }
}

/// <summary>
/// The report's JSON shape, made when the game is built. Letters beyond ASCII (a Turkish culture
/// name, an ad error's text) are written as themselves, as the engine's writer does, not as \u
/// escapes; quotes, backslashes and control characters are still escaped.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RestApi.JsonClass))]
internal sealed partial class EventReportJson : JsonSerializerContext
{
    public static EventReportJson Relaxed { get; } = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        IncludeFields = true,
    });
}
