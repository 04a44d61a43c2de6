/*
 * Handles leaving, replaying and pausing a level: a paid reload, two ways on to the next scene,
 * and the home and settings panels. The next-level actions choose a build index from the saved
 * level and the active scene, and advance the saved counters unless the final scene is due.
 * Opening a panel drops waiting presses and hides the tool row, which also stops the desktop keys
 * that press its buttons.
 */
using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

// The level screen's buttons: restart, the two next-level actions, home and settings.
public sealed partial class LevelManager
{
    public const int RestartPrice = 5;

    /// <summary>
    /// Too low a balance ends the call with no charge and no reload, so RestartGuard.Press can call
    /// it without checking first.
    /// </summary>
    public static void Restart()
    {
        if (CoinManager.Balance < RestartPrice) return;
        CoinManager.instance!.receiveMoney(RestartPrice);
        SceneManager.LoadScene(SceneManager.ActiveScene!.BuildIndex);
    }

    public static void NextScene()
    {
        int lvl = Prefs.GetInt(SavedKeys.level, 1);
        int count = SceneManager.SceneCountInBuild;
        // With 50 scenes in the build, a saved level of 48 still goes to the following scene,
        // while 49 draws one at random.
        int target = lvl < count - 1 ? SceneManager.ActiveScene!.BuildIndex + 1 : Rng.Range(5, count - 1);
        SceneManager.LoadScene(SceneOrder.InBuild(target, 5, count - 1));
        SceneOrder.AdvanceLevelCounters();
        Vibration.Vibrate(30);
    }

    public static void LoadLevelMap()
    {
        if (Prefs.GetInt(SavedKeys.level, 0) > SceneOrder.FinalSceneAfter)
        {
            SceneManager.LoadScene(SceneOrder.FinalScene);
            // The counters stay here, and the win was left all the same: a later start must not move them.
            WonLevel.Clear();
            return;
        }
        int lvl = Prefs.GetInt(SavedKeys.level, 1);
        int count = SceneManager.SceneCountInBuild;
        // The bound is one lower than in NextScene: with 50 scenes, 48 already draws at random.
        // ContinueCaption.Destination repeats this test, so the two must change together or the
        // caption misnames the destination.
        int target = lvl < count - 2 ? SceneManager.ActiveScene!.BuildIndex + 1 : Rng.Range(5, count - 2);
        SceneManager.LoadScene(SceneOrder.InBuild(target, 5, count - 2));
        SceneOrder.AdvanceLevelCounters();
    }

    public void HomeButton()
    {
        WaitingPresses.DropAll("the home panel opened");
        HomePanel?.SetActive(true);
        ButtonsPanel?.SetActive(false);
        HomelevelNumberText = HomePanel?.Transform.Find("circle/number")?.GameObject.GetComponent<Text>();
        if (HomelevelNumberText != null)
            HomelevelNumberText.Content = Prefs.GetInt(SavedKeys.level, 1).ToString(CultureInfo.InvariantCulture);
        Vibration.Vibrate(30);
    }

    /// <summary>Back from the home panel to the board.</summary>
    public void CloseHome()
    {
        HomePanel?.SetActive(false);
        // The tool row returns only below the bound; a saved level equal to FinalSceneAfter keeps
        // it hidden.
        ButtonsPanel?.SetActive(Prefs.GetInt(SavedKeys.level, 0) < SceneOrder.FinalSceneAfter);
    }

    public void SetingButton()
    {
        WaitingPresses.DropAll("the settings opened");
        settingPanel?.SetActive(true);
        ButtonsPanel?.SetActive(false);
        Vibration.Vibrate(30);
    }

    public void Closebutton()
    {
        settingPanel?.SetActive(false);
        ButtonsPanel?.SetActive(Prefs.GetInt(SavedKeys.level, 0) < SceneOrder.FinalSceneAfter);
        Time.TimeScale = 1f;
        Vibration.Vibrate(30);
    }

    /// <summary>
    /// Unlike Closebutton, leaves the tool row as it is, so a row hidden by SetingButton stays
    /// hidden.
    /// </summary>
    public void Closebutton2()
    {
        settingPanel?.SetActive(false);
        Time.TimeScale = 1f;
        Vibration.Vibrate(30);
    }
}
