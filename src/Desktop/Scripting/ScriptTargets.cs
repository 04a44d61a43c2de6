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
            // A tap target is clicked where it shows: the point of its axis nearest its centre
            // that a press there reaches (a pole behind another shows only part of itself).
            if (capsule != null && VisiblePoint(loop, camera, obj, capsule) is { } seen) point = seen;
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

    static Vector2? VisiblePoint(EngineLoop loop, Camera camera, GameObject obj, CapsuleCollider capsule)
    {
        var foot = obj.Transform.Position;
        var centre = obj.Transform.TransformPoint(capsule.Center);
        const int steps = 40;
        for (int k = 0; k <= steps; k++)
        {
            // Outwards from the centre, alternately down and up the axis.
            float offset = (k + 1) / 2 * (k % 2 == 0 ? 1f : -1f) / steps;
            var world = Vector3.Lerp(foot, centre, 1f + offset * 2f);
            var screen = camera.WorldToScreenPoint(world);
            if (screen.Z <= 0f) continue;
            var at = new Vector2(screen.X, screen.Y);
            if (loop.TapTargetAt(at, camera) == obj) return at;
        }
        return null;
    }
}
