using System.Numerics;

namespace Ringfall.Game;

/// <summary>
/// Solutions under the board's rules: lift the top run of one colour, drop the smaller of the run
/// and the room, where a pole has room only when empty or topped by the run's colour. Completed
/// poles are never lifted from or dropped on. Poles of the same slot count are interchangeable, so
/// the searches visit each arrangement once whatever order its poles stand in; the moves they
/// return still name the level's own poles, in file order.
/// </summary>
public static partial class Solver
{
    public readonly record struct Move(int From, int To);

    /// <summary>The moves of a shortest solution, or null when the level can't be won (or the search gives up).</summary>
    public static List<Move>? Solve(LevelDefinition level, int maxStates = 2_000_000) => Solve(level, maxStates, out _);

    /// <summary>
    /// A shortest solution by breadth-first search. When it returns null, <paramref name="atLeast"/>
    /// is a move count no solution can beat: every shorter sequence was tried.
    /// </summary>
    public static List<Move>? Solve(LevelDefinition level, int maxStates, out int atLeast)
    {
        var space = new Space(level);
        atLeast = 0;
        if (space.IsWon(space.Start)) return new List<Move>();
        var table = new StateTable(space.Words, Math.Min(maxStates, 1 << 16));
        var parent = new List<int>();
        space.Pack(space.Start, table.Scratch);
        table.Add();
        parent.Add(-1);
        var poles = new ulong[space.Count];
        var next = new ulong[space.Count];
        int depthEnd = 1, depth = 0;
        for (int index = 0; index < table.Count; index++)
        {
            if (index == depthEnd) { depth++; depthEnd = table.Count; }
            space.Unpack(table.Get(index), poles);
            foreach (var (a, b) in space.Moves(poles))
            {
                space.Apply(poles, a, b, next);
                space.Canonicalise(next);
                space.Pack(next, table.Scratch);
                if (!table.Add()) continue;
                parent.Add(index);
                if (space.IsWon(next)) return space.Replay(table, parent, table.Count - 1);
                if (table.Count >= maxStates) { atLeast = depth + 1; return null; }
            }
        }
        atLeast = int.MaxValue;
        return null;
    }

    /// <summary>
    /// How many boards of this level a search may remember within <paramref name="bytes"/> of
    /// memory: each costs its packed words (twice over while the table grows), its slot in the
    /// hash index and its parent link, and a best-first search its cost and queue entry besides.
    /// </summary>
    public static int StatesWithin(LevelDefinition level, long bytes)
    {
        long perState = new Space(level).Words * 8L * 2 + 16 + 8 + 4 + 24;
        return (int)Math.Clamp(bytes / perState, 1024, int.MaxValue);
    }

    /// <summary>
    /// Some solution, found fast by a best-first search that favours less disordered boards; not
    /// always the shortest. Null when the level can't be won or the search gives up after
    /// <paramref name="maxStates"/> boards.
    /// </summary>
    public static List<Move>? FindAny(LevelDefinition level, int maxStates = 1_000_000)
    {
        var space = new Space(level);
        if (space.IsWon(space.Start)) return new List<Move>();
        var table = new StateTable(space.Words, 1 << 12);
        var parent = new List<int>();
        var cost = new List<int>();
        var open = new PriorityQueue<int, long>();
        space.Pack(space.Start, table.Scratch);
        table.Add();
        parent.Add(-1);
        cost.Add(0);
        open.Enqueue(0, 0);
        var poles = new ulong[space.Count];
        var next = new ulong[space.Count];
        long order = 0;
        while (open.TryDequeue(out int index, out _))
        {
            space.Unpack(table.Get(index), poles);
            int g = cost[index] + 1;
            foreach (var (a, b) in space.Moves(poles))
            {
                space.Apply(poles, a, b, next);
                space.Canonicalise(next);
                space.Pack(next, table.Scratch);
                if (!table.Add()) continue;
                parent.Add(index);
                cost.Add(g);
                if (space.IsWon(next)) return space.Replay(table, parent, table.Count - 1);
                if (table.Count >= maxStates) return null;
                // Disorder weighs far more than the moves spent: this finds a way in big boards
                // quickly, and the move count still breaks ties towards shorter ways. The running
                // order keeps ties first-come, so the same level always gets the same answer.
                long priority = ((long)(g + 3 * space.Disorder(next)) << 32) | (uint)order++;
                open.Enqueue(table.Count - 1, priority);
            }
        }
        return null;
    }

    /// <summary>
    /// A move count no solution can beat when every ring has to end sorted (each colour exactly
    /// fills the poles that must complete); for other levels the count is only a guide.
    /// Every run above a pole's bottom run must move once, and of the bottom runs of one colour
    /// only as many can stay as that colour fills poles.
    /// </summary>
    public static int LowerBound(LevelDefinition level)
    {
        var space = new Space(level);
        return space.Disorder(space.Start);
    }

