namespace Ringfall.Game;

/// <summary>What a full look at a level's positions found; see <see cref="Solver.Measure"/>.</summary>
/// <param name="Shortest">Moves of a shortest win, or -1 when the level can't be won.</param>
/// <param name="States">Positions reachable from the start (poles of one slot count taken in any order as one), won ones included.</param>
/// <param name="Complete">False when the look stopped at its limit of positions: then only <see cref="Shortest"/> may be known and the rest is a floor.</param>
/// <param name="Traps">Reachable positions, not won, from which no way leads to a win.</param>
/// <param name="RandomWins">Of <see cref="RandomTries"/> games of a player who picks any move at random, how many were won within <see cref="RandomMoves"/> moves.</param>
public sealed record Measured(int Shortest, int States, bool Complete, int Traps, int RandomWins, int RandomTries, int RandomMoves)
{
    public double TrapShare => States == 0 ? 0 : (double)Traps / States;
    public double RandomWinRate => RandomTries == 0 ? 0 : (double)RandomWins / RandomTries;
}

public static partial class Solver
{
    /// <summary>Games the random player plays, and the moves it makes before it gives up on one.</summary>
    public const int RandomTries = 200, RandomMoves = 150;

    /// <summary>
    /// Walks every position the level can reach (won positions end the game and are not walked
    /// past), then works back from the won ones to find the traps, and lets a seeded random player
    /// play <see cref="RandomTries"/> games over the same positions. Everything is a pure function
    /// of the level, so the same level always measures the same.
    /// </summary>
    public static Measured Measure(LevelDefinition level, int maxStates = 1_500_000, ulong randomSeed = 0x5EEDu)
    {
        var space = new Space(level);
        var table = new StateTable(space.Words, 1 << 12);
        var won = new List<bool>();
        // Forward edges, position by position: edgeStart[i] .. edgeStart[i + 1] in edges.
        var edgeStart = new List<int> { 0 };
        var edges = new List<int>();
        var depth = new List<int>();
        space.Pack(space.Start, table.Scratch);
        table.Add();
        won.Add(space.IsWon(space.Start));
        depth.Add(0);
        int shortest = won[0] ? 0 : -1;
        bool complete = true;
        var poles = new ulong[space.Count];
        var next = new ulong[space.Count];
        int expanded = 0;
        for (; expanded < table.Count; expanded++)
        {
            if (!won[expanded])
            {
                space.Unpack(table.Get(expanded), poles);
                foreach (var (a, b) in space.Moves(poles))
                {
                    space.Apply(poles, a, b, next);
                    space.Canonicalise(next);
                    space.Pack(next, table.Scratch);
                    int before = table.Count;
                    int at = table.Find();
                    if (at < 0)
                    {
                        if (table.Count >= maxStates) { complete = false; continue; }
                        table.Add();
                        at = before;
                        bool w = space.IsWon(next);
                        won.Add(w);
                        depth.Add(depth[expanded] + 1);
                        if (w && shortest < 0) shortest = depth[expanded] + 1;
                    }
                    if (at != expanded && !Contains(edges, edgeStart[expanded], edges.Count, at)) edges.Add(at);
                }
            }
            edgeStart.Add(edges.Count);
            if (!complete) break;
        }
        int states = table.Count;
        if (!complete) return new Measured(shortest, states, false, 0, 0, 0, RandomMoves);

        // Back from the won positions over the reversed edges: whatever is not reached is a trap.
        var reverseStart = new int[states + 1];
        foreach (int to in edges) reverseStart[to + 1]++;
        for (int i = 0; i < states; i++) reverseStart[i + 1] += reverseStart[i];
        var reverse = new int[edges.Count];
        var fill = reverseStart.ToArray();
        for (int from = 0; from < states; from++)
            for (int e = edgeStart[from]; e < edgeStart[from + 1]; e++) reverse[fill[edges[e]]++] = from;
        var winnable = new bool[states];
        var queue = new Queue<int>();
        for (int i = 0; i < states; i++) if (won[i]) { winnable[i] = true; queue.Enqueue(i); }
        while (queue.TryDequeue(out int s))
            for (int e = reverseStart[s]; e < reverseStart[s + 1]; e++)
                if (!winnable[reverse[e]]) { winnable[reverse[e]] = true; queue.Enqueue(reverse[e]); }
        int traps = 0;
        for (int i = 0; i < states; i++) if (!winnable[i]) traps++;

        // The random player: any move that changes the board, never straight back to the board it just left.
        ulong rng = randomSeed;
        int wins = 0;
        for (int game = 0; game < RandomTries; game++)
        {
            int at = 0, previous = -1;
            for (int move = 0; move < RandomMoves && !won[at]; move++)
            {
                int from = edgeStart[at], count = edgeStart[at + 1] - from;
                if (count == 0) break;
                int options = count;
                if (count > 1 && previous >= 0 && Contains(edges, from, from + count, previous)) options--;
                int pick = (int)(NextRandom(ref rng) % (ulong)options);
                int chosen = -1;
                for (int e = from; e < from + count; e++)
                {
                    if (options < count && edges[e] == previous) continue;
                    if (pick-- == 0) { chosen = edges[e]; break; }
                }
                previous = at;
                at = chosen;
            }
            if (won[at]) wins++;
        }
        return new Measured(shortest, states, true, traps, wins, RandomTries, RandomMoves);
    }

    static bool Contains(List<int> edges, int from, int to, int value)
    {
        for (int e = from; e < to; e++) if (edges[e] == value) return true;
        return false;
    }

    static ulong NextRandom(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}
