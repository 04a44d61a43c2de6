namespace Ringfall.Desktop;

/// <summary>
/// Opening a window without a display crashes the native window library outright, so the host
/// asks first and leaves with a message a person can act on.
/// </summary>
public static class DisplayCheck
{
    public const int ExitCode = 2;

    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string? Problem(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        return "Ringfall needs a display to open its window, and DISPLAY is not set. "
            + "Run it from a desktop session, or inside a virtual display: "
            + "xvfb-run -a -s \"-screen 0 1280x1024x24\" ./run.sh";
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
}
