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
        if (Frame.FocusRing is { } ring) DrawFocusRing(ring);
    }

    const float RingGap = 5f, RingWidth = 4f, RingEdge = 2f;
    static readonly Raylib_cs.Color RingColour = new(77, 217, 255, 255);
    static readonly Raylib_cs.Color RingShadow = new(10, 14, 26, 255);

    /// <summary>
    /// The keys' focus: a bright ring just outside the button with a dark edge on both sides, so it
    /// reads on the dark screens and on the light cards alike. raylib draws a rounded outline
    /// outward from the rectangle it is given; the corners follow the button's own.
    /// </summary>
    static void DrawFocusRing(Rect r)
    {
        float buttonRadius = 0.25f * MathF.Min(r.Width, r.Height);
        Outline(r, RingGap - RingEdge, RingWidth + 2f * RingEdge, buttonRadius, RingShadow);
        Outline(r, RingGap, RingWidth, buttonRadius, RingColour);
    }

    static void Outline(Rect r, float gap, float width, float buttonRadius, Raylib_cs.Color colour)
    {
        var inner = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        float roundness = Math.Clamp(2f * (buttonRadius + gap) / MathF.Min(inner.Width, inner.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 12, width, colour);
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
