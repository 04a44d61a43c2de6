using System.Globalization;
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The level map on the map's root object: numbers and colours the trail's platforms from the
/// levels won, sets the marker on the last won platform and sends it to the next one, scrolls the
/// map after it and remembers where it scrolled to, and opens the next level.
/// </summary>
public sealed class LevelMapController : Component
{
    /// <summary>From this many won levels on, the trail is no longer numbered from level 1.</summary>
    public const int NumberingLimit = 50;
    /// <summary>Above this height the marker is near the top of the view and the map scrolls further.</summary>
    public const float HighMarker = 7f;
    /// <summary>Below this height the marker is low enough that the map stays put.</summary>
    public const float LowMarker = 2f;
    public const float FollowDelay = 1.2f;
    public const float GrowDelay = 1f;

    public int firstLevelBuildIndex = SceneOrder.FirstLevelIndex;
    public int currentUnlockedLevel;
    public int count;
    public PlatformsController[] allPlatforms = Array.Empty<PlatformsController>();
    public List<Platform> platforms = new();
    public GameObject[] blastObjects = Array.Empty<GameObject>();
    public PlayerRingController? playerRing;
    public GameObject? currentBlastObject;
    public Material? completed;
    public Material? upcoming;
    public AudioClip? tickClip;
    public AudioSource? _audioSource;

