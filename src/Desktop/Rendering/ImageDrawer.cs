using System.Numerics;
using Raylib_cs;
using Ringfall.Engine;
using Image = Ringfall.Engine.Image;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Draws image widgets: the sprite's picture when it has one, else its shape filled with the
/// image's colour; partly filled images show only their filled part. Coordinates are the
/// logical frame's pixels, already unrotated about the pivot by the caller.
/// </summary>
public sealed class ImageDrawer
{
    /// <summary>raylib's roundness: the corner radius is half of this share of the shorter side.</summary>
    const float Roundness = 0.5f;
    const int CornerSegments = 6;
    const int EllipseSegments = 48;

    readonly TextureCache textures;
    readonly Vector2[] fan = new Vector2[EllipseSegments + 8];

    public ImageDrawer(TextureCache textures) => this.textures = textures;

    /// <summary>Draws the image into <paramref name="rect"/> (top-left origin, y down).</summary>
    public void Draw(Image image, Rectangle rect, Raylib_cs.Color colour)
    {
        float fill = image.FillAmount;
        if (fill <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = image.Sprite;
        bool textured = sprite?.Path != null && textures.TryGet(sprite.Path, out _);
        if (textured)
        {
            textures.TryGet(sprite!.Path!, out var texture);
            if (image.PreserveAspect) rect = FitAspect(rect, new Vector2(texture.Width, texture.Height));
            DrawTexture(texture, rect, fill, image.FillMethod, colour);
            return;
        }
        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        if (image.PreserveAspect && sprite != null) rect = FitAspect(rect, sprite.Size);
        if (fill < 1f && image.FillMethod == FillMethod.Radial360)
        {
            DrawFan(rect, fill, shape == SpriteShape.Circle, colour, null);
            return;
        }
        if (fill < 1f) rect = Cut(rect, fill, image.FillMethod);
        switch (shape)
        {
            case SpriteShape.Circle:
                DrawFan(rect, 1f, ellipse: true, colour, null);
                break;
            case SpriteShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(rect, Roundness, CornerSegments, colour);
                break;
            default:
                Raylib.DrawRectangleRec(rect, colour);
                break;
        }
    }

    void DrawTexture(Texture2D texture, Rectangle rect, float fill, FillMethod method, Raylib_cs.Color colour)
    {
        if (fill < 1f && method == FillMethod.Radial360)
        {
            DrawFan(rect, fill, ellipse: false, colour, texture);
            return;
        }
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        if (fill < 1f)
        {
            rect = Cut(rect, fill, method);
            source = Cut(source, fill, method);
        }
        Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0f, colour);
    }

    /// <summary>The part a horizontal fill (from the left) or vertical fill (from the bottom) shows.</summary>
    static Rectangle Cut(Rectangle r, float fill, FillMethod method) => method == FillMethod.Vertical
        ? new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill)
        : new Rectangle(r.X, r.Y, r.Width * fill, r.Height);

    static Rectangle FitAspect(Rectangle r, Vector2 natural)
    {
        if (natural.X <= 0f || natural.Y <= 0f) return r;
        float scale = MathF.Min(r.Width / natural.X, r.Height / natural.Y);
        float w = natural.X * scale, h = natural.Y * scale;
        return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// A pie of the rectangle (or the ellipse inside it) from twelve o'clock clockwise through
    /// <paramref name="fill"/> of a turn, as a triangle fan about the centre.
    /// </summary>
    void DrawFan(Rectangle r, float fill, bool ellipse, Raylib_cs.Color colour, Texture2D? texture)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        float sweep = fill * MathF.Tau;
        int count = 0;
        if (ellipse)
        {
            int steps = Math.Max(2, (int)MathF.Ceiling(EllipseSegments * fill));
            for (int i = 0; i <= steps; i++)
            {
                float a = sweep * i / steps;
                fan[count++] = centre + new Vector2(MathF.Sin(a) * half.X, -MathF.Cos(a) * half.Y);
            }
        }
        else
        {
            // Straight edges between the corners the sweep passes keep the rectangle's outline exact.
            fan[count++] = OnRectangle(centre, half, 0f);
            float corner = MathF.Atan2(half.X, half.Y);
            Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
            foreach (float c in corners)
                if (c < sweep) fan[count++] = OnRectangle(centre, half, c);
            fan[count++] = OnRectangle(centre, half, sweep);
        }

        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        // The fan runs clockwise on screen; raylib keeps back-face culling on, so each triangle is
        // given counter-clockwise.
        for (int i = 0; i + 1 < count; i++)
        {
            Vertex(centre, r);
            Vertex(fan[i + 1], r);
            Vertex(fan[i], r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Rectangle r)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where the ray from the centre at this clockwise angle from twelve o'clock leaves the rectangle.</summary>
    static Vector2 OnRectangle(Vector2 centre, Vector2 half, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }
}
