using System.Net;
using System.Net.Http.Headers;

namespace Ringfall.Engine;

/// <summary>The real network, through one HttpClient shared by every request of the app.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    public static readonly HttpClientTransport Shared = new();

    private readonly HttpClient _client;

    public HttpClientTransport()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            // Re-resolve DNS now and then: the game stays open for hours.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            MaxAutomaticRedirections = 10,
            UseCookies = false,
        };
        // Per-request timeouts come from each request; the client itself never gives up on its own.
        _client = new HttpClient(handler)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = 16 * 1024 * 1024,
        };
    }

    public async Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken)
    {
        using var message = BuildMessage(request);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (request.Timeout > TimeSpan.Zero && request.Timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            timeout.CancelAfter(request.Timeout);
        }
        try
        {
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token)
                .ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            return new HttpResponse((long)response.StatusCode, text, response.ReasonPhrase);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException("Request timeout");
        }
    }

    private static HttpRequestMessage BuildMessage(HttpRequestSpec request)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(request.Url, UriKind.Absolute));
        if (request.Body != null)
        {
            message.Content = new ByteArrayContent(request.Body);
            if (request.ContentType != null)
            {
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }
        }
        foreach (var (name, value) in request.Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }
            // Content-Type and its kin belong to the body; the header set by the game wins.
            if (message.Content != null)
            {
                message.Content.Headers.Remove(name);
                if (message.Content.Headers.TryAddWithoutValidation(name, value))
                {
                    continue;
                }
            }
            Log.Warning($"Web request header {name} was not sent: it cannot be set on this request");
        }
        return message;
    }
}
