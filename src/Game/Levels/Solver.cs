namespace Ringfall.Game;

/// <summary>
/// Shortest solutions under the board's rules: lift the top run of one colour, drop the smaller of
/// the run and the room, where a pole has room only when empty or topped by the run's colour.
/// Completed poles are never lifted from or dropped on.
/// </summary>
public static class Solver
{
    public readonly record struct Move(int From, int To);

    /// <summary>The moves of a shortest solution, or null when the level can't be won (or the search gives up).</summary>
    public static List<Move>? Solve(LevelDefinition level, int maxStates = 2_000_000)
    {
        var slots = level.Poles.Select(p => p.Slots).ToArray();
        var start = level.Poles.Select(p => p.Rings.Select(c => (byte)c).ToArray()).ToArray();
        return Solve(start, slots, level.NumberOfChildInPole, level.NumberOfColor, maxStates);
    }

    public static List<Move>? Solve(byte[][] start, int[] slots, int completion, int colours, int maxStates = 2_000_000)
    {
        var startKey = Key(start);
        var parent = new Dictionary<string, (string From, Move Move)>();
        var seen = new HashSet<string> { startKey };
        var queue = new Queue<byte[][]>();
        queue.Enqueue(start);
        while (queue.Count > 0 && seen.Count < maxStates)
        {
            var state = queue.Dequeue();
            var key = Key(state);
            if (CompletedCount(state, slots, completion) >= colours) return Path(parent, key, startKey);
            for (int a = 0; a < state.Length; a++)
            {
                if (state[a].Length == 0 || IsComplete(state[a], slots[a], completion)) continue;
                byte top = state[a][^1];
                int run = 0;
                for (int k = state[a].Length - 1; k >= 0 && state[a][k] == top; k--) run++;
                for (int b = 0; b < state.Length; b++)
                {
                    if (b == a || IsComplete(state[b], slots[b], completion)) continue;
                    int room = state[b].Length == 0 || state[b][^1] == top ? slots[b] - state[b].Length : 0;
                    int n = Math.Min(run, room);
                    if (n <= 0) continue;
                    var next = (byte[][])state.Clone();
                    next[a] = state[a][..^n];
                    next[b] = new byte[state[b].Length + n];
                    state[b].CopyTo(next[b], 0);
                    for (int k = 0; k < n; k++) next[b][state[b].Length + k] = top;
                    var nextKey = Key(next);
                    if (!seen.Add(nextKey)) continue;
                    parent[nextKey] = (key, new Move(a, b));
                    queue.Enqueue(next);
                }
            }
        }
        return null;
    }

    static bool IsComplete(byte[] pole, int slots, int completion)
    {
        if (slots != completion || pole.Length != completion) return false;
        foreach (var c in pole) if (c != pole[0]) return false;
        return true;
    }

    static int CompletedCount(byte[][] state, int[] slots, int completion)
    {
        int n = 0;
        for (int i = 0; i < state.Length; i++) if (IsComplete(state[i], slots[i], completion)) n++;
        return n;
    }

    static string Key(byte[][] state) => string.Join('|', state.Select(p => Convert.ToHexString(p)));

    static List<Move> Path(Dictionary<string, (string From, Move Move)> parent, string key, string start)
    {
        var moves = new List<Move>();
        while (key != start)
        {
            var (from, move) = parent[key];
            moves.Add(move);
            key = from;
        }
        moves.Reverse();
        return moves;
    }
}
