using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>A hand that follows the player's finger or mouse and presses down while the pointer is held.</summary>
public sealed class HandUI : Component
{
    public Transform? handTransform;
    public Image? hand;
    /// <summary>From the pointer to the hand's position, in screen pixels (y down).</summary>
    public Vector2 offset;
    public Sprite? idle;
    public Sprite? click;

    RectTransform? rect;

    protected override void Start()
    {
        if (Transform.ChildCount == 0)
        {
            Log.Warning($"{Name}: no hand picture under it.");
            return;
        }
        handTransform = Transform.GetChild(0);
        hand = handTransform.GameObject.GetComponent<Image>();
        rect = handTransform.GameObject.GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (rect == null) return;
        rect.ScreenPosition = Input.PointerPosition + offset;
        if (hand == null) return;
        if (Input.GetPointerDown()) hand.Sprite = click;
        else if (Input.GetPointerUp()) hand.Sprite = idle;
    }
}
