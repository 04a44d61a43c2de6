using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A hand picture that points at a spot of the board: it stays over the spot's place on screen
/// and taps towards it, so the player sees where to touch.
/// </summary>
public sealed class PointingHand : Component
{
    public Transform? target;
    /// <summary>From the spot to the fingertip at rest, in screen pixels (y down).</summary>
    public Vector2 offset;
    /// <summary>How far the hand moves towards the spot and back, in screen pixels.</summary>
    public float tapDistance = 16f;
    public float tapsPerSecond = 1.4f;

    RectTransform? rect;
    Camera? view;
    float elapsed;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        Follow();
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        Follow();
    }

    void Follow()
    {
        if (rect == null || target == null || target.GameObject.IsDestroyed) return;
        if (!view.IsLive() || !view.IsActiveAndEnabled) view = Camera.Main;
        if (view == null) return;
        var spot = view.WorldToScreenPoint(target.Position);
        float reach = 0.5f - 0.5f * MathF.Cos(elapsed * tapsPerSecond * MathF.Tau);
        var away = offset.LengthSquared() > 0f ? Vector2.Normalize(offset) : Vector2.Zero;
        rect.ScreenPosition = new Vector2(spot.X, spot.Y) + offset - away * (tapDistance * reach);
    }
}
