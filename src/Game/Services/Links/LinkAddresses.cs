/*
 * Builds page addresses from the site roots in the settings, looked up at each access. An empty
 * string means no usable address, and PrivatePolitic.OpenURL then returns false without calling
 * the opener.
 */
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The web pages the game opens, built from the "links" settings; only HTTPS addresses are used.</summary>
public static class LinkAddresses
{
    public const string Section = "links";

    public static string Policy => Page("website", "/policy/");

    public static string Terms => Page("website", "/tos/");

    public static string StorePage
    {
        get
        {
            var store = Page("store", "/store/apps/details");
            return store.Length == 0 ? "" : store + "?id=" + Uri.EscapeDataString(AppInfo.Identifier);
        }
    }

    static string Page(string key, string path)
    {
        var site = GameSettings.Current.GetString(Section, key);
        if (!Uri.TryCreate(site, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            Log.Warning($"The setting {Section}.{key} is not an HTTPS address; the page is not opened.");
            return "";
        }
        // Trimming avoids a double slash: a configured path of "/game/" plus "/tos/" gives
        // "/game/tos/".
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + path;
    }
}
