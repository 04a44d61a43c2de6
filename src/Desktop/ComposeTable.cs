using System.Runtime.InteropServices;

namespace Ringfall.Desktop;

/// <summary>
/// When the window opens, the X input method reads the locale's whole compose table, thousands of
/// dead-key sequences: 30–40 ms of the start here. The game reads no typed text (only keys and
/// the pointer), so it points the input method at its own empty table, unless the player set one.
/// </summary>
public static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>The table to use, or null to leave the input method as it is.</summary>
    public static string? Choose(Func<string, string?> environment, string shipped, bool isLinux) =>
        isLinux && string.IsNullOrEmpty(environment(Variable)) && File.Exists(shipped) ? shipped : null;

    /// <summary>Before the window opens: the game's empty table where the player chose none.</summary>
    public static void Apply()
    {
        var table = Choose(Environment.GetEnvironmentVariable, Path.Combine(AppContext.BaseDirectory, "Assets", "Input", "Compose"), OperatingSystem.IsLinux());
        // The window library reads the process's C environment, which Environment does not write.
        if (table != null) _ = setenv(Variable, table, 0);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
