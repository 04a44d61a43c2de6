using System.Text;

namespace Ringfall.Game;

/// <summary>
/// A text that two levels share exactly when one is the other with its poles stood in another
/// order and its colours swapped for others: the same puzzle in a new coat. Built as the smallest
/// writing of the board over every pole order, with colours named by first appearance.
/// </summary>
public static class LevelKey
{
    public static string Of(LevelDefinition level)
    {
        var poles = level.Poles.Select(p => (p.Slots, Rings: p.Rings.Select(c => (int)c).ToArray())).ToList();
        var best = new List<int>();
        bool found = false;
        var labels = new Dictionary<int, int>();
        var chosen = new List<int>();
        Search(poles, new bool[poles.Count], labels, chosen, best, ref found);
        var s = new StringBuilder();
        s.Append(level.NumberOfColor).Append('/').Append(level.NumberOfChildInPole).Append(':');
        s.AppendJoin(',', best);
        return s.ToString();
    }

    /// <summary>A pole written as its slots, its ring count, then its rings' labels (new colours take the next label).</summary>
    static List<int> Write(int slots, int[] rings, Dictionary<int, int> labels)
    {
        var tokens = new List<int>(rings.Length + 2) { slots, rings.Length };
        var fresh = new Dictionary<int, int>();
        foreach (int c in rings)
        {
            if (!labels.TryGetValue(c, out int label) && !fresh.TryGetValue(c, out label))
                fresh[c] = label = labels.Count + fresh.Count;
            tokens.Add(label);
        }
        return tokens;
    }

    static int Compare(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++) if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }

    /// <summary>
    /// Picks the poles one at a time, always one whose writing is smallest so far; poles that tie
    /// are all tried, since the labels they hand out decide how the rest is written. Identical poles
    /// are tried once. Each writing starts with its slots and ring count, so no writing is the start
    /// of a different one, and the smallest whole text is found by keeping the smallest next pole.
    /// </summary>
    static void Search(List<(int Slots, int[] Rings)> poles, bool[] used, Dictionary<int, int> labels, List<int> chosen, List<int> best, ref bool found)
    {
        if (chosen.Count > 0 && found && best.Count >= chosen.Count && Compare(chosen, best.GetRange(0, chosen.Count)) > 0) return;
        if (used.All(u => u))
        {
            if (!found || Compare(chosen, best) < 0) { best.Clear(); best.AddRange(chosen); found = true; }
            return;
        }
        List<int>? smallest = null;
        var ties = new List<int>();
        for (int p = 0; p < poles.Count; p++)
        {
            if (used[p]) continue;
            var w = Write(poles[p].Slots, poles[p].Rings, labels);
            int cmp = smallest == null ? -1 : Compare(w, smallest);
            if (cmp < 0) { smallest = w; ties.Clear(); ties.Add(p); }
            else if (cmp == 0 && !ties.Any(t => poles[t].Rings.SequenceEqual(poles[p].Rings) && poles[t].Slots == poles[p].Slots)) ties.Add(p);
        }
        foreach (int p in ties)
        {
            var added = new List<int>();
            foreach (int c in poles[p].Rings)
                if (!labels.ContainsKey(c)) { labels[c] = labels.Count; added.Add(c); }
            used[p] = true;
            int mark = chosen.Count;
            chosen.AddRange(smallest!);
            Search(poles, used, labels, chosen, best, ref found);
            chosen.RemoveRange(mark, chosen.Count - mark);
            used[p] = false;
            foreach (int c in added) labels.Remove(c);
        }
    }
}
