using System.Globalization;
using System.Text;

namespace Gulpmoor.Scores.Players;

/// <summary>Checks a display name a player asks for: normalised to NFC, trimmed, one to <see cref="MaxLength"/>
/// characters as a reader counts them, no control, format or unassigned characters and no broken surrogates.</summary>
public static class PlayerNames
{
    public const int MaxLength = 24;

    /// <summary>The name as it is stored, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static string? Check(string? name, out string problem)
    {
        problem = "";
        if (name is null)
        {
            problem = "a name is needed";
            return null;
        }
        // Lone surrogates cannot be normalised; refuse them before anything else looks at the text.
        for (var i = 0; i < name.Length; i++)
        {
            if (!char.IsSurrogate(name[i])) continue;
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            problem = "the name is not valid Unicode text";
            return null;
        }
        if (name.Length > MaxLength * 8)
        {
            problem = $"the name is longer than {MaxLength} characters";
            return null;
        }
        var normal = name.Normalize(NormalizationForm.FormC).Trim();
        if (normal.Length == 0)
        {
            problem = "the name is empty";
            return null;
        }
        foreach (var rune in normal.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.PrivateUse or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                problem = $"the name contains the character U+{rune.Value:X4}, which cannot be shown";
                return null;
            }
            if (Rune.IsWhiteSpace(rune) && rune.Value != ' ')
            {
                problem = "the name may contain plain spaces only";
                return null;
            }
        }
        if (new StringInfo(normal).LengthInTextElements > MaxLength)
        {
            problem = $"the name is longer than {MaxLength} characters";
            return null;
        }
        return normal;
    }
}
