using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Bench;

/// <summary>
/// The busiest shipped level brought to one of its busy moments, so that the next
/// <see cref="WindowFrames"/> frames are that moment. The scene is rebuilt in the same loop each
/// time, as the game moves from level to level.
/// </summary>
public sealed class BusyBoard
{
    /// <summary>1.2 s at 120 frames per second: the coil's rise is 1.25 s, the four-ring run's launches about 2 s.</summary>
    public const int WindowFrames = 144;
    /// <summary>Into the four-ring run's flight: by then all four rings have left and 40 segments are still to land.</summary>
    public const float FlightWindowStart = 0.6f;

    readonly LevelDefinition level, fourRuns;
    readonly int[] sources, empties;
    readonly List<Solver.Move> solution;

    public BusyBoard()
    {
        Number = BusyLevel.Number();
        level = BusyLevel.Load(Number);
        fourRuns = BusyLevel.WithFourRuns(level, 2, out sources, out empties);
        solution = Solver.FindAny(level) ?? throw new InvalidDataException($"level {Number} has no solution");
        Board = new HeadlessBoard(level, Number);
    }

    public int Number { get; }
    public int Poles => level.Poles.Count;
    public int Rings => level.Poles.Sum(p => p.Rings.Count);
    public int Segments => level.Segments;
    public int SolutionMoves => solution.Count;
    public HeadlessBoard Board { get; }

    public void Reach(Moment moment)
    {
        var b = Board;
        switch (moment)
        {
            case Moment.Idle:
                b.Open(level, Number);
                b.Step(10);
                break;
            case Moment.Lift:
                b.Open(fourRuns, Number);
                b.Step(10);
                b.Tap(sources[0]);
                break;
            case Moment.Flight:
            case Moment.TwoFlights:
                b.Open(fourRuns, Number);
                b.Step(10);
                int runs = moment == Moment.Flight ? 1 : 2;
                for (int r = 0; r < runs; r++)
                {
                    b.Tap(sources[r]);
                    b.Step(2);
                    b.Tap(empties[r]);
                    b.Step(2);
                }
                b.Step((int)(FlightWindowStart * HeadlessBoard.Fps) - 2 * runs);
                break;
            case Moment.Wave:
                b.Open(level, Number);
                b.Step(10);
                b.Play(solution);
                b.StepUntil(() => HeadlessBoard.Coordinator.FinishedPoleList.Count == level.NumberOfColor, "the last completion");
                // The wave begins 1 s after the last completion.
                b.Step(HeadlessBoard.Fps - 1);
                break;
        }
    }

    public void RunWindow() => Board.Step(WindowFrames);

    /// <summary>Segments of the board's rings that are off their ring, flying or settling.</summary>
    public int SegmentsInFlight()
    {
        int n = 0;
        foreach (var pole in Board.Poles)
            foreach (var ring in pole.Rings)
                foreach (var segment in ring.childObjects)
                    if (segment.Parent == null) n++;
        return n;
    }
}
