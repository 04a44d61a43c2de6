using System.Globalization;
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The level map on the map's root object: numbers and colours the trail's platforms from the
/// level the player is on ("level", the level the top bar names), the levels behind it won or
/// skipped; sets the marker on the platform behind and sends it to the player's level, scrolls the
/// map after it and remembers where it scrolled to, and opens the player's level.
/// </summary>
public sealed class LevelMapController : Component
{
    /// <summary>From this many levels behind the player on, the trail is no longer numbered from level 1.</summary>
    public const int NumberingLimit = 50;
    /// <summary>Above this height the marker is near the top of the view and the map scrolls further.</summary>
    public const float HighMarker = 7f;
    /// <summary>Below this height the marker is low enough that the map stays put.</summary>
    public const float LowMarker = 2f;
    public const float FollowDelay = 1.2f;
    public const float GrowDelay = 1f;

    public int firstLevelBuildIndex = SceneOrder.FirstLevelIndex;
    /// <summary>The levels behind the player: "level" − 1, so the player's own level is the one after.</summary>
    public int currentUnlockedLevel;
    public int count;
    public PlatformsController[] allPlatforms = Array.Empty<PlatformsController>();
    public List<Platform> platforms = new();
    public GameObject[] blastObjects = Array.Empty<GameObject>();
    public PlayerRingController? playerRing;
    public GameObject? currentBlastObject;
    public Material? completed;
    public Material? upcoming;
    /// <summary>Material of the platforms of skipped levels.</summary>
    public Material? skipped;
    public AudioClip? tickClip;
    public AudioSource? _audioSource;

    /// <summary>Levels between the trail's first platform and level 1: above zero once the trail shows a later stretch.</summary>
    int firstShownLevel = 1;
    Action? saveHeight;
    SortedSet<int> skippedLevels = new();

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        saveHeight = SaveHeight;
        // A win left on its card in an earlier session moves the player on before the map reads "level".
        WonLevel.CarryOver();
    }

    protected override void Start()
    {
        var root = Transform;
        var p = root.Position;
        float saved = Prefs.GetFloat(SavedKeys.mapY, p.Y);
        root.Position = new Vector3(p.X, float.IsFinite(saved) ? saved : p.Y, p.Z);
        int behind = Math.Max(0, Prefs.GetInt(SavedKeys.level, 1) - 1);
        skippedLevels = SkippedLevels.Read();
        firstShownLevel = behind >= NumberingLimit ? behind - (NumberingLimit - 1) + 1 : 1;
        BringDownToView(behind);
        Log.Info("Y Value is" + Prefs.GetFloat(SavedKeys.mapY, root.Position.Y).ToString(CultureInfo.InvariantCulture));

        currentUnlockedLevel = behind;
        InitialiseLevelNumbers();
        if (currentUnlockedLevel >= NumberingLimit) ShowLaterStretch();

        var to = SpotOf(currentUnlockedLevel + 1);
        // On level 1 nothing lies behind: the marker hops on the spot of the first platform.
        var from = currentUnlockedLevel == 0 ? to : SpotOf(currentUnlockedLevel);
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

    /// <summary>Opens the level the player is on, the one the marker hopped to.</summary>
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

    /// <summary>Numbers the trail from level 1: levels behind the player get the check mark (or the skipped look), the player's the upcoming look.</summary>
    public void InitialiseLevelNumbers()
    {
        if (currentUnlockedLevel >= NumberingLimit) return;
        NumberTrail(0);
    }

    /// <summary>
    /// From <see cref="NumberingLimit"/> levels behind the player on the trail shows the latest stretch
    /// instead: its numbers start later so the last level behind stands where level 49 would, the player's above it.
    /// </summary>
    void ShowLaterStretch() => NumberTrail(firstShownLevel - 1);

    void NumberTrail(int offset)
    {
        int behind = currentUnlockedLevel;
        count = 0;
        foreach (var group in allPlatforms)
        {
            if (group == null) continue;
            foreach (var platform in group.childPlatforms)
            {
                if (platform == null) continue;
                if (count + offset == behind)
                {
                    if (upcoming != null) platform.ChangePlatformColor(upcoming);
                    if (platform.plateTransform != null) StartRoutine(ScaleUpCurrentPlatform(platform.plateTransform));
                    platform.questionMark?.SetActive(false);
                }
                count++;
                platform.SetLevelIdx(count + offset);
                if (count + offset <= behind)
                {
                    if (skippedLevels.Contains(count + offset)) platform.ShowSkipped(skipped);
                    else
                    {
                        if (completed != null) platform.ChangePlatformColor(completed);
                        platform.ToggleCheckMark(true);
                    }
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
    /// A player who went on through levels without visiting the map would find the platform behind
    /// the player's above the view at the saved position: the map comes down in steps of 5 until it is in view.
    /// </summary>
    void BringDownToView(int behind)
    {
        var root = Transform;
        var spot = TrailSpot(behind - firstShownLevel);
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
