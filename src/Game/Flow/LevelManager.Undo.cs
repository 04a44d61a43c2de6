using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

// The undo button: for 200 coins the latest drop flies back to the pole it came from.
public sealed partial class LevelManager
{
    public const int UndoPrice = 200;
    const float UndoLandingDrop = 0.042f;
    const float UndoRingLift = 0.08f;

    /// <summary>Undos whose rings have not all landed yet; the extra pole's re-layout waits for them.</summary>
    int undosFlying;

    public void reverseButton()
    {
        if (WaitingPresses.Takes(LevelTool.Undo)) return;
        var sound = SoundManager.instance;
        if (CoinManager.Balance < UndoPrice || !sound.IsLive() || !sound.ReverseActive) return;
        var stack = TransferData.instance!;
        // Charge only for a move that can be taken back now.
        if (stack.Count == 0)
        {
            Log.Error("No data found in the stack!");
            return;
        }
        if (UndoWaitsForLanding())
        {
            Log.Info("undo waits for the rings to land");
            WaitingPresses.Hold(LevelTool.Undo);
            return;
        }
        var from = stack.stackList[^1].secondPole.GetComponent<PoleScript>()!;
        // A lift that is up goes back down first, so its list never names rings the undo moves.
        var gm = GameManager.instance;
        if (gm.IsLive() && gm.Upward && gm.FirstPole != null)
            gm.FirstPole.GetComponent<PoleScript>()!.ReturnAtOnce();
        // A return or a settling still under way would pull at the segments the undo flies off.
        from.FinishSettling();

        CoinManager.instance!.receiveMoney(UndoPrice);
        var record = stack.PopData();
        Log.Info("data received");
        if (record == null)
        {
            Log.Error("No data found in the stack!");
            return;
        }
        Vibration.Vibrate(30);
        StartRoutine(ReverseMoving(record));
    }

    /// <summary>A move is on the stack and the Undo button is lit: a press now takes it back.</summary>
    public static bool HasMoveToUndo() =>
        TransferData.instance is { Count: > 0 } && SoundManager.instance.IsLive() && SoundManager.instance.ReverseActive;

    /// <summary>The latest move's rings are still landing on one of its two poles: it cannot be taken back yet.</summary>
    public static bool UndoWaitsForLanding()
    {
        var stack = TransferData.instance;
        if (stack == null || stack.Count == 0) return false;
        var latest = stack.stackList[^1];
        return latest.secondPole.GetComponent<PoleScript>()!.receving || latest.firstPole.GetComponent<PoleScript>()!.receving;
    }

    /// <summary>Flies the record's rings back, the last one first, each as soon as the previous one has launched.</summary>
    public IEnumerator<Wait> ReverseMoving(TransferData.MoveRecord data)
    {
        undosFlying++;
        // The pole the rings fly back to counts them as arriving: it is not lifted, undone from or
        // laid out anew under them until the last segment is down.
        var back = data.firstPole.GetComponent<PoleScript>()!;
        foreach (var ring in data.RingsMoved)
        {
            ring.movesUnderWay++;
            back.ExpectRing();
        }
        try
        {
            var flights = new List<RoutineHandle>();
            using var moving = MoveBack(data, flights);
            while (moving.MoveNext()) yield return moving.Current;
            // The segments land at points fixed when they left, so the board must not move under them.
            foreach (var flight in flights)
                if (flight.IsRunning) yield return Wait.For(flight);
        }
        finally
        {
            undosFlying--;
            foreach (var ring in data.RingsMoved)
            {
                if (ring.movesUnderWay > 0) ring.movesUnderWay--;
                back.RingLanded();
            }
        }
    }

    static IEnumerator<Wait> MoveBack(TransferData.MoveRecord data, List<RoutineHandle> flights)
    {
        var source = data.secondPole.GetComponent<PoleScript>()!;
        var gather = source.Top!;
        var target = data.firstPole.GetComponent<PoleScript>()!;

        // The stacks change at once for every ring, so no tap in between sees half an undo.
        var rings = new List<Ring_Movement>();
        var bases = new List<Vector3>();
        for (int r = data.RingsMoved.Count - 1; r >= 0; r--)
        {
            var ring = data.RingsMoved[r];
            bases.Add(target.ChildPolePos[Math.Min(target.FilledPoleCount, target.ChildPolePos.Count - 1)].Position - Vector3.UnitY * UndoLandingDrop);
            source.Rings.Remove(ring);
            source.FilledPoleCount -= 1;
            target.Rings.Add(ring);
            target.FilledPoleCount += 1;
            rings.Add(ring);
            // A refused drop may still be shaking the ring; from here on the undo places it.
            Shake.Stop(ring.GameObject);
        }

        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            var landing = bases[r];
            ring.ActivateRings();
            int launched = 0;
            float offset = 0f;
            float gatherTime = 0.2f;
            foreach (var segment in ring.childObjects)
            {
                Tween.Kill(segment);
                if (segment.Position.Y < gather.Position.Y)
                {
                    Tween.MoveY(segment, gather.Position.Y, gatherTime);
                    gatherTime = 0.2f;
                }
                else gatherTime = 0f;
                yield return Wait.Seconds(0.02f);
                flights.Add(ring.StartRoutine(ring.PerformJump(target, segment, offset, landing)));
                launched++;
                if (launched <= 3) offset += Ring_Movement.CoilStep;
                Vibration.Vibrate(15);
                yield return Wait.Seconds(0.01f);
            }
            ring.DeActivateRings();
            foreach (var segment in ring.childObjects) segment.SetParent(null, worldPositionStays: true);
            ring.Transform.Position = landing + Vector3.UnitY * UndoRingLift;
            foreach (var segment in ring.childObjects) segment.SetParent(ring.Transform, worldPositionStays: true);
        }
    }
}
