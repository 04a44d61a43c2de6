using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// One ring's segments easing back to their rest places (<see cref="PoleScript.DownWardMovement"/>),
/// last segment first, 0.01 s apart; each is put exactly in place as the next one starts.
/// </summary>
public sealed class RingSettle : PooledRoutine<RingSettle>
{
    const float Gap = 0.01f;

    Ring_Movement? ring;
    int index;
    bool waiting;

    internal static RingSettle Start(Ring_Movement ring)
    {
        var settle = Rent();
        settle.ring = ring;
        settle.index = ring.childObjects.Count - 1;
        settle.waiting = false;
        return settle;
    }

    public override bool MoveNext()
    {
        var r = ring!;
        if (waiting)
        {
            r.childObjects[index].LocalPosition = r.ChildLocalPosition[index];
            index--;
            waiting = false;
        }
        if (index < 0) return false;
        var segment = r.childObjects[index];
        Tween.Kill(segment);
        Tween.LocalMove(segment, r.ChildLocalPosition[index], 0.2f).SetEase(Ease.InOutElastic);
        waiting = true;
        Current = Wait.Seconds(Gap);
        return true;
    }

    protected override void Release() => ring = null;
}
