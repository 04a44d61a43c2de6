using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The camera's view and projection as System.Numerics row-vector matrices (p' = p · M), with an
/// OpenGL depth range of -1..1 so the lit shader can use them straight (transposed on upload).
/// </summary>
public static class ViewMatrices
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.NearClip, 1e-4f);
        float far = MathF.Max(camera.FarClip, near + 1e-3f);
        if (camera.Orthographic)
        {
            float h = MathF.Max(camera.OrthographicSize, 1e-4f);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
        float f = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
