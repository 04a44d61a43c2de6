using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A pole: its ring stack and slots, the player's taps on it (lift, drop, return), the drop
/// bookkeeping, the receiving of arriving rings and the completion test.
/// </summary>
public sealed partial class PoleScript : Component
{
    public int PoleCount;
    public int FilledPoleCount;
    public List<Ring_Movement> Rings = new();
    public Transform? Top;
    public List<Transform> ChildPolePos = new();
    public float HightOffset = 0.2f;
    public Vector3 StartingPos;
    public bool moving;
    public bool completed;
    public GameObject? Tick, Cross, Full;
    public bool training;
    public GameObject? Confetti, StarAura;
    public bool hiidenRings;
    public Material? black;
    public bool receving;
    public int index;
    public int receivingCount;
    public CapsuleCollider? PoleCollider;
    public bool CheckReceving;
    public List<Ring_Movement> RingReadyToMoveList = new();
    public bool isExpanding;
    public List<Transform> ChildRings = new();
    /// <summary>The glow at the pole's foot while a press on it waits for the pole.</summary>
    public GameObject? WaitGlow;

    /// <summary>Lifted, taking rings or gathering a lift: a tap can neither lift from it nor start another move on it.</summary>
    public bool Busy => moving || receving || isExpanding;

    static GameManager Coordinator => GameManager.instance!;

    protected override void Awake() => PoleCollider = GetComponent<CapsuleCollider>();

    protected override void Start()
    {
        var gm = Coordinator;
        CheckReceving = false;
        hiidenRings = gm.hiidenRings;
        Confetti?.SetActive(false);
        StarAura?.SetActive(false);
        moving = false;
        training = gm.Training;
        completed = false;

        StartingPos = Top!.Position + Vector3.UnitY * HightOffset;

        FilledPoleCount = Rings.Count;
        PoleCount = ChildPolePos.Count;

        for (int k = 0; k < FilledPoleCount; k++)
        {
            Rings[k].Transform.Position = ChildPolePos[k].Position;
            Rings[k].ChildPolePosition = ChildPolePos[k];
        }

        if (hiidenRings && FilledPoleCount >= 2)
            for (int k = 0; k <= FilledPoleCount - 2; k++) HideRings(Rings[k]);
    }

    protected override void OnTap()
    {
        int touches = Input.TouchCount;
        // A tap the pole cannot take yet only because it is busy waits for it.
        if (touches <= 1 && WaitingPresses.Takes(this)) return;
        Tapped(touches);
    }

    /// <summary>The tap handler, given how many fingers touch the screen.</summary>
    public void Tapped(int touchCount)
    {
        var gm = Coordinator;
        if (touchCount > 1) return;
        if (completed)
        {
            if (moving) return;
            if (gm.Upward && gm.FirstPole != null)
            {
                var source = gm.FirstPole.GetComponent<PoleScript>()!;
                source.StartReturn();
                Log.Info("the pole is sorted");
            }
            return;
        }
        if (gm.Upward)
        {
            if (!moving)
            {
                if (!receving) Log.Info("second");
                gm.NumberOfRingsCanBeMoved = CheckAvailable();
                StartRoutine(RingsSelected());
            }
            else if (!receving)
            {
                StartReturn();
            }
            return;
        }
        if (Busy) return;
        Lift();
    }

    void Lift()
    {
        var gm = Coordinator;
        if (training && CurrentLoop.Holds(TrainerScript.instance)) TrainerScript.instance.SignInPole(GameObject);
        var run = checkRings();
        if (run == null || run.Count == 0)
        {
            Log.Info("No rings to move");
            return;
        }
        RingReadyToMoveList = run;
        // The coil's work list is filled over the next frames; it grows here, with the tap, if at all.
        ChildRings.EnsureCapacity(ChildRings.Count + run.Count * 10);
        Vibration.Vibrate(15);
        gm.MovingRingList = RingReadyToMoveList;
        StopReturnRing();
        var sound = SoundManager.instance;
        if (sound.IsLive()) sound.clickSound?.PlayOneShot(sound.UpwardClickSound);
        gm.Upward = true;
        Log.Info("upward true first click");
        moving = true;
        isExpanding = true;
        upwardRoutine = StartRoutine(UpwardAnimation());
        gm.FirstPole = GameObject;
    }

