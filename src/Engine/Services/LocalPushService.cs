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
    // Without a folder watcher the inbox is looked at this often instead.
    const double ScanInterval = 1.0;
    // A file younger than this that does not parse may still be being written; it gets another look.
    static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(2);

    readonly string folder;
    readonly double tokenDelay;
    readonly HashSet<string> topics = new(StringComparer.Ordinal);
    double startedAt = double.NaN;
    double nextScan = double.PositiveInfinity;
    bool tokenDelivered;
    FileSystemWatcher? watcher;
    volatile bool inboxChanged;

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
            Watch(now);
        }
        // Nothing is handed out before someone listens, so an early token or message is not lost.
        if (!tokenDelivered && now - startedAt >= tokenDelay && TokenReceived != null)
        {
            tokenDelivered = true;
            var token = ReadOrCreateToken();
            if (token != null) Raise(TokenReceived, new PushTokenEventArgs(token));
        }
        // Frames where nothing changed only read two fields: the inbox is looked at when the
        // watcher saw a change, when a half-written file is due another look, or on the fallback timer.
        if (MessageReceived != null && (inboxChanged || now >= nextScan))
        {
            inboxChanged = false;
            nextScan = watcher == null ? now + ScanInterval : double.PositiveInfinity;
            if (ScanInbox()) nextScan = Math.Min(nextScan, now + SettleTime.TotalSeconds);
        }
    }

    /// <summary>Watches the inbox for dropped files; the first look covers files dropped while the game was closed.</summary>
    void Watch(double now)
    {
        inboxChanged = true;
        nextScan = now + ScanInterval;
        try
        {
            Directory.CreateDirectory(Inbox);
            watcher = new FileSystemWatcher(Inbox, "*.json")
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            watcher.Created += OnInboxChanged;
            watcher.Changed += OnInboxChanged;
            watcher.Renamed += OnInboxChanged;
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            watcher?.Dispose();
            watcher = null;
            Log.Warning($"Push stand-in: the inbox {Inbox} is not watched ({e.Message}); it is looked at every second instead");
        }
    }

    // Called on the watcher's own thread: it only raises a flag that the main thread reads.
    void OnInboxChanged(object sender, FileSystemEventArgs e) => inboxChanged = true;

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

    /// <summary>Delivers every message in the inbox; true when a file may still be being written.</summary>
    bool ScanInbox()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(Inbox)) return false;
            files = Directory.GetFiles(Inbox, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Push stand-in: inbox {Inbox} could not be read ({e.Message})");
            return false;
        }
        Array.Sort(files, StringComparer.Ordinal);
        bool unsettled = false;
        foreach (var file in files) unsettled |= !Deliver(file);
        return unsettled;
    }

    /// <summary>False when the file is left for a later look.</summary>
    bool Deliver(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (!TryRead(bytes, Path.GetFileNameWithoutExtension(file), out var message, out var problem))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < SettleTime) return false;
                File.Move(file, file + RejectedSuffix, overwrite: true);
                Log.Warning($"Push stand-in: {Path.GetFileName(file)} is not a message ({problem}); kept as {Path.GetFileName(file)}{RejectedSuffix}");
                return true;
            }
            File.Delete(file);
            Raise(MessageReceived, new PushMessageEventArgs(message));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Push stand-in: {Path.GetFileName(file)} could not be taken from the inbox ({e.Message})");
            return false;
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
