using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Plays a solver's moves on a level's poles by tapping them as a quick player would: each move's
/// source is tapped as soon as both of its poles are free and nothing is lifted, its target in the
/// frame after. Call <see cref="BeforeFrame"/> once before each frame of the loop; it taps at most
/// once. The desktop's autoplay, the benchmarks and the play-through test all play this way.
/// </summary>
public sealed class SolverPlayer
{
    readonly EngineLoop loop;
    readonly IReadOnlyList<PoleScript> poles;
    readonly IReadOnlyList<Solver.Move> moves;
    bool lifted;

    /// <param name="poles">The level's poles in file order, the extra pole last (the solver's numbering).</param>
    public SolverPlayer(EngineLoop loop, IReadOnlyList<PoleScript> poles, IReadOnlyList<Solver.Move> moves)
    {
        this.loop = loop;
        this.poles = poles;
        this.moves = moves;
    }

    /// <summary>What the player did before a frame.</summary>
    public enum Outcome
    {
        /// <summary>Every move is played.</summary>
        Done,
        /// <summary>A pole of the next move is busy, or rings are lifted: nothing tapped.</summary>
        Waiting,
        /// <summary>The next move's source was tapped.</summary>
        Lifted,
        /// <summary>The tapped source did not lift; it is tapped again once the poles are free.</summary>
        LiftRefused,
        /// <summary>The lifted rings were dropped on the move's target.</summary>
        Dropped,
    }

    /// <summary>Moves played so far.</summary>
    public int Played { get; private set; }
    public bool Done => Played >= moves.Count;
    /// <summary>The move being played or to play next.</summary>
    public Solver.Move Next => moves[Played];

    public Outcome BeforeFrame()
    {
        if (Done) return Outcome.Done;
        var gm = GameManager.instance;
        if (!gm.IsLive()) return Outcome.Waiting;
        var move = moves[Played];
        if (!lifted)
        {
            if (poles[move.From].Busy || poles[move.To].Busy || gm!.Upward) return Outcome.Waiting;
            loop.SendTap(poles[move.From].GameObject);
            lifted = true;
            return Outcome.Lifted;
        }
        lifted = false;
        if (!gm!.Upward) return Outcome.LiftRefused;
        loop.SendTap(poles[move.To].GameObject);
        Played++;
        return Outcome.Dropped;
    }

    /// <summary>The poles of a level scene's board in file order, the extra pole last.</summary>
    public static List<PoleScript> PolesOf(Scene scene)
    {
        var found = new List<PoleScript>();
        foreach (var root in scene.RootObjects)
            if (root.Name == "Board") root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
