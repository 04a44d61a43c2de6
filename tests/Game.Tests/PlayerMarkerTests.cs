/*
 * Checks the marker's travel on the map: plain arithmetic for the hop count and the roll angle,
 * then one animated move. The two theories call PlayerRingController's static methods directly,
 * while the last test steps a MapFixture at 60 frames per second. Its asserts depend on the
 * running total of frames, so changing one Frames call shifts the checks after it.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

public class PlayerMarkerTests
{
    [Theory]
    [InlineData(3f, 1f, 2)]
    [InlineData(4f, 1f, 2)]
    [InlineData(4.5f, 1f, 3)]
    [InlineData(0f, 1f, 1)]
    [InlineData(4f, 0f, 1)]
    [InlineData(4f, -1f, 1)]
    public void EachHopCoversAtMostTwiceTheHopHeight(float distance, float jumpHeight, int hops)
    {
        var from = new Vector3(1f, 2f, 0f);
        // The direction (1, 2, 2) has length 3, so the points lie distance apart while x changes
        // by only a third of it; measured along x alone, 3 units would need 1 hop, not 2.
        var to = from + Vector3.Normalize(new Vector3(1f, 2f, 2f)) * distance;
        Assert.Equal(hops, PlayerRingController.HopCount(from, to, jumpHeight));
    }

    /// <summary>
    /// Half a turn per unit of amount, negative when the target's x is equal or greater: from 0 to
    /// 1 with amount 2 gives -360.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, -180f)]
    [InlineData(0f, 0f, 1f, -180f)]
    [InlineData(0f, -1f, 1f, 180f)]
    [InlineData(0f, 1f, 2f, -360f)]
    [InlineData(0f, -1f, 2f, 360f)]
    public void TheMarkerRollsTowardsItsTarget(float x, float targetX, float amount, float angle) =>
        Assert.Equal(angle, PlayerRingController.SpinAngle(x, targetX, amount));

    [Fact]
    public void TheMarkerTakesANewColourRollsAndItsPiecesFollowOneByOneAndVanishOnLanding()
    {
        // On level 2 the marker hops from platform 1 to platform 2, which stands to its right: it rolls clockwise.
        var map = new MapFixture(level: 2);
        var marker = map.Marker;
        var pieces = marker.obj;
        Assert.Equal(3, pieces.Length);
        Assert.All(pieces, p => Assert.False(p.ActiveSelf));
        var target = map.Stop(2)._blastObjectPos!;
        Assert.True(target.Position.X > marker.Transform.Position.X);

        map.Frames(12); // 0.2 s: the pieces break away where they are
        var colour = marker._renderer!.Material.Color;
        Assert.Equal(1f, colour.A);
        Assert.All(pieces, p =>
        {
            Assert.True(p.ActiveSelf);
            Assert.Null(p.Transform.Parent);
        });

        // The pieces leave 0.1 s apart: at 0.3 s, 0.4 s and 0.5 s (frames 18, 24 and 30).
        var rest = pieces.Select(p => p.Transform.Position).ToArray();
        // Frame 19 in all: the first piece left at 18, the second waits until 24.
        map.Frames(7);
        Assert.NotEqual(rest[0], pieces[0].Transform.Position);
        Assert.Equal(rest[1], pieces[1].Transform.Position);
        map.Frames(6);
        Assert.NotEqual(rest[1], pieces[1].Transform.Position);
        Assert.Equal(rest[2], pieces[2].Transform.Position);

        map.Frames(17); // 0.7 s: half-way through the marker's jump
        var right = Vector3.Transform(Vector3.UnitX, marker.Transform.Rotation);
        Assert.True(right.Y < -0.5f, "a roll to the right turns clockwise");

        // Each piece lands, and vanishes, 1 s after it left.
        map.Frames(35);
        // Frame 77: the piece that left at 18 lands at 78, and the last, which left at 30, lands
        // at 90.
        Assert.True(pieces[0].ActiveSelf);
        map.Frames(1);
        Assert.False(pieces[0].ActiveSelf);
        Assert.True(pieces[2].ActiveSelf);
        map.Frames(12);
        Assert.All(pieces, p => Assert.False(p.ActiveSelf));
        Assert.True(Vector3.Distance(target.Position, marker.Transform.Position) < 1e-3f);
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, marker.Transform.Rotation).X + 1f) < 1e-3f, "half a turn in all");

        // Every visit paints the marker anew.
        var next = new MapFixture(keepStore: true);
        next.Frames(13);
        Assert.NotEqual(colour, next.Marker._renderer!.Material.Color);
    }
}
