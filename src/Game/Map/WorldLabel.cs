using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A label that belongs to a point of the world: a screen label that moves to where the camera sees
/// its anchor every frame, so it scrolls with the map while staying crisp at any size. Off screen it
/// is not drawn.
/// </summary>
public sealed class WorldLabel : Component
{
    /// <summary>Margin in screen pixels outside which the label is not drawn.</summary>
    const float Margin = 60f;

    public Transform? anchor;
    public Text? text;
    Camera? view;

    public string Content
    {
        get => text?.Content ?? "";
        set
        {
            if (text != null) text.Content = value;
        }
    }

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    void Follow()
    {
        if (text == null || anchor == null || anchor.GameObject.IsDestroyed) return;
        if (!view.IsLive() || !view.IsActiveAndEnabled) view = Camera.Main;
        if (view == null) return;
        var p = view.WorldToScreenPoint(anchor.Position);
        var size = Screen.Size;
        bool seen = p.Z > 0f && p.X > -Margin && p.X < size.X + Margin && p.Y > -Margin && p.Y < size.Y + Margin;
        text.Enabled = seen && anchor.GameObject.ActiveInHierarchy;
        if (seen) text.RectTransform.ScreenPosition = new Vector2(p.X, p.Y);
    }
}
