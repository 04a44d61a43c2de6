using Raylib_cs;
using Ringfall.Engine;
using Image = Ringfall.Engine.Image;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Draws the widgets of the shown canvases over the 3D scene in the engine's draw order, in the
/// logical frame's pixels. A rotated widget is drawn unrotated about its pivot inside a turned
/// coordinate frame.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly FontSet fonts;
    readonly TextureCache textures;
    readonly ImageDrawer images;
    readonly TextDrawer texts;

    public UiRenderer(FontSet fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
        images = new ImageDrawer(textures);
        texts = new TextDrawer(fonts);
    }

    public int Drawn { get; private set; }

    /// <summary>The widgets of this frame; collect them before drawing.</summary>
    public UiFrame Frame { get; } = new();

    /// <summary>Draws the widgets last collected into <see cref="Frame"/>.</summary>
    public void Draw()
    {
        var visible = Frame.Visible;
        Frame.MarkDrawn();
        Drawn = 0;
        for (int i = 0; i < visible.Count; i++)
        {
            var g = visible[i];
            var colour = Colors.ToRaylib(Frame.ColourOf(g));
            if (colour.A == 0) continue;
            var rt = g.RectTransform;
            var r = rt.ScreenRect;
            if (!(r.Width > 0f) || !(r.Height > 0f)) continue;
            float rotation = rt.ScreenRotation;
            bool turned = MathF.Abs(rotation) > 0.01f;
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            if (turned)
            {
                var pivot = rt.ScreenPosition;
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0f);
                Rlgl.Rotatef(rotation, 0f, 0f, 1f);
                rect = new Rectangle(r.X - pivot.X, r.Y - pivot.Y, r.Width, r.Height);
            }
            if (g is Image image) images.Draw(image, rect, colour);
            else if (g is Text text) texts.Draw(text, rect, text.ScreenFontSize, colour);
            if (turned) Rlgl.PopMatrix();
            Drawn++;
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
