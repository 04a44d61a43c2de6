using System.Text.RegularExpressions;
using Ringfall.Engine;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// What must hold after every frame of any play: nothing threw (the engine logs a component that
/// throws, and a button whose listener throws, as an error carrying the exception), every ring of
/// the level sits on exactly one pole, each pole's count is its list's length and within its
/// slots, the balance is the starting balance plus every amount the wallet logged, and the
/// board's own rules hold (<see cref="BoardAudit"/>): a pole counted complete holds a full stack of
/// one colour and is not lifted, the winning screen shows only over sorted poles, and every ring at
/// rest has every segment in its slot.
/// </summary>
internal sealed partial class PlayInvariants : IDisposable
{
    readonly LogCapture capture = Log.Capture();
    readonly int startBalance;
    readonly HashSet<Ring_Movement> seen = new();
    long logged;

    public PlayInvariants(int startBalance)
    {
        this.startBalance = startBalance;
    }

    public int Payments { get; private set; }
    public int Charges { get; private set; }
    public int ErrorLines { get; private set; }
    /// <summary>Presses that waited for the board, and waiting presses that then ran.</summary>
    public int PressesWaited { get; private set; }
    public int PressesRan { get; private set; }
    public readonly SortedDictionary<string, int> ErrorMessages = new(StringComparer.Ordinal);

    void Count(int amount)
    {
        logged += amount;
        if (amount >= 0) Payments++;
        else Charges++;
    }

    /// <summary>The first broken rule, or null.</summary>
    public string? Check(EngineLoop loop)
    {
        var lines = capture.Lines;
        capture.Clear();
        foreach (var amount in WalletLines.Amounts(lines)) Count(amount);
        foreach (var line in lines)
        {
            if (line.Message.StartsWith("Press waits: ", StringComparison.Ordinal)) PressesWaited++;
            if (line.Message.StartsWith("Press runs: ", StringComparison.Ordinal)) PressesRan++;
            if (line.Level != LogLevel.Error) continue;
            if (Thrown().IsMatch(line.Message)) return "exception logged: " + FirstLines(line.Message, 4);
            ErrorLines++;
            var key = FirstLines(line.Message, 1);
            ErrorMessages[key] = ErrorMessages.GetValueOrDefault(key) + 1;
        }

        long expected = startBalance + logged;
        int balance = CoinManager.Balance;
        if (balance != expected) return $"balance is {balance}, but {startBalance} plus what the wallet logged is {expected}";
        if (startBalance >= 0 && balance < 0) return $"balance went below zero: {balance}";

        return CheckBoard(loop);
    }

    string? CheckBoard(EngineLoop loop)
    {
        var board = BoardView.Of(loop);
        if (board == null) return null;
        seen.Clear();
        foreach (var pole in board.Poles)
        {
            if (pole.FilledPoleCount != pole.Rings.Count)
                return $"{pole.Name} counts {pole.FilledPoleCount} rings but holds {pole.Rings.Count}";
            if (pole.FilledPoleCount > pole.PoleCount)
                return $"{pole.Name} holds {pole.FilledPoleCount} rings in {pole.PoleCount} slots";
            foreach (var ring in pole.Rings)
                if (!seen.Add(ring)) return $"{ring.Name} is on two poles (again on {pole.Name})";
        }
        if (GameManager.instance is { } gm && CurrentLoop.Holds(gm) && BoardAudit.FirstProblem(gm, board.Poles) is { } problem) return problem;
        if (WaitingPresses.instance is { } queue && CurrentLoop.Holds(queue))
        {
            if (queue.Count > WaitingPresses.Places) return $"{queue.Count} presses wait, more than {WaitingPresses.Places}";
            foreach (var pole in board.Poles)
                for (int i = 0; i < queue.Count; i++)
                    if (queue.NameAt(i) == pole.Name && pole.WaitGlow is { ActiveSelf: false })
                        return $"a press on {pole.Name} waits but the pole does not glow";
        }
        if (seen.Count != board.Rings.Count)
        {
            foreach (var ring in board.Rings)
                if (!seen.Contains(ring)) return $"{ring.Name} is on no pole ({seen.Count} of {board.Rings.Count} rings placed)";
            return $"{seen.Count} rings on poles, but the level has {board.Rings.Count}";
        }
        return null;
    }

    static string FirstLines(string text, int count)
    {
        var parts = text.Split('\n', count + 1);
        return string.Join(" | ", parts.Take(count)).Trim();
    }

    public void Dispose()
    {
        capture.Dispose();
    }

    /// <summary>An exception's text: its type name, or a stack frame.</summary>
    [GeneratedRegex(@"\b[A-Z]\w*Exception\b|\n\s+at ")]
    private static partial Regex Thrown();
}
