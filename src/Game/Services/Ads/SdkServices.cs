using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The outside SDKs the game talks to, services of the running loop. Each is the local stand-in unless
/// something else was put in (tests put in their own): the simulated ad network as the settings
/// describe it, and analytics and attribution writing JSON lines into the data folder. A later game
/// in the same process (a test's) has a loop, and so stand-ins, of its own.
/// </summary>
public static class SdkServices
{
    public static IAdMediation Mediation
    {
        get => ServiceContainer.Current.GetOrAdd<IAdMediation>(static () => new SimulatedAdNetwork(AdSettings.Current.Network));
        set => Put(value);
    }

    public static IAnalytics Analytics
    {
        get => ServiceContainer.Current.GetOrAdd<IAnalytics>(static () => new JsonLinesAnalytics());
        set => Put(value);
    }

    public static IAttribution Attribution
    {
        get => ServiceContainer.Current.GetOrAdd<IAttribution>(static () => new JsonLinesAttribution());
        set => Put(value);
    }

    /// <summary>Back to the stand-ins, made afresh on next use.</summary>
    public static void Reset()
    {
        var services = ServiceContainer.Current;
        services.Remove<IAdMediation>();
        services.Remove<IAnalytics>();
        services.Remove<IAttribution>();
    }

    /// <summary>Puts a service in; nothing puts the stand-in back.</summary>
    static void Put<T>(T? service) where T : class
    {
        if (service == null) ServiceContainer.Current.Remove<T>();
        else ServiceContainer.Current.Set(service);
    }
}
