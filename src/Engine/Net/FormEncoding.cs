/*
 * Turns name and value pairs into one form body: Encode joins the fields in the order given, and
 * Append escapes each part byte by byte from its UTF-8 form.
 */
using System.Text;

namespace Ringfall.Engine;

/// <summary>Encodes fields the way a browser posts an HTML form (application/x-www-form-urlencoded).</summary>
public static class FormEncoding
{
    public const string ContentType = "application/x-www-form-urlencoded";

    public static string Encode(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            // Even an empty first name leaves its '=' behind, so every later field gets a
            // separator.
            if (text.Length > 0)
            {
                text.Append('&');
            }
            Append(text, name);
            text.Append('=');
            Append(text, value);
        }
        return text.ToString();
    }

    private static void Append(StringBuilder text, string? part)
    {
        // A null or empty value adds nothing, leaving "name=".
        if (string.IsNullOrEmpty(part))
        {
            return;
        }
        foreach (var b in Encoding.UTF8.GetBytes(part))
        {
            if (IsKept(b))
            {
                text.Append((char)b);
            }
            else if (b == (byte)' ')
            {
                text.Append('+');
            }
            else
            {
                // Characters beyond ASCII take one escape per byte: é is C3 A9 and becomes %C3%A9.
                text.Append('%').Append(HexDigit(b >> 4)).Append(HexDigit(b & 0xF));
            }
        }
    }

    private static bool IsKept(byte b) =>
        b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
            or (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_';

    /// <summary>
    /// Expects 0 to 15; 11 gives 'A' + 1, which is 'B'.
    /// </summary>
    private static char HexDigit(int n) => (char)(n < 10 ? '0' + n : 'A' + n - 10);
}
