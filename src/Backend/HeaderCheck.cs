using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Ringfall.Backend;

/// <summary>The three headers every report carries: the client token, an age from the range, and name/version/engine.</summary>
public static class HeaderCheck
{
    public const string TokenHeader = "CF-RAY-EXT-HKN";
    public const string AgeHeader = "CF-RAY-EXT-AGE";
    public const string AgentHeader = "User-Agent";

    public readonly record struct Outcome(bool Ok, int Status, string Problem, int Age, string UserAgent);

    public static Outcome Check(IHeaderDictionary headers, BackendSettings settings)
    {
        var token = headers[TokenHeader];
        if (token.Count != 1 || !SameText(token[0] ?? "", settings.ClientToken))
            return new Outcome(false, StatusCodes.Status401Unauthorized, $"{TokenHeader} is missing or wrong", 0, "");
        var ageText = headers[AgeHeader];
        if (ageText.Count != 1 || !int.TryParse(ageText[0], NumberStyles.None, CultureInfo.InvariantCulture, out var age)
            || age < settings.AgeMin || age >= settings.AgeMax)
            return new Outcome(false, StatusCodes.Status400BadRequest, $"{AgeHeader} is not a whole number in the agreed range", 0, "");
        var agent = headers[AgentHeader];
        if (agent.Count != 1 || !IsGameAgent(agent[0] ?? ""))
            return new Outcome(false, StatusCodes.Status400BadRequest, $"{AgentHeader} is not name/version/engine version", 0, "");
        return new Outcome(true, StatusCodes.Status200OK, "", age, agent[0]!);
    }

    /// <summary>Three non-empty parts split by "/", printable ASCII without spaces.</summary>
    public static bool IsGameAgent(string text)
    {
        if (text.Length is 0 or > 200 || text.Any(c => c is <= ' ' or > '~')) return false;
        var parts = text.Split('/');
        return parts.Length == 3 && parts.All(p => p.Length > 0);
    }

    // Constant time, so the token cannot be guessed one character at a time from answer delays.
    static bool SameText(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
}
