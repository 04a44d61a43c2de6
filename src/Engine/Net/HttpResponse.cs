namespace Ringfall.Engine;

/// <summary>An answer from the server, whatever its status; a transport throws instead when no answer came.</summary>
public sealed class HttpResponse
{
    public HttpResponse(long statusCode, string text, string? reasonPhrase = null)
    {
        StatusCode = statusCode;
        Text = text ?? string.Empty;
        ReasonPhrase = reasonPhrase;
    }

    public long StatusCode { get; }

    public string Text { get; }

    public string? ReasonPhrase { get; }
}
