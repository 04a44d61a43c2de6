using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// Once a level runs, its frames allocate nothing: ring flights, rising coils, returns and the
/// end-of-level colour wave all run on pooled routines, tweens and callbacks. Taps happen between
/// frames and are not counted: a lift or a drop writes its log lines and its move record. The music
/// plays meanwhile.
/// </summary>
[Collection(SerialTests.Name)]
public class AllocationTests
{
    const int Fps = 120;
    const int CycleFrames = 1000;

    // Capacity 5 on a level of four-ring poles: nothing ever completes, so the board can cycle forever.
    static readonly string[] Poles = { "RRRR.", ".....", "GGG..", "....." };

    /// <summary>
    /// One cycle, as (frame, pole tapped): a four-ring run flies 0→1 while a three-ring run is lifted
    /// and dropped 2→3; both fly back, the second after a return and a new lift. The board ends as it began.
    /// </summary>
    static readonly (int Frame, int Pole)[] Cycle =
    {
        (0, 0), (3, 1), (60, 2), (64, 3),
        (440, 1), (443, 0), (500, 3), (530, 3), (600, 3), (603, 2),
    };

    [Fact]
    public void FlightsLiftsAndReturnsAllocateNothingPerFrame()
    {
        var board = new Board(Board.Level(Poles, colours: 2), fps: Fps);
        Device.Haptics = new SilentHaptics();
        using var log = Log.Capture();
        // The dead-end search works on a thread of its own, whose runtime work (compiling its code,
        // allocating its boards) shows as stray bytes in this thread's count now and then, though
        // the frame allocates nothing; its own tests cover it, so it sits this one out.
        DeadEndWatch.instance!.Enabled = false;
        // The music plays under it all, as it does in the game.
        var music = new GameObject("Music").AddComponent<GameMusic>();

        // Warm up well past the runtime's tiered recompilation, which allocates on this thread.
        for (int c = 0; c < 3; c++) RunCycle(board, out _);
        long allocated = RunCycle(board, out var busy);
        Assert.True(music.Source!.IsPlaying);

        Assert.Equal(["RRRR", "", "GGG", ""], Enumerable.Range(0, 4).Select(board.Stack));
        board.AssertConsistent();
        Assert.True(busy.Flying > CycleFrames / 2, $"rings flew in only {busy.Flying} of {CycleFrames} frames");
        Assert.True(busy.Rising > 100, $"a coil rose in only {busy.Rising} frames");
        Assert.True(busy.MostFlying >= 40, $"at most {busy.MostFlying} segments were in flight at once");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheEndOfLevelColourWaveAllocatesNothingPerFrame()
    {
        // Three colours on four-slot poles: each drop completes a pole, the third wins the level.
        var board = new Board(Board.Level(["RRR.", "GGG.", "BBB.", "RGB."]), fps: Fps);
        Device.Haptics = new SilentHaptics();
        using var log = Log.Capture();
        // Win the level a few times first, reloading it in the same loop as the game does from
        // level to level, so the loop's pools of routines and tweens are as warm as in play.
        for (int warm = 0; warm < 3; warm++)
        {
            WinByTaps(board);
            FramesUntil(board, () => Board.Coordinator.WinningCanvas!.ActiveSelf);
            board.Loop.LoadNow(0);
        }
        WinByTaps(board);
        // The wave begins 1 s after the last completion: measure from that frame until just before
        // the winning screen, 2 s later, which pays the coins and logs the end of the level.
        FramesUntil(board, () => Board.Coordinator.FinishedPoleList.Count == 3);
        board.Frames(Fps - 1);
        Assert.Equal(0, Recoloured(board));
        long allocated = 0;
        for (int f = 0; f < 2 * Fps; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            board.Loop.Step(board.Dt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            DrainAudio(board);
        }
        Assert.False(Board.Coordinator.WinningCanvas!.ActiveSelf);
        Assert.True(Recoloured(board) > 40, $"only {Recoloured(board)} segments took their wave colour");
        board.Frames(1);
        Assert.True(Board.Coordinator.WinningCanvas!.ActiveSelf);
        Assert.Equal(0, allocated);
    }

    /// <summary>Segments whose renderer no longer shows their ring's own material.</summary>
    static int Recoloured(Board board) => board.Poles.SelectMany(p => p.Rings)
        .SelectMany(r => r.childObjects.Select(s => s.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.SharedMaterial != r.OriginalColour))
        .Count(changed => changed);

    /// <summary>Taps the top ring of the mixed pole onto each same-coloured pole, top ring first.</summary>
    static void WinByTaps(Board board)
    {
        var mixed = board[3];
        foreach (int target in new[] { 2, 1, 0 })
        {
            FramesUntil(board, () => !mixed.isExpanding && !mixed.moving);
            board.Tap(3);
            board.Frames(2);
            board.Tap(target);
            board.Frames(2);
        }
    }

    static int FramesUntil(Board board, Func<bool> condition)
    {
        int frames = 0;
        while (!condition())
        {
            board.Frames(1);
            if (++frames > Fps * 30) throw new TimeoutException("the board never got there");
        }
        return frames;
    }

    sealed class Busy
    {
        public int Flying, Rising, MostFlying;
    }

    /// <summary>Runs one cycle; returns the bytes allocated inside its frames (taps come between frames).</summary>
    static long RunCycle(Board board, out Busy busy)
    {
        busy = new Busy();
        var poles = board.Poles;
        var segments = poles.SelectMany(p => p.Rings).SelectMany(r => r.childObjects).ToArray();
        int next = 0;
        long allocated = 0;
        for (int frame = 0; frame < CycleFrames; frame++)
        {
            while (next < Cycle.Length && Cycle[next].Frame == frame) board.Tap(Cycle[next++].Pole);
            long before = GC.GetAllocatedBytesForCurrentThread();
            board.Loop.Step(board.Dt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            DrainAudio(board);

            int flying = 0;
            foreach (var s in segments) if (s.Parent == null) flying++;
            if (flying > 0) busy.Flying++;
            busy.MostFlying = Math.Max(busy.MostFlying, flying);
            foreach (var p in poles) if (p.isExpanding) { busy.Rising++; break; }
        }
        return allocated;
    }

    static readonly List<AudioEvent> Played = new(1024);

    /// <summary>Takes the frame's sound instructions as the host's player does, so the queue stays short.</summary>
    static void DrainAudio(Board board)
    {
        board.Loop.Audio.DrainEvents(Played);
        Played.Clear();
    }

    sealed class SilentHaptics : IHaptics
    {
        public void Vibrate(int milliseconds) { }
    }
}
