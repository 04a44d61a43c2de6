using System.Runtime.CompilerServices;
using Ringfall.Engine;

namespace Ringfall.Backend.Tests;

/// <summary>The game under test reaches only this machine: anything but loopback fails as a connection error.</summary>
internal static class LoopbackOnlyNetwork
{
#pragma warning disable CA2255 // The test assembly's own start-up: set before any test can send.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => WebRequests.Transport = LoopbackOnlyTransport.Instance;
}
