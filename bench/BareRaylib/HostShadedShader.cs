/*
 * Draws instanced meshes through the host's fragment source, paired with a vertex stage of its own
 * that feeds it. Load compiles the pair, and the constructor sets the light, sky, fog and
 * shadow-view uniforms and prepares the depth texture. Each frame the caller runs SetFrame, then
 * SetUnlit before each group of instances. Load needs an open GL context and the final board
 * bounds, because the shadow view is fixed from them there.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringfall.BareRaylib;

/// <summary>
/// The floor's variant that shades every pixel with the host's own fragment shader (shadow-map
/// taps, sky gradient, fog, hemisphere ambient, rim), still drawn with Raylib's DrawMeshInstanced:
/// beside the plain floor it shows how much of the host's cost is its look rather than its drawing.
/// The shadow map is a depth texture framed round the board, cleared once; its four taps per
/// pixel cost what the host's do.
/// </summary>
public sealed unsafe class HostShadedShader
{
    /// <summary>
    /// The outputs have to match the fragment source's inputs by name and type. Colour and emission
    /// are flat because they are the same over a whole draw; the unlit flag travels in the
    /// emission's w.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform float unlit;
        out vec3 worldPosition;
        out vec3 worldNormal;
        flat out vec4 surfaceColor;
        flat out vec4 surfaceEmission;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            mat3 linear = mat3(instanceTransform);
            vec3 axisScale2 = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            worldNormal = linear * (vertexNormal / axisScale2);
            surfaceColor = colDiffuse;
            surfaceEmission = vec4(0.0, 0.0, 0.0, unlit);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Side of the square depth texture in texels. The shadowTexel uniform is its inverse, 1 /
    /// 1024, so both follow this number.
    /// </summary>
    const int ShadowSize = 1024;
    readonly int viewPositionLoc, unlitLoc, shadowMapLoc;
    readonly uint depth;

    HostShadedShader(Shader shader, Vector3 boardMin, Vector3 boardMax, Vector4 background, int height)
    {
        Shader = shader;
        viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        shadowMapLoc = Raylib.GetShaderLocation(shader, "shadowMap");
        var light = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.6f));
        Set("lightDirection", light);
        Set("lightColor", new Vector3(0.85f, 0.85f, 0.82f));
        Set("ambientColor", new Vector3(0.38f, 0.39f, 0.42f));
        Set("skyTop", new Vector3(background.X, background.Y, background.Z));
        Set("skyBottom", new Vector3(background.X, background.Y, background.Z) * 1.4f);
        SetFloat("skyFlat", 0.4f);
        SetVec2("frameRows", new Vector2(0, height));
        SetVec2("fogRange", new Vector2(1e6f, 2e6f));
        SetFloat("shadowTexel", 1f / ShadowSize);
        var centre = (boardMin + boardMax) * 0.5f;
        // Half the diagonal is the radius of the sphere round the box, so the square light view
        // holds the box whatever the light's angle. A box of 4 by 4 by 2 has diagonal 6 and reach
        // 3: the light's eye stands 6 away, and the box lies between 3 and 9, inside the depth
        // range 0.1 to 12.
        float reach = Vector3.Distance(boardMin, boardMax) * 0.5f;
        var view = Matrix4x4.CreateLookAt(centre + light * reach * 2f, centre, Vector3.UnitY);
        var projection = Matrix4x4.CreateOrthographicOffCenter(-reach, reach, -reach, reach, 0.1f, reach * 4f);
        int lvp = Raylib.GetShaderLocation(shader, "lightViewProjection");
        // System.Numerics composes for row vectors, view first; Raylib's matrices are for column
        // vectors, hence the transpose.
        Raylib.SetShaderValueMatrix(shader, lvp, Matrix4x4.Transpose(view * projection));
        // False asks for a texture instead of a renderbuffer, because the shader has to sample it.
        depth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
    }

    public Shader Shader { get; }

    public static HostShadedShader Load(Vector3 boardMin, Vector3 boardMax, Vector4 background, int height)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Ringfall.Desktop.Rendering.LitShader.FragmentSource);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return new HostShadedShader(shader, boardMin, boardMax, background, height);
    }

    /// <summary>The eye and the shadow texture (slot 1), each frame before drawing.</summary>
    public void SetFrame(Vector3 eye)
    {
        Set("viewPosition", eye);
        // A sampler uniform takes the number of a texture unit, not a texture id.
        int slot = 1;
        Raylib.SetShaderValue(Shader, shadowMapLoc, &slot, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(depth);
        // Back to unit 0, so that later texture binds do not replace the shadow map on unit 1.
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, unlitLoc, &v, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// A name the compiled shader does not use gives location -1, and setting that does nothing.
    /// </summary>
    void Set(string name, Vector3 v) => Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), &v, ShaderUniformDataType.Vec3);
    void SetVec2(string name, Vector2 v) => Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), &v, ShaderUniformDataType.Vec2);
    void SetFloat(string name, float v) => Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), &v, ShaderUniformDataType.Float);
}
