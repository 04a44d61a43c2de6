using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Every button of the game clicks when pressed, on whatever screen: one source kept for the whole
/// run, so a button that closes its own panel or opens another scene is still heard. Sound switched
/// off holds all audio, and this click with it.
/// </summary>
public sealed class ButtonSounds : Component
{
    [ThreadStatic] public static ButtonSounds? instance;

    AudioSource? source;
    UiSystem? ui;
    Action<Button>? onClicked;
    long lastClickFrame = -1;

    protected override void Awake()
    {
        if (!CurrentLoop.KeepFirst(ref instance, this, wholeObject: true)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        ui = EngineLoop.Current?.Ui;
        onClicked = Clicked;
        if (ui != null) ui.Clicked += onClicked;
    }

    protected override void OnDestroy()
    {
        if (ui != null && onClicked != null) ui.Clicked -= onClicked;
        ui = null;
        if (instance == this) instance = null;
    }

    void Clicked(Button button)
    {
        // A button that presses another (a panel's Undo pressing the tool) is one press: one click.
        if (Time.FrameCount == lastClickFrame || !source.IsLive()) return;
        lastClickFrame = Time.FrameCount;
        source.PlayOneShot(GameSounds.Instance.Click);
    }
}
