/*
 * Checks how an Animator moves through a clip: when its time advances, restarts, holds or wraps,
 * and what a throwing clip does. With builds a loop holding one animated object, and each test
 * then runs whole frames and reads the playback time or the pose. Both clips write their time
 * straight into local x, so the position shows which moment was last posed.
 */
using System.Numerics;
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Four frames make up one pass of the one-second clips.
    /// </summary>
    const float Frame = 0.25f;

    // Moves the object along x by one unit a second.
    static readonly AnimationClip Slide = new("slide", 1f, loop: false, (t, time) => t.LocalPosition = new Vector3(time, 0, 0));
    static readonly AnimationClip Spin = new("spin", 1f, loop: true, (t, time) => t.LocalPosition = new Vector3(time, 0, 0));

    static (EngineLoop, Animator) With(AnimationClip clip, bool enabled)
    {
        Animator? animator = null;
        var loop = TestLoop.With(_ =>
        {
            animator = new GameObject("blast").AddComponent<Animator>();
            animator.Clip = clip;
            animator.Enabled = enabled;
        });
        return (loop, animator!);
    }

    [Fact]
    public void AnAnimatorAdvancesOnlyWhileEnabledAndStartsOverWhenEnabled()
    {
        var (loop, animator) = With(Slide, enabled: false);
        loop.Run(4, Frame);
        Assert.Equal(0f, animator.PlaybackTime);
        Assert.Equal(Vector3.Zero, animator.Transform.LocalPosition);

        animator.Enabled = true;
        loop.Run(2, Frame);
        Assert.Equal(0.5f, animator.Transform.LocalPosition.X, 4);
        // Disabling keeps the last pose; it does not put the object back at its start.
        animator.Enabled = false;
        loop.Run(2, Frame);
        Assert.Equal(0.5f, animator.Transform.LocalPosition.X, 4);

        animator.Enabled = true; // from the beginning again
        // One frame after the restart gives 0.25; continuing from the old 0.5 would give 0.75.
        loop.Run(1, Frame);
        Assert.Equal(0.25f, animator.PlaybackTime, 4);

        // Playback follows scaled time, so four frames at zero scale add nothing. The scale must
        // go back to 1 before the next run can move the clip.
        Time.TimeScale = 0f;
        loop.Run(4, Frame);
        Assert.Equal(0.25f, animator.PlaybackTime, 4);
        Time.TimeScale = 1f;

        // 0.25 plus six frames would be 1.75, beyond the one-second clip, so the time stops at 1.
        loop.Run(6, Frame); // past the end: held on the last pose
        Assert.True(animator.IsFinished);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void LoopingClipsWrapAndAFailingClipStopsWithOneLogLine()
    {
        var (loop, animator) = With(Spin, enabled: true);
        // Five frames make 1.25 s, which wraps to 0.25 in the one-second loop.
        loop.Run(5, Frame);
        Assert.Equal(0.25f, animator.PlaybackTime, 4);
        Assert.True(animator.IsPlaying);

        using var log = Log.Capture();
        // This clip throws whenever it is posed, so if it went on playing, the five frames would
        // log it repeatedly; a single line shows it was stopped.
        animator.Play(new AnimationClip("broken", 1f, loop: true, (_, _) => throw new InvalidOperationException("bad pose")));
        loop.Run(5, Frame);
        Assert.False(animator.IsPlaying);
        Assert.Single(log.Lines, l => l.Message.Contains("bad pose"));
    }
}
