using System.Net;
using System.Net.Http.Headers;

namespace Ringfall.Engine;

/// <summary>The real network, through one HttpClient shared by every request of the app.</summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    public static readonly HttpClientTransport Shared = new();

    private readonly HttpClient client;

    public HttpClientTransport()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            // Re-resolve DNS now and then: the game stays open for hours.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // No request asks for a compressed answer: the game's requests carry only the headers it sets.
            AutomaticDecompression = DecompressionMethods.None,
            // Redirects are followed here, one by one, by each request's own rule.
            AllowAutoRedirect = false,
            UseCookies = false,
        };
        // Per-request timeouts come from each request; the client itself never gives up on its own.
        client = new HttpClient(handler)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = 16 * 1024 * 1024,
        };
    }

    /// <summary>Closes the client and its pooled connections; the shared transport lives as long as the app.</summary>
    public void Dispose() => client.Dispose();

    public async Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (request.Timeout > TimeSpan.Zero && request.Timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            timeout.CancelAfter(request.Timeout);
        }
        try
        {
            var url = new Uri(request.Url, UriKind.Absolute);
            var method = request.Method;
            var body = request.Body;
            for (var hop = 0; ; hop++)
            {
                using var message = BuildMessage(request, method, url, body);
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token)
                    .ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                var location = response.Headers.Location;
                if (!IsRedirect(status) || location == null)
                {
                    return new HttpResponse(status, text, response.ReasonPhrase);
                }
                var target = location.IsAbsoluteUri ? location : new Uri(url, location);
                if (!Allows(request.Redirects, url, target) || hop >= MaxRedirects)
                {
                    return new HttpResponse(status, text, response.ReasonPhrase, redirectRefused: true);
                }
                // 307 and 308 repeat the request as it was; the older codes turn it into a plain GET.
                if (status is not (307 or 308))
                {
                    method = "GET";
                    body = null;
                }
                url = target;
            }
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException("Request timeout");
        }
    }

    private const int MaxRedirects = 10;

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static bool Allows(RedirectPolicy policy, Uri from, Uri to) => policy switch
    {
        RedirectPolicy.Any => to.Scheme == Uri.UriSchemeHttps || to.Scheme == Uri.UriSchemeHttp,
        RedirectPolicy.SameOrigin => to.Scheme == from.Scheme
                                     && string.Equals(to.IdnHost, from.IdnHost, StringComparison.OrdinalIgnoreCase)
                                     && to.Port == from.Port,
        _ => false,
    };

    private static HttpRequestMessage BuildMessage(HttpRequestSpec request, string method, Uri url, byte[]? body)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), url);
        if (body != null)
        {
            message.Content = new ByteArrayContent(body);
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
