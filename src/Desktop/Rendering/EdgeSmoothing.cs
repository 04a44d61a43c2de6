using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Smooths the 3D scene's edges with one FXAA-style pass: the sky and the board are drawn into a
/// frame-sized texture, which is then drawn into the window through a shader that blends along the
/// edges it finds in the picture's brightness. One full-frame pass costs far less on the software
/// renderer than multisampling every triangle (about 3.4 ms a frame on llvmpipe at 540×960). The
/// widgets are drawn after it, straight into the window, so text stays sharp.
/// </summary>
public sealed class EdgeSmoothing : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        const float reduceMin = 1.0 / 128.0;
        const float reduceMul = 1.0 / 8.0;
        const float spanMax = 8.0;

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float nw = dot(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb, toLuma);
            float ne = dot(texture(texture0, uv + vec2( 1.0, -1.0) * texel).rgb, toLuma);
            float sw = dot(texture(texture0, uv + vec2(-1.0,  1.0) * texel).rgb, toLuma);
            float se = dot(texture(texture0, uv + vec2( 1.0,  1.0) * texel).rgb, toLuma);
            float lm = dot(m, toLuma);
            float lowest = min(lm, min(min(nw, ne), min(sw, se)));
            float highest = max(lm, max(max(nw, ne), max(sw, se)));
            // Flat areas keep their pixels: only edges are blended.
            if (highest - lowest < 0.04) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.25 * reduceMul, reduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-spanMax), vec2(spanMax)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = dot(b, toLuma);
            finalColor = vec4((lb < lowest || lb > highest) ? a : b, 1.0);
        }
        """;

    readonly Shader shader;
    readonly int texelLoc;
    RenderTexture2D target;
    int width, height;
    bool drawing;

    /// <param name="enabled">False: a pass that does nothing (RINGFALL_SMOOTH_EDGES=0, or a failed shader).</param>
    public EdgeSmoothing(bool enabled = true)
    {
        if (!enabled) return;
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>False when the driver refused the shader: the scene is then drawn straight into the window.</summary>
    public bool IsValid { get; }

    /// <summary>The framebuffer the scene draws into while smoothing, for passes that bind their own.</summary>
    public uint Framebuffer => drawing ? target.Id : 0;

    /// <summary>
    /// Starts drawing the 3D frame into the texture; the letterbox to draw with is returned (at the
    /// texture's origin). False (and the window's letterbox) when smoothing is off or failed.
    /// </summary>
    public bool Begin(Letterbox box, out Letterbox into)
    {
        into = box;
        if (!IsValid) return false;
        int w = (int)box.Size.X, h = (int)box.Size.Y;
        if (w <= 0 || h <= 0) return false;
        if (w != width || h != height)
        {
            if (width > 0)
            {
                Raylib.UnloadRenderTexture(target);
                GpuMemory.Remove(GpuMemory.Kind.EdgeSmoothing, 8L * width * height);
            }
            target = Raylib.LoadRenderTexture(w, h);
            if (target.Id == 0)
            {
                width = height = 0;
                return false;
            }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            GpuMemory.Add(GpuMemory.Kind.EdgeSmoothing, 8L * w * h);
            width = w;
            height = h;
            var texel = new Vector2(1f / w, 1f / h);
            Raylib.SetShaderValue(shader, texelLoc, texel, ShaderUniformDataType.Vec2);
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        drawing = true;
        into = new Letterbox(Vector2.Zero, box.Scale, box.LogicalSize);
        return true;
    }

    /// <summary>Draws the smoothed frame into the window's letterbox.</summary>
    public void End(Letterbox box)
    {
        if (!drawing) return;
        drawing = false;
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(shader);
        // Render textures are stored upside down: a negative source height turns them upright.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), box.Offset, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Whether to smooth: RINGFALL_SMOOTH_EDGES=1 or 0 decides; otherwise on, except on a software
    /// renderer (llvmpipe and its kin), where the pass costs about 3.4 ms a frame at 540×960.
    /// Call once the window's GL context exists.
    /// </summary>
    public static bool Wanted()
    {
        var asked = Environment.GetEnvironmentVariable("RINGFALL_SMOOTH_EDGES");
        if (asked == "1") return true;
        if (asked == "0") return false;
        var renderer = RendererName();
        return !(renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The GL renderer's name, or "" where it cannot be asked.</summary>
    public static string RendererName()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return "";
            return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    const uint GlRenderer = 0x1F01;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GlGetString(uint name);

    public void Dispose()
    {
        if (width > 0)
        {
            Raylib.UnloadRenderTexture(target);
            GpuMemory.Remove(GpuMemory.Kind.EdgeSmoothing, 8L * width * height);
        }
        if (IsValid) Raylib.UnloadShader(shader);
    }
}
