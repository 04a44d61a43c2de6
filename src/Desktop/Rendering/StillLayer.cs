using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The still part of the 3D scene kept in a texture, colour and depth: while a few pieces move,
/// a frame copies this back into the window (depth included, so the moving pieces still pass
/// behind the still ones) and draws only what moves over it. Where the layer holds nothing (its
/// depth is the far plane) the copy leaves the window as it was, so the sky behind shows.
/// </summary>
public sealed unsafe class StillLayer : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform sampler2D layerDepth;
        out vec4 finalColor;
        void main()
        {
            float depth = texture(layerDepth, uv).r;
            if (depth >= 1.0) discard;
            finalColor = texture(texture0, uv);
            gl_FragDepth = depth;
        }
        """;

    readonly Shader shader;
    uint framebuffer, color, depth;

    public StillLayer()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        // Set on the program itself: raylib makes a shader current only when its batch is drawn.
        int slot = 1;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "layerDepth"), &slot, ShaderUniformDataType.Int);
    }

    public bool IsValid { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Binds the layer as the target, sized to the frame, cleared; false when the driver refuses it.</summary>
    public bool Begin(int width, int height)
    {
        if (!IsValid) return false;
        if (width != Width || height != Height || framebuffer == 0)
        {
            Release();
            Width = width;
            Height = height;
            framebuffer = Rlgl.LoadFramebuffer();
            color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            GpuMemory.Add(GpuMemory.Kind.StillLayer, 8L * width * height);
            foreach (var t in (ReadOnlySpan<uint>)[color, depth])
            {
                Rlgl.TextureParameters(t, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
                Rlgl.TextureParameters(t, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            }
            if (!Rlgl.FramebufferComplete(framebuffer))
            {
                Rlgl.DisableFramebuffer();
                Release();
                IsValid = false;
                Ringfall.Engine.Log.Warning("The still layer's texture could not be made; every frame is drawn whole.");
                return false;
            }
        }
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableDepthMask();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    public static void End() => Rlgl.DisableFramebuffer();

    /// <summary>Copies the layer into the window's frame at <paramref name="x"/>, <paramref name="y"/> (top-left, y down), depth included.</summary>
    public void Show(float x, float y)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.BeginShaderMode(shader);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(depth);
        Rlgl.ActiveTextureSlot(0);
        var texture = new Texture2D { Id = color, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A texture drawn into has its first row at the bottom.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, Width, -Height), new Rectangle(x, y, Width, Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    void Release()
    {
        // Unloading the framebuffer deletes the textures attached to it.
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            GpuMemory.Remove(GpuMemory.Kind.StillLayer, 8L * Width * Height);
        }
        framebuffer = color = depth = 0;
        Width = Height = 0;
    }

    public void Dispose()
    {
        Release();
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
