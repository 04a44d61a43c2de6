using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ringfall.Engine;

/// <summary>
/// Push messaging on a desktop: a registration token kept in the push folder, delivered shortly
/// after start, and messages taken from JSON files dropped into the folder's "inbox", e.g.
/// <c>{"from": "/topics/all", "messageId": "m1", "data": {"title": "Hello"}}</c>. A delivered file
/// is removed; one that is not a message is renamed to "*.rejected" and stays for the sender to see.
/// </summary>
public sealed class LocalPushService : IPushService
{
    public const string FolderName = "push";
    public const string InboxName = "inbox";
    public const string RejectedSuffix = ".rejected";

    const string TokenFileName = "token";
    const double ScanInterval = 1.0;
    // A file younger than this that does not parse may still be being written; it gets another look.
    static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(2);

    readonly string folder;
    readonly double tokenDelay;
    readonly HashSet<string> topics = new(StringComparer.Ordinal);
    double startedAt = double.NaN;
    double nextScan;
    bool tokenDelivered;

    public LocalPushService(string folder, double tokenDelay = 1.0)
    {
        this.folder = folder;
        this.tokenDelay = tokenDelay;
    }

    public event EventHandler<PushTokenEventArgs>? TokenReceived;

    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    public string Inbox => Path.Combine(folder, InboxName);

    public IReadOnlyCollection<string> Topics => topics;

    public Task SubscribeAsync(string topic)
    {
        if (!string.IsNullOrEmpty(topic)) topics.Add(topic);
        return Task.CompletedTask;
    }

    public void Pump(double now)
    {
        if (double.IsNaN(startedAt))
        {
            startedAt = now;
            nextScan = now;
        }
        // Nothing is handed out before someone listens, so an early token or message is not lost.
        if (!tokenDelivered && now - startedAt >= tokenDelay && TokenReceived != null)
        {
            tokenDelivered = true;
            var token = ReadOrCreateToken();
            if (token != null) Raise(TokenReceived, new PushTokenEventArgs(token));
        }
        if (now >= nextScan && MessageReceived != null)
        {
            nextScan = now + ScanInterval;
            ScanInbox();
        }
    }

    string? ReadOrCreateToken()
    {
        var file = Path.Combine(folder, TokenFileName);
        try
        {
            if (File.Exists(file))
            {
                var stored = File.ReadAllText(file).Trim();
                if (stored.Length > 0) return stored;
            }
            var fresh = "local-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            Directory.CreateDirectory(folder);
            File.WriteAllText(file, fresh + "\n");
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Push stand-in: no registration token, {file} could not be read or written ({e.Message})");
            return null;
        }
    }

    void ScanInbox()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(Inbox)) return;
            files = Directory.GetFiles(Inbox, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Push stand-in: inbox {Inbox} could not be read ({e.Message})");
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files) Deliver(file);
    }

    void Deliver(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (!TryRead(bytes, Path.GetFileNameWithoutExtension(file), out var message, out var problem))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < SettleTime) return;
                File.Move(file, file + RejectedSuffix, overwrite: true);
                Log.Warning($"Push stand-in: {Path.GetFileName(file)} is not a message ({problem}); kept as {Path.GetFileName(file)}{RejectedSuffix}");
                return;
            }
            File.Delete(file);
            Raise(MessageReceived, new PushMessageEventArgs(message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Push stand-in: {Path.GetFileName(file)} could not be taken from the inbox ({e.Message})");
        }
    }

    /// <summary>Reads a message file: an object with optional "from" and "messageId" texts and a "data" value.</summary>
    public static bool TryRead(byte[] bytes, string fallbackId, out PushMessage message, out string problem)
    {
        message = null!;
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the file holds no JSON object";
                return false;
            }
            var from = Text(root, "from") ?? "local";
            var id = Text(root, "messageId") ?? fallbackId;
            byte[] data = Array.Empty<byte>();
            if (root.TryGetProperty("data", out var value))
            {
                data = value.ValueKind == JsonValueKind.String
                    ? Encoding.UTF8.GetBytes(value.GetString() ?? "")
                    : Encoding.UTF8.GetBytes(value.GetRawText());
            }
            message = new PushMessage(from, id, data);
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    void Raise<T>(EventHandler<T>? handlers, T args) where T : EventArgs
    {
        if (handlers == null) return;
        // One failing listener must not keep the others from hearing about it.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<T>)handler)(this, args);
            }
            catch (Exception e)
            {
                Log.Error($"Push listener failed: {e}");
            }
        }
    }
}
