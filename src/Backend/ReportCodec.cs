/*
 * Turns JSON into the text of the "dat" field and back with a shared key. Encode scrambles, then
 * applies UTF-8 and Base64; TryDecode undoes these steps in reverse and reports bad Base64 or
 * UTF-8 through problem instead of throwing.
 */
using System.Text;

namespace Ringfall.Backend;

/// <summary>
/// Undoes the game's report scrambling: Base64, then UTF-8, then the repeating-key XOR over
/// UTF-16 units. The XOR is its own inverse, so <see cref="Scramble"/> serves both ways.
/// </summary>
public static class ReportCodec
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Scramble(string text, string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("The scrambling key is empty.", nameof(key));
        return string.Create(text.Length, (text, key), static (output, state) =>
        {
            // The key repeats: with a key of 3 units, the unit at index 4 is XORed with key index
            // 4 % 3 = 1.
            for (int i = 0; i < output.Length; i++) output[i] = (char)(state.text[i] ^ state.key[i % state.key.Length]);
        });
    }

    public static string Encode(string json, string key) => Convert.ToBase64String(Encoding.UTF8.GetBytes(Scramble(json, key)));

    public static bool TryDecode(string dat, string key, out string json, out string problem)
    {
        json = "";
        problem = "";
        // Rounded up so the buffer holds the whole decoding: 8 characters give (24 + 3) / 4 = 6
        // bytes.
        var bytes = new byte[(dat.Length * 3 + 3) / 4];
        if (!Convert.TryFromBase64String(dat, bytes, out int length))
        {
            problem = "\"dat\" is not Base64";
            return false;
        }
        string scrambled;
        try
        {
            scrambled = StrictUtf8.GetString(bytes, 0, length);
        }
        catch (DecoderFallbackException)
        {
            problem = "\"dat\" is not UTF-8 text";
            return false;
        }
        json = Scramble(scrambled, key);
        return true;
    }
}
