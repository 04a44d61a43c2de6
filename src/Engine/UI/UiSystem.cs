using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Routes the pointer to widgets and lists them for drawing. Canvases draw in rising sort order
/// (ties in scene order: the active scene, then objects kept across loads); inside a canvas,
/// parents draw before their children and later siblings over earlier ones. The pointer goes to
/// the topmost shown widget that is a raycast target; the keys go to the buttons through <see cref="Focus"/>.
/// </summary>
public sealed class UiSystem
{
    readonly EngineLoop loop;
    readonly List<Canvas> canvases = new();
    Button? pressedButton;
    Vector2 pressedAt;

    internal UiSystem(EngineLoop loop)
    {
        this.loop = loop;
        Focus = new UiFocus(this);
    }

    /// <summary>The keyboard's focus over the buttons (Tab, the arrows, Enter, Space, Esc).</summary>
    public UiFocus Focus { get; }

    /// <summary>
    /// Every click a button takes, after its actions ran: the one place a game hooks what all its
    /// buttons share (their sound), whether the click came from the pointer, a key or the game.
    /// </summary>
    public event Action<Button>? Clicked;

    internal void RaiseClicked(Button button)
    {
        try { Clicked?.Invoke(button); }
        catch (Exception e) { Log.Error($"A click listener for '{button.Name}' failed: {e}"); }
    }

    /// <summary>True when this frame's press landed on a widget, so it must not reach the board.</summary>
    internal bool HandlePointer(InputState input)
    {
        var point = input.PointerPosition;
        if (input.PressedThisFrame)
        {
            pressedButton?.SetPressed(false);
            var hit = Raycast(point);
            pressedButton = hit == null ? null : HandlerOf(hit);
            pressedAt = point;
            if (pressedButton != null && pressedButton.Interactable) pressedButton.SetPressed(true);
            return hit != null;
        }
        if (pressedButton == null) return false;

        if (input.ReleasedThisFrame)
        {
            var button = pressedButton;
            pressedButton = null;
            button.SetPressed(false);
            var hit = Raycast(point);
            if (hit != null && HandlerOf(hit) == button) button.Click();
            // Let go where it was pressed, under something that opened over it meanwhile (an ad
            // break's panel): the press was the player's all the same and is not lost.
            else if (button.IsActiveAndEnabled && button.Interactable && button.GetComponent<RectTransform>() is { } rect
                && rect.ContainsScreenPoint(point) && CoveredSincePressed(button)) button.Click();
        }
        else if (input.PointerHeld && input.PointerDelta != Vector2.Zero)
        {
            // The held look follows the pointer on and off the button, as the click would.
            var hit = Raycast(point);
            pressedButton.SetPressed(pressedButton.Interactable && hit != null && HandlerOf(hit) == pressedButton);
        }
        return false;
    }

    /// <summary>Where the button was pressed, something else now takes the pointer: it opened over the button.</summary>
    bool CoveredSincePressed(Button button)
    {
        var now = Raycast(pressedAt);
        return now != null && HandlerOf(now) != button;
    }

    /// <summary>The topmost shown raycast-target widget under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectCanvases(canvases);
        Graphic? top = null;
        for (int i = 0; i < canvases.Count; i++)
            FindTopmost(canvases[i].Transform, screenPoint, ref top);
        canvases.Clear();
        return top;
    }

    /// <summary>
    /// Fills the caller's list (cleared first) with every shown widget in draw order. The host keeps
    /// one list and refills it each frame, which allocates nothing once the list has grown.
    /// </summary>
    public void CollectVisible(List<Graphic> into)
    {
        into.Clear();
        CollectCanvases(canvases);
        for (int i = 0; i < canvases.Count; i++) CollectGraphics(canvases[i].Transform, into);
        canvases.Clear();
    }

    /// <summary>Fills the caller's list (cleared first) with the shown outermost canvases in draw order.</summary>
    public void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        if (loop.ActiveScene is { IsLoaded: true } active) CollectCanvases(active, into);
        CollectCanvases(loop.PersistentScene, into);
        // Insertion sort: stable, so equal orders keep scene order, and it allocates nothing.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>The screen centre of the first shown object with this name that has a rectangle.</summary>
    public bool TryGetScreenCenter(string objectName, out Vector2 center)
    {
        var obj = loop.FindObject(objectName);
        var rect = obj?.GetComponent<RectTransform>();
        if (rect == null)
        {
            center = default;
            return false;
        }
        center = rect.ScreenCenter;
        return true;
    }

    /// <summary>The enabled button that takes a press on this widget: on its object or the nearest above it.</summary>
    internal static Button? HandlerOf(Graphic hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) return b;
        return null;
    }

    static void CollectCanvases(Scene scene, List<Canvas> into)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i].Transform, into);
    }

    static void FindCanvases(Transform t, List<Canvas> into)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf) return;
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            // Canvases inside it are part of it; a disabled canvas hides everything on it.
            if (canvas.Enabled) into.Add(canvas);
            return;
        }
        for (int i = 0; i < t.ChildCount; i++) FindCanvases(t.GetChild(i), into);
    }

    static void CollectGraphics(Transform t, List<Graphic> into)
    {
        var obj = t.GameObject;
        if (!Shown(obj)) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed) into.Add(g);
        for (int i = 0; i < t.ChildCount; i++) CollectGraphics(t.GetChild(i), into);
    }

    static void FindTopmost(Transform t, Vector2 point, ref Graphic? top)
    {
        var obj = t.GameObject;
        if (!Shown(obj)) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed && g.RaycastTarget && g.RectTransform.ContainsScreenPoint(point))
                top = g; // later in draw order is on top
        for (int i = 0; i < t.ChildCount; i++) FindTopmost(t.GetChild(i), point, ref top);
    }

    /// <summary>Shown itself (its parents were checked on the way down) and not under a disabled canvas.</summary>
    internal static bool Shown(GameObject obj) =>
        obj.ActiveSelf && !obj.IsDestroyed && (obj.GetComponent<Canvas>() is not { } c || c.Enabled);
}
