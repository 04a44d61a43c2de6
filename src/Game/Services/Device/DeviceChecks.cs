using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The anti-tamper checks of a desktop machine, standing in for a phone's root and emulator checks:
/// cheat tools installed, a library forced into every process, a debugger attached, code injected
/// through the environment, system folders anyone may write, a debug build, root rights; and for
/// the emulator check a virtual machine or a container.
/// </summary>
public static class DeviceChecks
{
    static readonly string[] CheatTools = { "scanmem", "gameconqueror", "cheatengine", "artmoney", "pince" };
    static readonly string[] InjectionVariables = { "LD_PRELOAD", "DYLD_INSERT_LIBRARIES", "DOTNET_STARTUP_HOOKS" };
    static readonly string[] ProfilerSwitches = { "CORECLR_ENABLE_PROFILING", "COR_ENABLE_PROFILING" };
    static readonly string[] SystemFolders = { "/bin", "/sbin", "/usr/bin", "/usr/lib", "/etc" };
    static readonly string[] VirtualMachineNames = { "virtualbox", "vmware", "qemu", "kvm", "bochs", "xen", "hyper-v", "virtual machine", "parallels" };
    static readonly string[] ContainerMarkers = { "/.dockerenv", "/run/.containerenv" };

    /// <summary>What the checks look at: the running loop's (a service of the loop), the desktop's own unless a test puts in others.</summary>
    public static IDeviceFacts Facts
    {
        get => ServiceContainer.Current.GetOrAdd<IDeviceFacts>(static () => new DesktopDeviceFacts());
        set => ServiceContainer.Current.Set(value);
    }

    public static DeviceIntegrity Integrity()
    {
        var facts = Facts;
        return new DeviceIntegrity(
            PackagesFound: CheatTools.Any(facts.OnPath),
            FilesFound: !string.IsNullOrWhiteSpace(facts.ReadText("/etc/ld.so.preload")),
            BinariesFound: facts.IsTraced,
            DangerousPropsFound: InjectionVariables.Any(v => !string.IsNullOrEmpty(facts.Variable(v)))
                || ProfilerSwitches.Any(v => facts.Variable(v) == "1"),
            ReadWritePathsFound: SystemFolders.Any(facts.IsWorldWritable),
            TestKeysFound: facts.IsDebugBuild,
            CommandsFound: facts.IsPrivileged);
    }

    public static bool IsEmulator()
    {
        var facts = Facts;
        if (ContainerMarkers.Any(facts.FileExists)) return true;
        if (facts.ReadText("/proc/cpuinfo") is { } cpu && cpu.Contains(" hypervisor", StringComparison.Ordinal)) return true;
        foreach (var file in new[] { "/sys/class/dmi/id/product_name", "/sys/class/dmi/id/sys_vendor" })
        {
            var text = facts.ReadText(file)?.ToLowerInvariant();
            if (text != null && VirtualMachineNames.Any(text.Contains)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether reports of a level end or a watched video are withheld: only while a debugger is
    /// attached, when someone may be stepping the game to a win it did not earn.
    /// </summary>
    public static bool WithholdsReports() => Facts.IsTraced;
}
