/*
 * Accepts connections on a free loopback port and answers one HTTP request on each with whatever
 * the respond callback returns. The constructor starts listening, then leaves AcceptLoop running
 * in the background, which gives each connection its own Serve task, so the callback can run on
 * several threads at once. Serve reads the request with ReadRequest and queues it in Requests
 * before asking for the answer, so a caller that has its response finds the request already
 * recorded. A connection the callback answers with null goes into the held list and stays open
 * until Dispose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Globalization;

namespace Ringfall.Testing;

/// <summary>
/// A one-request-per-connection HTTP server on 127.0.0.1 that records requests byte for byte,
/// so tests can see the header order and body exactly as they went over the wire.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the real one from LocalEndpoint, which is
    /// known once the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<RecordedRequest, (int Status, string Reason, string Body)?> respond;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Locked on itself, since Serve tasks add to it while Dispose walks it.
    /// </summary>
    private readonly List<TcpClient> held = new();

    /// <param name="respond">The answer to give; null holds the connection open without answering.</param>
    public LoopbackHttpServer(Func<RecordedRequest, (int Status, string Reason, string Body)?> respond)
    {
        this.respond = respond;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    /// <summary>Extra header lines of an answer (each ending in CRLF), e.g. a redirect's Location.</summary>
    public Func<RecordedRequest, string>? AnswerHeaders { get; init; }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Dispose()
    {
        // Cancelling makes the pending accept throw, which AcceptLoop takes as its end.
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var client in held)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Not awaited, so a slow client does not delay the next accept.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        var stream = client.GetStream();
        var request = await ReadRequest(stream);
        if (request == null)
        {
            client.Dispose();
            return;
        }
        Requests.Enqueue(request);
        var answer = respond(request);
        if (answer == null)
        {
            lock (held)
            {
                held.Add(client);
            }
            return;
        }
        // Encoded before the head is built because Content-Length counts bytes, not characters:
        // "é" is one character but two bytes.
        var body = Encoding.UTF8.GetBytes(answer.Value.Body);
        var head = $"HTTP/1.1 {answer.Value.Status} {answer.Value.Reason}\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                   (AnswerHeaders?.Invoke(request) ?? "") +
                   $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
        client.Dispose();
    }

    private static async Task<RecordedRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headEnd;
        // The head may arrive in pieces, so the whole buffer is searched again after each read and
        // a blank line split between two reads is still found.
        while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
            {
                return null;
            }
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(l => new KeyValuePair<string, string>(l[..l.IndexOf(':')], l[(l.IndexOf(':') + 1)..].Trim()))
            .ToList();
        // Without the header this is 0, and the body loop below does not wait.
        var length = headers.Where(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Value, CultureInfo.InvariantCulture)).FirstOrDefault();
        // Skips the four bytes of the blank line; what was read past them already belongs to the
        // body.
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
            {
                break;
            }
            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        return new RecordedRequest(requestLine[0], requestLine[1], headers, Encoding.UTF8.GetString(body.ToArray()));
    }

    private static int IndexOfHeadEnd(List<byte> buffer)
    {
        // Gives the index of the first CR, so "A\r\n\r\n" yields 1; fewer than four bytes yield
        // -1.
        for (var i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
            {
                return i;
            }
        }
        return -1;
    }
}

public sealed record RecordedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
{
    public string? Header(string name) =>
        Headers.Where(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    /// <summary>
    /// Zero-based place of the first match in the order sent, or -1 when absent.
    /// </summary>
    public int IndexOfHeader(string name) =>
        Headers.Select((h, i) => (h, i)).Where(x => x.h.Key.Equals(name, StringComparison.OrdinalIgnoreCase))
            .Select(x => x.i).DefaultIfEmpty(-1).First();
}
