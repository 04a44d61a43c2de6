using System.Text;

namespace Ringfall.Engine;

/// <summary>
/// One HTTP GET or form POST. It runs on a background task, but its outcome only becomes visible
/// (IsDone, Result, Text, Completed) when <see cref="WebRequests.Pump"/> runs on the main thread;
/// until then it reports InProgress even if the network has already answered.
/// </summary>
public sealed class WebRequest : IWaitable, IDisposable
{
    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly byte[]? body;
    private readonly string? contentType;
    private CancellationTokenSource? cancel;
    private Action<WebRequest>? completed;
    private bool sent;
    private bool disposed;

    // Written by the network task before the request is queued; read by Pump after it is dequeued.
    private HttpResponse? response;
    private string? failure;

    private WebRequest(string method, string url, byte[]? body, string? contentType)
    {
        Method = method;
        Url = url ?? string.Empty;
        this.body = body;
        this.contentType = contentType;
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
    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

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
            completed += value;
        }
        remove => completed -= value;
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
        if (sent)
        {
            Log.Warning($"Web request header {name} ignored: the request to {Url} was already sent");
            return;
        }
        if (!IsValidName(name) || value == null || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            Log.Warning($"Web request header {name} refused: its name or value is not a valid header");
            return;
        }
        for (var i = 0; i < headers.Count; i++)
        {
            if (string.Equals(headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                headers[i] = new KeyValuePair<string, string>(headers[i].Key, value);
                return;
            }
        }
        headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>Starts the request on a background task and returns it, so a routine can wait on it at once.</summary>
    public WebRequest Send()
    {
        if (sent)
        {
            Log.Warning($"Web request to {Url} was already sent");
            return this;
        }
        sent = true;
        var spec = new HttpRequestSpec
        {
            Method = Method,
            Url = Url,
            Headers = headers.ToArray(),
            Body = body,
            ContentType = contentType,
            Timeout = Timeout,
            Redirects = Redirects,
        };
        cancel = new CancellationTokenSource();
        // The request belongs to the loop it is sent from: it goes out by that loop's transport and finishes into its queue.
        var queue = WebRequests.Queue;
        var transport = queue.Transport;
        var token = cancel.Token;
        queue.Started();
        _ = Task.Run(() => RunAsync(queue, transport, spec, token));
        return this;
    }

    /// <summary>Stops a request in flight; it still completes at the next pump, as a connection error.</summary>
    public void Abort()
    {
        if (sent && !IsDone)
        {
            try
            {
                cancel?.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Releases the request: a request in flight is aborted and its completion handlers will not run.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        completed = null;
        Abort();
    }

    internal void Complete()
    {
        if (response != null)
        {
            ResponseCode = response.StatusCode;
            Text = response.Text;
            if (response.RedirectRefused)
            {
                // Nothing came from the server that was asked: not a success, whatever the code says.
                Result = WebResult.ProtocolError;
                Error = $"{StatusLine(response)}: a redirect to another server, not followed";
            }
            else if (ResponseCode >= 400)
            {
                Result = WebResult.ProtocolError;
                Error = StatusLine(response);
            }
            else
            {
                Result = WebResult.Success;
            }
        }
        else
        {
            Result = WebResult.ConnectionError;
            Error = failure ?? "Request failed";
        }
        IsDone = true;
        cancel?.Dispose();
        cancel = null;
        var handlers = completed;
        completed = null;
        if (handlers != null && !disposed)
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

    private async Task RunAsync(WebRequestInbox queue, IHttpTransport transport, HttpRequestSpec spec, CancellationToken token)
    {
        try
        {
            var response = await transport.SendAsync(spec, token).ConfigureAwait(false);
            if (response == null)
            {
                failure = "Request failed: no response";
            }
            else
            {
                this.response = response;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            failure = "Request aborted";
        }
        catch (Exception e)
        {
            failure = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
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
