namespace Ringfall.Engine;

/// <summary>
/// Plays a clip on its object while enabled, in scaled time (a time scale of 0 holds it). Enabling
/// it starts the clip from the beginning, as the scene's animations expect when they are switched
/// on later; a clip that fails is stopped and logged once rather than every frame.
/// </summary>
public sealed class Animator : Component
{
    float time;
    bool finished;

    public AnimationClip? Clip;
    public float Speed = 1f;
    /// <summary>Keep the playback position across disabling instead of starting over on enable.</summary>
    public bool KeepStateOnDisable;

    /// <summary>Seconds into the clip (within one pass of a looping clip).</summary>
    public float PlaybackTime => time;

    /// <summary>A clip that does not loop has reached its end.</summary>
    public bool IsFinished => finished;

    public bool IsPlaying => IsActiveAndEnabled && Clip != null && !finished;

    /// <summary>Starts a clip from its beginning (the animator must be enabled for it to advance).</summary>
    public void Play(AnimationClip clip)
    {
        Clip = clip;
        Rewind();
    }

    public void Rewind()
    {
        time = 0f;
        finished = false;
    }

    protected internal override void OnEnable()
    {
        if (!KeepStateOnDisable) Rewind();
    }

    protected internal override void Update()
    {
        var clip = Clip;
        if (clip == null || finished) return;
        time += Time.DeltaTime * Speed;
        if (clip.Duration <= 0f)
        {
            time = 0f;
            finished = !clip.Loop;
        }
        else if (clip.Loop)
        {
            time %= clip.Duration;
            if (time < 0f) time += clip.Duration;
        }
        else if (time >= clip.Duration)
        {
            time = clip.Duration;
            finished = true;
        }
        else if (time < 0f) time = 0f;

        try
        {
            clip.Sample(Transform, time);
        }
        catch (Exception e)
        {
            finished = true;
            Log.Error($"Animation '{clip.Name}' on '{Name}' failed and was stopped: {e}");
        }
    }
}