    // ---- Plain replay: a deliberately simple board, kept apart from the searches' packed one so
    // ---- that a fault in either shows up when the other replays its moves.

    /// <summary>The level's starting rings, one list per pole, bottom first.</summary>
    public static List<ColourEnum>[] StartOf(LevelDefinition level) => level.Poles.Select(p => p.Rings.ToList()).ToArray();

    public static bool IsComplete(LevelDefinition level, List<ColourEnum>[] poles, int pole)
    {
        var rings = poles[pole];
        int n = level.NumberOfChildInPole;
        return level.Poles[pole].Slots == n && rings.Count == n && rings.All(c => c == rings[0]);
    }

    public static bool IsWon(LevelDefinition level, List<ColourEnum>[] poles)
    {
        int complete = 0;
        for (int p = 0; p < poles.Length; p++) if (IsComplete(level, poles, p)) complete++;
        return complete >= level.NumberOfColor;
    }

    /// <summary>Plays one move on <paramref name="poles"/>; an illegal move changes nothing and returns 0.</summary>
    /// <returns>The rings moved.</returns>
    public static int Apply(LevelDefinition level, List<ColourEnum>[] poles, Move move)
    {
        int a = move.From, b = move.To;
        if (a == b || a < 0 || b < 0 || a >= poles.Length || b >= poles.Length) return 0;
        if (poles[a].Count == 0 || IsComplete(level, poles, a) || IsComplete(level, poles, b)) return 0;
        var colour = poles[a][^1];
        int run = 0;
        for (int k = poles[a].Count - 1; k >= 0 && poles[a][k] == colour; k--) run++;
        bool open = poles[b].Count == 0 || poles[b][^1] == colour;
        int room = open ? level.Poles[b].Slots - poles[b].Count : 0;
        int moved = Math.Min(run, room);
        for (int k = 0; k < moved; k++)
        {
            poles[a].RemoveAt(poles[a].Count - 1);
            poles[b].Add(colour);
        }
        return moved;
    }

    /// <summary>Replays <paramref name="moves"/> from the level's start: null when every move is legal and the last wins, else what went wrong.</summary>
    public static string? Simulate(LevelDefinition level, IReadOnlyList<Move> moves)
    {
        var poles = StartOf(level);
        for (int i = 0; i < moves.Count; i++)
        {
            if (IsWon(level, poles)) return $"the level is already won before move {i + 1}";
            if (Apply(level, poles, moves[i]) == 0) return $"move {i + 1} ({moves[i].From} to {moves[i].To}) is not legal";
        }
        return IsWon(level, poles) ? null : $"the level is not won after {moves.Count} moves";
    }

    /// <summary>
    /// The searches' board: one ulong per pole, a nibble per slot from the bottom holding colour + 1
    /// (0 is an empty slot). Poles stand sorted by slot count; within equal slot counts they are kept
    /// sorted by contents, which is the canonical arrangement the searches remember.
    /// </summary>
    sealed class Space
    {
        readonly LevelDefinition level;
        readonly int[] fileIndex;       // canonical position -> pole in the file, for the start order
        readonly int[] slots;           // slots per canonical position
        readonly int[] group;           // first position of the run of equal slot counts
        readonly int[] bitOffset;
        readonly int completion, colours;
        readonly int[] allowedBottoms;  // per colour, how many bottom runs may stay
        readonly int[] bottoms = new int[16];
        readonly List<(int, int)> moves = new();
        public readonly ulong[] Start;
        public readonly int Count, Words;

        public Space(LevelDefinition level)
        {
            this.level = level;
            Count = level.Poles.Count;
            completion = level.NumberOfChildInPole;
            colours = level.NumberOfColor;
            fileIndex = Enumerable.Range(0, Count).OrderBy(i => level.Poles[i].Slots).ToArray();
            slots = fileIndex.Select(i => level.Poles[i].Slots).ToArray();
            group = new int[Count];
            bitOffset = new int[Count];
            int bits = 0;
            for (int i = 0; i < Count; i++)
            {
                group[i] = i > 0 && slots[i] == slots[i - 1] ? group[i - 1] : i;
                bitOffset[i] = bits;
                bits += 4 * slots[i];
            }
            Words = Math.Max(1, (bits + 63) / 64);
            Start = new ulong[Count];
            for (int i = 0; i < Count; i++) Start[i] = PoleOf(level.Poles[fileIndex[i]].Rings);
            Canonicalise(Start);
            var counts = new int[16];
            foreach (var c in level.Poles.SelectMany(p => p.Rings)) counts[(int)c + 1]++;
            allowedBottoms = counts.Select(n => Math.Max(1, n / Math.Max(1, completion))).ToArray();
        }

