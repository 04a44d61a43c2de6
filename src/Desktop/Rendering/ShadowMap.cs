using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Shadows from the key light: the opaque, lit instances are drawn once more, depth only, from the
/// light's side into a depth texture framed around what stands on the board; the lit shader then
/// darkens what that texture says lies behind something else. Unlit pieces (sparkles, stars, signs)
/// cast none. When the driver refuses the texture or the program, the scene is drawn unshadowed.
/// </summary>
public sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 1024;

    const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 2) in mat4 instanceTransform;
        layout(location = 7) in vec4 instanceEmission;
        uniform mat4 lightViewProjection;
        void main()
        {
            // Unlit pieces are thrown outside the light's view.
            if (instanceEmission.a > 0.5) { gl_Position = vec4(2.0, 2.0, 2.0, 1.0); return; }
            gl_Position = lightViewProjection * (instanceTransform * vec4(inPosition, 1.0));
        }
        """;

    const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    readonly Shader shader;
    readonly int lightViewProjectionLoc;
    readonly uint framebuffer, depth;

    public ShadowMap()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        bool program = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        lightViewProjectionLoc = Raylib.GetShaderLocation(shader, "lightViewProjection");
        depth = Rlgl.LoadTextureDepth(Size, Size, false);
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer != 0 && depth != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            IsValid = program && Rlgl.FramebufferComplete(framebuffer);
            GpuMemory.Add(GpuMemory.Kind.ShadowMap, DepthBytes);
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }
        Rlgl.DisableFramebuffer();
    }

    public bool IsValid { get; }
    public uint DepthTexture => depth;
    /// <summary>World to the light's clip space (row vectors), set by <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// Frames the light's view round the box that holds the casters, binds the depth target and
    /// the depth program; draw the opaque instances, then call <see cref="End"/>.
    /// </summary>
    public void Begin(Vector3 lightDirection, Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        float reach = MathF.Max(Vector3.Distance(min, max) * 0.5f, 0.5f);
        var eye = centre + lightDirection * (reach * 2f);
        var up = MathF.Abs(lightDirection.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(eye, centre, up);
        // The box's corners seen from the light give the tightest frame, so texels are not wasted.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, view);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        // Looking down -z: the near plane is the largest z.
        var projection = Matrix4x4.CreateOrthographicOffCenter(lo.X, hi.X, lo.Y, hi.Y, -hi.Z - 0.1f, -lo.Z + 0.1f);
        LightViewProjection = view * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(lightViewProjectionLoc, Matrix4x4.Transpose(LightViewProjection));
    }

    public static void End()
    {
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
    }

    const long DepthBytes = 4L * Size * Size;

    public void Dispose()
    {
        if (framebuffer != 0 && depth != 0) GpuMemory.Remove(GpuMemory.Kind.ShadowMap, DepthBytes);
        // Unloading the framebuffer deletes the depth texture attached to it.
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        else if (depth != 0) Rlgl.UnloadTexture(depth);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
