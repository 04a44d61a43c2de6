/*
 * Prepares the level screen when its scene starts: resets the tool counts, closes the home and
 * settings panels, and decides whether the extra pole is available. The counts and level number
 * appear in text widgets borrowed from SoundManager.instance, so that must be set before Start
 * runs, or those captions are skipped. Other components reach the board through the instance that
 * Awake sets.
 */
using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The level screen's controller, on the scene object named "LevelManager".</summary>
public sealed partial class LevelManager : Component
{
    [ThreadStatic] public static LevelManager? instance;

    public List<PoleScript> Poles = new();
    public List<GameObject> children = new();
    public List<Transform> NewPos = new();
    public bool FirstClick;
    public int activatedChildren;
    public GameObject? HomePanel;
    /// <summary>The top bar's Home button, which opens <see cref="HomePanel"/>.</summary>
    public Button? HomeTool;
    public GameObject? ButtonsPanel;
    public GameObject? settingPanel;
    public Text? HomelevelNumberText;
    public Text? CanvaslevelNumberText;
    public int NewPoleCount;
    public int ReverseCount;
    public bool NewPoleActivated;
    /// <summary>
    /// A separate field from NewPoleCount, differing only in case; Start sets only the other one.
    /// </summary>
    public int newPoleCount;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        NewPoleCount = 4;
        ReverseCount = 5;
        var sound = SoundManager.instance;
        if (sound.IsLive())
        {
            if (sound!.ReverseCount != null) sound.ReverseCount.Content = ReverseCount.ToString(CultureInfo.InvariantCulture);
            if (sound.NewPoleCount != null) sound.NewPoleCount.Content = NewPoleCount.ToString(CultureInfo.InvariantCulture);
            // Set before the call below, which picks the button's tint from this flag.
            sound.ReverseActive = false;
            sound.UpdateReverseButton();
            CanvaslevelNumberText = sound.CanvaslevelNumberText;
        }
        HomePanel?.SetActive(false);
        settingPanel?.SetActive(false);
        FirstClick = true;
        activatedChildren = 0;
        // The extra pole needs an entry in all three lists. With 5 poles, the one at index 4
        // starts hidden.
        if (Poles.Count > 0 && children.Count > 0 && NewPos.Count > 0)
        {
            Poles[^1].GameObject.SetActive(false);
        }
        else
        {
            Log.Info("New Pole Powerup Not possible");
            // A new list rather than Clear, because TrainerScript may hold the old one since its
            // Awake.
            Poles = new List<PoleScript>();
            children = new List<GameObject>();
            NewPos = new List<Transform>();
        }
        if (CanvaslevelNumberText != null)
            CanvaslevelNumberText.Content = "Level " + Prefs.GetInt(SavedKeys.levelnumber, 1).ToString(CultureInfo.InvariantCulture);
        // Undoes the pause SetingButton makes.
        Time.TimeScale = 1f;
    }

    /// <summary>Counts a won level.</summary>
    public static void SaveLevel() => Prefs.SetInt(SavedKeys.Level, Prefs.GetInt(SavedKeys.Level, 0) + 1);
}
