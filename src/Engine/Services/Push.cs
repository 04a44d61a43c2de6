namespace Ringfall.Engine;

/// <summary>The running loop's push-messaging service; the local stand-in unless a test or host sets another.</summary>
public static class Push
{
    public static IPushService Service
    {
        get => ServiceContainer.Current.GetOrAdd<IPushService>(static () => new LocalPushService(Path.Combine(AppInfo.DataFolder, LocalPushService.FolderName)));
        set => ServiceContainer.Current.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Drops the current service; the next use makes a fresh stand-in (tests, a changed data folder).</summary>
    public static void Reset() => (ServiceContainer.Current.Remove<IPushService>() as IDisposable)?.Dispose();
}
