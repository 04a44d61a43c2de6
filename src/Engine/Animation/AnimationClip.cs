namespace Ringfall.Engine;

/// <summary>
/// A pose over time: <see cref="Sample"/> places the animated object as it is at a time from 0 to
/// <see cref="Duration"/> seconds. Shared by reference between animators.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, bool loop, Action<Transform, float> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        Name = name;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    public Action<Transform, float> Sample { get; }

    public override string ToString() => $"AnimationClip({Name}, {Duration:0.###} s{(Loop ? ", loop" : "")})";
}
