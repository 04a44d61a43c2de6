using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Ringfall.Engine;

/// <summary>What the app knows about itself and the machine it runs on.</summary>
public static class AppInfo
{
    public const string NotAvailable = "n/a";

    private const string DeviceIdFileName = "device-id";

    private static string? _dataFolder;
    private static string? _deviceId;

    public static string Identifier { get; set; } = "com.ringfall.game";

    public static string ProductName { get; set; } = "Ringfall";

    /// <summary>The game's version; the host sets it from its own assembly.</summary>
    public static string Version { get; set; } = "1.0.0";

    public static string EngineVersion { get; set; } = ReadEngineVersion();

    public static string Platform { get; set; } = DetectPlatform();

    /// <summary>Where saved state, logs and local service files live; set from --data-dir and by tests.</summary>
    public static string DataFolder
    {
        get => _dataFolder ??= DefaultDataFolder();
        set
        {
            _dataFolder = Path.GetFullPath(value);
            _deviceId = null;
        }
    }

    /// <summary>Files read for the machine's own id, first one present wins; tests point it elsewhere.</summary>
    internal static IReadOnlyList<string> MachineIdFiles { get; set; } = new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" };

    /// <summary>
    /// A stable id of this installation on this machine: the machine id (or, without one, a random
    /// id kept in the data folder) hashed with the app identifier, so the raw machine id never leaves
    /// the app and other apps cannot match it. "n/a" when neither can be had.
    /// </summary>
    public static string DeviceUniqueIdentifier => _deviceId ??= ComputeDeviceId();

    /// <summary>Forgets the cached device id, e.g. after a test changed the machine-id source.</summary>
    internal static void ResetDeviceId() => _deviceId = null;

    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ringfall");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Ringfall");
        }
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "Ringfall");
    }

    private static string ComputeDeviceId()
    {
        var source = ReadMachineId() ?? ReadOrCreateStoredId();
        if (source == null)
        {
            return NotAvailable;
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Identifier + "\n" + source));
        return Convert.ToHexStringLower(hash);
    }

    private static string? ReadMachineId()
    {
        foreach (var file in MachineIdFiles)
        {
            try
            {
                if (File.Exists(file))
                {
                    var id = File.ReadAllText(file).Trim();
                    if (id.Length > 0)
                    {
                        return id;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    private static string? ReadOrCreateStoredId()
    {
        var file = Path.Combine(DataFolder, DeviceIdFileName);
        try
        {
            var stored = SafeFile.ReadSmallText(file, "Device id");
            if (stored.Length > 0)
            {
                return stored;
            }
            var fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            Directory.CreateDirectory(DataFolder);
            SafeFile.WriteAll(file, Encoding.UTF8.GetBytes(fresh + "\n"), out var aside);
            if (aside != null)
            {
                Log.Warning($"Device id: {file} was a symbolic link; it was set aside as {aside} and not followed");
            }
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No device id: {file} could not be read or written ({e.Message})");
            return null;
        }
    }

    private static string ReadEngineVersion()
    {
        var version = typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(version))
        {
            return typeof(AppInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        }
        // The build appends "+<commit>"; the version seen by servers is the plain number.
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }

    private static string DetectPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return "Windows";
        }
        if (OperatingSystem.IsMacOS())
        {
            return "macOS";
        }
        return OperatingSystem.IsLinux() ? "Linux" : Environment.OSVersion.Platform.ToString();
    }
}
