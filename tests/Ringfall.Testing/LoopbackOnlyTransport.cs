using Ringfall.Engine;

namespace Ringfall.Testing;

/// <summary>
/// Tests never leave this machine: requests to anything but the loopback address fail as a
/// connection error. A test assembly installs it as the web requests' transport at its start.
/// </summary>
public sealed class LoopbackOnlyTransport : IHttpTransport
{
    public static readonly LoopbackOnlyTransport Instance = new();

    public Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || !uri.IsLoopback)
            throw new HttpRequestException("Tests reach only this machine's loopback address");
        return HttpClientTransport.Shared.SendAsync(request, cancellationToken);
    }
}
