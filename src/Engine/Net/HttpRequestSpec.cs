namespace Ringfall.Engine;

/// <summary>Everything a transport needs to send one request, fixed at the moment the request is sent.</summary>
public sealed class HttpRequestSpec
{
    public required string Method { get; init; }

    public required string Url { get; init; }

    /// <summary>Request headers in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = Array.Empty<KeyValuePair<string, string>>();

    public byte[]? Body { get; init; }

    public string? ContentType { get; init; }

    public TimeSpan Timeout { get; init; } = WebRequests.DefaultTimeout;

    public RedirectPolicy Redirects { get; init; } = RedirectPolicy.SameOrigin;
}
