using Microsoft.AspNetCore.Http;

namespace Ringfall.Backend;

/// <summary>The remote configuration: one object whose "adbreak" is the seconds between ad breaks.</summary>
public static class ConfigEndpoint
{
    public static IResult Answer(BackendSettings settings, string file) =>
        file == settings.AppIdentifier + ".php"
            ? Results.Text("{\"adbreak\":" + settings.AdBreak.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "}", "application/json")
            : Results.NotFound();
}
