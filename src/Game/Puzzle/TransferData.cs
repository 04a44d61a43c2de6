using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The stack of the level's drops, oldest first; the undo takes from the top.</summary>
public sealed class TransferData : Component
{
    [ThreadStatic] public static TransferData? instance;

    public List<MoveRecord> stackList = new();

    /// <summary>One drop: where the rings came from, where they went, and the lift's own list of them.</summary>
    public sealed record MoveRecord(GameObject firstPole, GameObject secondPole, List<Ring_Movement> RingsMoved);

    protected override void Awake() => instance = this;

    public int Count => stackList.Count;

    public MoveRecord this[int index] => stackList[index];

    public void Push(GameObject firstPole, GameObject secondPole, List<Ring_Movement> RingsMoved) =>
        stackList.Add(new MoveRecord(firstPole, secondPole, RingsMoved));

    public MoveRecord? PopData()
    {
        if (stackList.Count == 0)
        {
            Log.Error("Stack is empty!");
            return null;
        }
        var top = stackList[^1];
        stackList.RemoveAt(stackList.Count - 1);
        if (stackList.Count == 0) ClearUndoFlag();
        return top;
    }

    public MoveRecord? PeekData()
    {
        if (stackList.Count == 0)
        {
            Log.Error("Stack is empty!");
            return null;
        }
        return stackList[^1];
    }

    public void RemoveTravalData()
    {
        stackList.Clear();
        ClearUndoFlag();
    }

    static void ClearUndoFlag()
    {
        var sound = SoundManager.instance;
        if (!sound.IsLive()) return;
        sound!.ReverseActive = false;
        sound.UpdateReverseButton();
    }
}
