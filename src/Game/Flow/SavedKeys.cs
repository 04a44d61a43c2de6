namespace Ringfall.Game;

/// <summary>
/// Every key the game keeps in the settings store, in one place. The texts are case-sensitive:
/// "level" (the level being played) and "Level" (levels won) are different keys.
/// </summary>
public static class SavedKeys
{
    /// <summary>Integer: the level the player is on, from 1.</summary>
    public const string level = "level";
    /// <summary>Integer: the level number shown after "Level ".</summary>
    public const string levelnumber = "levelnumber";
    /// <summary>Integer: the number of levels won.</summary>
    public const string Level = "Level";
    /// <summary>
    /// Integer: the "level" whose win the player has not yet left through Next, Continue or Skip;
    /// 0 for none. Flushed at once, so a win survives the game being closed or killed on the win card.
    /// </summary>
    public const string wonLevel = "wonLevel";
    /// <summary>String: the levels the player skipped, as decimal numbers joined by commas ("3,7").</summary>
    public const string skippedLevels = "skippedLevels";
    /// <summary>Float: the level map's saved vertical position; flushed at once.</summary>
    public const string mapY = "mapY";
    /// <summary>Integer: the coin balance; written by the wallet only.</summary>
    public const string coin_value = "coin_value";
    /// <summary>String: the selected ring colour as an HTML colour code.</summary>
    public const string selectColor = "selectColor";
    /// <summary>Integer: the selected shop entry, 0 the free default.</summary>
    public const string selectThick = "selectThick";
    /// <summary>String: the colour last applied to the rings, RRGGBB.</summary>
    public const string LastUsedColor = "LastUsedColor";
    /// <summary>Integer flag: sound on; flushed at once.</summary>
    public const string isSoundOn = "isSoundOn";
    /// <summary>Integer flag: vibration on; flushed at once.</summary>
    public const string IsVibrationOn = "IsVibrationOn";
    /// <summary>Integer flag: the player has opened the store page.</summary>
    public const string RateUs = "RateUs";
    /// <summary>Float: seconds between ad breaks, from the remote configuration.</summary>
    public const string adbreak = "adbreak";
    /// <summary>String: the advertising identifier.</summary>
    public const string gps_adid = "gps_adid";
    /// <summary>String: the push-messaging registration token.</summary>
    public const string fcm_token = "fcm_token";

    /// <summary>Integer flag: shop colour n (1 to 15) has been bought.</summary>
    public static string buy(int n) => "buy" + n;
}
