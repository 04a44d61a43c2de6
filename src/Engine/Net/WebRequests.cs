using System.Collections.Concurrent;

namespace Ringfall.Engine;

/// <summary>
/// The hand-over point between network tasks and the main thread. Finished requests wait here
/// until the frame loop calls <see cref="Pump"/>, so the game sees every completion on its own thread.
/// </summary>
public static class WebRequests
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private static readonly ConcurrentQueue<WebRequest> Finished = new();
    private static IHttpTransport _transport = HttpClientTransport.Shared;
    private static int _inFlight;

    /// <summary>Where requests go; tests and the game's local services swap it.</summary>
    public static IHttpTransport Transport
    {
        get => Volatile.Read(ref _transport);
        set => Volatile.Write(ref _transport, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Requests sent whose completion has not yet been pumped.</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Called once per frame by the frame loop on the main thread, before routines resume:
    /// finished requests become done and their completion handlers run here.
    /// </summary>
    public static void Pump()
    {
        while (Finished.TryDequeue(out var request))
        {
            Interlocked.Decrement(ref _inFlight);
            request.Complete();
        }
    }

    internal static void Started() => Interlocked.Increment(ref _inFlight);

    /// <summary>Set whenever a request finishes on the network side; lets headless runs and tests block on real I/O instead of polling.</summary>
    internal static ManualResetEventSlim FinishedSignal { get; } = new(false);

    internal static void Enqueue(WebRequest request)
    {
        Finished.Enqueue(request);
        FinishedSignal.Set();
    }
}
