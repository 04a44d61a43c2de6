using System.Globalization;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Desktop.Bench;

/// <summary>
/// Plays levels in the window with a solver's moves, tapping poles as a quick player would: from the
/// menu it opens level 1, wins it, waits on the winning screen and opens the next, until it has won
/// as many as asked.
/// </summary>
public sealed class AutoPlayer
{
    const int MenuFrames = 30;
    const int WinningScreenFrames = 60;

    readonly EngineLoop loop;
    readonly int levels;
    Scene? scene;
    int level;
    SolverPlayer? moves;
    int waited;
    bool counted, loading;

    public AutoPlayer(EngineLoop loop, int levels)
    {
        this.loop = loop;
        this.levels = levels;
    }

    public int Won { get; private set; }
    public bool Done => Won >= levels;

    public void BeforeFrame()
    {
        var active = loop.ActiveScene;
        if (active == null || Done) return;
        if (active != scene) Enter(active);
        if (moves == null)
        {
            // Not a level (the start-up scene, the menu): open the first level after a moment.
            if (++waited > MenuFrames) Open(Math.Max(1, level + 1));
            return;
        }
        var gm = GameManager.instance;
        if (!gm.IsLive()) return;
        if (moves.Done)
        {
            if (!counted && (gm!.WinningCanvas?.ActiveSelf ?? false))
            {
                counted = true;
                Won++;
                waited = 0;
            }
            if (counted && !Done && ++waited > WinningScreenFrames) Open(level + 1);
            return;
        }
        // A lift that did not take is tried again; one that did is dropped on its target.
        moves.BeforeFrame();
    }

    void Enter(Scene active)
    {
        scene = active;
        moves = null;
        waited = 0;
        loading = false;
        if (!active.Name.StartsWith("Level", StringComparison.Ordinal)
            || !int.TryParse(active.Name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return;
        if (!LevelFile.TryLoad(ShippedLevels.PathOf(n), out var definition, out var error))
        {
            Log.Error("Autoplay: " + error);
            return;
        }
        level = n;
        var solution = Solver.FindAny(definition);
        if (solution == null) Log.Error($"Autoplay: level {n} has no solution");
        else moves = new SolverPlayer(loop, SolverPlayer.PolesOf(active), solution);
        counted = false;
    }

    void Open(int n)
    {
        if (loading) return;
        loading = true;
        SceneManager.LoadScene(SceneOrder.NameOfLevel(n));
    }
}
