using System.Text;

namespace Ringfall.Engine;

/// <summary>
/// One HTTP GET or form POST. It runs on a background task, but its outcome only becomes visible
/// (IsDone, Result, Text, Completed) when <see cref="WebRequests.Pump"/> runs on the main thread;
/// until then it reports InProgress even if the network has already answered.
/// </summary>
public sealed class WebRequest : IWaitable, IDisposable
{
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private CancellationTokenSource? _cancel;
    private Action<WebRequest>? _completed;
    private bool _sent;
    private bool _disposed;

    // Written by the network task before the request is queued; read by Pump after it is dequeued.
    private HttpResponse? _response;
    private string? _failure;

    private WebRequest(string method, string url, byte[]? body, string? contentType)
    {
        Method = method;
        Url = url ?? string.Empty;
        _body = body;
        _contentType = contentType;
    }

    public string Method { get; }

    public string Url { get; }

    public TimeSpan Timeout { get; set; } = WebRequests.DefaultTimeout;

    /// <summary>Which redirects are followed; by default only those that stay with the same server.</summary>
    public RedirectPolicy Redirects { get; set; } = RedirectPolicy.SameOrigin;

    public bool IsDone { get; private set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The response body, also for error statuses; empty when no answer arrived.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>What went wrong, or empty on success.</summary>
    public string Error { get; private set; } = string.Empty;

    public bool KeepWaiting => !IsDone;

    /// <summary>Request headers in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>Raised on the main thread inside <see cref="WebRequests.Pump"/>; a handler added after completion runs at once.</summary>
    public event Action<WebRequest>? Completed
    {
        add
        {
            if (value == null)
            {
                return;
            }
            if (IsDone)
            {
                Invoke(value);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    public static WebRequest Get(string url) => new("GET", url, null, null);

    public static WebRequest PostForm(string url, IReadOnlyDictionary<string, string> form)
    {
        var body = Encoding.UTF8.GetBytes(FormEncoding.Encode(form ?? new Dictionary<string, string>()));
        return new WebRequest("POST", url, body, FormEncoding.ContentType);
    }

    /// <summary>
    /// Sets a header; setting the same name again replaces the value but keeps its place. Names or
    /// values that would break the request line apart are refused with a warning.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_sent)
        {
            Log.Warning($"Web request header {name} ignored: the request to {Url} was already sent");
            return;
        }
        if (!IsValidName(name) || value == null || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            Log.Warning($"Web request header {name} refused: its name or value is not a valid header");
            return;
        }
        for (var i = 0; i < _headers.Count; i++)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                _headers[i] = new KeyValuePair<string, string>(_headers[i].Key, value);
                return;
            }
        }
        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>Starts the request on a background task and returns it, so a routine can wait on it at once.</summary>
    public WebRequest Send()
    {
        if (_sent)
        {
            Log.Warning($"Web request to {Url} was already sent");
            return this;
        }
        _sent = true;
        var spec = new HttpRequestSpec
        {
            Method = Method,
            Url = Url,
            Headers = _headers.ToArray(),
            Body = _body,
            ContentType = _contentType,
            Timeout = Timeout,
            Redirects = Redirects,
        };
        _cancel = new CancellationTokenSource();
        // The request belongs to the loop it is sent from: it goes out by that loop's transport and finishes into its queue.
        var queue = WebRequests.Queue;
        var transport = queue.Transport;
        var token = _cancel.Token;
        queue.Started();
        _ = Task.Run(() => RunAsync(queue, transport, spec, token));
        return this;
    }

    /// <summary>Stops a request in flight; it still completes at the next pump, as a connection error.</summary>
    public void Abort()
    {
        if (_sent && !IsDone)
        {
            try
            {
                _cancel?.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Releases the request: a request in flight is aborted and its completion handlers will not run.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _completed = null;
        Abort();
    }

    internal void Complete()
    {
        if (_response != null)
        {
            ResponseCode = _response.StatusCode;
            Text = _response.Text;
            if (_response.RedirectRefused)
            {
                // Nothing came from the server that was asked: not a success, whatever the code says.
                Result = WebResult.ProtocolError;
                Error = $"{StatusLine(_response)}: a redirect to another server, not followed";
            }
            else if (ResponseCode >= 400)
            {
                Result = WebResult.ProtocolError;
                Error = StatusLine(_response);
            }
            else
            {
                Result = WebResult.Success;
            }
        }
        else
        {
            Result = WebResult.ConnectionError;
            Error = _failure ?? "Request failed";
        }
        IsDone = true;
        _cancel?.Dispose();
        _cancel = null;
        var handlers = _completed;
        _completed = null;
        if (handlers != null && !_disposed)
        {
            // One failing handler must not keep the others from hearing about the request.
            foreach (var handler in handlers.GetInvocationList())
            {
                Invoke((Action<WebRequest>)handler);
            }
        }
    }

    private static string StatusLine(HttpResponse response) => string.IsNullOrEmpty(response.ReasonPhrase)
        ? $"HTTP/1.1 {response.StatusCode}"
        : $"HTTP/1.1 {response.StatusCode} {response.ReasonPhrase}";

    private async Task RunAsync(WebRequestQueue queue, IHttpTransport transport, HttpRequestSpec spec, CancellationToken token)
    {
        try
        {
            var response = await transport.SendAsync(spec, token).ConfigureAwait(false);
            if (response == null)
            {
                _failure = "Request failed: no response";
            }
            else
            {
                _response = response;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            _failure = "Request aborted";
        }
        catch (Exception e)
        {
            _failure = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
        }
        queue.Enqueue(this);
    }

    private void Invoke(Action<WebRequest> handlers)
    {
        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            Log.Error($"Web request completion handler for {Url} failed: {e}");
        }
    }

    private static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        foreach (var c in name)
        {
            // RFC 9110 token characters.
            var ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9')
                or '!' or '#' or '$' or '%' or '&' or '\'' or '*' or '+' or '-' or '.' or '^' or '_' or '`' or '|' or '~';
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }
}
