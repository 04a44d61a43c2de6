using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The first time the player meets hidden rings, a card says what a ring marked "?" is. It is
/// shown once in the player's life: closing it (or seeing it) sets the saved flag.
/// </summary>
public sealed class HiddenRingsNote : Component
{
    public GameObject? Panel;

    protected override void Start()
    {
        bool first = Prefs.GetInt(SavedKeys.hiddenRingsExplained, 0) != 1;
        if (Panel != null) Panel.SetActive(first);
        if (first) Prefs.SetInt(SavedKeys.hiddenRingsExplained, 1);
    }

    public void Close()
    {
        if (Panel != null) Panel.SetActive(false);
    }
}
