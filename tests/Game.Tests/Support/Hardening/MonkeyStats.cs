/*
 * Turns a monkey session's running counters into a fixed result, copying its collections so that
 * later changes to them don't reach the record.
 */
namespace Ringfall.Game.Tests.Hardening;

/// <summary>What one monkey run did, read before its game is put away.</summary>
internal sealed record MonkeyStats(
    long Frames, int LevelsWon, int Payments, int Charges, int ErrorLines,
    IReadOnlyDictionary<string, int> ErrorMessages, IReadOnlySet<string> Scenes,
    IReadOnlyDictionary<string, int> Pressed, IReadOnlyDictionary<int, int> FrameRates, int LinksOpened, int FinalBalance,
    int PressesWaited, int PressesRan)
{
    /// <summary>
    /// LevelsWon and Balance are static, not read from s, so call this while they still belong to
    /// that session's game. The copy of ErrorMessages is a plain Dictionary, which no longer
    /// guarantees the source's ordinal key order.
    /// </summary>
    public static MonkeyStats Of(MonkeySession s) => new(
        s.Frames, MonkeySession.LevelsWon, s.Rules.Payments, s.Rules.Charges, s.Rules.ErrorLines,
        new Dictionary<string, int>(s.Rules.ErrorMessages), new HashSet<string>(s.ScenesVisited),
        new Dictionary<string, int>(s.Pressed), new Dictionary<int, int>(s.FrameRates), s.Rig.Links.Opened.Count, CoinManager.Balance,
        s.Rules.PressesWaited, s.Rules.PressesRan);
}
