using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A platform's animated decoration. Its animation waits until the map has settled (the marker's
/// hop and the scroll are over) so the map's first seconds stay calm.
/// </summary>
public sealed class BlastObjectAnimations : Component
{
    public const float StartDelay = 3f;

    public Animator? animator;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        StartRoutine(EnableLater());
    }

    IEnumerator<Wait> EnableLater()
    {
        yield return Wait.Seconds(StartDelay);
        if (animator.IsLive()) animator.Enabled = true;
    }
}
