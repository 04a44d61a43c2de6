using System.Text.Json;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>Failed loads: the retry back-off, the log lines and the error kept for the event report.</summary>
public sealed partial class AdsManager
{
    /// <summary>The back-off stops growing here: 2^6 = 64 s between retries.</summary>
    const int MaxBackOffExponent = 6;

    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MaxBackOffExponent, failures));

    void LoadFailed(int failures, Action load, string line, AdErrorInfo error)
    {
        Invoke(load, RetryDelay(failures));
        Log.Info(line);
        Log.Warning(WarningFor(error));
        AdError = JsonSerializer.Serialize(error, AdErrorJson.Default.AdErrorInfo);
    }

    /// <summary>The warning of an error code: the game's text, directly followed by the SDK's message.</summary>
    public static string WarningFor(AdErrorInfo error)
    {
        string? prefix = error.Code switch
        {
            AdErrorCodes.NoFill => "Reklam yok.",
            AdErrorCodes.DontKeepActivitiesEnabled => "Kullanıcı 'Aktiviteleri Saklama' seçeneğini etkinleştirdiği için reklam gösterilemiyor.",
            AdErrorCodes.AdLoadFailed => "Reklam yüklenme hatası. Hata mesajı: ",
            AdErrorCodes.NoNetwork => "İnternet bağlantısı yok.",
            AdErrorCodes.NetworkTimeout => "Ağ zaman aşımı hatası. Hata mesajı: ",
            AdErrorCodes.NetworkError => "Ağ hatası. Hata mesajı: ",
            AdErrorCodes.FullscreenAdNotReady => "Tam ekran reklam henüz yüklenmedi.",
            AdErrorCodes.FullscreenAdAlreadyShowing => "Zaten tam ekran reklam gösteriliyor.",
            AdErrorCodes.Unspecified => "Belirtilmemiş bir hata oluştu. Hata mesajı: ",
            _ => null,
        };
        return prefix == null ? "Bilinmeyen bir hata oluştu." : prefix + error.Message;
    }
}

/// <summary>The ad error's JSON shape for the event report, made when the game is built.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(AdErrorInfo))]
internal sealed partial class AdErrorJson : System.Text.Json.Serialization.JsonSerializerContext;
