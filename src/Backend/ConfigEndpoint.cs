using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Ringfall.Backend;

/// <summary>The remote configuration: one object whose "adbreak" is the seconds between ad breaks.</summary>
public static class ConfigEndpoint
{
    public static Results<JsonHttpResult<ConfigAnswer>, NotFound> Answer(string file, IOptions<BackendSettings> options)
    {
        var settings = options.Value;
        if (file != settings.AppIdentifier + ".php") return TypedResults.NotFound();
        return TypedResults.Json(new ConfigAnswer(settings.AdBreak), BackendJson.Default.ConfigAnswer, contentType: "application/json");
    }
}
