// The game without a window, playing a level and keeping its wallet busy: each step earns or spends
// coins through the level's wallet and saves the store, announcing the values before the save
// ("saving <step> <balance> <note>") and the save's completion after it ("flushed <step>"). The kill
// tests kill it at random moments and check the store against what it announced.
using System.Globalization;
using Ringfall.Engine;
using Ringfall.Game;

if (args.Length is < 2 or > 4 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
{
    Console.Error.WriteLine("usage: Ringfall.KillProbe <data folder> <seed> [steps] [in-place]");
    return 2;
}
// Bounded, so a probe whose parent is gone still ends by itself.
int steps = args.Length >= 3 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 100_000;
// "in-place" saves the way a careless game would, overwriting the file where it lies: the kill
// tests use it to show that they notice what such a save loses.
bool inPlace = args.Length == 4 && args[3] == "in-place";
var deadline = DateTime.UtcNow.AddMinutes(2);

Log.ConsoleEnabled = false;
AppInfo.DataFolder = args[0];
// Nothing here may reach a network: every request fails at once.
WebRequests.Transport = new NoNetwork();
Prefs.Open(Path.Combine(AppInfo.DataFolder, KillProbeKeys.StoreFile));

var loop = new EngineLoop(GameBuild.Create());
loop.LoadNow(SceneOrder.IndexOfLevel(2));
var wallet = CoinManager.instance ?? throw new InvalidOperationException("the level has no wallet");

var output = Console.Out;
int step = Prefs.GetInt(KillProbeKeys.Step, 0);
output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"opened {step} {CoinManager.Balance} {Prefs.GetString(KillProbeKeys.Note)}"));
output.Flush();

var random = new Random(seed);
int[] earnings = { 5, 30, 50, 80, 100, 150, 850 };
int[] prices = { LevelManager.RestartPrice, 100, LevelManager.UndoPrice, LevelManager.ExtraPolePrice, ColorManager.Price };
for (int i = 0; i < steps && DateTime.UtcNow < deadline; i++)
{
    loop.Step(1f / 60f);
    int price = prices[random.Next(prices.Length)];
    if (CoinManager.Balance >= price && random.Next(2) == 0) wallet.receiveMoney(price);
    else wallet.payMoney(earnings[random.Next(earnings.Length)]);
    step++;
    int balance = CoinManager.Balance;
    // A note of changing length, so a save cut short cannot pass for a whole one.
    var note = "step " + step.ToString(CultureInfo.InvariantCulture) + new string('.', random.Next(0, 64));
    Prefs.SetInt(KillProbeKeys.Step, step);
    Prefs.SetString(KillProbeKeys.Note, note);
    Prefs.SetInt(SavedKeys.level, 1 + step % 60);
    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saving {step} {balance} {note}"));
    output.Flush();
    if (inPlace) InPlace.Save(Path.Combine(AppInfo.DataFolder, KillProbeKeys.StoreFile), step, balance, note);
    else if (!Prefs.Save())
    {
        output.WriteLine("failed " + step.ToString(CultureInfo.InvariantCulture));
        return 1;
    }
    output.WriteLine("flushed " + step.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
return 0;

sealed class NoNetwork : IHttpTransport
{
    public Task<HttpResponse> SendAsync(HttpRequestSpec request, CancellationToken cancellationToken) =>
        Task.FromException<HttpResponse>(new HttpRequestException("the kill probe has no network"));
}

/// <summary>The store's file format written straight over the old file, a few bytes at a time.</summary>
static class InPlace
{
    public static void Save(string path, int step, int balance, string note)
    {
        using var buffer = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", "ringfall-settings");
            json.WriteNumber("version", 1);
            json.WriteStartObject("entries");
            Entry(json, SavedKeys.coin_value, "int", w => w.WriteNumber("value", balance));
            Entry(json, KillProbeKeys.Note, "string", w => w.WriteString("value", note));
            Entry(json, KillProbeKeys.Step, "int", w => w.WriteNumber("value", step));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        var bytes = buffer.ToArray();
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        for (int at = 0; at < bytes.Length; at += 16)
        {
            file.Write(bytes, at, Math.Min(16, bytes.Length - at));
            file.Flush();
        }
    }

    static void Entry(System.Text.Json.Utf8JsonWriter json, string key, string type, Action<System.Text.Json.Utf8JsonWriter> value)
    {
        json.WriteStartObject(key);
        json.WriteString("type", type);
        value(json);
        json.WriteEndObject();
    }
}

/// <summary>The probe's file and its own keys beside the game's.</summary>
static class KillProbeKeys
{
    public const string StoreFile = "prefs.json";
    public const string Step = "killprobe_step";
    public const string Note = "killprobe_note";
}
