using System.Globalization;
using System.Text;
using Ringfall.Engine;
using Xunit.Abstractions;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// A seeded monkey plays the whole game from sixty of the shipped levels: poles, every button on screen
/// (level screen, panels, won screen and reward bar, menu, wheel, shop, map, ad overlays), the
/// desktop keys, stray taps and drags, at frame rates from 30 to 240 and time scales from 0 to 3.
/// After every frame nothing has thrown, every ring is on exactly one pole within its slots, and
/// the balance is what the payments and charges in the wallet's log lines make it.
/// </summary>
[Collection(SerialTests.Name)]
public sealed class RandomPlayTests(ITestOutputHelper output)
{
    /// <summary>Frames per level: the 60 levels played give the run well over 100,000 frames.</summary>
    const int FramesPerLevel = 5000;

    /// <summary>A longer soak with other seeds, e.g. RINGFALL_MONKEY_FRAMES=50000 RINGFALL_MONKEY_SEED=7; the defaults are what CI runs.</summary>
    static readonly int Frames = Setting("RINGFALL_MONKEY_FRAMES", FramesPerLevel);
    static readonly int SeedBase = Setting("RINGFALL_MONKEY_SEED", 9000);

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
    const int Groups = 6;
    static readonly int[] Balances = { 0, 40, 250, 1_200, 6_000, 100_000 };

    public static TheoryData<int> LevelGroups()
    {
        var rows = new TheoryData<int>();
        for (int g = 0; g < Groups; g++) rows.Add(g);
        return rows;
    }

    [Theory]
    [MemberData(nameof(LevelGroups))]
    public void RandomPlayOnEveryShippedLevelBreaksNoRule(int group)
    {
        int levels = GameRig.LevelCount;
        var totals = new Totals();
        var groupLevels = new List<int>();
        for (int level = 1 + group; level <= levels; level += Groups) if (Sampled(level)) groupLevels.Add(level);
        foreach (var level in groupLevels) Play(new MonkeyPlan(Seed: SeedBase + level * 31, level, Balances[(level / Groups) % Balances.Length], Frames), totals);
        // A group whose runs missed one of the tools plays its levels again with other seeds, a few
        // times at most: which buttons a run meets is the luck of its seed.
        for (int extra = 0; extra < MaxExtraRuns && Unpressed(totals).Any(); extra++)
        {
            int level = groupLevels[extra % groupLevels.Count];
            Play(new MonkeyPlan(Seed: SeedBase + level * 31 + 7919 * (extra + 1), level, Balances[extra % Balances.Length], Frames), totals);
        }
        output.WriteLine(totals.Report(group));
        Assert.True(totals.Frames >= (long)Frames * totals.Levels, $"only {totals.Frames} frames were played");
        // Presses made while rings fly wait and then run: a monkey that never met one proves nothing of them.
        Assert.True(totals.Ran > 0, $"of {totals.Waited} presses that waited, none ran");
        // A monkey that stopped finding the level screen's tools or the ads' close button would prove little.
        foreach (var name in Unpressed(totals))
            Assert.Fail($"the monkey never pressed {name}; it pressed: {string.Join(", ", totals.Pressed.Keys)}");
    }

    /// <summary>
    /// Sixty levels in all, as many as the first sets had: the first 40, then one in 13 of the rest,
    /// which meets every board shape the set deals.
    /// </summary>
    static bool Sampled(int level) => level <= 40 || level % 13 == 0;

    const int MaxExtraRuns = 6;
    static readonly string[] MustPress = { "RestartButton", "ReverseButton", "SettingsButton", "HomeButton", "AdCloseButton" };

    static IEnumerable<string> Unpressed(Totals totals) => MustPress.Where(name => !totals.Pressed.ContainsKey(name));

    static void Play(MonkeyPlan plan, Totals totals)
    {
        var outcome = Monkey.Explore(plan);
        if (outcome.Failure != null)
        {
            var shortest = Monkey.Shrink(plan, outcome.Steps, outcome.Failure);
            Assert.Fail(Monkey.Describe(outcome, shortest));
        }
        totals.Add(plan.Level, outcome);
    }

    sealed class Totals
    {
        public int Levels, Steps, Won, Payments, Charges, Errors, Links, Waited, Ran;
        public long Frames;
        public readonly SortedDictionary<string, int> Pressed = new(StringComparer.Ordinal);
        public readonly SortedDictionary<int, int> Rates = new();
        public readonly SortedSet<string> Scenes = new(StringComparer.Ordinal);
        public readonly SortedDictionary<string, int> ErrorMessages = new(StringComparer.Ordinal);
        readonly List<int> levelNumbers = new();

        public void Add(int level, Monkey.Outcome outcome)
        {
            var s = outcome.Stats;
            levelNumbers.Add(level);
            Levels++;
            Steps += outcome.Steps.Count;
            Frames += s.Frames;
            Won += s.LevelsWon;
            Payments += s.Payments;
            Charges += s.Charges;
            Errors += s.ErrorLines;
            Links += s.LinksOpened;
            Waited += s.PressesWaited;
            Ran += s.PressesRan;
            foreach (var (name, n) in s.Pressed)
            {
                var shortName = name[(name.LastIndexOf('/') + 1)..];
                Pressed[shortName] = Pressed.GetValueOrDefault(shortName) + n;
            }
            foreach (var (fps, n) in s.FrameRates) Rates[fps] = Rates.GetValueOrDefault(fps) + n;
            foreach (var scene in s.Scenes) Scenes.Add(scene.StartsWith("Level", StringComparison.Ordinal) && scene != SceneOrder.LevelMap ? "LevelN" : scene);
            foreach (var (message, n) in s.ErrorMessages) ErrorMessages[message] = ErrorMessages.GetValueOrDefault(message) + n;
        }

        public string Report(int group)
        {
            var text = new StringBuilder();
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"random play, group {group}: levels {string.Join(",", levelNumbers)}; trials {Levels}, steps {Steps}, frames {Frames}, levels won {Won}, " +
                $"payments {Payments}, charges {Charges}, links opened {Links}, presses that waited {Waited} (ran {Ran}), losses found 0"));
            text.AppendLine("  frame rates (steps): " + string.Join(", ", Rates.Select(kv => $"{kv.Key} fps {kv.Value}")));
            text.AppendLine("  scenes: " + string.Join(", ", Scenes));
            text.AppendLine("  pressed: " + string.Join(", ", Pressed.Select(kv => $"{kv.Key} {kv.Value}")));
            text.AppendLine($"  refusals logged as errors ({Errors}): " + string.Join("; ", ErrorMessages.Select(kv => $"\"{kv.Key}\" {kv.Value}")));
            return text.ToString();
        }
    }
}
