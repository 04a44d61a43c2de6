using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

// The extra pole: bought for coins, shown with one slot, then one more slot per purchase.
public sealed partial class LevelManager
{
    public const int ExtraPolePrice = 300;
    public const int MaxExtraPolePurchases = 4;

    /// <summary>Receiving poles the first purchase still waits for before the board is laid out anew.</summary>
    int polesToLand;

    public void buttonNewPOle()
    {
        if (WaitingPresses.Takes(LevelTool.ExtraPole)) return;
        if (CoinManager.Balance < ExtraPolePrice) return;
        // The first purchase is still laying the board out anew: the next one waits for it.
        if (NewPoleActivated)
        {
            WaitingPresses.Hold(LevelTool.ExtraPole);
            return;
        }
        if (Poles.Count == 0 || children.Count == 0 || NewPos.Count == 0)
        {
            Log.Info("New Pole Powerup Not possible");
            return;
        }
        if (newPoleCount > MaxExtraPolePurchases - 1) return;
        // A purchase that could add no slot costs nothing.
        if (!FirstClick && activatedChildren >= children.Count)
        {
            Log.Info("error in pole Powerup");
            return;
        }
        newPoleCount += 1;
        int n = Poles.Count;
        CoinManager.instance!.receiveMoney(ExtraPolePrice);
        if (FirstClick)
        {
            NewPoleActivated = true;
            polesToLand = 0;
            for (int k = 0; k <= n - 2; k++)
            {
                var pole = Poles[k];
                if (pole.PoleCollider != null) pole.PoleCollider.Enabled = false;
                // Every pole still receiving is waited for, so no ring lands where a pole used to stand.
                if (pole.receving)
                {
                    pole.CheckReceving = true;
                    polesToLand++;
                }
            }
            if (polesToLand == 0) StartRoutine(FirstClickNewPOle());
        }
        else
        {
            var extra = Poles[^1];
            var piece = children[activatedChildren];
            piece.SetActive(true);
            extra.PoleCount += 1;
            extra.ChildPolePos.Add(piece.Transform);
            activatedChildren += 1;
        }
        Vibration.Vibrate(30);
    }

    /// <summary>A pole the first purchase waited for has landed its rings.</summary>
    public void MarkedPoleLanded()
    {
        if (polesToLand <= 0) return;
        polesToLand--;
        if (polesToLand == 0) StartRoutine(FirstClickNewPOle());
    }

    public IEnumerator<Wait> FirstClickNewPOle()
    {
        int last = Poles.Count - 1;
        yield return Wait.Seconds(0.05f);
        // Rings an undo is flying back land first, where their pole stands now.
        while (undosFlying > 0) yield return Wait.NextFrame;
        var extra = Poles[last];
        extra.GameObject.SetActive(true);
        extra.PoleCount = 1;
        extra.ChildPolePos.Clear();
        extra.ChildPolePos.Add(children[0].Transform);
        children[0].SetActive(true);
        for (int k = 1; k < children.Count; k++) children[k].SetActive(false);
        for (int k = 0; k < Poles.Count; k++)
        {
            var pole = Poles[k];
            pole.Transform.Position = NewPos[k].Position;
            pole.StartingPos = pole.Top!.Position + Vector3.UnitY * pole.HightOffset;
            for (int r = 0; r < pole.FilledPoleCount && r < pole.ChildPolePos.Count; r++)
            {
                Shake.Stop(pole.Rings[r].GameObject);
                pole.Rings[r].Transform.Position = pole.ChildPolePos[r].Position;
            }
            if (pole.PoleCollider != null) pole.PoleCollider.Enabled = true;
        }
        if (BoardCamera.instance.IsLive()) BoardCamera.instance.ShowWider();
        NewPoleActivated = false;
        FirstClick = false;
        activatedChildren += 1;
    }
}
