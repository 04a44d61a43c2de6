using System.Runtime.CompilerServices;
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>
/// Tests never leave this machine: whatever scene a test starts (the start-up scene probes a
/// public page), requests to anything but the loopback address fail as a connection error.
/// </summary>
internal static class LoopbackOnlyNetwork
{
    public static readonly LoopbackOnlyTransport Transport = LoopbackOnlyTransport.Instance;

#pragma warning disable CA2255 // The test assembly's own start-up: set before any test can send.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        WebRequests.DefaultTransport = Transport;
        // The push stand-ins keep their token in a folder of their own, not in the user's data folder.
        Push.DefaultFolder = Path.Combine(AppContext.BaseDirectory, "test-push");
    }
}
