using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Testing;

/// <summary>Taps on a level scene's poles and a solver's moves played through them, frame by frame.</summary>
public static class LevelPlay
{
    /// <summary>The active level's poles in file order, the extra pole last.</summary>
    public static List<PoleScript> Poles(EngineLoop loop) => SolverPlayer.PolesOf(loop.ActiveScene!);

    /// <summary>A tap on the pole, as a click on it in the window gives.</summary>
    public static void Tap(EngineLoop loop, PoleScript pole) => loop.SendTap(pole.GameObject);

    /// <summary>
    /// Plays every move, a frame stepped after each tap or wait, and returns the frames it took. A
    /// lift that does not take, or poles that stay busy for more than <paramref name="waitLimit"/>
    /// frames, throw and name the level.
    /// </summary>
    public static int Play(FrameStepper frames, SolverPlayer player, int waitLimit, string level)
    {
        int stepped = 0, waited = 0;
        while (true)
        {
            var move = player.Done ? default : player.Next;
            switch (player.BeforeFrame())
            {
                case SolverPlayer.Outcome.Done:
                    return stepped;
                case SolverPlayer.Outcome.LiftRefused:
                    throw new InvalidOperationException($"{level}: pole {move.From + 1} did not lift");
                case SolverPlayer.Outcome.Waiting:
                    if (++waited > waitLimit) throw new TimeoutException($"{level}: the poles of move {player.Played + 1} never came free");
                    break;
                default:
                    waited = 0;
                    break;
            }
            frames.Step();
            stepped++;
        }
    }
}