        static ulong PoleOf(List<ColourEnum> rings)
        {
            ulong p = 0;
            for (int k = 0; k < rings.Count; k++) p |= (ulong)((int)rings[k] + 1) << (4 * k);
            return p;
        }

        static int Length(ulong p) => (67 - BitOperations.LeadingZeroCount(p)) / 4;
        static int Top(ulong p, int length) => (int)(p >> (4 * (length - 1))) & 0xF;
        static ulong Repeat(int colour, int n) => (ulong)colour * (((1UL << (4 * n)) - 1) / 0xF);

        static int TopRun(ulong p, int length, int top)
        {
            int run = 0;
            for (int k = length - 1; k >= 0 && (int)(p >> (4 * k) & 0xF) == top; k--) run++;
            return run;
        }

        bool IsComplete(ulong p, int position)
            => slots[position] == completion && p != 0 && p == Repeat((int)(p & 0xF), completion);

        public bool IsWon(ulong[] poles)
        {
            int complete = 0;
            for (int i = 0; i < Count; i++) if (IsComplete(poles[i], i)) complete++;
            return complete >= colours;
        }

        /// <summary>The legal moves between canonical positions, less those that can only repeat another's result.</summary>
        public List<(int, int)> Moves(ulong[] poles)
        {
            moves.Clear();
            for (int a = 0; a < Count; a++)
            {
                ulong pa = poles[a];
                if (pa == 0 || IsComplete(pa, a)) continue;
                int la = Length(pa), top = Top(pa, la), run = TopRun(pa, la, top);
                int emptyGroupTried = -1;
                for (int b = 0; b < Count; b++)
                {
                    if (b == a) continue;
                    ulong pb = poles[b];
                    if (pb == 0)
                    {
                        // Empty poles of one slot count give the same board; a whole one-colour
                        // pole moved into an empty pole of its own size only swaps them round.
                        if (group[b] == emptyGroupTried) continue;
                        emptyGroupTried = group[b];
                        if (run == la && group[b] == group[a]) continue;
                        moves.Add((a, b));
                        continue;
                    }
                    if (IsComplete(pb, b)) continue;
                    int lb = Length(pb);
                    if (Top(pb, lb) == top && lb < slots[b]) moves.Add((a, b));
                }
            }
            return moves;
        }

        public void Apply(ulong[] poles, int a, int b, ulong[] into)
        {
            Array.Copy(poles, into, Count);
            ulong pa = poles[a], pb = poles[b];
            int la = Length(pa), lb = Length(pb), top = Top(pa, la);
            int n = Math.Min(TopRun(pa, la, top), slots[b] - lb);
            into[a] = pa & ((1UL << (4 * (la - n))) - 1);
            into[b] = pb | (Repeat(top, n) << (4 * lb));
        }

        /// <summary>Sorts each run of equal slot counts so that arrangements differing only in pole order meet.</summary>
        public void Canonicalise(ulong[] poles)
        {
            for (int i = 1; i < Count; i++)
            {
                ulong v = poles[i];
                int j = i - 1;
                while (j >= group[i] && poles[j] < v) { poles[j + 1] = poles[j]; j--; }
                poles[j + 1] = v;
            }
        }

        public void Pack(ulong[] poles, ulong[] key)
        {
            Array.Clear(key);
            for (int i = 0; i < Count; i++)
            {
                int bit = bitOffset[i], word = bit >> 6, shift = bit & 63;
                key[word] |= poles[i] << shift;
                if (shift != 0 && word + 1 < Words) key[word + 1] |= poles[i] >> (64 - shift);
            }
        }

        public void Unpack(ReadOnlySpan<ulong> key, ulong[] poles)
        {
            for (int i = 0; i < Count; i++)
            {
                int bit = bitOffset[i], word = bit >> 6, shift = bit & 63, width = 4 * slots[i];
                ulong v = key[word] >> shift;
                if (shift != 0 && word + 1 < Words) v |= key[word + 1] << (64 - shift);
                poles[i] = width >= 64 ? v : v & ((1UL << width) - 1);
            }
        }

        /// <summary>Runs that must still move; see <see cref="Solver.LowerBound"/>.</summary>
        public int Disorder(ulong[] poles)
        {
            Array.Clear(bottoms);
            int must = 0;
            for (int i = 0; i < Count; i++)
            {
                ulong p = poles[i];
                if (p == 0) continue;
                bottoms[(int)(p & 0xF)]++;
                for (ulong rest = p; rest > 0xF; rest >>= 4)
                    if ((rest & 0xF) != (rest >> 4 & 0xF)) must++;
            }
            for (int c = 1; c < 16; c++) must += Math.Max(0, bottoms[c] - allowedBottoms[c]);
            return must;
        }

