using System.Runtime.InteropServices;

namespace Ringfall.Desktop;

/// <summary>
/// Opening a window without a display crashes the native window library outright (a DISPLAY that
/// names no reachable X server as well), so the host asks first and leaves with a message a person
/// can act on. The window starts opening before the command line is read: its thread asks the X
/// server first and opens nothing when none answers, so `--help` and a mistake on the command line
/// are said as before.
/// </summary>
public static partial class DisplayCheck
{
    public const int ExitCode = 2;

    /// <summary>Why no window can open here, or null when one can. <paramref name="reachable"/> says whether the X server DISPLAY names answers.</summary>
    public static string? Problem(Func<string, string?> environment, bool isLinux, Func<bool>? reachable = null)
    {
        if (!isLinux) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "Ringfall needs a display to open its window, and DISPLAY is not set. " + Remedy;
        if (reachable != null && !reachable())
            return $"Ringfall cannot reach the display DISPLAY={display} names (no X server answers there). " + Remedy;
        return null;
    }

    const string Remedy = "Run it from a desktop session, or inside a virtual display: xvfb-run -a -s \"-screen 0 1280x1024x24\" ./run.sh";

    /// <summary>Whether DISPLAY is set where it must be; the X server itself is asked by the window's opening (<see cref="ConnectToXServer"/>).</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    /// <summary>Both questions: DISPLAY set, and the X server it names answering.</summary>
    public static string? Problem(Func<bool>? reachable) => Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), reachable);

    /// <summary>
    /// Opens a connection to the X server DISPLAY names; false when none answers. The connection
    /// (0 when the X library is missing and the question could not be asked) is closed with
    /// <see cref="Disconnect"/> once the window's own is open: closing the only client of a
    /// virtual display makes its server reset, which the window would then wait for.
    /// </summary>
    internal static bool ConnectToXServer(out nint connection)
    {
        connection = 0;
        try
        {
            connection = XOpenDisplay(0);
            return connection != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    internal static void Disconnect(nint connection)
    {
        if (connection != 0) _ = XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
