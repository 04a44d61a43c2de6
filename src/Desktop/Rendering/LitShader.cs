using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// One directional light and an ambient term, lit per pixel. Every instance brings its own model
/// matrix, colour and emission through instanced vertex attributes, so renderers sharing a mesh go
/// to the GPU in one call. Emission's alpha above one half marks an unlit material.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const uint PositionAttribute = 0;
    public const uint NormalAttribute = 1;
    /// <summary>A mat4 attribute takes four consecutive locations, one per column.</summary>
    public const uint TransformAttribute = 2;
    public const uint ColorAttribute = 6;
    public const uint EmissionAttribute = 7;

    const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 2) in mat4 instanceTransform;
        layout(location = 6) in vec4 instanceColor;
        layout(location = 7) in vec4 instanceEmission;
        uniform mat4 viewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        flat out vec4 surfaceColor;
        flat out vec4 surfaceEmission;
        void main()
        {
            vec4 world = instanceTransform * vec4(inPosition, 1.0);
            worldPosition = world.xyz;
            // Dividing by the squared axis scales gives the inverse transpose for any rotation and
            // scale without shear, far cheaper per vertex than inverse() on a software renderer.
            mat3 linear = mat3(instanceTransform);
            vec3 axisScale2 = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            worldNormal = linear * (inNormal / axisScale2);
            surfaceColor = instanceColor;
            surfaceEmission = instanceEmission;
            gl_Position = viewProjection * world;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        flat in vec4 surfaceColor;
        flat in vec4 surfaceEmission;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            if (surfaceEmission.a > 0.5) { finalColor = surfaceColor; return; }
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, lightDirection), 0.0);
            vec3 toEye = normalize(viewPosition - worldPosition);
            float specular = pow(max(dot(n, normalize(lightDirection + toEye)), 0.0), 40.0) * 0.3;
            vec3 lit = surfaceColor.rgb * (ambientColor + lightColor * diffuse) + lightColor * specular * diffuse;
            finalColor = vec4(lit + surfaceEmission.rgb, surfaceColor.a);
        }
        """;

    readonly Shader shader;
    readonly int viewProjectionLoc, lightDirectionLoc, lightColorLoc, ambientColorLoc, viewPositionLoc;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        viewProjectionLoc = Raylib.GetShaderLocation(shader, "viewProjection");
        lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColorLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
    }

    /// <summary>False when the driver refused the program; the host then draws no 3D.</summary>
    public bool IsValid { get; }

    /// <summary>A light from above, a little from the front and the left, like a studio key light.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.6f));
    public Vector3 LightColor { get; set; } = new(0.85f, 0.85f, 0.82f);
    public Vector3 AmbientColor { get; set; } = new(0.38f, 0.39f, 0.42f);

    /// <summary>Makes the program current and sets this frame's camera and light.</summary>
    public void Begin(Matrix4x4 viewProjection, Vector3 eye)
    {
        Rlgl.EnableShader(shader.Id);
        // Uniform matrices go up column-major for column vectors: the transpose of a row-vector matrix.
        Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(viewProjection));
        SetVec3(lightDirectionLoc, LightDirection);
        SetVec3(lightColorLoc, LightColor);
        SetVec3(ambientColorLoc, AmbientColor);
        SetVec3(viewPositionLoc, eye);
    }

    public void End() => Rlgl.DisableShader();

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(shader);
    }
}
