namespace Ringfall.Engine;

/// <summary>An answer from the server, whatever its status; a transport throws instead when no answer came.</summary>
public sealed class HttpResponse
{
    public HttpResponse(long statusCode, string text, string? reasonPhrase = null, bool redirectRefused = false)
    {
        StatusCode = statusCode;
        Text = text ?? string.Empty;
        ReasonPhrase = reasonPhrase;
        RedirectRefused = redirectRefused;
    }

    /// <summary>The answer was a redirect that the request's <see cref="RedirectPolicy"/> did not allow.</summary>
    public bool RedirectRefused { get; }

    public long StatusCode { get; }

    public string Text { get; }

    public string? ReasonPhrase { get; }
}
