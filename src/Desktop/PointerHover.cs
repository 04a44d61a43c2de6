using System.Numerics;
using Ringfall.Engine;
using Transform = Ringfall.Engine.Transform;

namespace Ringfall.Desktop;

/// <summary>
/// What a press at the pointer would reach: the usable button under it, or else the 3D tap target
/// (a pole) it points at. The host shows a hand cursor and a highlight for either. A widget under
/// the pointer hides the board behind it, as it does for presses.
/// </summary>
public sealed class PointerHover
{
    public Button? Button { get; private set; }
    /// <summary>The object whose enabled tap target is nearest along the pointer's ray.</summary>
    public GameObject? Target { get; private set; }
    public bool Clickable => Button != null || Target != null;

    /// <param name="camera">The camera the board was last drawn through (Camera.Main would search the scenes every frame).</param>
    public void Update(EngineLoop loop, Vector2 pointer, Camera? camera)
    {
        Button = null;
        Target = null;
        var size = loop.ScreenSize;
        if (!(pointer.X >= 0 && pointer.Y >= 0 && pointer.X <= size.X && pointer.Y <= size.Y)) return;
        var hit = loop.Ui.Raycast(pointer);
        if (hit != null)
        {
            var button = HandlerOf(hit);
            if (button != null && button.Interactable) Button = button;
            return;
        }
        if (loop.Input.Blocked) return;
        if (camera == null || camera.IsDestroyed) return;
        var ray = camera.ScreenPointToRay(pointer);
        float best = float.MaxValue;
        if (loop.ActiveScene != null) Search(loop.ActiveScene, ray, ref best);
        Search(loop.PersistentScene, ray, ref best);
    }

    static Button? HandlerOf(Graphic hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) return b;
        return null;
    }

    void Search(Scene scene, Ray ray, ref float best)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Search(roots[i].Transform, ray, ref best);
    }

    void Search(Transform t, Ray ray, ref float best)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CapsuleCollider capsule && capsule.Enabled && capsule.Raycast(ray) is float d && d < best)
            {
                best = d;
                Target = obj;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Search(children[i], ray, ref best);
    }
}