    /// <summary>Levels between the trail's first platform and level 1: above zero once the trail shows a later stretch.</summary>
    int firstShownLevel = 1;
    Action? saveHeight;

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        saveHeight = SaveHeight;
    }

    protected override void Start()
    {
        var root = Transform;
        var p = root.Position;
        float saved = Prefs.GetFloat(SavedKeys.mapY, p.Y);
        root.Position = new Vector3(p.X, float.IsFinite(saved) ? saved : p.Y, p.Z);
        int won = Prefs.GetInt(SettingsKeys.Level, 1);
        firstShownLevel = won >= NumberingLimit ? won - (NumberingLimit - 1) + 1 : 1;
        BringDownToView(won);
        Log.Info("Y Value is" + Prefs.GetFloat(SavedKeys.mapY, root.Position.Y).ToString(CultureInfo.InvariantCulture));

        currentUnlockedLevel = won;
        InitialiseLevelNumbers();
        if (currentUnlockedLevel >= NumberingLimit) ShowLaterStretch();

        var from = SpotOf(currentUnlockedLevel);
        var to = SpotOf(currentUnlockedLevel + 1);
        if (from == null || to == null || playerRing == null)
        {
            Log.Error($"Level map: no platform for level {currentUnlockedLevel} or {currentUnlockedLevel + 1}; the marker stays where it is.");
            return;
        }
        InstantiateBlastObject(to);
        playerRing.Transform.Position = from.Position;
        if (currentUnlockedLevel - 1 >= 0 && currentUnlockedLevel - 1 < blastObjects.Length && blastObjects[currentUnlockedLevel - 1] != null)
            Log.Info(blastObjects[currentUnlockedLevel - 1].Name);
        playerRing.StartRoutine(playerRing.MoveRingToNextlevel(to));
        StartRoutine(MoveTransform());
    }

    /// <summary>Opens the level after the last won one.</summary>
    public void LoadNextLevel()
    {
        int target = firstLevelBuildIndex + currentUnlockedLevel;
        // Past the last shipped level the player goes on with any level but the tutorial, as the level screen does.
        SceneManager.LoadScene(SceneOrder.InBuild(target, SceneOrder.FirstLevelIndex + 1, SceneOrder.LastLevelIndex + 1));
        Vibration.Vibrate(30);
    }

    public void PlayTickSound()
    {
        if (_audioSource != null) _audioSource.PlayOneShot(tickClip);
    }

    /// <summary>Numbers the trail from level 1: won levels get the check mark, the next one the upcoming look.</summary>
    public void InitialiseLevelNumbers()
    {
        if (currentUnlockedLevel >= NumberingLimit) return;
        NumberTrail(0);
    }

    /// <summary>
    /// From <see cref="NumberingLimit"/> won levels on the trail shows the latest stretch instead:
    /// its numbers start later so the last won level stands where level 49 would, the next one above it.
    /// </summary>
    void ShowLaterStretch() => NumberTrail(firstShownLevel - 1);

    void NumberTrail(int skipped)
    {
        int won = currentUnlockedLevel;
        count = 0;
        foreach (var group in allPlatforms)
        {
            if (group == null) continue;
            foreach (var platform in group.childPlatforms)
            {
                if (platform == null) continue;
                if (count + skipped == won)
                {
                    if (upcoming != null) platform.ChangePlatformColor(upcoming);
                    if (platform.plateTransform != null) StartRoutine(ScaleUpCurrentPlatform(platform.plateTransform));
                    platform.questionMark?.SetActive(false);
                }
                count++;
                platform.SetLevelIdx(count + skipped);
                if (count + skipped <= won)
                {
                    if (completed != null) platform.ChangePlatformColor(completed);
                    platform.ToggleCheckMark(true);
                }
                platforms.Add(platform);
            }
        }
    }

    public static IEnumerator<Wait> ScaleUpCurrentPlatform(Transform plate)
    {
        yield return Wait.Seconds(GrowDelay);
        Tween.Scale(plate, new Vector3(1.2f, 1.2f, 1.2f), 0.5f);
    }

    /// <summary>The effect stands on the next level's platform and carries the marker with it.</summary>
    public void InstantiateBlastObject(Transform nextSpot)
    {
        if (currentBlastObject == null) return;
        var blast = currentBlastObject.Transform;
        blast.Position = nextSpot.Position;
        if (blast.ChildCount > 0) blast.GetChild(0).LocalPosition = Vector3.Zero;
        playerRing?.Transform.SetParent(blast, worldPositionStays: true);
    }

    /// <summary>After the marker's hop the map slides down to follow it, further when it landed near the top.</summary>
    public IEnumerator<Wait> MoveTransform()
    {
        if (playerRing == null || playerRing.Transform.Position.Y < LowMarker) yield break;
        yield return Wait.Seconds(FollowDelay);
        var root = Transform;
        Tween.MoveY(root, root.Position.Y - 1f, 1f).OnComplete(saveHeight);
        if (playerRing.IsLive() && playerRing.Transform.Position.Y > HighMarker)
            Tween.MoveY(root, root.Position.Y - 5f, 1f).OnComplete(saveHeight);
    }

    void SaveHeight()
    {
        Prefs.SetFloat(SavedKeys.mapY, Transform.Position.Y);
        Prefs.Save();
    }

    /// <summary>
    /// A player who won levels without visiting the map would find the last won platform above the
    /// view at the saved position: the map comes down in steps of 5 until that platform is in view.
    /// </summary>
    void BringDownToView(int won)
    {
        var root = Transform;
        var spot = TrailSpot(won - firstShownLevel);
        if (spot == null || !spot.IsChildOf(root)) return;
        float above = spot.Position.Y - HighMarker;
        if (!(above > 0f) || !float.IsFinite(above)) return;
        var p = root.Position;
        root.Position = new Vector3(p.X, p.Y - 5f * MathF.Ceiling(above / 5f), p.Z);
    }

    /// <summary>The marker spot of a level's platform once the trail has been numbered, or null.</summary>
    Transform? SpotOf(int level)
    {
        int index = level - firstShownLevel;
        return index >= 0 && index < platforms.Count ? platforms[index]?.BlastObjectTransform : null;
    }

    /// <summary>The marker spot of the trail's platform at a position, counted from the bottom.</summary>
    Transform? TrailSpot(int index)
    {
        if (index < 0) return null;
        foreach (var group in allPlatforms)
        {
            if (group == null) continue;
            foreach (var platform in group.childPlatforms)
            {
                if (platform == null) continue;
                if (index-- == 0) return platform.BlastObjectTransform;
            }
        }
        return null;
    }
}
