using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A drop the rules refuse answers the tap: the lifted coil shakes as it goes back down, a cross
/// flashes over the pole that had no room for it and the refusal sounds.
/// </summary>
public sealed class DropRefusal : Component
{
    public const float CrossShownFor = 0.7f;
    /// <summary>How far the coil swings, in world units.</summary>
    public const float CoilSwing = 0.06f;

    /// <summary>The level's refusal, which the poles call; a level without one refuses silently.</summary>
    [ThreadStatic] public static DropRefusal? instance;

    GameObject? cross;
    Action? hideCross;

    protected override void Awake()
    {
        instance = this;
        hideCross = HideCross;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A drop found no room: given the source pole and the pole tapped to drop on.</summary>
    public void Refused(PoleScript source, PoleScript target)
    {
        var run = source.RingReadyToMoveList;
        for (int i = 0; i < run.Count; i++)
            if (run[i] != null) Shake.Start(run[i].GameObject, CoilSwing);
        var sound = SoundManager.instance;
        if (CurrentLoop.Holds(sound)) sound.clickSound?.PlayOneShot(RewardSounds.Instance.Refused);
        HideCross();
        if (target.Cross != null && !target.completed)
        {
            cross = target.Cross;
            cross.SetActive(true);
            Invoke(hideCross!, CrossShownFor);
        }
    }

    void HideCross()
    {
        CancelInvoke(hideCross!);
        if (cross.IsLive()) cross.SetActive(false);
        cross = null;
    }
}
