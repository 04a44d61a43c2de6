// Test classes run side by side, each on a thread of its own: the game loop, its services and the
// game's class-wide instances all belong to the thread. What the whole process shares (the log
// file, environment variables, child processes and their windows, the game's shipped files, tests
// that await and so move between threads) runs in the serial collection, and
// so do the tests that count a frame's allocations, which the runtime's work for other threads upsets,
// and the random-play runs, which break their board rules now and then only while other games run
// beside them in the process (their cause is not found yet; alone, under full CPU load, they hold).

namespace Ringfall.Game.Tests;

/// <summary>The tests that run alone, after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialTests
{
    public const string Name = "One at a time";
}
