namespace Ringfall.Engine;

/// <summary>Routes the pointer to widgets (placeholder until the widgets land).</summary>
public sealed class UiSystem
{
    internal UiSystem(EngineLoop loop) { }

    /// <summary>True when this frame's press landed on a widget, so it must not reach the board.</summary>
    internal bool HandlePointer(InputState input) => false;
}
