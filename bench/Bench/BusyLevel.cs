using Ringfall.Game;

namespace Ringfall.Bench;

/// <summary>The shipped level with the most poles and rings, and a deal of it with a four-ring run on top.</summary>
public static class BusyLevel
{
    /// <summary>
    /// The last of the shipped levels that have the most poles, then the most rings, among those
    /// with room to stage two four-ring runs (two full poles and two empty ones) for the busy moments.
    /// </summary>
    public static int Number()
    {
        int best = 0, bestPoles = -1, bestRings = -1;
        for (int n = 1; n <= ShippedLevels.Count(); n++)
        {
            var level = Load(n);
            if (!CanStage(level, 2)) continue;
            int poles = level.Poles.Count, rings = level.Poles.Sum(p => p.Rings.Count);
            if (poles > bestPoles || (poles == bestPoles && rings >= bestRings))
            {
                best = n;
                bestPoles = poles;
                bestRings = rings;
            }
        }
        return best;
    }

    static bool CanStage(LevelDefinition level, int runs)
    {
        try
        {
            WithFourRuns(level, runs, out _, out _);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    public static LevelDefinition Load(int n)
    {
        if (!LevelFile.TryLoad(ShippedLevels.PathOf(n), out var level, out var error)) throw new InvalidDataException(error);
        return level;
    }

    /// <summary>
    /// The same poles and rings, re-dealt so that <paramref name="runs"/> full poles each hold four
    /// rings of one colour: rings of that colour are swapped in from the other poles. Nothing
    /// completes at the start of a level, so each run can be lifted and dropped whole on an empty pole.
    /// </summary>
    public static LevelDefinition WithFourRuns(LevelDefinition level, int runs, out int[] sources, out int[] empties)
    {
        var poles = level.Poles.Select(p => p.Rings.ToList()).ToList();
        var full = Enumerable.Range(0, poles.Count).Where(p => poles[p].Count >= 4).ToList();
        var free = Enumerable.Range(0, poles.Count).Where(p => poles[p].Count == 0 && level.Poles[p].Slots >= 4).ToList();
        if (full.Count < runs || free.Count < runs) throw new InvalidDataException($"the level has no room to stage {runs} four-ring runs");
        sources = full.Take(runs).ToArray();
        empties = free.Take(runs).ToArray();
        foreach (int source in sources)
        {
            var run = poles[source];
            var colour = run[^1];
            for (int k = run.Count - 4; k < run.Count; k++)
            {
                if (run[k] == colour) continue;
                var (pole, at) = Find(poles, colour, keep: sources);
                (run[k], poles[pole][at]) = (poles[pole][at], run[k]);
            }
        }
        return new LevelDefinition
        {
            Name = level.Name + $" ({runs} four-ring runs on top)",
            NumberOfChildInPole = level.NumberOfChildInPole,
            NumberOfColor = level.NumberOfColor,
            hiidenRings = level.hiidenRings,
            Training = level.Training,
            ExtraPole = level.ExtraPole,
            Segments = level.Segments,
            Poles = level.Poles.Select((p, i) => new PoleDefinition { Slots = p.Slots, Rings = poles[i] }).ToList(),
        };
    }

    static (int Pole, int At) Find(List<List<ColourEnum>> poles, ColourEnum colour, int[] keep)
    {
        for (int p = 0; p < poles.Count; p++)
        {
            if (keep.Contains(p)) continue;
            int at = poles[p].IndexOf(colour);
            if (at >= 0) return (p, at);
        }
        throw new InvalidDataException($"no other {colour} ring to swap in");
    }
}
