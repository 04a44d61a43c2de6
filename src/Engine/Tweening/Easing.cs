namespace Ringfall.Engine;

/// <summary>
/// The easing formulas (Robert Penner's). Every curve maps 0 to exactly 0 and 1 to exactly 1, so a
/// tween's first and last frames sit on its start and end values; in between, the back and elastic
/// curves leave the 0..1 band on purpose.
/// </summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float OutElasticPeriod = 0.3f;
    const float InOutElasticPeriod = 0.45f;
    const float FlashSteepness = 10f;
    static readonly float FlashScale = 1f / (1f - MathF.Pow(2f, -FlashSteepness));

    /// <summary>The eased progress for progress t, which is clamped to 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // NaN lands here too
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.OutElastic: return OutElastic(t);
            case Ease.InOutElastic: return InOutElastic(t);
            // Not a textbook curve: the exponential out-curve, scaled to land on 1 exactly, so a
            // flashing turn snaps most of the way at once and eases into its end.
            case Ease.Flash: return (1f - MathF.Pow(2f, -FlashSteepness * t)) * FlashScale;
            default: return t;
        }
    }

    static float OutElastic(float t)
    {
        const float p = OutElasticPeriod;
        const float s = p / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    static float InOutElastic(float t)
    {
        const float p = InOutElasticPeriod;
        const float s = p / 4f;
        float u = 2f * t - 1f;
        float wave = MathF.Sin((u - s) * (2f * MathF.PI) / p);
        return u < 0f
            ? -0.5f * MathF.Pow(2f, 10f * u) * wave
            : 0.5f * MathF.Pow(2f, -10f * u) * wave + 1f;
    }
}
