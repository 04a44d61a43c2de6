/*
 * Carries one ring segment through its jump as a pooled routine that does one frame's work per
 * MoveNext call. Start rents an instance and fills its inputs; the first MoveNext captures the
 * poses and raises the ring's segmentsFlying count. The step field remembers the phase between
 * calls, and a finished phase jumps straight into the next within the same call. The count drops
 * again once the segment is at its goal and parented to the ring.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// One segment's flight (<see cref="Ring_Movement.PerformJump"/>): an arc to the target pole's top
/// with a half turn, a slide down to its place in the coil, and back into the ring.
/// </summary>
public sealed class SegmentFlight : PooledRoutine<SegmentFlight>
{
    const float SettleTime = 0.2f;

    enum Step : byte { Begin, Flying, Settling, Done }

    Ring_Movement? ring;
    PoleScript? target;
    Transform? segment;
    float yPos;
    Vector3 targetMovePoint;

    Step step;
    Vector3 start, end, middle, goal;
    Quaternion r0, r1;
    float timer;
    int index;

    internal static SegmentFlight Start(Ring_Movement ring, PoleScript target, Transform segment, float yPos, Vector3 targetMovePoint)
    {
        var flight = Rent();
        flight.ring = ring;
        flight.target = target;
        flight.segment = segment;
        flight.yPos = yPos;
        flight.targetMovePoint = targetMovePoint;
        // A reused instance can still hold Done from its last flight, which would end this one at
        // once.
        flight.step = Step.Begin;
        return flight;
    }

    public override bool MoveNext()
    {
        var s = segment!;
        switch (step)
        {
            case Step.Begin:
                start = s.Position;
                end = target!.Top!.Position;
                middle = (start + end) * 0.5f + Vector3.UnitY * 2.3f;
                r0 = s.Rotation;
                r1 = r0 * EulerMath.ToQuaternion(Ring_Movement.FlightTurn(start, end));
                timer = 0f;
                index = ring!.childObjects.IndexOf(s);
                ring.segmentsFlying++;
                step = Step.Flying;
                goto case Step.Flying;

            case Step.Flying:
                float duration = ring!.JumpingDuration;
                if (timer <= duration)
                {
                    float f = timer / duration;
                    // The path bends toward middle without reaching it: halfway, only a quarter of
                    // (middle - start) is added, so between level poles the 2.3 lift raises the
                    // segment 0.575.
                    s.Position = start * (1 - f) + end * f + (middle - start) * f * (1 - f);
                    s.Rotation = EulerMath.Nlerp(r0, r1, f);
                    ring.KeepPieceOnPath(s, index);
                    timer += Time.DeltaTime;
                    Current = Wait.NextFrame;
                    return true;
                }
                // The last arc frame usually falls short of f = 1, so the pose is set exactly
                // here.
                s.Position = end;
                s.Rotation = Quaternion.Identity;
                ring.KeepPieceOnPath(s, index);
                goal = targetMovePoint + Vector3.UnitY * yPos;
                timer = 0f;
                step = Step.Settling;
                goto case Step.Settling;

            case Step.Settling:
                if (timer < SettleTime)
                {
                    s.Position = end + (goal - end) * Math.Clamp(timer / SettleTime, 0f, 1f);
                    timer += Time.DeltaTime;
                    Current = Wait.NextFrame;
                    return true;
                }
                s.Position = goal;
                s.SetParent(ring!.Transform, worldPositionStays: true);
                ring.segmentsFlying--;
                step = Step.Done;
                return false;

            default:
                return false;
        }
    }

    /// <summary>
    /// Drops the references so a pooled instance keeps no scene objects alive; Start and Begin
    /// overwrite the rest.
    /// </summary>
    protected override void Release()
    {
        ring = null;
        target = null;
        segment = null;
    }
}
