namespace Ringfall.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryCurveStartsAtZeroAndEndsAtOneExactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0..1 (a late frame, a bad value) is held at the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // Close to the ends the curve is close to the end values: no jump on the first or last frame.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void CurvesHaveTheirTextbookValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void BackAndElasticCurvesLeaveTheBandAsTheyShould()
    {
        // In-back pulls back below the start before it goes; out-back and out-elastic overshoot the end.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        float[] Samples(Ease e, int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => Easing.Evaluate(e, i / 100f)).ToArray();
        Assert.True(Samples(Ease.OutElastic, 1, 99).Max() > 1.2f);
        Assert.True(Samples(Ease.InOutElastic, 1, 49).Min() < 0f);
        Assert.True(Samples(Ease.InOutElastic, 51, 99).Max() > 1f);
    }

    [Fact]
    public void FlashRisesSteeplyAndSettlesWithoutOvershoot()
    {
        Assert.True(Easing.Evaluate(Ease.Flash, 0.3f) > 0.85f);
        float previous = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = Easing.Evaluate(Ease.Flash, i / 100f);
            Assert.InRange(v, previous, 1f);
            previous = v;
        }
    }
}
