/*
 * Checks Tween.AnchorPos on a RectTransform in a hand-stepped test loop: the widget's path and
 * exact end, the completion count, and a widget destroyed midway. A second test starts tweens
 * continuously and counts the bytes allocated. A tween advances when the loop is stepped, so the
 * step counts between assertions carry the timing.
 */
using System.Numerics;
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.Tweening;

[Collection(SerialTests.Name)]
public class TweenUiTests
{
    [Fact]
    public void AnchorPosMovesTheAnchoredPositionToItsExactEndAndDiesWithTheWidget()
    {
        var loop = TestLoop.With(_ => { });
        var coin = new GameObject("coin").AddComponent<RectTransform>();
        coin.AnchoredPosition = new Vector2(10, 20);
        int done = 0;
        Tween.AnchorPos(coin, new Vector2(-120.5f, 300.25f), 1f).SetDelay(0.5f).SetEase(Ease.InBack).OnComplete(() => done++);

        loop.Run(30);
        Assert.Equal(new Vector2(10, 20), coin.AnchoredPosition);
        loop.Run(10);
        Assert.True(coin.AnchoredPosition.X > 10f); // in-back first pulls away from the end
        loop.Run(50);
        Assert.Equal(new Vector2(-120.5f, 300.25f), coin.AnchoredPosition); // no snapping to whole pixels
        Assert.Equal(1, done);

        Tween.AnchorPos(coin, Vector2.Zero, 1f).OnComplete(() => done++);
        Assert.True(Tween.IsTweening(coin));
        GameObject.Destroy(coin.GameObject);
        loop.Run(70);
        Assert.Equal(1, done);
        Assert.Equal(0, loop.Tweens.ActiveCount);
    }

    [Fact]
    public void AnchorPosTweensAllocateNothingOnceWarm()
    {
        var loop = TestLoop.With(_ => { });
        var coins = new RectTransform[8];
        for (int i = 0; i < coins.Length; i++) coins[i] = new GameObject($"coin{i}").AddComponent<RectTransform>();

        // Eight coins take turns, so a coin gets its next tween after 8 steps of 1/120 s, about
        // 0.067 s, when its 0.05 s tween has run out.
        void Frame(int i)
        {
            Tween.AnchorPos(coins[i % coins.Length], new Vector2(i % 7, -i % 5), 0.05f).SetEase(Ease.InBack);
            loop.Step(1f / 120f);
        }

        // These frames fill whatever the engine keeps for reuse, so the 500 measured ones show the
        // steady state.
        for (int i = 0; i < 100; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 600; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
