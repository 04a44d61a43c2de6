using Ringfall.Engine;
using Xunit.Abstractions;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// The monkey must be able to fail: with a fault planted in the running game it reports the
/// broken rule, its replay of the recorded steps breaks it at the same frame, and the shrunk
/// sequence is the one or two inputs that cause it.
/// </summary>
[Collection(SerialTests.Name)]
public sealed class MonkeySelfTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("coins written past the wallet", "balance", 3)]
    [InlineData("a ring dropped from a pole's list", "board", 3)]
    [InlineData("a component that throws", "exception", 2)]
    public void APlantedFaultIsFoundReplayedAndShrunk(string fault, string kind, int maxSteps)
    {
        var sabotage = Sabotage(fault);
        Monkey.Outcome? found = null;
        // A run ends at its first broken rule, so looking through many seeds costs little.
        for (int seed = 1; seed <= 40 && found == null; seed++)
        {
            var outcome = Monkey.Explore(new MonkeyPlan(seed, Level: 4 + seed % 3, StartBalance: 2_000, FrameBudget: 15_000), sabotage);
            if (outcome.Failure != null) found = outcome;
        }
        Assert.NotNull(found);
        Assert.Equal(kind, Monkey.KindOf(found!.Failure!));

        var replay = Monkey.Replay(found.Plan, found.Steps, sabotage);
        Assert.Equal(found.Failure, replay.Failure);
        Assert.Equal(found.Frames, replay.Frames);

        var shortest = Monkey.Shrink(found.Plan, found.Steps, found.Failure!, sabotage);
        output.WriteLine($"planted fault: {fault}; inputs tried {found.Steps.Count}, faults injected 1, losses found 1");
        output.WriteLine(Monkey.Describe(found, shortest));
        Assert.InRange(shortest.Count, 1, maxSteps);
        Assert.True(shortest.Count < found.Steps.Count || found.Steps.Count <= maxSteps);
        Assert.Equal(kind, Monkey.KindOf(Monkey.Replay(found.Plan, shortest, sabotage).Failure ?? "none"));
    }

    /// <summary>A recorded run played again from a fresh game ends in the same state, so a failure's steps reproduce it.</summary>
    [Theory]
    [InlineData(31, 3, 250)]
    [InlineData(47, 12, 100_000)]
    [InlineData(53, 41, 0)]
    public void ARecordedRunReplaysFrameForFrame(int seed, int level, int balance)
    {
        var plan = new MonkeyPlan(seed, level, balance, FrameBudget: 8_000);
        var first = Monkey.Explore(plan);
        Assert.Null(first.Failure);
        var again = Monkey.Replay(plan, first.Steps);
        Assert.Null(again.Failure);
        Assert.Equal(first.Frames, again.Frames);
        Assert.Equal(first.Stats.LevelsWon, again.Stats.LevelsWon);
        Assert.Equal((first.Stats.Payments, first.Stats.Charges), (again.Stats.Payments, again.Stats.Charges));
        Assert.Equal(first.Stats.FinalBalance, again.Stats.FinalBalance);
        Assert.Equal(first.Stats.Pressed.OrderBy(kv => kv.Key), again.Stats.Pressed.OrderBy(kv => kv.Key));
        output.WriteLine($"seed {seed}, level {level}: {first.Steps.Count} steps, {first.Frames} frames, balance {first.Stats.FinalBalance}, replayed alike");
    }

    static Action<MonkeySession> Sabotage(string fault) => fault switch
    {
        "coins written past the wallet" => PayPastTheWallet,
        "a ring dropped from a pole's list" => DropARingFromAPolesList,
        _ => MakeTheHomePanelThrow,
    };

    /// <summary>A settings panel that pays seven coins without telling the wallet.</summary>
    static void PayPastTheWallet(MonkeySession session)
    {
        if (session.Sabotaged || SoundManager.instance?.settingPanel is not { ActiveSelf: true }) return;
        session.Sabotaged = true;
        Prefs.SetInt(SavedKeys.coin_value, CoinManager.Balance + 7);
    }

    /// <summary>A drop that loses its top ring from the receiving pole's list.</summary>
    static void DropARingFromAPolesList(MonkeySession session)
    {
        if (session.Sabotaged || BoardView.Of(session.Loop) is not { } board) return;
        var pole = board.Poles.FirstOrDefault(p => p.receving && p.Rings.Count > 0);
        if (pole == null) return;
        session.Sabotaged = true;
        pole.Rings.RemoveAt(pole.Rings.Count - 1);
    }

    /// <summary>The home panel gets a component whose every frame throws.</summary>
    static void MakeTheHomePanelThrow(MonkeySession session)
    {
        if (session.Sabotaged || LevelManager.instance?.HomePanel is not { ActiveSelf: true } panel) return;
        session.Sabotaged = true;
        panel.AddComponent<Thrower>();
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("planted fault");
    }
}
