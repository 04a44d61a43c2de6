using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A short side-to-side shake of a widget or an object, the game's "no" to a press. It moves the
/// object off its place and always puts it back exactly where it stood when the shake began.
/// </summary>
public sealed class Shake : Component
{
    public const float Duration = 0.35f;
    const float Swings = 4f;

    public float Amplitude = 9f;
    float left;
    Vector2 uiHome;
    Vector3 worldHome;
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
        if (left <= 0f)
        {
            if (rect != null) uiHome = rect.AnchoredPosition;
            else worldHome = Transform.LocalPosition;
        }
        left = Duration;
    }

    public bool Running => left > 0f;

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.UnscaledDeltaTime;
        float t = Math.Clamp(1f - left / Duration, 0f, 1f);
        float x = left <= 0f ? 0f : MathF.Sin(t * Swings * MathF.Tau) * Amplitude * (1f - t);
        if (rect != null) rect.AnchoredPosition = uiHome + new Vector2(x, 0);
        else Transform.LocalPosition = worldHome + new Vector3(x, 0, 0);
    }
}
