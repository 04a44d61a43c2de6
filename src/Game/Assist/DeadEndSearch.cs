namespace Ringfall.Game;

/// <summary>
/// Works out beside the game, on a thread of its own, whether a board can still be won. The frame
/// that asks only copies the board into buffers kept for it (it allocates nothing and never waits);
/// the thread answers the latest question it was asked. A search visits at most
/// <see cref="StateLimit"/> boards and then gives up quietly: only a board whose every reachable
/// arrangement was tried counts as lost.
/// </summary>
public sealed class DeadEndSearch
{
    public enum Verdict { Unknown, Winnable, Lost }

    /// <summary>The most boards one search visits (a few tenths of a second on the busiest levels).</summary>
    public const int StateLimit = 250_000;
    /// <summary>Room for the biggest boards the game draws (the benchmarks' deals of up to 64 poles); a bigger board is never asked about.</summary>
    public const int MaxPoles = 64, MaxSlots = 16;

    /// <summary>The search of the game on this thread (each thread runs one game loop).</summary>
    [ThreadStatic] static DeadEndSearch? shared;
    public static DeadEndSearch Shared => shared ??= new();

    /// <summary>How often the idle search looks for a new question.</summary>
    const int IdleMilliseconds = 15;
    readonly ManualResetEventSlim settled = new(true);
    Thread? thread;

    // Who holds the question buffers: nobody, the game's thread writing, or the search reading.
    // Taken with a compare-and-swap, never waited for, so a frame neither blocks nor makes the
    // runtime set up a lock's wait (which allocates).
    const int Free = 0, Writing = 1, Reading = 2;
    int buffers;

    // The question, written by the game's thread while it holds the buffers.
    readonly int[] askSlots = new int[MaxPoles], askCounts = new int[MaxPoles];
    readonly int[] askRings = new int[MaxPoles * MaxSlots];
    int askPoles, askColours, askChild, askExtraSlots;
    long asked;

    // The answer: the question's number and both verdicts in one word, so it is read whole.
    long answer;

    static long Pack(long id, Verdict now, Verdict withExtra) => (id << 4) | ((long)now << 2) | (long)withExtra;

    /// <summary>
    /// Asks about a board; <paramref name="rings"/> holds each pole's colours bottom first, pole
    /// after pole, <see cref="MaxSlots"/> apart. <paramref name="extraSlots"/> is the slot count the
    /// extra pole (the last pole, or a new one) would have after one more purchase, 0 when none is left.
    /// Returns the question's number, or -1 when the search is reading the last question this instant.
    /// </summary>
    public long Ask(int poles, ReadOnlySpan<int> slots, ReadOnlySpan<int> counts, ReadOnlySpan<int> rings, int colours, int completion, int extraSlots)
    {
        if (Interlocked.CompareExchange(ref buffers, Writing, Free) != Free) return -1;
        askPoles = Math.Min(poles, MaxPoles);
        slots[..askPoles].CopyTo(askSlots);
        counts[..askPoles].CopyTo(askCounts);
        rings[..(askPoles * MaxSlots)].CopyTo(askRings);
        askColours = colours;
        askChild = completion;
        askExtraSlots = extraSlots;
        long id = asked + 1;
        settled.Reset();
        Volatile.Write(ref asked, id);
        Volatile.Write(ref buffers, Free);
        if (thread == null)
        {
            thread = new Thread(Run) { IsBackground = true, Name = "Ringfall dead-end search" };
            thread.Start();
        }
        return id;
    }

    /// <summary>The answer to question <paramref name="id"/>, once the thread has it.</summary>
    public bool TryAnswer(long id, out Verdict asItStands, out Verdict withExtraPole)
    {
        long a = Volatile.Read(ref answer);
        asItStands = (Verdict)((a >> 2) & 3);
        withExtraPole = (Verdict)(a & 3);
        return a >> 4 == id;
    }

    /// <summary>Waits until the latest question is answered (tests, which step frames exactly).</summary>
    public bool WaitSettled(TimeSpan timeout) => settled.Wait(timeout);

    void Run()
    {
        while (true)
        {
            // The search looks for work by itself: the game's thread only writes its question, so
            // asking never wakes a waiting thread from inside a frame.
            Thread.Sleep(IdleMilliseconds);
            if (Interlocked.CompareExchange(ref buffers, Reading, Free) != Free) continue;
            long id = Volatile.Read(ref asked);
            if (id == Volatile.Read(ref answer) >> 4)
            {
                Volatile.Write(ref buffers, Free);
                continue;
            }
            int extraSlots = askExtraSlots;
            var level = new LevelDefinition { Name = "board as it stands", NumberOfColor = askColours, NumberOfChildInPole = askChild, Poles = new List<PoleDefinition>() };
            for (int p = 0; p < askPoles; p++)
            {
                var rings = new List<ColourEnum>(askCounts[p]);
                for (int k = 0; k < askCounts[p]; k++) rings.Add((ColourEnum)askRings[p * MaxSlots + k]);
                level.Poles.Add(new PoleDefinition { Slots = askSlots[p], Rings = rings });
            }
            Volatile.Write(ref buffers, Free);
            var now = Judge(level);
            var extra = Verdict.Unknown;
            if (now == Verdict.Lost && extraSlots > 0) extra = Judge(WithExtraSlot(level, extraSlots));
            Volatile.Write(ref answer, Pack(id, now, extra));
            if (Volatile.Read(ref asked) == id) settled.Set();
        }
    }

    static Verdict Judge(LevelDefinition level)
    {
        try
        {
            var moves = Solver.Solve(level, StateLimit, out int atLeast);
            if (moves != null) return Verdict.Winnable;
            return atLeast == int.MaxValue ? Verdict.Lost : Verdict.Unknown;
        }
        catch (Exception)
        {
            // A board the search cannot read is never called lost.
            return Verdict.Unknown;
        }
    }

    /// <summary>The board once one more extra-pole slot stands: the extra pole grows, or comes out with one slot.</summary>
    static LevelDefinition WithExtraSlot(LevelDefinition level, int extraSlots)
    {
        var poles = level.Poles.Select(p => new PoleDefinition { Slots = p.Slots, Rings = p.Rings }).ToList();
        if (extraSlots == 1) poles.Add(new PoleDefinition { Slots = 1, Rings = new List<ColourEnum>() });
        else poles[^1] = new PoleDefinition { Slots = extraSlots, Rings = poles[^1].Rings };
        return new LevelDefinition { Name = "with one more extra slot", NumberOfColor = level.NumberOfColor, NumberOfChildInPole = level.NumberOfChildInPole, Poles = poles };
    }
}
