using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Calls from the board into level components that not every level has (the tutorial, the extra
/// pole). Those components plug themselves in when they are created; an absent one is skipped.
/// </summary>
public static class LevelHooks
{
    /// <summary>A training pole was tapped to lift; given the pole's object.</summary>
    public static Action<GameObject>? SignInPole;

    /// <summary>A drop found no room: given the source pole and the pole tapped to drop on.</summary>
    public static Action<PoleScript, PoleScript>? DropRefused;

    /// <summary>The level was won while the tutorial's collider switcher exists.</summary>
    public static Action? TutorialLevelComplete;

    /// <summary>The level was won: the ad-break timer stops offering its break.</summary>
    public static Action? ClearAdBreak;

    /// <summary>The device-integrity check may withhold the level-end report.</summary>
    public static Func<bool>? LevelEndReportWithheld;

    /// <summary>Asks the backend client for the level-end event report.</summary>
    public static Action? RequestLevelEndReport;

    /// <summary>Asks the ads controller for an interstitial.</summary>
    public static Action? ShowInterstitial;

    /// <summary>Unplugs everything; a new level scene plugs in its own.</summary>
    public static void Clear()
    {
        SignInPole = null;
        TutorialLevelComplete = null;
        DropRefused = null;
    }

    /// <summary>Unplugs the services too (tests).</summary>
    public static void ClearAll()
    {
        Clear();
        ClearAdBreak = null;
        LevelEndReportWithheld = null;
        RequestLevelEndReport = null;
        ShowInterstitial = null;
    }
}
