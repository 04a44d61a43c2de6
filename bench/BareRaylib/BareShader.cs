/*
 * Lights meshes drawn with Raylib's instancing, using a small shader pair held as strings. Load
 * compiles the pair and points Raylib at the per-instance matrix attribute; the private
 * constructor then sets the light uniforms once, and they stay in the program. Afterwards the
 * caller puts Shader in its material, calls SetFrame with the eye, and calls SetUnlit before a
 * draw whose look differs from the last. Load needs an open window, because compiling takes a GL
 * context.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringfall.BareRaylib;

/// <summary>
/// The same light as the game's host draws with (one directional light, ambient, a touch of
/// specular, per pixel), written for Raylib's own instanced drawing.
/// </summary>
public sealed unsafe class BareShader
{
    /// <summary>
    /// Dividing the normal by the squared axis lengths before multiplying gives the
    /// inverse-transpose result for a matrix of rotation and scale, without inverting anything.
    /// With x scaled by 2, a normal's x becomes x / 4 * 2 = x / 2.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            mat3 linear = mat3(instanceTransform);
            vec3 axisScale2 = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            worldNormal = linear * (vertexNormal / axisScale2);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Specular is multiplied by diffuse, so a face turned away from the light gets no highlight.
    /// Back faces are lit with their normal flipped.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            if (unlit > 0.5) { finalColor = colDiffuse; return; }
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, lightDirection), 0.0);
            vec3 toEye = normalize(viewPosition - worldPosition);
            float specular = pow(max(dot(n, normalize(lightDirection + toEye)), 0.0), 40.0) * 0.3;
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * diffuse) + lightColor * specular * diffuse;
            finalColor = vec4(lit, colDiffuse.a);
        }
        """;

    readonly int viewPositionLoc, unlitLoc;

    BareShader(Shader shader)
    {
        // Assigned before the Set calls, which read this property.
        Shader = shader;
        viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        Set(Raylib.GetShaderLocation(shader, "lightDirection"), Vector3.Normalize(new Vector3(-0.35f, 1f, 0.6f)));
        Set(Raylib.GetShaderLocation(shader, "lightColor"), new Vector3(0.85f, 0.85f, 0.82f));
        Set(Raylib.GetShaderLocation(shader, "ambientColor"), new Vector3(0.38f, 0.39f, 0.42f));
    }

    public Shader Shader { get; }

    public static BareShader Load()
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib feeds instance matrices to the attribute at the model-matrix location.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return new BareShader(shader);
    }

    public void SetFrame(Vector3 eye) => Set(viewPositionLoc, eye);

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, unlitLoc, &v, ShaderUniformDataType.Float);
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
}
