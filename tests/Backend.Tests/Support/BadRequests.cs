/*
 * Turns a kind and a number into one malformed request, sends it to the test backend and returns
 * the status code, or 0 when no status came back. Send picks a builder by kind, and the builder
 * picks a variant from the remainder of n, so consecutive numbers walk through the variants.
 * Builders mostly start from a well-formed report or request and spoil one part, so that a refusal
 * points at that part. Lengths, cut points and raw bytes come from one seeded Random that the
 * builders share. Repeating a request therefore needs the same seed and the same calls before it,
 * in the same order.
 */
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Ringfall.Game;

namespace Ringfall.Backend.Tests.Hardening;

/// <summary>
/// Requests the backend must refuse: random bytes (as a form, as no form, and not even HTTP),
/// broken Base64, the wrong key, token, age or agent, bodies over the limit, records of the wrong
/// shape, SQL-looking names and values in otherwise broken reports, and wrong routes and methods.
/// Each is made from a seeded random source, so a failing one can be made again.
/// </summary>
internal sealed class BadRequests(TestBackend backend, int seed)
{
    /// <summary>
    /// Send matches these texts literally. The last one has no case of its own and falls to the
    /// default arm, as would a misspelt or newly added kind, so a new entry needs an arm in Send
    /// too.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "random bytes as a form", "random bytes as no form", "not HTTP at all", "broken Base64", "Base64 of random bytes",
        "another key", "wrong token", "wrong age or agent", "oversized body", "wrong JSON shape", "SQL-looking field",
        "wrong route or method",
    };

    /// <summary>
    /// Picked by n modulo the length, which is 10, while callers also choose their variant from n.
    /// Adding or removing an entry changes which text meets which variant.
    /// </summary>
    static readonly string[] SqlLooking =
    {
        "'; DROP TABLE reports; --", "1 OR 1=1", "\" OR \"\"=\"", "0); DELETE FROM reports WHERE (1=1", "x' UNION SELECT * FROM sqlite_master --",
        "1; ATTACH DATABASE '/tmp/x.db' AS x; --", "$f0", "?", "NULL", "\\'; --",
    };

    /// <summary>
    /// Each draw moves the sequence on, so an extra draw in one builder changes the requests built
    /// after it.
    /// </summary>
    readonly Random random = new(seed);

    string Key => backend.Settings.ScrambleKey;
    string Token => backend.Settings.ClientToken;

    /// <summary>One bad request of this kind, sent; returns the status the server answered with (0: no answer).</summary>
    public Task<int> Send(HttpClient http, string kind, int n) => kind switch
    {
        "random bytes as a form" => Http(http, Raw(Bytes(1, 4000), "application/x-www-form-urlencoded")),
        "random bytes as no form" => Http(http, Raw(Bytes(1, 4000), n % 2 == 0 ? "application/octet-stream" : null)),
        "not HTTP at all" => Socket(Bytes(1, 2000)),
        "broken Base64" => Http(http, Form(BrokenBase64(n))),
        "Base64 of random bytes" => Http(http, Form(Convert.ToBase64String(Bytes(1, 3000)))),
        "another key" => Http(http, Form(GameReports.Dat(GameReports.Record("bad", 5).ToJson(), OtherKey()))),
        "wrong token" => Http(http, WithToken(n)),
        "wrong age or agent" => Http(http, WithAgeOrAgent(n)),
        "oversized body" => Http(http, Form(GameReports.Dat(GameReports.Record(new string('x', 200_000 + random.Next(800_000)), 5).ToJson(), Key))),
        "wrong JSON shape" => Http(http, Form(GameReports.Dat(WrongShape(n), Key))),
        "SQL-looking field" => n % 5 == 4 ? Config(http, SqlLooking[n % SqlLooking.Length]) : Http(http, SqlInBrokenReport(n)),
        _ => Http(http, WrongRoute(n)),
    };

    /// <summary>
    /// The upper bound is exclusive and callers pass a minimum of 1: Bytes(1, 4000) gives 1 to 3999
    /// bytes, never an empty body.
    /// </summary>
    byte[] Bytes(int min, int max)
    {
        var bytes = new byte[random.Next(min, max)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Token, age and agent are the good ones here, which leaves the dat value as the only thing to
    /// refuse.
    /// </summary>
    HttpRequestMessage Form(string dat) => GameReports.Post(backend.Address, dat, Token);

    /// <summary>
    /// Post with a null dat sets the headers but no content, and the raw bytes then become the
    /// body. A null type sends them with no Content-Type at all.
    /// </summary>
    HttpRequestMessage Raw(byte[] body, string? type)
    {
        var request = GameReports.Post(backend.Address, null, Token);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = type == null ? null : new MediaTypeHeaderValue(type);
        request.Content = content;
        return request;
    }

    string BrokenBase64(int n)
    {
        var good = GameReports.Dat(GameReports.Record("b64", 5).ToJson(), Key);
        // Base64 text has a length divisible by 4, so cutting 1 to 3 characters always leaves an
        // incomplete last group. In the last variant the added "~" keeps the text broken even when
        // it holds no "A" or "/" to replace.
        return (n % 4) switch
        {
            0 => good[..^random.Next(1, 4)],                       // cut short of its padding
            1 => good.Insert(random.Next(good.Length), "%*!"),      // characters Base64 has not
            2 => new string('=', random.Next(1, 9)) + good,       // padding in front
            _ => good.Replace('A', '-').Replace('/', '_') + "~",   // another alphabet
        };
    }

    string OtherKey()
    {
        var chars = new char[random.Next(5, 40)];
        // The range runs from "!" to "}", since the upper bound is exclusive: no space and no "~".
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)random.Next(' ' + 1, '~');
        var key = new string(chars);
        // A draw equal to the real key would make a valid report, so it is lengthened by one
        // character.
        return key == Key ? key + "x" : key;
    }

    HttpRequestMessage WithToken(int n)
    {
        var dat = GameReports.Dat(GameReports.Record("token", 5).ToJson(), Key);
        // The near misses are one character short, one character long and wrong only in case. The
        // last arm goes to upper case when the token is all lower case, and to lower case
        // otherwise, so that the result differs from it.
        var token = (n % 5) switch
        {
            0 => "",
            1 => Token[..^1],
            2 => Token + "0",
            3 => SqlLooking[n % SqlLooking.Length],
            _ => string.Equals(Token.ToLowerInvariant(), Token, StringComparison.Ordinal) ? Token.ToUpperInvariant() : Token.ToLowerInvariant(),
        };
        var request = GameReports.Post(backend.Address, dat, token);
        // Runs across the five variants, since 7 and 5 share no factor: n = 7 builds the
        // lengthened token and then sends no token header.
        if (n % 7 == 0) request.Headers.Remove(RestApi.TokenHeader);
        return request;
    }

    HttpRequestMessage WithAgeOrAgent(int n)
    {
        var dat = GameReports.Dat(GameReports.Record("age", 5).ToJson(), Key);
        // The report and token are good throughout. The ages are absent, too low (99 against the
        // test settings' minimum of 120), negative, or a number in range with text behind it,
        // which a parser that stops at the first non-digit would accept.
        return (n % 6) switch
        {
            0 => GameReports.Post(backend.Address, dat, Token, age: null),
            1 => GameReports.Post(backend.Address, dat, Token, age: "99"),
            2 => GameReports.Post(backend.Address, dat, Token, age: "500; DROP TABLE reports"),
            3 => GameReports.Post(backend.Address, dat, Token, agent: null),
            4 => GameReports.Post(backend.Address, dat, Token, agent: "Mozilla/5.0 (X11; Linux x86_64)"),
            _ => GameReports.Post(backend.Address, dat, Token, age: "-1"),
        };
    }

    string WrongShape(int n)
    {
        var names = ReportFields.Names;
        // Baseline values from which each variant departs: flags "0", the two codes both "7", the
        // session time "3" and "v" elsewhere. The codes agree, so variant 12 breaks only their
        // match by setting data to "8".
        var values = names.ToDictionary(x => x, x => ReportFields.Flags.Contains(x) ? "0" : x is "rewardDepth" or "data" ? "7" : x == "levelSessionTime" ? "3" : "v");
        string Obj(IEnumerable<string> parts) => "{" + string.Join(",", parts) + "}";
        // The callback returns raw JSON text, and a C# null keeps the baseline value. So "42"
        // without quotes becomes a JSON number, and the text "null" in variant 9 becomes a JSON
        // null instead of the baseline.
        IEnumerable<string> Fields(Func<string, string?>? value = null) => names.Select(x => $"\"{x}\":{value?.Invoke(x) ?? Quote(values[x])}");
        // Variants 0 to 3 are not objects, and 4 to 6 have missing, extra or reordered fields. 7
        // to 9 hold values that are not strings, 10 repeats a name, and 11 to 14 hold strings with
        // wrong contents or length. The last nests arrays at least 200 deep.
        return (n % 16) switch
        {
            0 => "[" + string.Join(",", names.Select(x => Quote(values[x]))) + "]",
            1 => "12",
            2 => "\"a report\"",
            3 => "null",
            4 => Obj(Fields().Take(random.Next(0, 22))),
            5 => Obj(Fields().Append("\"extra\":\"x\"")),
            6 => Obj(Fields().Reverse()),
            7 => Obj(Fields(x => x == "levelSessionTime" ? "42" : null)),
            8 => Obj(Fields(x => x == "adid" ? "{\"nested\":\"object\"}" : null)),
            9 => Obj(Fields(x => x == "os" ? "null" : null)),
            10 => Obj(Fields().Prepend($"\"adid\":{Quote("first")}")),
            11 => Obj(Fields(x => x == "ARC_isRooted" ? Quote("2") : null)),
            12 => Obj(Fields(x => x == "data" ? Quote("8") : null)),
            13 => Obj(Fields(x => x is "data" or "rewardDepth" ? Quote("") : null)),
            14 => Obj(Fields(x => x == "DeviceName" ? Quote(new string('n', ReportValidator.MaxFieldLength + 1 + random.Next(5000))) : null)),
            _ => new string('[', 200 + random.Next(2000)) + new string(']', 200),
        };
    }

    HttpRequestMessage SqlInBrokenReport(int n)
    {
        var sql = SqlLooking[n % SqlLooking.Length];
        var record = GameReports.Record("sql", 5);
        string json;
        // Numbers with n % 5 == 4 went to Config in Send and do not arrive here. The SQL text
        // lands in a field name, a number, a flag, or a data value that no longer equals
        // rewardDepth.
        switch (n % 4)
        {
            case 0:
                // The quotes in the search text keep "gps_adid" from matching. Quote escapes the
                // new name, so the JSON stays well formed and only the name is wrong.
                json = record.ToJson().Replace("\"adid\"", Quote("adid" + sql), StringComparison.Ordinal);
                break;
            case 1:
                record.levelSessionTime = "1" + sql;
                json = record.ToJson();
                break;
            case 2:
                record.ARC_isRooted = sql;
                json = record.ToJson();
                break;
            default:
                record.data = record.rewardDepth + sql;
                json = record.ToJson();
                break;
        }
        return Form(GameReports.Dat(json, Key));
    }

    HttpRequestMessage WrongRoute(int n)
    {
        var dat = GameReports.Dat(GameReports.Record("route", 5).ToJson(), Key);
        switch (n % 5)
        {
            case 0:
                return new HttpRequestMessage(HttpMethod.Get, backend.Address + BackendApp.ReportRoute);
            case 1:
                return new HttpRequestMessage(HttpMethod.Post, backend.Address + "/_a/g/confs/com.ringfall.game.php") { Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["dat"] = dat }) };
            case 2:
                // Uri folds the dot segments before sending, so the server sees /_a/etc/passwd.
                return new HttpRequestMessage(HttpMethod.Post, backend.Address + "/_a/g/all/../../etc/passwd") { Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["dat"] = dat }) };
            case 3:
                {
                    var request = GameReports.Post(backend.Address, null, Token);
                    // An array of pairs, since a dictionary cannot hold the dat field twice.
                    request.Content = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("dat", dat), new KeyValuePair<string, string>("dat", dat) });
                    return request;
                }
            default:
                return GameReports.Post(backend.Address, "", Token);
        }
    }

    /// <summary>
    /// Escaping keeps the text inside one path segment: a slash, question mark or space in it would
    /// otherwise alter the URL.
    /// </summary>
    Task<int> Config(HttpClient http, string sql) =>
        Http(http, new HttpRequestMessage(HttpMethod.Get, backend.Address + "/_a/g/confs/" + Uri.EscapeDataString(sql) + ".php"));

    /// <summary>
    /// Returns the text as a JSON string, with its quotes and escapes.
    /// </summary>
    static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>
    /// Owns the request and disposes it. A client timeout is not an HttpRequestException, so it
    /// reaches the caller instead of counting as 0.
    /// </summary>
    static async Task<int> Http(HttpClient http, HttpRequestMessage request)
    {
        using (request)
        {
            try
            {
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                return (int)response.StatusCode;
            }
            catch (HttpRequestException)
            {
                // The server may answer an oversized upload and close before the upload ends; the
                // client then sees the reset, not the answer.
                return 0;
            }
        }
    }

    /// <summary>Bytes on a bare TCP connection to the backend's port, then its first answer line.</summary>
    async Task<int> Socket(byte[] bytes)
    {
        var uri = new Uri(backend.Address);
        using var client = new TcpClient();
        await client.ConnectAsync(System.Net.IPAddress.Loopback, uri.Port);
        var stream = client.GetStream();
        try
        {
            await stream.WriteAsync(bytes);
            // The blank line ends a header block, so a server still waiting for more headers has
            // something to answer.
            await stream.WriteAsync("\r\n\r\n"u8.ToArray());
        }
        catch (IOException)
        {
            // Refused before all of it was read: the answer, if any, is still there to read.
        }
        var buffer = new byte[256];
        int read;
        // One read is enough for the status line. A server that neither answers nor closes ends in
        // a TimeoutException after 30 seconds, while a plain close reads 0 bytes and returns 0.
        try { read = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(30)); }
        catch (IOException) { return 0; }
        var line = Encoding.ASCII.GetString(buffer, 0, read);
        // In "HTTP/1.1 400 Bad Request" the prefix takes 9 characters, and the 3 after it are the
        // status.
        return line.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(9, 3), out int status) ? status : 0;
    }
}
