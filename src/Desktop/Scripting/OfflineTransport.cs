using Ringfall.Engine;

namespace Ringfall.Desktop.Scripting;

/// <summary>
/// The network cut off, for a script's "network off": every request fails as a connection error,
/// as it does on a machine without a connection. "network on" gives the game its transport back.
/// </summary>
public sealed class OfflineTransport : IHttpTransport
{
    static IHttpTransport? saved;

    public static void Set(bool offline)
    {
        if (offline && saved == null)
        {
            saved = WebRequests.Transport;
            WebRequests.Transport = new OfflineTransport();
        }
        else if (!offline && saved != null)
        {
            WebRequests.Transport = saved;
            saved = null;
        }
    }

    public Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken) =>
        Task.FromException<HttpResponse>(new HttpRequestException("The network is off."));
}
