using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The outside SDKs the game talks to. Each is the local stand-in unless something else was put in
/// (tests put in their own): the simulated ad network as the settings describe it, and analytics
/// and attribution writing JSON lines into the data folder.
/// </summary>
public static class SdkServices
{
    static IAdMediation? mediation;
    static IAnalytics? analytics;
    static IAttribution? attribution;
    /// <summary>The loop the stand-in network was made for; one put in from outside has none.</summary>
    static EngineLoop? standInLoop;

    /// <summary>
    /// The ad SDK. The stand-in belongs to the game loop it was made in: a later game in the same
    /// process (a test's) gets a network of its own, not one still wired to an earlier game.
    /// </summary>
    public static IAdMediation Mediation
    {
        get
        {
            if (mediation == null || (standInLoop != null && standInLoop != EngineLoop.Current))
            {
                mediation = new SimulatedAdNetwork(AdSettings.Current.Network);
                standInLoop = EngineLoop.Current;
            }
            return mediation;
        }
        set
        {
            mediation = value;
            standInLoop = null;
        }
    }

    public static IAnalytics Analytics
    {
        get => analytics ??= new JsonLinesAnalytics();
        set => analytics = value;
    }

    public static IAttribution Attribution
    {
        get => attribution ??= new JsonLinesAttribution();
        set => attribution = value;
    }

    /// <summary>Back to the stand-ins, made afresh on next use.</summary>
    public static void Reset()
    {
        mediation = null;
        standInLoop = null;
        analytics = null;
        attribution = null;
    }
}
