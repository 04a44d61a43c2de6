/*
 * Checks WebRequest and its pump against a loopback HTTP server, and against in-memory transports
 * where the network itself does not matter. A request is built, sent, and finished in the
 * background, which sets FinishedSignal; its result and callbacks appear only once
 * WebRequests.Pump runs on the calling thread. Most tests go through PumpUntilDone, which repeats
 * pump and wait under a deadline. The transport is static state shared by the tests, so it is
 * saved for each test and put back in Dispose.
 */
using System.Net;
using System.Net.Sockets;

namespace Ringfall.Engine.Tests;

[Collection(SerialTests.Name)]
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Upper bound for any wait, so a request that never finishes fails its test instead of hanging
    /// the run.
    /// </summary>
    private static readonly TimeSpan IoTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit builds a new instance for each test, so this holds the transport as it was before the
    /// test body could replace it.
    /// </summary>
    private readonly IHttpTransport originalTransport = WebRequests.Transport;

    /// <summary>
    /// Puts the transport back, then pumps so that a request already finished is delivered here and
    /// not in the middle of the next test.
    /// </summary>
    public void Dispose()
    {
        WebRequests.Transport = originalTransport;
        WebRequests.Pump();
    }

    [Fact]
    public void GetCompletesOnlyWhenPumpedOnTheMainThread()
    {
        using var server = new LoopbackHttpServer(_ => (200, "OK", "{\"adbreak\": 90}"));
        var request = WebRequest.Get(server.Url("/_a/g/confs/com.ringfall.game.php"));
        var calls = 0;
        var callbackThread = -1;
        request.Completed += r =>
        {
            calls++;
            callbackThread = Environment.CurrentManagedThreadId;
        };

        // With nothing else in flight, the next finish signal can only be this request's.
        Assert.Equal(0, WebRequests.InFlight);
        // The reset must come before Send. A loopback answer can arrive at once, and resetting
        // afterwards could wipe out its signal and leave the wait below to time out.
        WebRequests.FinishedSignal.Reset();
        // Send returns the request itself, which lets other tests write
        // PumpUntilDone(request.Send()).
        Assert.Same(request, request.Send());
        WaitUntilFinishedWithoutPumping();

        // The network has answered, yet the game must not see it before the frame loop pumps.
        Assert.False(request.IsDone);
        Assert.True(request.KeepWaiting);
        Assert.Equal(WebResult.InProgress, request.Result);
        Assert.Equal(0, calls);

        // This one call publishes the result and runs the Completed handlers, so the callback's
        // thread is the one that pumps.
        WebRequests.Pump();

        Assert.True(request.IsDone);
        Assert.False(request.KeepWaiting);
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"adbreak\": 90}", request.Text);
        Assert.Equal(string.Empty, request.Error);
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        var recorded = Assert.Single(server.Requests);
        Assert.Equal("GET", recorded.Method);
        Assert.Equal("/_a/g/confs/com.ringfall.game.php", recorded.Path);
    }

    [Fact]
    public void PostFormEncodesFieldsLikeABrowserAndSendsHeadersInOrder()
    {
        using var server = new LoopbackHttpServer(_ => (200, "OK", "kaydedildi"));
        // The values cover the characters where form encoding differs from plain URL escaping: a
        // space becomes +, a literal + becomes %2B, letters such as ç become UTF-8 bytes (%C3%A7),
        // ~ is escaped and * is kept.
        var form = new Dictionary<string, string>
        {
            ["dat"] = "eyJh+b/c==",
            ["note"] = "Çok güzel & 100%~*",
        };
        var request = WebRequest.PostForm(server.Url("/_a/g/all/"), form);
        request.SetRequestHeader("CF-RAY-EXT-HKN", "token123");
        request.SetRequestHeader("CF-RAY-EXT-AGE", "417");
        request.SetRequestHeader("User-Agent", "Ringfall/1.0.0/1.0.0");

        PumpUntilDone(request.Send());

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("kaydedildi", request.Text);
        var recorded = Assert.Single(server.Requests);
        Assert.Equal("POST", recorded.Method);
        Assert.Equal("/_a/g/all/", recorded.Path);
        Assert.Equal("application/x-www-form-urlencoded", recorded.Header("Content-Type"));
        Assert.Equal("dat=eyJh%2Bb%2Fc%3D%3D&note=%C3%87ok+g%C3%BCzel+%26+100%25%7E*", recorded.Body);
        Assert.Equal("token123", recorded.Header("CF-RAY-EXT-HKN"));
        Assert.Equal("417", recorded.Header("CF-RAY-EXT-AGE"));
        Assert.Equal("Ringfall/1.0.0/1.0.0", recorded.Header("User-Agent"));
        // Positions in the received header list, which must follow the order of the
        // SetRequestHeader calls. Other headers may stand between them.
        var hkn = recorded.IndexOfHeader("CF-RAY-EXT-HKN");
        var age = recorded.IndexOfHeader("CF-RAY-EXT-AGE");
        var agent = recorded.IndexOfHeader("User-Agent");
        Assert.True(hkn < age && age < agent, string.Join(", ", recorded.Headers.Select(h => h.Key)));
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void ErrorStatusIsAProtocolErrorThatKeepsCodeAndBody(int status, string reason)
    {
        using var server = new LoopbackHttpServer(_ => (status, reason, "nope"));
        var request = WebRequest.Get(server.Url("/missing"));

        PumpUntilDone(request.Send());

        // An HTTP error still counts as an answer: code and body are kept, and Error is the status
        // line put together from them, for example "HTTP/1.1 404 Not Found".
        Assert.Equal(WebResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal("nope", request.Text);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.Error);
    }

    [Fact]
    public void RefusedPortIsAConnectionError()
    {
        // Port 0 makes the system pick a free port. Stopping the listener again leaves a port
        // number that nothing is listening on, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var request = WebRequest.Get($"http://127.0.0.1:{port}/");

        PumpUntilDone(request.Send());

        Assert.Equal(WebResult.ConnectionError, request.Result);
        // No response arrived, so the code stays 0 and the text empty; only Error says what
        // happened.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal(string.Empty, request.Text);
        Assert.NotEqual(string.Empty, request.Error);
    }

    [Fact]
    public void ServerThatNeverAnswersTimesOutAsAConnectionError()
    {
        // A null answer makes the server accept the request and stay silent, so nothing but the
        // request's own timeout can end it.
        using var server = new LoopbackHttpServer(_ => null);
        var request = WebRequest.Get(server.Url("/slow"));
        request.Timeout = TimeSpan.FromMilliseconds(300);

        PumpUntilDone(request.Send());

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    public void MalformedAddressEndsAsConnectionErrorWithoutThrowing(string url)
    {
        // Neither Get nor Send may throw on a bad address; the failure arrives through the pump
        // like any other. The last case is a well-formed absolute address whose scheme is not
        // HTTP.
        var request = WebRequest.Get(url);

        PumpUntilDone(request.Send());

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.NotEqual(string.Empty, request.Error);
    }

    [Fact]
    public void TransportSeesHeadersInOrderAndRefusesHeaderInjection()
    {
        var transport = new RecordingTransport();
        WebRequests.Transport = transport;
        // Capturing starts before the headers are set, so warnings are caught whether they are
        // raised there or on sending.
        using var log = Log.Capture();
        var request = WebRequest.Get("https://backend.invalid/");
        request.SetRequestHeader("B", "1");
        request.SetRequestHeader("A", "2");
        // Header names match without regard to case, so this replaces the value of "B" and keeps
        // its first spelling and place: the list ends as B=3, A=2.
        request.SetRequestHeader("b", "3");
        // A line break in a value would start a new header line on the wire, and a space is not
        // allowed in a name. Both headers are dropped with one warning each, which makes the two
        // counted below.
        request.SetRequestHeader("X-Evil", "a\r\nHost: elsewhere");
        request.SetRequestHeader("Bad Name", "x");

        PumpUntilDone(request.Send());

        var spec = Assert.Single(transport.Seen);
        Assert.Equal(["B=3", "A=2"], spec.Headers.Select(h => $"{h.Key}={h.Value}"));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void FailingCompletionHandlerIsLoggedAndOthersStillRun()
    {
        WebRequests.Transport = new RecordingTransport();
        using var log = Log.Capture();
        var request = WebRequest.Get("https://backend.invalid/");
        var secondRan = false;
        // The throwing handler is added first on purpose: the second one runs only if each handler
        // is guarded separately.
        request.Completed += _ => throw new InvalidOperationException("boom");
        request.Completed += _ => secondRan = true;

        PumpUntilDone(request.Send());

        Assert.True(secondRan);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
        var late = false;
        // Once the request is done, a new handler runs during the subscription itself, without
        // another pump. Callers can therefore subscribe late and still be told.
        request.Completed += _ => late = true;
        Assert.True(late);
    }

    [Fact]
    public void DisposedRequestCompletesWithoutCallingBack()
    {
        // Never completed, so the request can end only by being cancelled.
        var gate = new TaskCompletionSource<HttpResponse>();
        WebRequests.Transport = new GatedTransport(gate.Task);
        var called = false;
        var request = WebRequest.Get("https://backend.invalid/");
        request.Completed += _ => called = true;
        request.Send();

        // Disposing cancels the send and silences the handlers, but the request must still reach
        // IsDone, or code waiting on it would wait forever.
        request.Dispose();
        PumpUntilDone(request);

        Assert.False(called);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
    }

    /// <summary>
    /// The two servers listen on different ports, which makes them different origins although both
    /// are on the loopback address. SameOrigin is tried with both targets, None with a redirect
    /// that stays on the server, and Any with one that leaves it.
    /// </summary>
    public static TheoryData<RedirectPolicy, int, bool, bool> Redirects() => new()
    {
        // policy, status, to another server, followed
        { RedirectPolicy.SameOrigin, 307, true, false },
        { RedirectPolicy.SameOrigin, 302, true, false },
        { RedirectPolicy.SameOrigin, 308, false, true },
        { RedirectPolicy.SameOrigin, 303, false, true },
        { RedirectPolicy.None, 307, false, false },
        { RedirectPolicy.Any, 307, true, true },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void ARedirectIsFollowedOnlyWhereTheRequestsRuleAllows(RedirectPolicy policy, int status, bool elsewhere, bool followed)
    {
        using var other = new LoopbackHttpServer(_ => (200, "OK", "the other server"));
        LoopbackHttpServer? origin = null;
        // The answer depends on the path: any first request is redirected, while /moved gets a
        // final 200 without a Location header, so a followed redirect ends after one hop.
        origin = new LoopbackHttpServer(r => r.Path == "/moved" ? (200, "OK", "the same server") : (status, "Moved", "go away"))
        {
            AnswerHeaders = r => r.Path == "/moved" ? "" : $"Location: {(elsewhere ? other.Url("/moved") : "/moved")}\r\n",
        };
        using var _ = origin;
        var request = WebRequest.PostForm(origin.Url("/_a/g/all/"), new Dictionary<string, string> { ["dat"] = "report" });
        request.SetRequestHeader("CF-RAY-EXT-HKN", "secret-token");
        request.Redirects = policy;

        PumpUntilDone(request.Send());

        // The server where a followed redirect should have arrived. Its last request is examined
        // because the origin has by then recorded the first one as well.
        var reached = elsewhere ? other : origin;
        if (followed)
        {
            Assert.Equal(WebResult.Success, request.Result);
            Assert.Equal(elsewhere ? "the other server" : "the same server", request.Text);
            var moved = reached.Requests.Last();
            Assert.Equal("/moved", moved.Path);
            // 307 and 308 repeat the request as it was; 303 asks for the answer with a plain GET.
            Assert.Equal(status is 307 or 308 ? "POST" : "GET", moved.Method);
            Assert.Equal(status is 307 or 308 ? "dat=report" : "", moved.Body);
        }
        else
        {
            // A redirect that is not followed ends as a protocol error with its original status.
            // The request counts below prove that the target was never contacted.
            Assert.Equal(WebResult.ProtocolError, request.Result);
            Assert.Equal(status, request.ResponseCode);
            Assert.Equal($"HTTP/1.1 {status} Moved: a redirect to another server, not followed", request.Error);
            Assert.Empty(other.Requests);
            Assert.Single(origin.Requests);
        }
    }

    [Fact]
    public void RequestsAskForNoCompressedAnswer()
    {
        using var server = new LoopbackHttpServer(_ => (200, "OK", "{}"));
        PumpUntilDone(WebRequest.Get(server.Url("/_a/g/confs/com.ringfall.game.php")).Send());
        PumpUntilDone(WebRequest.PostForm(server.Url("/_a/g/all/"), new Dictionary<string, string> { ["dat"] = "x" }).Send());

        Assert.Equal(2, server.Requests.Count);
        Assert.All(server.Requests, r => Assert.Null(r.Header("Accept-Encoding")));
        // A plain GET carries nothing but Host, so the HTTP client adds no headers of its own. The
        // first request recorded is the GET, as the two are sent one after the other.
        Assert.Equal(["Host"], server.Requests.First().Headers.Select(h => h.Key));
    }

    [Fact]
    public void PumpWithNothingFinishedDoesNotAllocate()
    {
        // This first pump clears any leftovers and runs the method once, so the measured calls
        // start from an idle state.
        WebRequests.Pump();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            WebRequests.Pump();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Waits for the background finish signal alone, leaving the request in the state a game would
    /// see between two frames.
    /// </summary>
    private static void WaitUntilFinishedWithoutPumping()
    {
        Assert.True(WebRequests.FinishedSignal.Wait(IoTimeout), "the request never finished");
    }

    /// <summary>
    /// Plays the part of the frame loop for one request: pump, check, then sleep until something
    /// finishes. It loops because the signal is shared by all requests and may belong to another
    /// one.
    /// </summary>
    private static void PumpUntilDone(WebRequest request)
    {
        var deadline = DateTime.UtcNow + IoTimeout;
        while (true)
        {
            // Reset has to precede Pump. A request finishing after the pump then sets the signal
            // and the wait returns at once; with the order reversed that signal could be lost.
            WebRequests.FinishedSignal.Reset();
            WebRequests.Pump();
            if (request.IsDone)
            {
                return;
            }
            // The remaining time is worked out afresh on each round, so repeated wake-ups cannot
            // stretch the total wait beyond the limit.
            var left = deadline - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero && WebRequests.FinishedSignal.Wait(left), "the request never finished");
        }
    }

    /// <summary>
    /// Answers 200 "ok" at once without a network and keeps each request for inspection. The lock
    /// guards the list because sends may come from other threads.
    /// </summary>
    private sealed class RecordingTransport : IHttpTransport
    {
        public List<HttpRequestSpec> Seen { get; } = new();

        public Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken)
        {
            lock (Seen)
            {
                Seen.Add(request);
            }
            return Task.FromResult(new HttpResponse(200, "ok"));
        }
    }

    private sealed class GatedTransport(Task<HttpResponse> gate) : IHttpTransport
    {
        /// <summary>
        /// WaitAsync ends with a cancellation when the token fires, even though the gate task
        /// itself is still pending.
        /// </summary>
        public Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken) =>
            gate.WaitAsync(cancellationToken);
    }
}