        /// <summary>
        /// Turns the chain of canonical boards ending at <paramref name="last"/> into moves between
        /// the level's own poles, by finding at each step the real move that leads to the next board.
        /// </summary>
        public List<Move> Replay(StateTable table, List<int> parent, int last)
        {
            var chain = new List<int>();
            for (int i = last; i >= 0; i = parent[i]) chain.Add(i);
            chain.Reverse();
            var real = new ulong[Count];
            for (int i = 0; i < Count; i++) real[i] = PoleOf(level.Poles[i].Rings);
            var realSlots = level.Poles.Select(p => p.Slots).ToArray();
            var key = new ulong[Words];
            var ordered = new ulong[Count];
            var result = new List<Move>();
            for (int step = 1; step < chain.Count; step++)
            {
                var want = table.Get(chain[step]);
                bool found = false;
                for (int a = 0; a < Count && !found; a++)
                {
                    ulong pa = real[a];
                    if (pa == 0 || IsRealComplete(pa, realSlots[a])) continue;
                    int la = Length(pa), top = Top(pa, la), run = TopRun(pa, la, top);
                    for (int b = 0; b < Count && !found; b++)
                    {
                        ulong pb = real[b];
                        if (b == a || IsRealComplete(pb, realSlots[b])) continue;
                        int lb = Length(pb);
                        int n = pb == 0 || Top(pb, lb) == top ? Math.Min(run, realSlots[b] - lb) : 0;
                        if (n <= 0) continue;
                        ulong na = pa & ((1UL << (4 * (la - n))) - 1), nb = pb | (Repeat(top, n) << (4 * lb));
                        for (int i = 0; i < Count; i++)
                            ordered[i] = fileIndex[i] == a ? na : fileIndex[i] == b ? nb : real[fileIndex[i]];
                        Canonicalise(ordered);
                        Pack(ordered, key);
                        if (!want.SequenceEqual(key)) continue;
                        real[a] = na;
                        real[b] = nb;
                        result.Add(new Move(a, b));
                        found = true;
                    }
                }
                if (!found) throw new InvalidOperationException("solver lost the way back to the level's poles");
            }
            return result;
        }

        bool IsRealComplete(ulong p, int slotCount)
            => slotCount == completion && p != 0 && p == Repeat((int)(p & 0xF), completion);
    }

    /// <summary>
    /// Boards seen so far, packed end to end in one array and found again through an open-addressed
    /// index, so that millions of boards cost a few words each rather than an object each.
    /// </summary>
    sealed class StateTable
    {
        readonly int words;
        ulong[] boards;
        int[] index;
        public readonly ulong[] Scratch;
        public int Count { get; private set; }

        public StateTable(int words, int capacity)
        {
            this.words = words;
            Scratch = new ulong[words];
            capacity = Math.Max(16, capacity);
            int size = 1;
            while (size < capacity * 2) size <<= 1;
            index = new int[size];
            boards = new ulong[capacity * words];
        }

        public ReadOnlySpan<ulong> Get(int i) => boards.AsSpan(i * words, words);

        /// <summary>Where <see cref="Scratch"/> is remembered, or -1 when it is not.</summary>
        public int Find()
        {
            int mask = index.Length - 1;
            int slot = (int)(Hash(Scratch) & (uint)mask);
            while (index[slot] != 0)
            {
                if (Get(index[slot] - 1).SequenceEqual(Scratch)) return index[slot] - 1;
                slot = (slot + 1) & mask;
            }
            return -1;
        }

        /// <summary>Remembers <see cref="Scratch"/>; false when it was already known.</summary>
        public bool Add()
        {
            int mask = index.Length - 1;
            int slot = (int)(Hash(Scratch) & (uint)mask);
            while (index[slot] != 0)
            {
                if (Get(index[slot] - 1).SequenceEqual(Scratch)) return false;
                slot = (slot + 1) & mask;
            }
            if ((Count + 1) * words > boards.Length) Array.Resize(ref boards, boards.Length * 2);
            Scratch.CopyTo(boards, Count * words);
            Count++;
            index[slot] = Count;
            if (Count * 2 > index.Length) Grow();
            return true;
        }

        void Grow()
        {
            index = new int[index.Length * 2];
            int mask = index.Length - 1;
            for (int i = 0; i < Count; i++)
            {
                int slot = (int)(Hash(Get(i)) & (uint)mask);
                while (index[slot] != 0) slot = (slot + 1) & mask;
                index[slot] = i + 1;
            }
        }

        static ulong Hash(ReadOnlySpan<ulong> key)
        {
            ulong h = 0x9E3779B97F4A7C15;
            foreach (var w in key)
            {
                h ^= w;
                h *= 0xBF58476D1CE4E5B9;
                h ^= h >> 31;
            }
            h *= 0x94D049BB133111EB;
            return h ^ (h >> 29);
        }
    }
}
