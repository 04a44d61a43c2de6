/*
 * Checks a Burst on a root with six small pieces by stepping the loop through and past its half
 * second. One test leaves the root in place and shows it a second time; the other lets the burst
 * destroy it. Stillness is judged by the pieces' version numbers, not by their positions.
 */
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.Effects;

public class BurstTests
{
    static (EngineLoop Loop, GameObject Root) Shown(bool destroyWhenDone)
    {
        GameObject? root = null;
        var loop = TestLoop.With(_ =>
        {
            root = new GameObject("confetti");
            // Inactive while it is built, so the burst has its pieces, duration and ending before
            // it is first shown.
            root.SetActive(false);
            for (int i = 0; i < 6; i++) new GameObject("piece " + i, root.Transform).Transform.LocalScale = Vector3.One * 0.1f;
            var burst = root.AddComponent<Burst>();
            burst.Duration = 0.5f;
            burst.DestroyWhenDone = destroyWhenDone;
        });
        root!.SetActive(true);
        return (loop, root);
    }

    static long Versions(GameObject root) => root.Transform.Children.Sum(c => (long)c.Version);

    [Fact]
    public void ABurstLeftShownShrinksToNothingAndThenStandsStillUntilShownAgain()
    {
        var (loop, root) = Shown(destroyWhenDone: false);
        loop.Run(10);
        var piece = root.Transform.GetChild(0);
        Assert.NotEqual(Vector3.Zero, piece.LocalPosition);
        Assert.NotEqual(Quaternion.Identity, piece.LocalRotation);

        loop.Run(30); // past its half second
        Assert.All(root.Transform.Children, c => Assert.Equal(Vector3.Zero, c.LocalScale));
        // An unchanged sum over the next 60 frames shows that the finished burst has stopped
        // writing to its pieces.
        long settled = Versions(root);
        loop.Run(60);
        Assert.Equal(settled, Versions(root));

        // Shown again, it flies out anew from the centre at its pieces' own size.
        root.SetActive(false);
        root.SetActive(true);
        // Checked before any frame runs: showing the root must itself bring the scale back from 0
        // to 0.1.
        Assert.All(root.Transform.Children, c => Assert.Equal(Vector3.One * 0.1f, c.LocalScale));
        loop.Run(5);
        Assert.NotEqual(settled, Versions(root));
        Assert.All(root.Transform.Children, c => Assert.NotEqual(Vector3.Zero, c.LocalPosition));
    }

    [Fact]
    public void ABurstMadeForOneShowingIsRemovedWhenItIsOver()
    {
        var (loop, root) = Shown(destroyWhenDone: true);
        // 20 frames end inside the half second, 40 past it.
        loop.Run(20);
        Assert.False(root.IsDestroyed);
        loop.Run(20);
        Assert.True(root.IsDestroyed);
    }
}