    /// <summary>The top run of one colour, top ring first; nothing for an empty pole.</summary>
    public List<Ring_Movement>? checkRings()
    {
        if (FilledPoleCount == 0) return null;
        var run = new List<Ring_Movement> { Rings[FilledPoleCount - 1] };
        var reference = Rings[^1].Colour;
        for (int k = Rings.Count - 2; k >= 0; k--)
        {
            if (Rings[k].Colour != reference) break;
            run.Add(Rings[k]);
        }
        Coordinator.NumberOfRingsAvailable = run.Count;
        return run;
    }

    /// <summary>How many of the lifted rings this pole has room for.</summary>
    public int CheckAvailable()
    {
        if (PoleCount == FilledPoleCount) return 0;
        if (FilledPoleCount == 0) return PoleCount;
        var lifted = Coordinator.MovingRingList;
        if (lifted.Count > 0 && Rings[^1].Colour == lifted[0].Colour) return PoleCount - FilledPoleCount;
        return 0;
    }

    public bool CheckWinningCondition()
    {
        int size = Coordinator.NumberOfChildInPole;
        if (PoleCount != size || Rings.Count != size) return false;
        foreach (var ring in Rings)
            if (ring.Colour != Rings[0].Colour) return false;
        return true;
    }

    /// <summary>The drop of the lifted run onto this pole.</summary>
    public IEnumerator<Wait> RingsSelected()
    {
        var gm = Coordinator;
        int available = gm.NumberOfRingsAvailable;
        int n = gm.RingsNeedToMove();
        if (gm.FirstPole == null) yield break;
        var source = gm.FirstPole.GetComponent<PoleScript>()!;
        if (n <= 0)
        {
            if (CurrentLoop.Holds(DropRefusal.instance)) DropRefusal.instance.Refused(source, this);
            source.StartReturn();
            yield break;
        }
        var run = gm.MovingRingList;
        if (n < available)
        {
            for (int k = available - 1; k >= n; k--)
            {
                source.StartDownward(run[k]);
                Log.Info("working " + available + " " + n);
            }
            index = TransferData.instance!.Count;
            gm.UpdateRingList();
            Transfer(source, run);
            UndoActivation();
            yield return Wait.NextFrame;
            source.moving = false;
        }
        else
        {
            index = TransferData.instance!.Count;
            Transfer(source, run);
            source.moving = false;
            UndoActivation();
        }
    }

    void Transfer(PoleScript source, List<Ring_Movement> run)
    {
        var gm = Coordinator;
        TransferData.instance!.Push(source.GameObject, GameObject, run);
        RemoveRings(source.GameObject, run);
        AddRings(run);
        // Every moved ring is on its way from now on, also those whose flight starts later.
        foreach (var ring in run)
        {
            ring.movesUnderWay++;
            ExpectRing();
        }
        GameManager.RingTransfer(GameObject, index);
        gm.FirstPole = null;
        receving = true;
        receivingCount += 1;
        gm.Upward = false;
    }

    static void UndoActivation()
    {
        var sound = SoundManager.instance;
        if (!sound.IsLive() || sound.ReverseActive) return;
        sound.ReverseActive = true;
        sound.UpdateReverseButton();
    }

    /// <summary>Takes the listed rings off the given pole (not necessarily this one).</summary>
    public static void RemoveRings(GameObject FirstPole, List<Ring_Movement> RingReadyToMoveList)
    {
        var pole = FirstPole.GetComponent<PoleScript>()!;
        foreach (var ring in RingReadyToMoveList) pole.Rings.Remove(ring);
        pole.FilledPoleCount -= RingReadyToMoveList.Count;
    }

    public void AddRings(List<Ring_Movement> RingMooving)
    {
        foreach (var ring in RingMooving)
        {
            Rings.Add(ring);
            FilledPoleCount += 1;
            ring.ChildPolePosition = ChildPolePos[Rings.Count - 1];
        }
    }

