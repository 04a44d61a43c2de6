using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A hand that follows the player's finger or mouse and presses down while the pointer is held;
/// hidden while the guided move's hand is shown, so one hand is on screen at a time.
/// </summary>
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
        // One hand on screen: while a guide's hand points the way, the pointer's hand stands aside.
        var guide = ColliderSwitcherHelp.Instance;
        bool guiding = guide.IsLive() && (guide.Hand1.IsLive() && guide.Hand1.ActiveSelf || guide.Hand2.IsLive() && guide.Hand2.ActiveSelf);
        if (handTransform!.GameObject.ActiveSelf == guiding) handTransform.GameObject.SetActive(!guiding);
        rect.ScreenPosition = Input.PointerPosition + offset;
        if (hand == null) return;
        if (Input.GetPointerDown()) hand.Sprite = click;
        else if (Input.GetPointerUp()) hand.Sprite = idle;
    }
}
