using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Matches a press to the tap target the player sees under it. The target whose drawn body (the
/// meshes under its object and the parts its <see cref="ITapBody"/> names) the pointer's ray hits
/// first wins, so a pole seen behind another answers where it shows. A target with an
/// <see cref="ITapBody"/> counts only the parts it names (its effects and markers are not its body). A press on no drawn body
/// falls back to the tap targets' capsules, and of those the one whose axis passes nearest the ray,
/// so a press just above a pole still reaches it rather than the pole in front.
/// </summary>
public sealed class TapPicker
{
    readonly List<Transform> parts = new();
    CapsuleCollider? seen, near;

    /// <summary>Switched-off tap targets count too (what a press would reach were they on).</summary>
    public bool IncludeDisabled { get; set; }
    float seenDistance, nearAxis;

    /// <summary>The target object under the ray in the given scenes, or null.</summary>
    public GameObject? Pick(Ray ray, Scene? first, Scene? second = null)
    {
        Begin();
        Search(first, ray);
        Search(second, ray);
        return Result;
    }

    public void Begin()
    {
        seen = near = null;
        seenDistance = nearAxis = float.MaxValue;
    }

    public GameObject? Result => (seen ?? near)?.GameObject;

    public void Search(Scene? scene, Ray ray)
    {
        if (scene == null) return;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Search(roots[i].Transform, ray);
    }

    void Search(Transform t, Ray ray)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CapsuleCollider capsule && (capsule.Enabled || IncludeDisabled)) Consider(capsule, ray);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Search(children[i], ray);
    }

    void Consider(CapsuleCollider capsule, Ray ray)
    {
        var obj = capsule.GameObject;
        parts.Clear();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ITapBody body && components[i].Enabled) body.AddParts(parts);
        // Without a body of its own naming, a target's body is what is drawn under its object.
        if (parts.Count == 0) parts.Add(obj.Transform);
        float hit = float.MaxValue;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] != null && !parts[i].GameObject.IsDestroyed && parts[i].GameObject.ActiveInHierarchy)
                hit = MathF.Min(hit, MeshHits.Nearest(parts[i], ray));
        parts.Clear();
        if (hit < seenDistance)
        {
            seenDistance = hit;
            seen = capsule;
        }
        if (capsule.AxisApproach(ray) is float axis && axis < nearAxis)
        {
            nearAxis = axis;
            near = capsule;
        }
    }
}
