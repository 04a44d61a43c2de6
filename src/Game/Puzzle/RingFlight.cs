/*
 * Moves one ring to its new pole as a state machine that MoveNext advances, a step either waiting
 * or going straight on to the next. Segments are detached, then gathered and launched one by one
 * through PerformJump, and the flight stays alive until none is in the air. Only then does it
 * report to the target pole, whose receiving routine waits for that. The ring's ChildPolePosition
 * must already be the new slot, which PoleScript.AddRings sees to.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// One ring's move (<see cref="Ring_Movement.MoveRings"/>): the segments leave one after another,
/// each gathered to the source pole's top first when it hangs below it, and each flies on its own.
/// </summary>
public sealed class RingFlight : PooledRoutine<RingFlight>
{
    const float GatherTime = 0.05f;
    const float LaunchGap = 0.003f;
    const float SparkleDelay = 0.2f;

    enum Step : byte { Begin, NextSegment, Gathering, Launch, Launched, Sparkle, Landing, Done }

    Ring_Movement? ring;
    GameObject? poleToMove, startPole;

    Step step;
    Transform? gather;
    PoleScript? target;
    Vector3 landingBase;
    int index, launched;
    float offset, elapsed;

    internal static RingFlight Start(Ring_Movement ring, GameObject poleToMove, GameObject startPole)
    {
        var flight = Rent();
        flight.ring = ring;
        flight.poleToMove = poleToMove;
        flight.startPole = startPole;
        // A rented instance may still hold the last step of its previous run, so the step is set
        // anew.
        flight.step = Step.Begin;
        return flight;
    }

    public override bool MoveNext()
    {
        var r = ring!;
        var segments = r.childObjects;
        switch (step)
        {
            case Step.Begin:
                gather = startPole!.GetComponent<PoleScript>()!.Top!;
                // A refused drop may still be shaking the ring; the flight places it from here on.
                Shake.Stop(r.GameObject);
                r.ChangePosToOriginal();
                target = poleToMove!.GetComponent<PoleScript>()!;
                // Detaching must come before the ring moves to its slot below, or the segments
                // would be carried along with it.
                for (int i = 0; i < segments.Count; i++) segments[i].SetParent(null, worldPositionStays: true);
                r.Transform.Position = r.ChildPolePosition!.Position;
                landingBase = r.ChildPolePosition.Position - Vector3.UnitY * Ring_Movement.LandingDrop;
                launched = 0;
                offset = 0f;
                index = 0;
                step = Step.NextSegment;
                goto case Step.NextSegment;

            case Step.NextSegment:
                if (index >= segments.Count)
                {
                    step = Step.Sparkle;
                    Current = Wait.Seconds(SparkleDelay);
                    return true;
                }
                var segment = segments[index];
                // The lift may still be pulling this segment upward, which would fight the flight.
                Tween.Kill(segment);
                // A segment already level with the top or above it skips the gathering but waits
                // just as long before its launch.
                if (segment.Position.Y < gather!.Position.Y)
                {
                    elapsed = 0f;
                    step = Step.Gathering;
                    goto case Step.Gathering;
                }
                step = Step.Launch;
                Current = Wait.Seconds(GatherTime);
                return true;

            case Step.Gathering:
                var gathered = segments[index];
                float t = Math.Clamp(elapsed / GatherTime, 0f, 1f);
                // Covers a share t of the distance still left, so the segment speeds up but need
                // not quite reach the top. With frames of 0.02 s, t is 0, 0.4 and 0.8, which
                // leaves 0.6 * 0.2 = 0.12 of the way.
                gathered.Position += t * (gather!.Position - gathered.Position);
                elapsed += Time.DeltaTime;
                if (elapsed >= GatherTime)
                {
                    // A zero-length wait: one more frame before the launch.
                    step = Step.Launch;
                    Current = Wait.Seconds(0f);
                    return true;
                }
                Current = Wait.NextFrame;
                return true;

            case Step.Launch:
                r.StartRoutine(r.PerformJump(target!, segments[index], offset, landingBase));
                launched++;
                // The first four launches get offsets of 0, 1, 2 and 3 coil steps; later ones stay
                // at 3.
                if (launched <= 3) offset += Ring_Movement.CoilStep;
                step = Step.Launched;
                Current = Wait.Seconds(LaunchGap);
                return true;

            case Step.Launched:
                Vibration.Vibrate(15);
                index++;
                step = Step.NextSegment;
                goto case Step.NextSegment;

            case Step.Sparkle:
                step = Step.Landing;
                r.ShowSparkle();
                goto case Step.Landing;

            case Step.Landing:
                // The move is over once its last segment has settled in the ring.
                if (r.segmentsFlying > 0)
                {
                    Current = Wait.NextFrame;
                    return true;
                }
                step = Step.Done;
                // Pairs with the increment in PoleScript.Transfer; the guard keeps the count from
                // going below zero.
                if (r.movesUnderWay > 0) r.movesUnderWay--;
                target!.RingLanded();
                return false;

            default:
                return false;
        }
    }

    /// <summary>
    /// Clears the references only. Start and the Begin step reset the rest, and elapsed is zeroed
    /// before each gathering.
    /// </summary>
    protected override void Release()
    {
        ring = null;
        poleToMove = null;
        startPole = null;
        gather = null;
        target = null;
    }
}
