using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The tutorial's feedback: when rings are lifted from a training pole, every other shown pole
/// flashes a tick where they may go, a cross where they may not, and the full sign when it has no room.
/// </summary>
public sealed class TrainerScript : Component
{
    [ThreadStatic] public static TrainerScript? instance;

    public LevelManager? levelManager;
    /// <summary>Seconds a marker stays visible.</summary>
    public float Time = 1f;
    public List<PoleScript> poles = new();

    protected override void Awake()
    {
        instance = this;
        // Taken before the level controller starts: on a level without the extra pole it swaps its
        // list for an empty one then, and the markers would have no poles to show on.
        if (levelManager != null) poles = levelManager.Poles;
    }

    /// <summary>A training pole is about to lift its top run.</summary>
    public void SignInPole(GameObject SelectedPole)
    {
        var tapped = SelectedPole.GetComponent<PoleScript>();
        if (tapped == null || tapped.Rings.Count == 0) return;
        var top = tapped.Rings[^1].Colour;
        foreach (var pole in poles)
        {
            if (!pole.IsLive() || pole == tapped || !pole.GameObject.ActiveInHierarchy) continue;
            GameObject? marker;
            if (pole.FilledPoleCount == pole.PoleCount) marker = pole.Full;
            else if (pole.FilledPoleCount != 0 && pole.Rings.Count > 0 && pole.Rings[^1].Colour != top) marker = pole.Cross;
            else marker = pole.Tick;
            if (marker != null) StartRoutine(ActivateAndDeactivate(marker));
        }
    }

    public IEnumerator<Wait> ActivateAndDeactivate(GameObject Helper)
    {
        Helper.SetActive(true);
        yield return Wait.Seconds(Time);
        if (Helper.IsLive()) Helper.SetActive(false);
    }
}
