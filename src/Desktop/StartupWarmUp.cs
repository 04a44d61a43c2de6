using System.Security.Cryptography;
using System.Text.Json;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// The libraries the first scene reaches for, loaded on a thread of their own at start: the culture
/// data, the log's console and clock, the JSON reader (settings and saved progress), the hash behind
/// the device's ids (which loads the system's crypto library) and the web client (the remote
/// configuration and the connectivity probe). Each is the same process-wide library whichever
/// thread touches it first, so the game's thread then finds it ready instead of loading it while
/// the player waits for the menu.
/// </summary>
internal static class StartupWarmUp
{
    public static void Begin()
    {
        var thread = new Thread(Run) { Name = "Ringfall warm-up", IsBackground = true };
        thread.Start();
    }

    static void Run()
    {
        try
        {
            // The culture data first: the command line's help texts reach for it at once.
            _ = System.Globalization.CultureInfo.CurrentUICulture.CompareInfo;
            // The log's first line: the console's writers and the local time of its stamps.
            _ = Console.Error;
            _ = Console.Out;
            _ = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
            using (JsonDocument.Parse("{\"a\":{\"b\":1,\"c\":\"d\",\"e\":true}}")) { }
            SHA256.HashData("ringfall"u8);
            _ = HttpClientTransport.Shared;
        }
        catch (Exception e)
        {
            // Only a head start: whatever failed here fails again, and is reported, where the game uses it.
            Log.Warning($"Start-up warm-up stopped early: {e.GetType().Name}: {e.Message}");
        }
    }
}
