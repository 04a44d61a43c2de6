namespace Ringfall.Engine;

/// <summary>
/// Carries requests to the network. Returns the server's answer for any status; throws when no
/// answer arrived (the request then ends as a connection error carrying the exception's message).
/// </summary>
public interface IHttpTransport
{
    Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken);
}
