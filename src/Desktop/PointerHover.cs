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
    /// <summary>The object whose tap target a press at the pointer reaches.</summary>
    public GameObject? Target { get; private set; }
    public bool Clickable => Button != null || Target != null;

    /// <param name="camera">The camera the board was last drawn through (Camera.Main would search the scenes every frame).</param>
    public void Update(EngineLoop loop, Vector2 position, Camera? camera)
    {
        Button = null;
        Target = null;
        var size = loop.ScreenSize;
        if (!(position.X >= 0 && position.Y >= 0 && position.X <= size.X && position.Y <= size.Y)) return;
        var hit = loop.Ui.Raycast(position);
        if (hit != null)
        {
            var button = HandlerOf(hit);
            if (button != null && button.Interactable) Button = button;
            return;
        }
        if (loop.Input.Blocked) return;
        if (camera == null || camera.IsDestroyed) return;
        // The same match as a press makes, so the highlight and the cursor show what a click lifts.
        Target = loop.TapTargetAt(position, camera);
    }

    static Button? HandlerOf(Graphic hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) return b;
        return null;
    }
}
