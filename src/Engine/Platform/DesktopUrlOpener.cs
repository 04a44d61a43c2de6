using System.ComponentModel;
using System.Diagnostics;

namespace Ringfall.Engine;

/// <summary>
/// Hands web addresses to the desktop's own opener (xdg-open, open, explorer). The address is
/// passed as a single argument and no shell is involved, so nothing in it can run as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly string _command;
    private readonly Func<ProcessStartInfo, Process?> _start;

    public DesktopUrlOpener()
        : this(DefaultCommand(), Process.Start)
    {
    }

    /// <summary>For tests and unusual desktops: the opener program and the way it is started.</summary>
    public DesktopUrlOpener(string command, Func<ProcessStartInfo, Process?>? start = null)
    {
        _command = command;
        _start = start ?? Process.Start;
    }

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        var start = new ProcessStartInfo(_command)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = _start(start);
            if (process == null)
            {
                Log.Error($"Could not open {uri.AbsoluteUri}: {_command} did not start");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException
                                      or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {_command} failed to start ({e.Message})");
            return false;
        }
    }

    private static string DefaultCommand()
    {
        if (OperatingSystem.IsMacOS())
        {
            return "open";
        }
        return OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
    }
}
