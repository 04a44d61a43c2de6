namespace Ringfall.LevelGen;

/// <summary>
/// The difficulty curve of the shipped levels, in the figure of <see cref="Ringfall.Game.LevelDifficulty"/>:
/// a smooth rise from level 2 to the last, with a breather now and then and hidden rings brought in gently.
/// </summary>
public static class Curve
{
    /// <summary>The guided level 1 measures about 21 (one spare pole, a random player wins half its games), so the dealt levels start near it.</summary>
    public const double Start = 20, End = 62;
    /// <summary>How far a level may measure from its point of the curve.</summary>
    public const double Band = 0.07;
    /// <summary>A breather measures between these shares of the curve (the two gentle hidden-ring levels anything below the top).</summary>
    public const double BreatherLow = 0.45, BreatherHigh = 0.7;
    /// <summary>No level measures below this share of the level three before it, breathers apart.</summary>
    public const double SmoothShare = 0.85;
    /// <summary>The extra pole is offered from level 3; the first two levels teach the board.</summary>
    public const int FirstExtraPole = 3;
    /// <summary>The first level that hides rings hides exactly one; the next hides only a few; from then on every fourth level hides them.</summary>
    public const int FirstHidden = 25, SecondHidden = 35, HiddenFrom = 38;
    const int HiddenEvery = 4;
    /// <summary>Said once, on the first level that hides a ring.</summary>
    public const string HiddenTip = "A ? ring shows its colour once uncovered";

    /// <summary>The curve itself, without breathers.</summary>
    public static double Target(int level, int last)
    {
        double x = Math.Clamp((level - 2) / (double)Math.Max(1, last - 2), 0, 1);
        return Start + (End - Start) * Math.Pow(x, 0.85);
    }

    /// <summary>The figures a level may measure to take its place.</summary>
    public static (double Low, double High) Window(int level, int last)
    {
        double t = Target(level, last);
        if (level is FirstHidden or SecondHidden) return (0, t * BreatherHigh);
        if (IsBreather(level)) return (t * BreatherLow, t * BreatherHigh);
        return (t * (1 - Band), t * (1 + Band));
    }

    /// <summary>One level in ten, from level 15 on, is a breather (the one-hidden-ring level 25 among them).</summary>
    public static bool IsBreather(int level) => level >= 15 && level % 10 == 5;

    public static bool IsHidden(int level) => level == FirstHidden || level == SecondHidden || (level >= HiddenFrom && (level - HiddenFrom) % HiddenEvery == 0);

    /// <summary>The most rings a level may hide.</summary>
    public static int MaxHidden(int level) => level == FirstHidden ? 1 : level == SecondHidden ? 4 : int.MaxValue;
}
