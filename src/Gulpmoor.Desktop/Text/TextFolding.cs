using System.Globalization;
using System.Text;

namespace Gulpmoor.Desktop;

/// <summary>Turns text into plain ASCII letters for the built-in font, which has no accents ("Žltý kôň" → "Zlty kon").</summary>
public static class TextFolding
{
    private static readonly Dictionary<char, string> Special = new()
    {
        ['ł'] = "l",
        ['Ł'] = "L",
        ['đ'] = "d",
        ['Đ'] = "D",
        ['ß'] = "ss",
        ['æ'] = "ae",
        ['Æ'] = "AE",
        ['œ'] = "oe",
        ['Œ'] = "OE",
        ['ø'] = "o",
        ['Ø'] = "O",
        ['ı'] = "i",
        ['ħ'] = "h",
        ['Ħ'] = "H",
        ['\u2018'] = "'",
        ['\u2019'] = "'",
        ['\u201C'] = "\"",
        ['\u201D'] = "\"",
        ['\u201E'] = "\"",
        ['\u2013'] = "-",
        ['\u2014'] = "-",
        ['\u2026'] = "...",
        ['\u00A0'] = " ",
        ['\u2022'] = "*",
        ['\u20AC'] = "EUR",
    };

    // Base letters of U+00C0..U+017F (Latin-1 and Latin Extended-A, every Slovak letter), '?' where there is none.
    // A table rather than Unicode decomposition: the published build runs without ICU, where decomposition is unavailable.
    private const int TableStart = 0xC0;
    private const string BaseLetters =
        "AAAAAA?CEEEEIIII?NOOOOO??UUUUY??aaaaaa?ceeeeiiii?nooooo??uuuuy?y" +
        "AaAaAaCcCcCcCcDd??EeEeEeEeEeGgGgGgGgHh??IiIiIiIiI???JjKk?LlLlLl??" +
        "??NnNnNn???OoOoOo??RrRrRrSsSsSsSsTtTt??UuUuUuUuUuUuWwYyYZzZzZz?";

    public static string ToAscii(string text)
    {
        var ascii = true;
        foreach (var c in text) if (c > 127) { ascii = false; break; }
        if (ascii) return text;

        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c <= 127) sb.Append(c);
            else if (Special.TryGetValue(c, out var s)) sb.Append(s);
            else if (c - TableStart is >= 0 and < 192) sb.Append(BaseLetters[c - TableStart]);
            // Accents typed as separate combining marks fall away.
            else if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            else if (char.IsLowSurrogate(c)) continue;
            else sb.Append('?');
        }
        return sb.ToString();
    }
}
