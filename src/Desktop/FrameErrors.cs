using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// A fault in the host's own frame work is logged and the game carries on; the same fault
/// repeating every frame is logged once so the log stays readable.
/// </summary>
public sealed class FrameErrors
{
    readonly HashSet<string> seen = new(StringComparer.Ordinal);

    public void Report(Exception e)
    {
        string key = e.GetType().FullName + ": " + e.Message;
        if (seen.Add(key)) Log.Error($"Frame failed: {e}");
    }
}
