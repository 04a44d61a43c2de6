namespace Ringfall.Engine;

/// <summary>One logged line as the game wrote it; the message is kept verbatim so tests can quote it.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}
