/*
 * Grades a logged line; LogCapture matches the grade by equality, not as a threshold.
 */
namespace Ringfall.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
