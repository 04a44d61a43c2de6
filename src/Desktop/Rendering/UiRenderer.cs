using Ringfall.Engine;

namespace Ringfall.Desktop.Rendering;

/// <summary>Draws the UI canvases over the 3D scene.</summary>
public sealed class UiRenderer : IDisposable
{
    readonly FontSet fonts;

    public UiRenderer(FontSet fonts) => this.fonts = fonts;

    public void Draw(EngineLoop loop)
    {
    }

    public void Dispose() => fonts.Dispose();
}
