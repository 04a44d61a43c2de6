using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Desktop.Scripting;

/// <summary>
/// Finds where on the logical frame a named object is: a widget's centre, or for an object of the
/// 3D scene its tap target's centre (else its position) seen through the main camera.
/// </summary>
public static class ScriptTargets
{
    /// <summary>The shown object of this name, or the shown object at a path below it ("Panel/Card/Close").</summary>
    public static GameObject? Find(EngineLoop loop, string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0) return loop.FindObject(nameOrPath);
        var root = loop.FindObject(nameOrPath[..slash]);
        var found = root?.Transform.Find(nameOrPath[(slash + 1)..])?.GameObject;
        return found != null && found.ActiveInHierarchy ? found : null;
    }

    /// <summary>True when the object is shown; <paramref name="point"/> is then where a click on it lands.</summary>
    public static bool TryLocate(EngineLoop loop, string nameOrPath, out Vector2 point, out string? problem)
    {
        point = default;
        var obj = Find(loop, nameOrPath);
        if (obj == null)
        {
            problem = $"no shown object '{nameOrPath}'";
            return false;
        }
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            point = rect.ScreenCenter;
        }
        else
        {
            var camera = Camera.Main;
            if (camera == null)
            {
                problem = $"'{nameOrPath}' is a 3D object and no camera is shown";
                return false;
            }
            var capsule = obj.GetComponent<CapsuleCollider>();
            var world = capsule != null ? obj.Transform.TransformPoint(capsule.Center) : obj.Transform.Position;
            var screen = camera.WorldToScreenPoint(world);
            if (screen.Z <= 0f)
            {
                problem = $"'{nameOrPath}' is behind the camera";
                return false;
            }
            point = new Vector2(screen.X, screen.Y);
        }
        var size = loop.ScreenSize;
        if (!(point.X >= 0 && point.Y >= 0 && point.X <= size.X && point.Y <= size.Y))
        {
            problem = $"'{nameOrPath}' lies outside the frame, at {point.X:0} {point.Y:0}";
            return false;
        }
        problem = null;
        return true;
    }
}
