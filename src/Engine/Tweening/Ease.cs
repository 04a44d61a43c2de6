namespace Ringfall.Engine;

/// <summary>Easing curves of tweens. <see cref="Default"/> is the curve a tween gets when none is set.</summary>
public enum Ease
{
    /// <summary>The usual default of tweening libraries: <see cref="OutQuad"/>.</summary>
    Default = 0,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
    InBack,
    OutBack,
    OutElastic,
    InOutElastic,
    /// <summary>A flashbulb: a steep exponential rise that settles into the end value.</summary>
    Flash,
}
