/*
 * Checks the geometry of moving rings: where segments come to rest, which way a flight turns, and
 * the shape of a lifted run. The landing and lift tests play a real move and read positions
 * afterwards; the turn tests call Ring_Movement.FlightTurn directly with a start and an end point.
 */
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class FlightTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void EveryLandedSegmentEndsUprightInTheCompressedCoil(int fps)
    {
        var board = new Board(Board.Level(["GRR.", "G...", "GG.."], colours: 1), fps);
        board.Move(0, 1, settle: 4f);
        var target = board[1];
        // The bottom green ring never flew, so it is skipped.
        foreach (var ring in target.Rings.Skip(1))
        {
            var slot = ring.ChildPolePosition!;
            var landingBase = slot.Position - Vector3.UnitY * Ring_Movement.LandingDrop;
            for (int i = 0; i < ring.childObjects.Count; i++)
            {
                var segment = ring.childObjects[i];
                // Segments 0, 1 and 2 lie 0, 1 and 2 steps above the base, and from segment 3 on
                // they share the height of three steps.
                float offset = Math.Min(i, 3) * Ring_Movement.CoilStep;
                Assert.Same(ring.Transform, segment.Parent);
                Assert.True(Vector3.Distance(landingBase + Vector3.UnitY * offset, segment.Position) < 1e-4f,
                    $"segment {i} at {segment.Position}, expected {landingBase + Vector3.UnitY * offset}");
                // A quaternion and its negative are the same rotation, so the absolute value
                // accepts both.
                Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, segment.Rotation)) > 0.99999f, $"segment {i} not upright");
            }
            Assert.Equal(slot.Position, ring.Transform.Position);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, -180f)]
    [InlineData(1f, 0f, 1f, 0f, 0f, 0f, 0f)]
    public void FlightsInOneRowRollHalfATurnTowardsTheTarget(float sx, float sz, float ex, float ez, float x, float y, float z)
    {
        // Moving towards positive X gives +180 about Z, towards negative X gives -180, and no
        // change in X gives 0; the differing heights, 1 and 2, play no part.
        Assert.Equal(new Vector3(x, y, z), Ring_Movement.FlightTurn(new Vector3(sx, 1, sz), new Vector3(ex, 2, ez)));
    }

    [Fact]
    public void FlightsBetweenRowsTumbleAboutXWithTheDepthTilt()
    {
        var turn = Ring_Movement.FlightTurn(new Vector3(0, 1, 0.8f), new Vector3(0, 1, -0.8f));
        Assert.Equal(180f, turn.X);
        Assert.Equal(MathF.Atan2(0.8f, -0.8f), turn.Z, 5);
    }

    [Fact]
    public void ALiftedRunRisesAsAnEvenCoilUnderTheStartingPoint()
    {
        var board = new Board(Board.Level(["GRR.", "G..."], colours: 1));
        board.Tap(0);
        board.Seconds(1.6f);
        var pole = board[0];
        // The first ten segments of each of the two reds, in list order, make 20 heights running
        // from the top down.
        var segments = pole.RingReadyToMoveList.SelectMany(r => r.childObjects.Take(10)).Select(s => s.Position.Y).ToList();
        Assert.Equal(20, segments.Count);
        Assert.Equal(pole.StartingPos.Y, segments[0], 3);
        float step = segments[0] - segments[1];
        Assert.True(step > 0);
        // Segments 9 and 10 belong to different rings, so this also proves there is no gap where
        // one ring's coil meets the next.
        for (int k = 1; k < segments.Count; k++) Assert.Equal(step, segments[k - 1] - segments[k], 3);
        Assert.False(pole.isExpanding);
        Assert.Contains(30, board.Haptics.Calls);
    }
}
