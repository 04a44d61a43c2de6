using System.Globalization;

namespace Ringfall.Desktop.Tests;

/// <summary>One line of the game's --sound-log: when (milliseconds since 1970), what ("start", "pause", "resume"), which clip.</summary>
public sealed record SoundEvent(double Millis, string What, string Clip)
{
    public static List<SoundEvent> Read(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l =>
        {
            var words = l.Split(' ', 3);
            return new SoundEvent(double.Parse(words[0], CultureInfo.InvariantCulture), words[1], words[2]);
        }).ToList();

    public override string ToString() => $"{What} {Clip}";
}
