using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// A desktop has no vibrator, so a vibration shows as a short sideways shake of the view, longer
/// and stronger for longer vibrations. Only the drawn view moves; the scene's camera is untouched.
/// </summary>
public sealed class CameraNudge : IHaptics
{
    const float UnitsPerMillisecond = 0.0015f;
    const float MaxAmplitude = 0.12f;
    const float ShakeHertz = 28f;

    float amplitude, duration, elapsed;

    public bool IsActive => elapsed < duration;

    public void Start(int milliseconds)
    {
        if (milliseconds <= 0) return;
        float strength = MathF.Min(milliseconds * UnitsPerMillisecond, MaxAmplitude);
        // A new vibration never weakens one already shaking.
        if (IsActive && strength < CurrentAmplitude) return;
        amplitude = strength;
        duration = 0.08f + milliseconds / 1000f;
        elapsed = 0f;
    }

    /// <summary>The game's vibration, as the window shows it.</summary>
    public void Vibrate(int milliseconds) => Start(milliseconds);

    float CurrentAmplitude => IsActive ? amplitude * (1f - elapsed / duration) : 0f;

    public void Advance(float seconds)
    {
        if (IsActive) elapsed = MathF.Min(elapsed + MathF.Max(seconds, 0f), duration);
    }

    /// <summary>This moment's offset along the view's right and up axes, fading to zero.</summary>
    public Vector3 Offset(Vector3 right, Vector3 up)
    {
        if (!IsActive) return Vector3.Zero;
        float phase = elapsed * ShakeHertz * 2f * MathF.PI;
        float a = CurrentAmplitude;
        return right * (MathF.Sin(phase) * a) + up * (MathF.Cos(phase * 0.5f) * a * 0.35f);
    }
}
