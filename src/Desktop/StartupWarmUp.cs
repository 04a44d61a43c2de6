using System.Security.Cryptography;
using System.Text.Json;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// The libraries the first scene reaches for, loaded on a thread of their own at start: the JSON
/// reader (settings and saved progress), the hash behind the device's ids (which loads the system's
/// crypto library) and the web client (the remote configuration and the connectivity probe). Each
/// is the same process-wide library whichever thread touches it first, so the game's thread then
/// finds it ready instead of loading it while the player waits for the menu.
/// </summary>
internal static class StartupWarmUp
{
    public static void Begin()
    {
        var thread = new Thread(Run) { Name = "Ringfall warm-up", IsBackground = true, Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static void Run()
    {
        try
        {
            // The culture data first: the command line's help texts reach for it at once.
            _ = System.Globalization.CultureInfo.CurrentUICulture.CompareInfo;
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
