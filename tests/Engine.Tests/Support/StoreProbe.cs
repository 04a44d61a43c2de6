namespace Ringfall.Engine.Tests;

/// <summary>
/// Runs tests/StoreProbe as a separate process. The probe is rebuilt first when its copy of the
/// engine differs from the one under test, so the check never runs against yesterday's store code.
/// </summary>
internal static class StoreProbe
{
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(1);

    public static int Run(string storePath)
    {
        var probe = ChildProcess.BuiltProbe("StoreProbe", "Ringfall.StoreProbe.dll", BuildTimeout, "Ringfall.Engine.dll");
        return ChildProcess.Run(ChildProcess.Dotnet, [probe, storePath], RunTimeout).ExitCode;
    }
}
