using System.Collections.Concurrent;

namespace Ringfall.Engine;

/// <summary>
/// The hand-over point between network tasks and the main thread. Finished requests wait here
/// until the frame loop calls <see cref="Pump"/>, so the game sees every completion on its own thread.
/// Each loop has its own (a service of the loop); a request finishes into the one it was sent from.
/// </summary>
public sealed class WebRequestInbox
{
    private readonly ConcurrentQueue<WebRequest> finished = new();
    private IHttpTransport transport = WebRequests.DefaultTransport;
    private int inFlight;

    /// <summary>Where requests go; tests and the game's local services swap it.</summary>
    public IHttpTransport Transport
    {
        get => Volatile.Read(ref transport);
        set => Volatile.Write(ref transport, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Requests sent whose completion has not yet been pumped.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Set whenever a request finishes on the network side; lets headless runs and tests block on real I/O instead of polling.</summary>
    internal ManualResetEventSlim FinishedSignal { get; } = new(false);

    /// <summary>Finished requests become done and their completion handlers run, on the calling (main) thread.</summary>
    public void Pump()
    {
        while (finished.TryDequeue(out var request))
        {
            Interlocked.Decrement(ref inFlight);
            request.Complete();
        }
    }

    internal void Started() => Interlocked.Increment(ref inFlight);

    internal void Enqueue(WebRequest request)
    {
        finished.Enqueue(request);
        FinishedSignal.Set();
    }
}

/// <summary>The running loop's <see cref="WebRequestInbox"/>.</summary>
public static class WebRequests
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private static IHttpTransport defaultTransport = HttpClientTransport.Shared;

    /// <summary>Where a new loop's requests go: the network, unless a test assembly keeps its tests on loopback.</summary>
    public static IHttpTransport DefaultTransport
    {
        get => Volatile.Read(ref defaultTransport);
        set => Volatile.Write(ref defaultTransport, value ?? throw new ArgumentNullException(nameof(value)));
    }

    internal static WebRequestInbox Of(ServiceContainer services) => services.GetOrAdd(static () => new WebRequestInbox());

    internal static WebRequestInbox Queue => Of(ServiceContainer.Current);

    /// <summary>Where requests go; tests and the game's local services swap it.</summary>
    public static IHttpTransport Transport
    {
        get => Queue.Transport;
        set => Queue.Transport = value;
    }

    /// <summary>Requests sent whose completion has not yet been pumped.</summary>
    public static int InFlight => Queue.InFlight;

    /// <summary>
    /// Called once per frame by the frame loop on the main thread, before routines resume:
    /// finished requests become done and their completion handlers run here.
    /// </summary>
    public static void Pump() => Queue.Pump();

    /// <summary>Set whenever a request of this loop finishes on the network side.</summary>
    internal static ManualResetEventSlim FinishedSignal => Queue.FinishedSignal;
}
