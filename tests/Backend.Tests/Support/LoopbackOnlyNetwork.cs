using System.Runtime.CompilerServices;
using Ringfall.Engine;

namespace Ringfall.Backend.Tests;

/// <summary>The game under test reaches only this machine: anything but loopback fails as a connection error.</summary>
internal sealed class LoopbackOnlyTransport : IHttpTransport
{
    public static readonly LoopbackOnlyTransport Instance = new();

    public Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || !uri.IsLoopback)
            throw new HttpRequestException("Tests reach only this machine's loopback address");
        return HttpClientTransport.Shared.SendAsync(request, cancellationToken);
    }

#pragma warning disable CA2255 // The test assembly's own start-up: set before any test can send.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => WebRequests.Transport = Instance;
}
