using System.Globalization;
using System.Text.RegularExpressions;
using Ringfall.Engine;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// The wallet's changes as its log lines tell them ("Wallet: +30 coins, balance 130"): the amount of
/// each payment (positive) and charge (negative), in order. Only the amounts are read, so coins written
/// past the wallet, or a change the store lost, show as a balance these amounts do not add up to.
/// </summary>
internal static partial class WalletLines
{
    public static IEnumerable<int> Amounts(IEnumerable<LogLine> lines)
    {
        foreach (var line in lines)
        {
            var match = Change().Match(line.Message);
            if (line.Level == LogLevel.Info && match.Success) yield return int.Parse(match.Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
    }

    [GeneratedRegex(@"^Wallet: ([+-][0-9]+) coins, balance -?[0-9]+$")]
    private static partial Regex Change();
}
