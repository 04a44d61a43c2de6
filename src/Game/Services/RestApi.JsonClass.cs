using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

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

        // Letters beyond ASCII (a Turkish culture name, an ad error's text) are written as
        // themselves, as the engine's writer does, not as \u escapes; quotes, backslashes and
        // control characters are still escaped.
        static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        /// <summary>Compact JSON: one object, the fields in declaration order, every value a string.</summary>
        public string ToJson()
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, Options))
            {
                json.WriteStartObject();
                json.WriteString(nameof(adid), adid);
                json.WriteString(nameof(gps_adid), gps_adid);
                json.WriteString(nameof(bundleid), bundleid);
                json.WriteString(nameof(os), os);
                json.WriteString(nameof(rewardDepth), rewardDepth);
                json.WriteString(nameof(levelStart), levelStart);
                json.WriteString(nameof(levelEnd), levelEnd);
                json.WriteString(nameof(levelSessionTime), levelSessionTime);
                json.WriteString(nameof(DeviceLang), DeviceLang);
                json.WriteString(nameof(DeviceTimeZone), DeviceTimeZone);
                json.WriteString(nameof(DeviceName), DeviceName);
                json.WriteString(nameof(MaxLoadError), MaxLoadError);
                json.WriteString(nameof(MaxInitError), MaxInitError);
                json.WriteString(nameof(ARC_rpackagesfound), ARC_rpackagesfound);
                json.WriteString(nameof(ARC_rfilesfound), ARC_rfilesfound);
                json.WriteString(nameof(ARC_binariesfound), ARC_binariesfound);
                json.WriteString(nameof(ARC_dangerouspropsfound), ARC_dangerouspropsfound);
                json.WriteString(nameof(ARC_readwritepathsfound), ARC_readwritepathsfound);
                json.WriteString(nameof(ARC_testkeysfound), ARC_testkeysfound);
                json.WriteString(nameof(ARC_commandsfound), ARC_commandsfound);
                json.WriteString(nameof(ARC_isRooted), ARC_isRooted);
                json.WriteString(nameof(IsEmulator), IsEmulator);
                json.WriteString(nameof(data), data);
                json.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
    }
}
