namespace Ringfall.Engine;

/// <summary>The device services of one loop: the desktop's own unless the host or a test puts in others.</summary>
public sealed class DeviceServices
{
    private IUrlOpener urlOpener = new DesktopUrlOpener();
    private IClipboard clipboard = new MemoryClipboard();
    private IHaptics haptics = new DesktopHaptics();

    public IUrlOpener UrlOpener
    {
        get => urlOpener;
        set => urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IClipboard Clipboard
    {
        get => clipboard;
        set => clipboard = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IHaptics Haptics
    {
        get => haptics;
        set => haptics = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>The running loop's device services (<see cref="DeviceServices"/>); tests and the host swap them for their own.</summary>
public static class Device
{
    private static DeviceServices Services => ServiceContainer.Current.GetOrAdd(static () => new DeviceServices());

    public static IUrlOpener UrlOpener
    {
        get => Services.UrlOpener;
        set => Services.UrlOpener = value;
    }

    public static IClipboard Clipboard
    {
        get => Services.Clipboard;
        set => Services.Clipboard = value;
    }

    public static IHaptics Haptics
    {
        get => Services.Haptics;
        set => Services.Haptics = value;
    }

    /// <summary>Puts the desktop services back.</summary>
    public static void Reset() => ServiceContainer.Current.Set(new DeviceServices());
}
