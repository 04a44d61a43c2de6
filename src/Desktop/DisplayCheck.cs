using System.Runtime.InteropServices;

namespace Ringfall.Desktop;

/// <summary>
/// Opening a window without a display crashes the native window library outright (a DISPLAY that
/// names no reachable X server as well), so the host asks first and leaves with a message a person
/// can act on. The window starts opening before the command line is read, so even `--help` and a
/// mistake on the command line depend on this answer.
/// </summary>
public static partial class DisplayCheck
{
    public const int ExitCode = 2;

    /// <summary>Why no window can open here, or null when one can. <paramref name="reachable"/> says whether the X server DISPLAY names answers.</summary>
    public static string? Problem(Func<string, string?> environment, bool isLinux, Func<bool>? reachable = null)
    {
        if (!isLinux) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "Ringfall needs a display to open its window, and DISPLAY is not set. "
                + "Run it from a desktop session, or inside a virtual display: "
                + "xvfb-run -a -s \"-screen 0 1280x1024x24\" ./run.sh";
        if (reachable != null && !reachable())
            return $"Ringfall cannot reach the display DISPLAY={display} names (no X server answers there). "
                + "Run it from a desktop session, or inside a virtual display: "
                + "xvfb-run -a -s \"-screen 0 1280x1024x24\" ./run.sh";
        return null;
    }

    static string? answer;
    static bool asked;

    /// <summary>The answer for this process, asked of the X server once.</summary>
    public static string? Problem()
    {
        if (!asked)
        {
            answer = Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), XServerAnswers);
            asked = true;
        }
        return answer;
    }

    /// <summary>Opens and closes a connection to the X server DISPLAY names; true when it could not be tried (no X library).</summary>
    static bool XServerAnswers()
    {
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0) return false;
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
