using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

// The lifted run rising into a coil above the pole, and settling back into its rings.
public sealed partial class PoleScript
{
    RoutineHandle upwardRoutine;
    RoutineHandle returnRoutine;
    readonly Dictionary<Ring_Movement, RoutineHandle> downwardRoutines = new();

    public IEnumerator<Wait> UpwardAnimation()
    {
        var run = RingReadyToMoveList;
        ChildRings.Clear();
        int n = run.Count;
        var lowest = run[^1].Transform.Position;
        float step = Vector3.Distance(StartingPos, lowest - Vector3.UnitY * 0.06f) / (10 * n - 1);
        // A quick drop can shorten the run while it is still being gathered; the rings it leaves behind settle back.
        for (int r = 0; r < run.Count; r++)
        {
            var ring = run[r];
            ring.ActivateRings();
            for (int i = 0; i < 10 && i < ring.childObjects.Count; i++) ChildRings.Add(ring.childObjects[i]);
            yield return Wait.NextFrame;
        }
        // A drop while the run was still being gathered has sent it off already: its rings fly or
        // settle back, and a rise started now would pull their segments up after they landed.
        if (GameManager.instance is { } gm && gm.FirstPole == GameObject)
            for (int k = 0; k < ChildRings.Count; k++)
                Tween.MoveY(ChildRings[k], StartingPos.Y - step * k, 1.25f).SetEase(Ease.OutElastic);
        ChildRings.Clear();
        yield return Wait.Seconds(1f);
        isExpanding = false;
        Vibration.Vibrate(30);
    }

    public void StopUpwardMovement()
    {
        upwardRoutine.Stop();
        foreach (var segment in ChildRings) Tween.Kill(segment);
        // The stopped lift's work list must not reach the next lift of this pole.
        ChildRings.Clear();
        var gm = GameManager.instance!;
        gm.Upward = false;
        isExpanding = false;
        moving = false;
    }

    /// <summary>Puts the current lift back down on this, its source pole.</summary>
    public IEnumerator<Wait> ReturnRing()
    {
        StopUpwardMovement();
        var sound = SoundManager.instance;
        if (sound.IsLive()) sound.clickSound?.PlayOneShot(sound.DownwardClickSound);
        var gm = GameManager.instance!;
        gm.FirstPole = null;
        var run = gm.MovingRingList;
        for (int k = run.Count - 1; k >= 0; k--)
        {
            StartDownward(run[k]);
            yield return Wait.Seconds(0.1f);
        }
    }

    public static IEnumerator<Wait> DownWardMovement(Ring_Movement ring) => RingSettle.Start(ring);

    /// <summary>Cancels a return still settling the run that is being lifted now.</summary>
    public void StopReturnRing()
    {
        returnRoutine.Stop();
        var run = GameManager.instance!.MovingRingList;
        for (int k = run.Count - 1; k >= 0; k--)
        {
            var ring = run[k];
            if (downwardRoutines.TryGetValue(ring, out var handle)) handle.Stop();
            for (int i = ring.childObjects.Count - 1; i >= 0; i--) Tween.Kill(ring.childObjects[i]);
        }
    }

    /// <summary>
    /// Puts the current lift back down at once, every segment in its ring's rest place, for an undo
    /// about to fly some of these rings elsewhere: a return settling them over the next frames
    /// would pull at segments already in flight.
    /// </summary>
    public void ReturnAtOnce()
    {
        StopReturnRing();
        StopUpwardMovement();
        var sound = SoundManager.instance;
        if (sound.IsLive()) sound.clickSound?.PlayOneShot(sound.DownwardClickSound);
        var gm = GameManager.instance!;
        gm.FirstPole = null;
        foreach (var ring in gm.MovingRingList)
        {
            foreach (var segment in ring.childObjects) Tween.Kill(segment);
            ring.ChangePosToOriginal();
        }
    }

    /// <summary>
    /// Ends at once a return, or ring settling, still under way on this pole: every ring it would
    /// still move is put in its rest place now. For an undo about to fly rings off this pole.
    /// </summary>
    public void FinishSettling()
    {
        if (returnRoutine.IsRunning)
        {
            returnRoutine.Stop();
            foreach (var ring in RingReadyToMoveList)
            {
                if (!Rings.Contains(ring)) continue;
                if (downwardRoutines.TryGetValue(ring, out var handle)) handle.Stop();
                foreach (var segment in ring.childObjects) Tween.Kill(segment);
                ring.ChangePosToOriginal();
            }
        }
        foreach (var (ring, handle) in downwardRoutines)
        {
            if (!handle.IsRunning) continue;
            handle.Stop();
            foreach (var segment in ring.childObjects) Tween.Kill(segment);
            ring.ChangePosToOriginal();
        }
    }

    /// <summary>A return of this pole's lift is still setting its rings down one after another.</summary>
    public bool IsReturning => returnRoutine.IsRunning;

    /// <summary>Starts the return of this pole's lift, remembered so that a new lift can stop it.</summary>
    public void StartReturn() => returnRoutine = StartRoutine(ReturnRing());

    /// <summary>Starts a ring's settling and remembers it so a new lift can stop it.</summary>
    internal void StartDownward(Ring_Movement ring) => downwardRoutines[ring] = StartRoutine(DownWardMovement(ring));
}
