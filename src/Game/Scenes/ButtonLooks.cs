using Ringfall.Engine;

namespace Ringfall.Game;

internal static class ButtonLooks
{
    /// <summary>
    /// A kit button's face covers its plate, so a button that the game disables (a reward taken, a
    /// spin running) is tinted on its face, where the player can see it.
    /// </summary>
    public static void ShowStateOnFace(Button button) =>
        button.TargetGraphic = button.Transform.Find("Face")!.GameObject.GetComponent<Image>();
}
