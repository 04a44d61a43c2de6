namespace Ringfall.Engine;

/// <summary>The device services the game talks to; tests and the host swap them for their own.</summary>
public static class Platform
{
    private static IUrlOpener _urlOpener = new DesktopUrlOpener();
    private static IClipboard _clipboard = new MemoryClipboard();
    private static IHaptics _haptics = new DesktopHaptics();

    public static IUrlOpener UrlOpener
    {
        get => _urlOpener;
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IClipboard Clipboard
    {
        get => _clipboard;
        set => _clipboard = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IHaptics Haptics
    {
        get => _haptics;
        set => _haptics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Puts the desktop services back.</summary>
    public static void Reset()
    {
        _urlOpener = new DesktopUrlOpener();
        _clipboard = new MemoryClipboard();
        _haptics = new DesktopHaptics();
    }
}
