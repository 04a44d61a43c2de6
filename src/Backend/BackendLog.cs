using System.Net;
using Microsoft.Extensions.Logging;

namespace Ringfall.Backend;

/// <summary>The backend's log lines, written through generated code (no boxing, nothing formatted when the level is off). None carries a secret.</summary>
public static partial class BackendLog
{
    /// <summary>The category every line is written under.</summary>
    public const string Category = "Ringfall.Backend";

    [LoggerMessage(EventId = 1, Level = LogLevel.Warning, Message = "Report refused ({Status}): {Reason}")]
    public static partial void ReportRefused(this ILogger log, int status, string reason);

    [LoggerMessage(EventId = 2, Level = LogLevel.Debug, Message = "Report {Id} stored: event code {Code}")]
    public static partial void ReportStored(this ILogger log, long id, string code);

    [LoggerMessage(EventId = 3, Level = LogLevel.Debug, Message = "Report {Id} came again: not stored twice")]
    public static partial void ReportCameAgain(this ILogger log, long id);

    [LoggerMessage(EventId = 4, Level = LogLevel.Warning, Message = "Request refused (429): more than {Limit} a minute from {Address}")]
    public static partial void TooManyRequests(this ILogger log, int limit, IPAddress? address);

    [LoggerMessage(EventId = 5, Level = LogLevel.Warning, Message = "Listening on {Bind}, beyond this machine, over plain HTTP: put TLS in front of it.")]
    public static partial void BeyondThisMachine(this ILogger log, string bind);
}
