using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Overlap queries over the shown, enabled 2D colliders of the loaded scenes. Results go into the
/// caller's buffer in scene order (the active scene, then objects kept across loads, each depth
/// first), as many as fit; the count written is returned. Nothing is allocated.
/// </summary>
public static class Physics2D
{
    enum Probe { Collider, Point, Circle }

    struct Query
    {
        public Probe Kind;
        public Shape2D Shape;
        public Vector2 Point;
        public Collider2D? Self;
        public Canvas? Plane;
        public Collider2D[] Results;
        public int Count;
    }

    /// <summary>The others overlapping a collider on its own plane. A hidden or disabled collider overlaps nothing.</summary>
    public static int OverlapCollider(Collider2D collider, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(results);
        if (!collider.IsActiveAndEnabled) return 0;
        var q = new Query { Kind = Probe.Collider, Shape = collider.Outline(), Self = collider, Plane = collider.Plane, Results = results };
        return Run(ref q);
    }

    /// <summary>The colliders containing a point, taken on each collider's own plane.</summary>
    public static int OverlapPoint(Vector2 point, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var q = new Query { Kind = Probe.Point, Point = point, Results = results };
        return Run(ref q);
    }

    /// <summary>The colliders touching a circle, taken on each collider's own plane.</summary>
    public static int OverlapCircle(Vector2 center, float radius, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var q = new Query { Kind = Probe.Circle, Shape = Shape2D.Circle(center, radius), Results = results };
        return Run(ref q);
    }

    static int Run(ref Query q)
    {
        var loop = EngineLoop.Current;
        if (loop == null || q.Results.Length == 0) return 0;
        if (loop.ActiveScene is { IsLoaded: true } active) Search(active, ref q);
        Search(loop.PersistentScene, ref q);
        return q.Count;
    }

    static void Search(Scene scene, ref Query q)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count && q.Count < q.Results.Length; i++) Search(roots[i].Transform, ref q);
    }

    static void Search(Transform t, ref Query q)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count && q.Count < q.Results.Length; i++)
            if (components[i] is Collider2D c && c.Enabled && !c.IsDestroyed && c != q.Self && Hits(c, ref q))
                q.Results[q.Count++] = c;
        for (int i = 0; i < t.ChildCount && q.Count < q.Results.Length; i++) Search(t.GetChild(i), ref q);
    }

    static bool Hits(Collider2D c, ref Query q)
    {
        if (q.Kind == Probe.Collider && c.Plane != q.Plane) return false;
        var shape = c.Outline();
        return q.Kind == Probe.Point ? shape.Contains(q.Point) : shape.Overlaps(q.Shape);
    }
}
