namespace Ringfall.Engine;

/// <summary>A clipboard that lives inside the app; the desktop host may replace it with the system one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }
}
