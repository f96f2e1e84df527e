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

    public static string ToAscii(string text)
    {
        var ascii = true;
        foreach (var c in text) if (c > 127) { ascii = false; break; }
        if (ascii) return text;

        var sb = new StringBuilder(text.Length);
        foreach (var c in text.Normalize(NormalizationForm.FormD))
        {
            if (c <= 127) sb.Append(c);
            else if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            else if (Special.TryGetValue(c, out var s)) sb.Append(s);
            else if (char.IsLowSurrogate(c)) continue;
            else sb.Append('?');
        }
        return sb.ToString();
    }
}
