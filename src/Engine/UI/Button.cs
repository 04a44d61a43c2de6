namespace Ringfall.Engine;

/// <summary>
/// A pressable widget. It clicks when a press that began on it is released over it, while it is
/// interactable and shown. It tints its target graphic: white when usable, the game's disabled grey
/// (154/255, alpha 1) when not, a darker grey while held.
/// </summary>
public sealed class Button : Component
{
    const float DisabledGrey = 154f / 255f;
    const float PressedGrey = 200f / 255f;

    bool interactable = true;
    bool pressed;
    Graphic? targetGraphic;

    /// <summary>The actions a click runs, in order.</summary>
    public List<Action> OnClick = new();

    /// <summary>Esc presses it while it can be reached: a panel's close, a screen's way back.</summary>
    public bool IsCancel { get; set; }

    /// <summary>Enter or Space press it while nothing has the focus: the screen's main action.</summary>
    public bool IsDefault { get; set; }

    /// <summary>
    /// Whether Tab and the arrows can focus it. An ad's own surface and its close button cannot,
    /// so no key opens or ends an ad by a slip; Esc still presses a cancel button that cannot take the focus.
    /// </summary>
    public bool TakesFocus { get; set; } = true;

    public Color NormalColor = Color.White;
    public Color PressedColor = new(PressedGrey, PressedGrey, PressedGrey, 1f);
    public Color DisabledColor = new(DisabledGrey, DisabledGrey, DisabledGrey, 1f);

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic the button tints; the first graphic on its own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetGraphic.IsLive() && !IsDestroyed) targetGraphic = GetComponent<Graphic>();
            return targetGraphic;
        }
        set
        {
            if (targetGraphic.IsLive() && targetGraphic != value) targetGraphic.Tint = Color.White;
            targetGraphic = value;
            ApplyTint();
        }
    }

    /// <summary>The target graphic when it is an image.</summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>Held down by a press that began on it, with the pointer still over it.</summary>
    public bool IsPressed => pressed;

    public void AddListener(Action action) => OnClick.Add(action);

    /// <summary>Runs the click actions as a click would; refused (false) while not interactable or hidden.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !interactable) return false;
        // A listener may add or remove listeners; those changes count from the next click.
        int count = OnClick.Count;
        for (int i = 0; i < count && i < OnClick.Count; i++)
        {
            try { OnClick[i](); }
            catch (Exception e) { Log.Error($"Click on '{Name}' failed: {e}"); }
        }
        EngineLoop.Current?.Ui.RaiseClicked(this);
        return true;
    }

    internal void SetPressed(bool value)
    {
        if (pressed == value) return;
        pressed = value;
        ApplyTint();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        pressed = false;
        if (targetGraphic.IsLive()) targetGraphic.Tint = NormalColor;
    }

    /// <summary>A graphic added after the button picks up the button's current look.</summary>
    internal void RefreshTint() => ApplyTint();

    void ApplyTint()
    {
        var target = TargetGraphic;
        if (!target.IsLive()) return;
        target!.Tint = !interactable ? DisabledColor : pressed ? PressedColor : NormalColor;
    }
}
