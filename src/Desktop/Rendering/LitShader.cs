using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// One directional light and a sky-and-ground ambient term, lit per pixel; far surfaces fade into
/// the sky gradient behind them. Every instance brings its own model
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

    /// <summary>Public so the benchmark's bare floor can shade with exactly the host's pixels.</summary>
    public const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        flat in vec4 surfaceColor;
        flat in vec4 surfaceEmission;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform vec2 frameRows;
        uniform float skyFlat;
        uniform vec2 fogRange;
        uniform sampler2D shadowMap;
        uniform mat4 lightViewProjection;
        uniform float shadowTexel;
        out vec4 finalColor;

        // 1 where the key light reaches, 0 in full shadow; four taps soften the edge.
        float KeyLight(vec3 n, float facing)
        {
            if (shadowTexel <= 0.0) return 1.0;
            vec4 p = lightViewProjection * vec4(worldPosition, 1.0);
            vec3 q = p.xyz / p.w * 0.5 + 0.5;
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 1.0;
            float bias = mix(0.006, 0.0015, facing);
            float lit = 0.0;
            lit += step(q.z - bias, texture(shadowMap, q.xy + vec2(-0.7, -0.7) * shadowTexel).r);
            lit += step(q.z - bias, texture(shadowMap, q.xy + vec2(0.7, -0.7) * shadowTexel).r);
            lit += step(q.z - bias, texture(shadowMap, q.xy + vec2(-0.7, 0.7) * shadowTexel).r);
            lit += step(q.z - bias, texture(shadowMap, q.xy + vec2(0.7, 0.7) * shadowTexel).r);
            return lit * 0.25;
        }

        void main()
        {
            float height = clamp((gl_FragCoord.y - frameRows.x) / frameRows.y, 0.0, 1.0);
            vec3 sky = mix(skyBottom, skyTop, clamp(height / (1.0 - skyFlat), 0.0, 1.0));
            float far = smoothstep(fogRange.x, fogRange.y, distance(viewPosition, worldPosition));
            if (surfaceEmission.a > 0.5) { finalColor = vec4(mix(surfaceColor.rgb, sky, far), surfaceColor.a); return; }
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float facing = max(dot(n, lightDirection), 0.0);
            float diffuse = facing > 0.0 ? facing * KeyLight(n, facing) : 0.0;
            vec3 toEye = normalize(viewPosition - worldPosition);
            float specular = pow(max(dot(n, normalize(lightDirection + toEye)), 0.0), 40.0) * 0.3;
            // Faces turned to the sky take more of the ambient light than those turned to the floor,
            // so the undersides of rings and bases read as the shaded side.
            vec3 ambient = ambientColor * mix(0.55, 1.2, n.y * 0.5 + 0.5);
            // A faint rim where a surface turns away from the eye keeps the coils apart from what is behind.
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;
            vec3 lit = surfaceColor.rgb * (ambient + lightColor * diffuse) + lightColor * (specular * diffuse + rim);
            finalColor = vec4(mix(lit + surfaceEmission.rgb, sky, far), surfaceColor.a);
        }
        """;

    readonly Shader shader;
    readonly int viewProjectionLoc, lightDirectionLoc, lightColorLoc, ambientColorLoc, viewPositionLoc;
    readonly int skyTopLoc, skyBottomLoc, skyFlatLoc, frameRowsLoc, fogRangeLoc;
    readonly int shadowMapLoc, lightViewProjectionLoc, shadowTexelLoc;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        viewProjectionLoc = Raylib.GetShaderLocation(shader, "viewProjection");
        lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColorLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        skyTopLoc = Raylib.GetShaderLocation(shader, "skyTop");
        skyBottomLoc = Raylib.GetShaderLocation(shader, "skyBottom");
        skyFlatLoc = Raylib.GetShaderLocation(shader, "skyFlat");
        frameRowsLoc = Raylib.GetShaderLocation(shader, "frameRows");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        shadowMapLoc = Raylib.GetShaderLocation(shader, "shadowMap");
        lightViewProjectionLoc = Raylib.GetShaderLocation(shader, "lightViewProjection");
        shadowTexelLoc = Raylib.GetShaderLocation(shader, "shadowTexel");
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

    /// <summary>
    /// The sky gradient (top and bottom colours, over the window rows the frame takes, counted from
    /// the bottom) and the eye distances over which surfaces fade into it.
    /// </summary>
    public void SetSky(Vector3 top, Vector3 bottom, float firstRow, float rows, float fogStart, float fogEnd)
    {
        SetVec3(skyTopLoc, top);
        SetVec3(skyBottomLoc, bottom);
        float flat = Sky.FlatShare;
        Rlgl.SetUniform(skyFlatLoc, &flat, (int)ShaderUniformDataType.Float, 1);
        SetVec2(frameRowsLoc, new Vector2(firstRow, MathF.Max(rows, 1f)));
        SetVec2(fogRangeLoc, new Vector2(fogStart, MathF.Max(fogEnd, fogStart + 0.01f)));
    }

    /// <summary>Shadows from this depth texture (texture slot 1), or none when <paramref name="map"/> is null.</summary>
    public void SetShadows(ShadowMap? map)
    {
        float texel = map == null ? 0f : 1f / ShadowMap.Size;
        Rlgl.SetUniform(shadowTexelLoc, &texel, (int)ShaderUniformDataType.Float, 1);
        if (map == null) return;
        Rlgl.SetUniformMatrix(lightViewProjectionLoc, Matrix4x4.Transpose(map.LightViewProjection));
        int slot = 1;
        Rlgl.SetUniform(shadowMapLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void End()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    static void SetVec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(shader);
    }
}
