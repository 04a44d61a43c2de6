/*
 * Keeps the player's sound and vibration choices, loaded in Awake, changed by the toggles and
 * written to the settings store at once. Each toggle then repaints its button from the new flag,
 * so the flag has to change before the repaint. The settings panel stops game time while it is
 * open and swaps places with the buttons panel. LevelManager fills the shared texts and undo state
 * through instance, and Vibration reads the vibration flag there.
 */
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The level screen's sound and vibration settings, the settings panel, and the widgets and sounds
/// the other parts of the level screen share.
/// </summary>
public sealed class SoundManager : Component
{
    [ThreadStatic] public static SoundManager? instance;
    /// <summary>The rate-us panel has been shown during this run of the game.</summary>
    [ThreadStatic] public static bool rate_bool;

    public AudioSource? clickSound;
    public AudioSource? RingFalling;
    public AudioSource? winningSound;
    public AudioSource? poleCompletedSound;
    public bool isSoundOn = true;
    public bool isVibrationOn = true;
    public Text? CanvaslevelNumberText;
    public GameObject? ButtonsPanel;
    public GameObject? settingPanel;
    public Button? soundButton;
    public Sprite? soundOnSprite;
    public Button? vibrationButton;
    public Sprite? vibrationOnSprite;
    public Text? ReverseCount;
    public Text? NewPoleCount;
    public Button? ReverseButton;
    public bool ReverseActive;
    public AudioClip? UpwardClickSound;
    public AudioClip? DownwardClickSound;
    public GameObject? RateUsPanel;
    public GameObject? noAdPanel;

    /// <summary>From this level on the buttons panel stays hidden.</summary>
    const int ButtonsPanelLastLevel = 1493;

    static readonly Color Full = new(1, 1, 1, 1);
    /// <summary>
    /// Created on first use through imageBuffer, because an initializer on a ThreadStatic field
    /// runs on one thread only and others would see null.
    /// </summary>
    [ThreadStatic] static List<Image>? imageScratch;
    static List<Image> imageBuffer => imageScratch ??= new();

    protected override void Awake()
    {
        // When KeepFirst returns false the saved settings are not read, and both flags keep their
        // default of true.
        if (!CurrentLoop.KeepFirst(ref instance, this, wholeObject: true)) return;
        isVibrationOn = Prefs.GetInt(SavedKeys.IsVibrationOn, 1) == 1;
        isSoundOn = Prefs.GetInt(SavedKeys.isSoundOn, 1) == 1;
    }

    protected override void Start()
    {
        // The sprites are taken from the buttons before the two updates below, which write them
        // back; in the other order the buttons would be given empty sprites.
        soundOnSprite = TargetImage(soundButton)?.Sprite;
        vibrationOnSprite = TargetImage(vibrationButton)?.Sprite;
        UpdateSoundButton();
        UpdateButtonState();
        // Level 1493 still shows the panel and 1494 hides it; Closebutton applies the same limit.
        if (Prefs.GetInt(SavedKeys.level, 0) > ButtonsPanelLastLevel) ButtonsPanel?.SetActive(false);
    }

    /// <summary>All audio paused when the saved setting says sound is off; called as the game starts.</summary>
    public static void RestoreSavedSound() => AudioListener.Pause = Prefs.GetInt(SavedKeys.isSoundOn, 1) == 0;

    public void ToggleSound()
    {
        bool old = isSoundOn;
        isSoundOn = !old;
        // Pausing is the opposite of the new flag, which equals the old one: sound was on (true),
        // so the listener is now paused (true).
        AudioListener.Pause = old;
        Prefs.SetInt(SavedKeys.isSoundOn, isSoundOn ? 1 : 0);
        Prefs.Save();
        UpdateSoundButton();
    }

    public void ToggleVibration()
    {
        isVibrationOn = !isVibrationOn;
        Prefs.SetInt(SavedKeys.IsVibrationOn, isVibrationOn ? 1 : 0);
        Prefs.Save();
        UpdateButtonState();
    }

