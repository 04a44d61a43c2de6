/*
 * Checks the shake a vibration gives the view: each test starts a nudge with a length in
 * milliseconds and steps it through Strongest, which returns the largest offset seen.
 */
using System.Numerics;

namespace Ringfall.Desktop.Tests;

public class CameraNudgeTests
{
    const float Frame = 1f / 120f;

    static float Strongest(CameraNudge nudge, float seconds)
    {
        float peak = 0f;
        for (float t = 0; t < seconds; t += Frame)
        {
            // The offset is read before the advance, so the moment right after Start counts too.
            peak = MathF.Max(peak, nudge.Offset(Vector3.UnitX, Vector3.UnitY).Length());
            nudge.Advance(Frame);
        }
        return peak;
    }

    [Fact]
    public void AVibrationShakesTheViewBrieflyThenItRestsExactly()
    {
        var nudge = new CameraNudge();
        Assert.Equal(Vector3.Zero, nudge.Offset(Vector3.UnitX, Vector3.UnitY));
        nudge.Start(30);
        Assert.True(Strongest(nudge, 0.05f) > 0.01f);
        // Run only to let time pass: with the 0.05 s above, about 0.55 s have gone by when the
        // nudge must be over.
        Strongest(nudge, 0.5f);
        Assert.False(nudge.IsActive);
        Assert.Equal(Vector3.Zero, nudge.Offset(Vector3.UnitX, Vector3.UnitY));
    }

    [Fact]
    public void LongerVibrationsShakeHarderUpToALimit()
    {
        float Peak(int ms)
        {
            var n = new CameraNudge();
            n.Start(ms);
            return Strongest(n, 2f);
        }
        Assert.True(Peak(30) > Peak(15));
        Assert.True(Peak(5000) < 0.2f, "a long vibration must not throw the view off the board");
        var none = new CameraNudge();
        none.Start(0);
        Assert.False(none.IsActive);
    }
}
