using System.ComponentModel;
using System.Diagnostics;

namespace Ringfall.Engine;

/// <summary>
/// Hands web addresses to the desktop's own opener (xdg-open, open, explorer). The address is
/// passed as a single argument and no shell is involved, so nothing in it can run as a command.
/// The opener's exit is awaited off the main thread, for at most <see cref="Timeout"/>: only an
/// exit code of 0 counts as opened, so an opener that found no browser is not taken for success.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>How long the opener may take to say whether the page opened.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly string command;
    private readonly Func<ProcessStartInfo, Process?> start;

    public DesktopUrlOpener()
        : this(DefaultCommand(), Process.Start)
    {
    }

    /// <summary>For tests and unusual desktops: the opener program, the way it is started and how long it may take.</summary>
    public DesktopUrlOpener(string command, Func<ProcessStartInfo, Process?>? start = null, TimeSpan? timeout = null)
    {
        this.command = command;
        this.start = start ?? Process.Start;
        Timeout = timeout ?? DefaultTimeout;
    }

    public TimeSpan Timeout { get; }

    public Task<bool> Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened");
            return Task.FromResult(false);
        }
        var startInfo = new ProcessStartInfo(command)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        startInfo.ArgumentList.Add(uri.AbsoluteUri);
        Process? process;
        try
        {
            process = start(startInfo);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException
                                      or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {command} failed to start ({e.Message})");
            return Task.FromResult(false);
        }
        if (process == null)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {command} did not start");
            return Task.FromResult(false);
        }
        return AwaitExit(process, uri.AbsoluteUri);
    }

    private async Task<bool> AwaitExit(Process process, string address)
    {
        using (process)
        {
            using var limit = new CancellationTokenSource(Timeout);
            try
            {
                await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Left running: it may yet show the page, but nobody can say it did.
                Log.Warning($"Opening {address}: {command} gave no answer within {Timeout.TotalSeconds:0} s; not counted as opened");
                return false;
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or SystemException)
            {
                Log.Error($"Could not open {address}: waiting for {command} failed ({e.Message})");
                return false;
            }
            if (process.ExitCode == 0) return true;
            Log.Error($"Could not open {address}: {command} exited with code {process.ExitCode}");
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
