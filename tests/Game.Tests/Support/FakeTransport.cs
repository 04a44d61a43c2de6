using System.Collections.Concurrent;
using System.Diagnostics;
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>A network that answers at once from a rule and remembers every request it was given.</summary>
internal sealed class FakeTransport : IHttpTransport
{
    readonly ConcurrentQueue<HttpRequestSpec> requests = new();

    public FakeTransport(Func<HttpRequestSpec, HttpResponse>? answer = null)
    {
        Answer = answer ?? (_ => new HttpResponse(200, "ok"));
    }

    /// <summary>May throw to stand for a request that got no answer.</summary>
    public Func<HttpRequestSpec, HttpResponse> Answer { get; set; }

    public IReadOnlyList<HttpRequestSpec> Requests => requests.ToArray();

    public IEnumerable<HttpRequestSpec> To(string path) => Requests.Where(r => new Uri(r.Url).AbsolutePath == path);

    public Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken)
    {
        requests.Enqueue(request);
        try
        {
            return Task.FromResult(Answer(request));
        }
        catch (Exception e)
        {
            return Task.FromException<HttpResponse>(e);
        }
    }

    public static FakeTransport Down() => new(_ => throw new HttpRequestException("Connection refused"));

    /// <summary>
    /// Waits for every request sent so far to come back from its background task and hands them
    /// to the game, as the next frame would. Real completions, so a generous time-out, no sleep.
    /// </summary>
    public static void Drain()
    {
        var clock = Stopwatch.StartNew();
        while (WebRequests.InFlight > 0)
        {
            WebRequests.Pump();
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("Requests did not come back");
            Thread.Yield();
        }
    }
}
