using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The colour wave over one completed pole (<see cref="GameManager.ColorChanging"/>): its pieces
/// shake in turn, 0.04 s apart, and each takes its hue of one rainbow as its shake ends.
/// </summary>
public sealed class ColourWave : PooledRoutine<ColourWave>
{
    const float Gap = 0.04f;

    GameManager? coordinator;
    List<Transform>? pieces;
    // The wave's own list when it gathers its pieces itself; kept with its capacity across runs.
    readonly List<Transform> gathered = new();
    int count, next;

    /// <summary>A wave over the given list, read as it goes.</summary>
    internal static ColourWave Start(GameManager coordinator, List<Transform> pieces)
    {
        var wave = Rent();
        wave.coordinator = coordinator;
        wave.pieces = pieces;
        wave.count = -1;
        return wave;
    }

    /// <summary>A wave over a list it owns, which the caller fills before starting it.</summary>
    internal static ColourWave StartOwn(GameManager coordinator, out List<Transform> pieces)
    {
        var wave = Start(coordinator, null!);
        wave.gathered.Clear();
        wave.pieces = pieces = wave.gathered;
        return wave;
    }

    public override bool MoveNext()
    {
        var list = pieces!;
        if (count < 0)
        {
            count = list.Count;
            next = 0;
        }
        if (next >= count) return false;
        int k = next++;
        var piece = list[k];
        Tween.Kill(piece);
        float hue = (float)k / count;
        Tween.ScaleShake(piece, 0.2f, 0.4f, 10, 90f, fadeOut: true).SetEase(Ease.InOutElastic)
            .OnComplete(coordinator!.RecolourCallback(piece, hue));
        Current = Wait.Seconds(Gap);
        return true;
    }

    protected override void Release()
    {
        coordinator = null;
        pieces = null;
        gathered.Clear();
    }
}