    public void SetingButton()
    {
        // Presses still waiting would otherwise run after the panel closes. Their glows blink out
        // even at time scale 0, since WaitingPresses counts unscaled time.
        WaitingPresses.DropAll("the settings opened");
        Time.TimeScale = 0f;
        settingPanel?.SetActive(true);
        ButtonsPanel?.SetActive(false);
        Vibration.Vibrate(30);
    }

    public void Closebutton()
    {
        Time.TimeScale = 1f;
        settingPanel?.SetActive(false);
        // The panel returns only below level 1494, so closing the settings cannot bring back what
        // Start hid.
        ButtonsPanel?.SetActive(Prefs.GetInt(SavedKeys.level, 0) < ButtonsPanelLastLevel + 1);
        Vibration.Vibrate(30);
    }

    public void noAd()
    {
        noAdPanel?.SetActive(true);
        // The notice closes itself after a delay of 1.5.
        Invoke(noAd_close, 1.5f);
    }

    public void noAd_close() => noAdPanel?.SetActive(false);

    /// <summary>
    /// On and off share one sprite, so the tint alone tells them apart. Without a live button that
    /// has an image, nothing is painted.
    /// </summary>
    public void UpdateSoundButton()
    {
        var target = TargetImage(soundButton);
        if (target == null) return;
        target.Sprite = soundOnSprite;
        if (isSoundOn)
        {
            target.Color = Full;
            TintImages(soundButton!.GameObject, Full);
        }
        else
        {
            target.Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
            TintImages(soundButton!.GameObject, new Color(0.5f, 0.5f, 0.5f, 0.9f));
        }
    }

    /// <summary>
    /// Unlike the sound button, this recolours only the button's image and its first child's, not
    /// deeper images.
    /// </summary>
    public void UpdateButtonState()
    {
        var target = TargetImage(vibrationButton);
        if (target == null) return;
        target.Sprite = vibrationOnSprite;
        target.Color = isVibrationOn ? Full : new Color(0.5f, 0.5f, 0.5f, 0.85f);
        var child = FirstChildImage(vibrationButton!);
        if (child != null) child.Color = isVibrationOn ? Full : new Color(0.5f, 0.5f, 0.5f, 0.9f);
    }

    /// <summary>
    /// Must be called after each change of ReverseActive, as nothing here watches the flag.
    /// </summary>
    public void UpdateReverseButton()
    {
        var target = TargetImage(ReverseButton);
        if (target == null) return;
        target.Color = ReverseActive ? Full : new Color(0.5f, 0.5f, 0.5f, 1f);
        var child = FirstChildImage(ReverseButton!);
        if (child != null) child.Color = ReverseActive ? new Color(1, 1, 1, 0.9f) : new Color(0.5f, 0.5f, 0.5f, 0.9f);
    }

    /// <summary>
    /// A non-null result also proves the button is live, which is why callers use it afterwards
    /// without another check.
    /// </summary>
    static Image? TargetImage(Button? button) => button.IsLive() ? button.Image : null;

    /// <summary>
    /// Looks at the first child alone; the result is null when there is no child or it has no
    /// Image.
    /// </summary>
    static Image? FirstChildImage(Button button) =>
        button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;

    /// <summary>Tints the images of a button that are shown within it, whether or not the panel around it is open.</summary>
    static void TintImages(GameObject root, Color colour)
    {
        // The list is shared between calls, so it is emptied before use, and again afterwards so
        // that it does not keep images referenced.
        imageBuffer.Clear();
        root.GetComponentsInChildren(imageBuffer, includeInactive: true);
        foreach (var image in imageBuffer)
            if (image.Enabled && ShownWithin(image.Transform, root.Transform)) image.Color = colour;
        imageBuffer.Clear();
    }

    /// <summary>
    /// Climbs from the image to the button and stops there, so a closed panel above the button does
    /// not matter. An icon under a switched-off child gives false and keeps its colour.
    /// </summary>
    static bool ShownWithin(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (!p.GameObject.ActiveSelf) return false;
            if (p == root) return true;
        }
        return true;
    }
}
