namespace Ringfall.Engine;

/// <summary>The running loop's push-messaging service; the local stand-in unless a test or host sets another.</summary>
public static class Push
{
    static string? defaultFolder;

    /// <summary>
    /// Where a new loop's stand-in keeps its token and inbox; null means the push folder in the data
    /// folder. A test assembly points it at a folder of its own. Each loop still gets a stand-in of its
    /// own: one shared by two loops would hand one game's messages to the other game's listeners.
    /// </summary>
    public static string? DefaultFolder
    {
        get => Volatile.Read(ref defaultFolder);
        set => Volatile.Write(ref defaultFolder, value);
    }

    public static IPushService Service
    {
        get => ServiceContainer.Current.GetOrAdd<IPushService>(static () => new LocalPushService(DefaultFolder ?? Path.Combine(AppInfo.DataFolder, LocalPushService.FolderName)));
        set => ServiceContainer.Current.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Drops the current service; the next use makes a fresh stand-in (tests, a changed data folder).</summary>
    public static void Reset() => (ServiceContainer.Current.Remove<IPushService>() as IDisposable)?.Dispose();
}
