using System.Numerics;

namespace Ringfall.Engine;

/// <summary>The view into the scene. It looks along its object's -z axis with +y up.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 200f;
    public bool Orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize = 5f;
    public Color Background = new(0.1f, 0.12f, 0.16f, 1f);

    /// <summary>The first shown and enabled camera of the loaded scenes.</summary>
    public static Camera? Main => EngineLoop.Current?.FindComponent<Camera>();

    public Vector3 ViewDirection => Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = Screen.Size;
        float aspect = size.X / size.Y;
        float nx = 2f * screen.X / size.X - 1f;
        float ny = 1f - 2f * screen.Y / size.Y;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, 0f);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), ViewDirection);
        }
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = new Vector3(nx * tan * aspect, ny * tan, -1f);
        return new Ray(Transform.Position, Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    /// <summary>Screen pixels of a world point (origin top left), and its depth in front of the camera in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = Screen.Size;
        float aspect = size.X / size.Y;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float depth = -local.Z;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            nx = local.X / (depth * tan * aspect);
            ny = local.Y / (depth * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, depth);
    }
}
