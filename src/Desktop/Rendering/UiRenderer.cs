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
    readonly List<Graphic> visible = new();

    public UiRenderer(FontSet fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
        images = new ImageDrawer(textures);
        texts = new TextDrawer(fonts);
    }

    public int Drawn { get; private set; }

    /// <summary>The graphic of the button under the pointer: drawn warmer, so the player sees what a click reaches.</summary>
    public Graphic? Highlight { get; set; }

    public void Draw(EngineLoop loop)
    {
        loop.Ui.CollectVisible(visible);
        Drawn = 0;
        for (int i = 0; i < visible.Count; i++)
        {
            var g = visible[i];
            var colour = Colors.ToRaylib(ReferenceEquals(g, Highlight) ? Hovered(g.DrawColor) : g.DrawColor);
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
        visible.Clear();
    }

    static readonly Engine.Color HoverTint = new(0.98f, 0.62f, 0.18f, 1f);

    /// <summary>
    /// A light button under the pointer takes the warm hover tint; a coloured one keeps its hue
    /// and only brightens, so a green or blue button stays green or blue.
    /// </summary>
    static Engine.Color Hovered(Engine.Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (max - min > 0.15f) return new(c.R + (1f - c.R) * 0.3f, c.G + (1f - c.G) * 0.3f, c.B + (1f - c.B) * 0.3f, c.A);
        return new(c.R + (HoverTint.R - c.R) * 0.7f, c.G + (HoverTint.G - c.G) * 0.7f, c.B + (HoverTint.B - c.B) * 0.7f, c.A);
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
