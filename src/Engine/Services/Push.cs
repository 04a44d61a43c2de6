namespace Ringfall.Engine;

/// <summary>The push-messaging service of this run; the local stand-in unless a test or host sets another.</summary>
public static class Push
{
    private static IPushService? _service;

    public static IPushService Service
    {
        get => _service ??= new LocalPushService(Path.Combine(AppInfo.DataFolder, LocalPushService.FolderName));
        set => _service = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Drops the current service; the next use makes a fresh stand-in (tests, a changed data folder).</summary>
    public static void Reset()
    {
        (_service as IDisposable)?.Dispose();
        _service = null;
    }
}
