using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ringfall.Backend;

/// <summary>
/// Receives one report: headers first, then the form field "dat", its unscrambling and the
/// record's shape. Anything that fails gets a 4xx and nothing is stored; a store that cannot take
/// reports (its disk nearly full, its server away) gets 507 or 503, each refusal one log line.
/// </summary>
public sealed class ReportEndpoint(IOptions<BackendSettings> options, IReportStore store, DiskGuard disk, ILoggerFactory logs)
{
    public const string FormField = "dat";

    readonly BackendSettings settings = options.Value;
    readonly ILogger log = logs.CreateLogger(BackendLog.Category);

    public async Task<ContentHttpResult> Receive(HttpRequest request)
    {
        var headers = HeaderCheck.Check(request.Headers, settings);
        if (!headers.Ok) return Refuse(headers.Status, headers.Problem);
        if (!request.HasFormContentType) return Refuse(StatusCodes.Status415UnsupportedMediaType, "the body is not a form");
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(request.HttpContext.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return Refuse(StatusCodes.Status400BadRequest, "the form could not be read");
        }
        var dat = form[FormField];
        if (dat.Count != 1 || string.IsNullOrEmpty(dat[0])) return Refuse(StatusCodes.Status400BadRequest, "the form has no single \"dat\" field");
        if (!ReportCodec.TryDecode(dat[0]!, settings.ScrambleKey, out var json, out var problem)) return Refuse(StatusCodes.Status400BadRequest, problem);
        if (!ReportValidator.TryRead(json, out var values, out problem, out var malformed))
            return Refuse(malformed ? StatusCodes.Status400BadRequest : StatusCodes.Status422UnprocessableEntity, problem);
        if (!disk.HasRoom()) return Refuse(StatusCodes.Status507InsufficientStorage, "the server's disk is nearly full; try again later");
        AddResult stored;
        try
        {
            stored = await store.AddAsync(new NewReport(values, headers.Age, headers.UserAgent, DateTimeOffset.UtcNow)).ConfigureAwait(false);
        }
        catch (ReportRejectedException e)
        {
            return Refuse(StatusCodes.Status422UnprocessableEntity, e.Message);
        }
        catch (StoreUnavailableException e)
        {
            if (e.Full) disk.LookAgain();
            // One line, no stack: a full disk refuses thousands of reports and must not fill it with logs.
            return Refuse(e.Full ? StatusCodes.Status507InsufficientStorage : StatusCodes.Status503ServiceUnavailable, e.Message);
        }
        if (stored.Duplicate) log.ReportCameAgain(stored.Id);
        else if (log.IsEnabled(LogLevel.Debug)) log.ReportStored(stored.Id, Printable(values[22]));
        return TypedResults.Text("ok " + stored.Id.ToString(CultureInfo.InvariantCulture));
    }

    ContentHttpResult Refuse(int status, string reason)
    {
        log.ReportRefused(status, reason);
        return TypedResults.Text("refused: " + reason, statusCode: status);
    }

    static string Printable(string text) => new(text.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
