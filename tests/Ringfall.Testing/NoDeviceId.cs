using Ringfall.Engine;

namespace Ringfall.Testing;

/// <summary>A machine without an id of its own, whose data folder cannot hold one either: the app's device id is "n/a".</summary>
public static class NoDeviceId
{
    /// <summary>Points the app facts of this thread's loop (or of the next one made here) at such a machine, inside the folder.</summary>
    public static void OnThisMachine(TempFolder folder)
    {
        var plainFile = folder.File("a-file");
        File.WriteAllText(plainFile, "");
        AppInfo.MachineIdFiles = new[] { folder.File("no-machine-id") };
        AppInfo.DataFolder = Path.Combine(plainFile, "data");
    }
}
