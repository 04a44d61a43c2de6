using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Ringfall.Engine;

/// <summary>What the app knows about itself and the machine it runs on; each loop has its own (a service of the loop).</summary>
public static class AppInfo
{
    public const string NotAvailable = "n/a";

    private const string DeviceIdFileName = "device-id";

    /// <summary>One loop's facts.</summary>
    private sealed class Facts
    {
        public string? DataFolder;
        public string? DeviceId;
        public string Identifier = "com.ringfall.game";
        public string ProductName = "Ringfall";
        public string Version = "1.0.0";
        public string EngineVersion = ReadEngineVersion();
        public string Platform = DetectPlatform();
        public IReadOnlyList<string> MachineIdFiles = new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" };
    }

    private static Facts Current => ServiceContainer.Current.GetOrAdd(static () => new Facts());

    public static string Identifier
    {
        get => Current.Identifier;
        set => Current.Identifier = value;
    }

    public static string ProductName
    {
        get => Current.ProductName;
        set => Current.ProductName = value;
    }

    /// <summary>The game's version; the host sets it from its own assembly.</summary>
    public static string Version
    {
        get => Current.Version;
        set => Current.Version = value;
    }

    public static string EngineVersion
    {
        get => Current.EngineVersion;
        set => Current.EngineVersion = value;
    }

    public static string Platform
    {
        get => Current.Platform;
        set => Current.Platform = value;
    }

    /// <summary>Where saved state, logs and local service files live; set from --data-dir and by tests.</summary>
    public static string DataFolder
    {
        get
        {
            var facts = Current;
            return facts.DataFolder ??= DefaultDataFolder();
        }
        set
        {
            var facts = Current;
            facts.DataFolder = Path.GetFullPath(value);
            facts.DeviceId = null;
        }
    }

    /// <summary>Files read for the machine's own id, first one present wins; tests point it elsewhere.</summary>
    internal static IReadOnlyList<string> MachineIdFiles
    {
        get => Current.MachineIdFiles;
        set => Current.MachineIdFiles = value;
    }

    /// <summary>
    /// A stable id of this installation on this machine: the machine id (or, without one, a random
    /// id kept in the data folder) hashed with the app identifier, so the raw machine id never leaves
    /// the app and other apps cannot match it. "n/a" when neither can be had.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var facts = Current;
            return facts.DeviceId ??= ComputeDeviceId();
        }
    }

    /// <summary>Forgets the cached device id, e.g. after a test changed the machine-id source.</summary>
    internal static void ResetDeviceId() => Current.DeviceId = null;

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