    /// <summary>
    /// The receiving routine: flies in the rings of the record at <see cref="index"/>, then tests for
    /// completion. The pole stays receiving until the last ring of its last drop has landed and
    /// that test is done, so it can neither be lifted nor counted while rings are still arriving.
    /// </summary>
    public IEnumerator<Wait> MoveRingsWithDelay()
    {
        var record = TransferData.instance![index];
        var rings = record.RingsMoved;
        var from = record.firstPole.GetComponent<PoleScript>()!;
        // A hidden ring that left its pole with the run above it shows its colour at once: it
        // never flies or lands as a question mark.
        foreach (var ring in rings)
            if (ring.IsHidden) RevealRings(ring);
        foreach (var ring in rings)
        {
            ring.StartRoutine(ring.MoveRings(GameObject, record.firstPole));
            if (from.Rings.Count > 0 && hiidenRings) RevealRings(from.Rings[^1]);
            yield return Wait.Seconds(0.4f);
        }
        var sound = SoundManager.instance;
        if (sound.IsLive()) sound.RingFalling?.Play();
        yield return Wait.Seconds(rings.Count * 0.23f + 1f);

        // The last drop's routine waits for every ring still in the air; an earlier one just ends.
        while (receivingCount == 1 && ringsArriving > 0) yield return Wait.NextFrame;
        receivingCount -= 1;
        if (receivingCount != 0) yield break;
        if (CheckReceving)
        {
            CheckReceving = false;
            if (LevelManager.instance.IsLive()) LevelManager.instance.MarkedPoleLanded();
        }
        yield return Wait.NextFrame;
        // A drop that came in that frame tests the pole itself once its own rings are down.
        if (receivingCount != 0) yield break;
        bool complete = !moving && CheckWinningCondition();
        if (ringsArriving == 0) receving = false;
        if (!complete) yield break;

        var gm = Coordinator;
        gm.FinishedPoleList.Add(this);
        foreach (var ring in Rings)
        {
            // A sorted pole has nothing left to hide.
            if (ring.IsHidden) RevealRings(ring);
            ring.ChangePosToOriginal();
        }
        TransferData.instance!.RemoveTravalData();
        gm.PrepareWaves(this);
        gm.StartRoutine(gm.WaveForSinglePole(this));
        completed = true;
        if (sound.IsLive()) sound.poleCompletedSound?.Play();
        Confetti?.SetActive(true);
        StarAura?.SetActive(true);
        gm.StartRoutine(gm.PoleCompleted());
        yield return Wait.Seconds(3f);
        StarAura?.SetActive(false);
    }

    /// <summary>Rings on their way to this pole (dropped here or flown back by an undo) that have not all landed.</summary>
    int ringsArriving;

    /// <summary>Rings dropped here or flown back by an undo that are still on their way.</summary>
    public int RingsArriving => ringsArriving;

    /// <summary>A ring is on its way here: the pole counts as receiving until it has landed.</summary>
    internal void ExpectRing()
    {
        ringsArriving++;
        receving = true;
    }

    /// <summary>
    /// A ring on its way here has landed. With no drop of its own left to finish (rings an undo flew
    /// back), the pole stops receiving when the last one is down.
    /// </summary>
    internal void RingLanded()
    {
        if (IsDestroyed) return;
        if (ringsArriving > 0) ringsArriving--;
        if (ringsArriving > 0 || receivingCount > 0) return;
        receving = false;
        if (!CheckReceving) return;
        CheckReceving = false;
        if (LevelManager.instance.IsLive()) LevelManager.instance.MarkedPoleLanded();
    }

    public void HideRings(Ring_Movement Ring)
    {
        Ring.IsHidden = true;
        Ring.QuestainMark?.SetActive(true);
        foreach (var segment in Ring.childObjects)
            SetSegmentMaterial(segment, black);
        (Ring.Colour, Ring.SecondColourEnum) = (Ring.SecondColourEnum, Ring.Colour);
    }

    public static void RevealRings(Ring_Movement Ring)
    {
        Ring.IsHidden = false;
        Ring.QuestainMark?.SetActive(false);
        foreach (var segment in Ring.childObjects)
            SetSegmentMaterial(segment, Ring.OriginalColour);
        Ring.Colour = Ring.SecondColourEnum;
    }

    static void SetSegmentMaterial(Transform segment, Material? material)
    {
        if (segment.ChildCount == 0) return;
        var renderer = segment.GetChild(0).GameObject.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.SharedMaterial = material;
    }
}
