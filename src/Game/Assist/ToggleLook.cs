using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Shows a settings toggle's state on its button: the icon for on or off, and a caption that says
/// which. It only reads the setting, so whoever owns the setting keeps owning it.
/// </summary>
public sealed class ToggleLook : Component
{
    public Func<bool>? IsOn;
    public Image? Icon;
    public Sprite? OnIcon;
    public Sprite? OffIcon;
    public Text? Caption;
    public string OnText = "";
    public string OffText = "";
    /// <summary>Greys the button while off, for toggles whose owner does not tint it itself.</summary>
    public Button? TintButton;

    static readonly Color Off = new(0.5f, 0.5f, 0.5f, 0.85f);
    static readonly Color FaceOff = new(0.5f, 0.5f, 0.5f, 0.9f);
    static readonly Color FaceOn = new(1f, 1f, 1f, 0.9f);

    int shown = -1;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (IsOn == null) return;
        int state = IsOn() ? 1 : 0;
        if (state == shown) return;
        shown = state;
        bool on = state == 1;
        if (Icon != null && (on ? OnIcon : OffIcon) is { } sprite) Icon.Sprite = sprite;
        if (Caption != null) Caption.Content = on ? OnText : OffText;
        if (TintButton.IsLive() && TintButton.Image is { } plate)
        {
            plate.Color = on ? Color.White : Off;
            if (TintButton.Transform.ChildCount > 0 && TintButton.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } face)
                face.Color = on ? FaceOn : FaceOff;
        }
    }
}
