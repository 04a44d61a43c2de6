using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A short side-to-side shake of a widget or an object, the game's "no" to a press. It moves the
/// object off its place by a swing that dies away and takes back exactly what it added.
/// </summary>
public sealed class Shake : Component
{
    public const float Duration = 0.35f;
    const float Swings = 4f;

    public float Amplitude = 9f;
    float left, applied;
    RectTransform? rect;

    /// <summary>Shakes <paramref name="target"/>; a shake already running goes on from the same place.</summary>
    public static void Start(GameObject target, float amplitude)
    {
        var shake = target.GetComponent<Shake>() ?? target.AddComponent<Shake>();
        shake.Amplitude = amplitude;
        shake.Begin();
    }

    void Begin()
    {
        rect = GetComponent<RectTransform>();
        left = Duration;
    }

    public bool Running => left > 0f;

    /// <summary>
    /// Ends a shake of <paramref name="target"/> at once, its offset taken back. Whatever is about to
    /// place the object itself (a ring setting off for another pole) calls this first, or the
    /// shake's later steps would push the object off the place it was given.
    /// </summary>
    public static void Stop(GameObject target)
    {
        var shake = target.GetComponent<Shake>();
        if (shake == null || shake.left <= 0f) return;
        shake.left = 0f;
        if (shake.rect != null) shake.rect.AnchoredPosition -= new Vector2(shake.applied, 0);
        else shake.Transform.LocalPosition -= new Vector3(shake.applied, 0, 0);
        shake.applied = 0f;
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.UnscaledDeltaTime;
        float t = Math.Clamp(1f - left / Duration, 0f, 1f);
        float x = left <= 0f ? 0f : MathF.Sin(t * Swings * MathF.Tau) * Amplitude * (1f - t);
        // Only the shake's own offset changes, so whatever else moves the object meanwhile stays.
        float step = x - applied;
        applied = x;
        if (rect != null) rect.AnchoredPosition += new Vector2(step, 0);
        else Transform.LocalPosition += new Vector3(step, 0, 0);
    }
}
