using System.Globalization;
using System.Text;

namespace Ringfall.Engine;

/// <summary>
/// Text from outside the game (a server's answer, a push message) made safe for one log line:
/// control characters are written as escapes, so nothing received can start a forged line, and
/// the length is capped.
/// </summary>
public static class LogText
{
    public const int MaxLength = 500;

    public static string Clean(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var result = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        int taken = 0;
        for (; taken < text.Length && result.Length < maxLength; taken++)
        {
            char c = text[taken];
            switch (c)
            {
                case '\n': result.Append("\\n"); break;
                case '\r': result.Append("\\r"); break;
                case '\t': result.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029')
                        result.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        result.Append(c);
                    break;
            }
        }
        if (taken < text.Length) result.Append("… (").Append(text.Length - taken).Append(" more)");
        return result.ToString();
    }

    /// <summary>A file name as the disk holds it, for one log line: bytes that are not UTF-8 are shown as \xNN.</summary>
    public static string FileName(ReadOnlySpan<byte> name)
    {
        var text = new StringBuilder(name.Length);
        var valid = new StringBuilder();
        while (!name.IsEmpty && text.Length < MaxLength)
        {
            var status = System.Text.Rune.DecodeFromUtf8(name, out var rune, out var used);
            if (status == System.Buffers.OperationStatus.Done)
            {
                valid.Append(rune.ToString());
            }
            else
            {
                text.Append(Clean(valid.ToString()));
                valid.Clear();
                used = Math.Max(used, 1);
                for (int i = 0; i < used; i++) text.Append("\\x").Append(name[i].ToString("x2", CultureInfo.InvariantCulture));
            }
            name = name[used..];
        }
        text.Append(Clean(valid.ToString()));
        return text.ToString();
    }
}
