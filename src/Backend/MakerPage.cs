/*
 * Serves one HTML page of report statistics to a caller who knows the operator token. Answer is
 * the way in: it settles whether the page is on, then calls Authorised, and only then asks the
 * store for a summary and hands it to Render. Render fills one StringBuilder that Columns and Rows
 * also append to, so the order of calls is the order on the page. Text from reports goes through
 * Encode before it reaches the markup.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Ringfall.Backend;

/// <summary>
/// The maker's page at "/": what the reports say, drawn as SVG bars in plain HTML (no script),
/// for whoever holds the operator token. The token is given as a bearer token or as the password
/// of HTTP basic authentication (any user name), compared in constant time; without it, 401.
/// </summary>
public sealed class MakerPage(IOptions<BackendSettings> options, IReportStore store)
{
    public const string Realm = "Ringfall maker";

    readonly BackendSettings settings = options.Value;

    /// <summary>
    /// Refusals come before Summarize, so a caller without the token costs no database query. The
    /// no-store header comes first so that refusals carry it too.
    /// </summary>
    public ContentHttpResult Answer(HttpContext context)
    {
        var response = context.Response;
        response.Headers.CacheControl = "no-store";
        if (settings.OperatorToken.Length == 0)
            return TypedResults.Text("The maker's page is off: set operator_token.", statusCode: StatusCodes.Status404NotFound);
        if (!Authorised(context.Request.Headers.Authorization.ToString(), settings.OperatorToken))
        {
            // Makes a browser ask for a user name and password and send them as Basic credentials;
            // the charset asks for UTF-8, which is how Authorised decodes them.
            response.Headers.WWWAuthenticate = $"Basic realm=\"{Realm}\", charset=\"UTF-8\"";
            return TypedResults.Text("The maker's page needs the operator token.", statusCode: StatusCodes.Status401Unauthorized);
        }
        // Blocks scripts, outside resources and framing. Inline styles stay allowed because Render
        // puts its rules in a style element; a script added there would not run under this policy.
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        var summary = store.Summarize(DateTimeOffset.UtcNow);
        return TypedResults.Content(Render(summary, store.Engine), "text/html; charset=utf-8");
    }

    /// <summary>"Bearer TOKEN", or "Basic base64(user:TOKEN)".</summary>
    public static bool Authorised(string header, string token)
    {
        // Stays empty for a missing header, another scheme or a Basic pair without a colon; the
        // length test at the end turns that into a refusal.
        string given = "";
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) given = header[7..].Trim();
        else if (header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
                // Split at the first colon, since a Basic user name cannot hold one but a token
                // can: "me:a:b" gives "a:b".
                int colon = pair.IndexOf(':');
                if (colon >= 0) given = pair[(colon + 1)..];
            }
            catch (FormatException)
            {
                return false;
            }
        }
        // Hashes of equal length, compared in constant time: the answer's timing says nothing of the token.
        var match = CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(token)));
        // The length test refuses an empty credential even when the token passed in is empty too
        // and the two hashes match.
        return match && given.Length > 0;
    }

    public static string Render(ReportSummary summary, string engine)
    {
        var html = new StringBuilder(64 * 1024);
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Ringfall reports</title><style>")
            .Append("body{font:14px/1.4 'DejaVu Sans',sans-serif;margin:24px;background:#f6f4ef;color:#222}h1{font-size:22px;margin:0 0 4px}")
            .Append("h2{font-size:16px;margin:0 0 8px}section{background:#fff;border-radius:8px;padding:14px 16px;margin:0 0 16px;box-shadow:0 1px 3px #0002}")
            .Append(".grid{display:grid;grid-template-columns:1fr 1fr;gap:16px}.grid section{margin:0}svg text{font-size:11px;fill:#333}")
            .Append("table{border-collapse:collapse;font-size:12px;width:100%}td,th{border-bottom:1px solid #ddd;padding:3px 6px;text-align:left;white-space:nowrap;overflow:hidden;text-overflow:ellipsis;max-width:220px}")
            .Append(".muted{color:#777}</style></head><body>");
        html.Append("<h1>Ringfall reports</h1><p class=\"muted\">")
            .Append(Number(summary.Total)).Append(" reports from ").Append(Number(summary.Devices)).Append(" installs, stored in ")
            .Append(Encode(engine)).Append("; summed in ").Append(summary.Took.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)).Append(" ms.</p>");

        html.Append("<section><h2>Reports per day (last 60 days, UTC)</h2>");
        // Labels are yyyy-MM-dd, so dropping five characters leaves MM-dd under the bar. The store
        // lists only days that have reports, so a quiet day leaves no gap: bars are evenly spaced,
        // not on a time scale.
        Columns(html, "per-day", summary.PerDay.Select(d => (d.Day, d.Count)).ToList(), 1100, 220, label => label.Length >= 10 ? label[5..] : label);
        html.Append("</section>");

        html.Append("<section><h2>Installs by highest level reached</h2>");
        // Level 0 is what the store records for an install that has sent no level-end report.
        Columns(html, "levels", summary.InstallsByLevel.Select(l => (l.Level == 0 ? "none" : l.Level.ToString(CultureInfo.InvariantCulture), l.Installs)).ToList(), 1100, 220, l => l);
        html.Append("</section><div class=\"grid\">");

        html.Append("<section><h2>Reward and ad events by code</h2>");
        // A new list, so adding to it leaves the summary alone. The two ad counts come from other
        // fields than the event code, so one report can count in both places.
        var events = summary.EventsByCode.Select(e => ("code " + e.Code, e.Count)).ToList();
        events.Add(("ad load failed", summary.AdLoadErrors));
        events.Add(("ad SDK without configuration", summary.AdInitErrors));
        Rows(html, "events", events, 520);
        html.Append("</section>");

        html.Append("<section><h2>Integrity flags (reports with the flag set)</h2>");
        Rows(html, "flags", summary.Flags.Select(f => (f.Flag, f.Count)).ToList(), 520);
        html.Append("</section></div>");

        html.Append("<section><h2>Latest reports</h2><table id=\"latest\"><tr><th>id</th><th>received (UTC)</th><th>code</th><th>device</th><th>language</th><th>session s</th><th>agent</th><th>flags set</th></tr>");
        // Summarize has already reversed these, so the newest report is the first row.
        foreach (var report in summary.Latest)
        {
            int set = ReportFields.Flags.Count(f => report[f] == "1");
            html.Append("<tr><td>").Append(report.Id.ToString(CultureInfo.InvariantCulture)).Append("</td><td>").Append(Encode(report.ReceivedAt))
                .Append("</td><td>").Append(Encode(report["rewardDepth"])).Append("</td><td>").Append(Encode(report["DeviceName"]))
                .Append("</td><td>").Append(Encode(report["DeviceLang"])).Append("</td><td>").Append(Encode(report["levelSessionTime"]))
                .Append("</td><td>").Append(Encode(report.UserAgent)).Append("</td><td>").Append(set.ToString(CultureInfo.InvariantCulture)).Append("</td></tr>");
        }
        html.Append("</table></section></body></html>");
        return html.ToString();
    }

    /// <summary>Vertical bars, one per label; each bar carries its label and value as data attributes.</summary>
    static void Columns(StringBuilder html, string id, IReadOnlyList<(string Label, long Value)> bars, int width, int height, Func<string, string> shortLabel)
    {
        const int left = 48, bottom = 34, top = 10;
        // At least 1, so that a list of zeros does not divide by zero below.
        long max = Math.Max(1, bars.Count == 0 ? 1 : bars.Max(b => b.Value));
        html.Append(CultureInfo.InvariantCulture, $"<svg id=\"{id}\" xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" role=\"img\">");
        double plot = height - bottom - top;
        html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{height - bottom}\" x2=\"{width - 4}\" y2=\"{height - bottom}\" stroke=\"#999\"/>");
        html.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 6}\" y=\"{top + 8}\" text-anchor=\"end\">{Number(max)}</text><text x=\"{left - 6}\" y=\"{height - bottom}\" text-anchor=\"end\">0</text>");
        if (bars.Count == 0)
        {
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{width / 2}\" y=\"{height / 2}\" text-anchor=\"middle\" class=\"muted\">no reports yet</text></svg>");
            return;
        }
        double slot = (width - left - 8) / (double)bars.Count;
        // Keeps labels at least 40 units apart. With 60 bars at width 1100 a slot is (1100 - 48 -
        // 8) / 60 = 17.4; 40 / 17.4 is about 2.3, rounded up to 3, so every third bar is labelled.
        int every = Math.Max(1, (int)Math.Ceiling(40 / slot));
        for (int i = 0; i < bars.Count; i++)
        {
            var (label, value) = bars[i];
            // The bar fills 80% of its slot within 1 to 48 units, so a crowded chart stays visible
            // and a lone bar does not span it. A slot of 17.4 gives a width of 13.92, centred with
            // 1.74 free on each side.
            double w = Math.Clamp(slot * 0.8, 1, 48), h = plot * value / max, x = left + i * slot + (slot - w) / 2;
            // SVG's y grows downwards, so the bar starts h above the baseline. The invariant
            // culture keeps the decimal point; a decimal comma would break the attributes.
            html.Append(CultureInfo.InvariantCulture,
                $"<rect class=\"bar\" data-label=\"{Encode(label)}\" data-value=\"{value}\" x=\"{x:0.##}\" y=\"{height - bottom - h:0.##}\" width=\"{w:0.##}\" height=\"{h:0.##}\" fill=\"#3b7dd8\"><title>{Encode(label)}: {Number(value)}</title></rect>");
            if (i % every == 0)
                html.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + w / 2:0.##}\" y=\"{height - bottom + 14}\" text-anchor=\"middle\">{Encode(shortLabel(label))}</text>");
        }
        html.Append("</svg>");
    }

    /// <summary>Horizontal bars with their label on the left and the number on the right.</summary>
    static void Rows(StringBuilder html, string id, IReadOnlyList<(string Label, long Value)> bars, int width)
    {
        const int labelWidth = 190, row = 22, numberWidth = 70;
        long max = Math.Max(1, bars.Count == 0 ? 1 : bars.Max(b => b.Value));
        int height = Math.Max(row, bars.Count * row) + 4;
        html.Append(CultureInfo.InvariantCulture, $"<svg id=\"{id}\" xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" role=\"img\">");
        double span = width - labelWidth - numberWidth;
        for (int i = 0; i < bars.Count; i++)
        {
            var (label, value) = bars[i];
            // The largest value fills the span, 520 - 190 - 70 = 260 units at the width Render
            // passes; half of it gets 130, and zero an empty bar with its number still shown.
            double w = span * value / max;
            int y = i * row + 2;
            // Shortened before encoding, so an HTML entity is never cut in half; the bar's data
            // attribute and title keep the full label.
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{labelWidth - 6}\" y=\"{y + 14}\" text-anchor=\"end\">{Encode(Short(label))}</text>");
            html.Append(CultureInfo.InvariantCulture,
                $"<rect class=\"bar\" data-label=\"{Encode(label)}\" data-value=\"{value}\" x=\"{labelWidth}\" y=\"{y + 2}\" width=\"{w:0.##}\" height=\"{row - 6}\" fill=\"#d8793b\"><title>{Encode(label)}: {Number(value)}</title></rect>");
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{labelWidth + w + 6:0.##}\" y=\"{y + 14}\">{Number(value)}</text>");
        }
        html.Append("</svg>");
    }

    /// <summary>
    /// A text of 31 characters becomes 29 and an ellipsis, 30 in all, which is also the longest
    /// text left unchanged.
    /// </summary>
    static string Short(string text) => text.Length <= 30 ? text : text[..29] + "…";

    static string Number(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Text a client sent, made safe for HTML: encoded, control characters shown as "?".</summary>
    static string Encode(string text) =>
        WebUtility.HtmlEncode(new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray()));
}
