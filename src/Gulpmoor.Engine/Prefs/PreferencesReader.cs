using System.Text;
using System.Text.Json;

namespace Gulpmoor.Engine;

/// <summary>Reads a preferences file entry by entry, so one damaged entry costs only itself: a bad value, a cut-off
/// string or stray text is skipped up to the next comma and the reading goes on.</summary>
internal static class PreferencesReader
{
    /// <summary>Puts every readable entry of <paramref name="bytes"/> into <paramref name="into"/> (32-bit integers and
    /// strings; a later duplicate wins) and returns every problem found, none for a sound file.</summary>
    public static List<string> Read(ReadOnlySpan<byte> bytes, Dictionary<string, object> into)
    {
        var problems = new List<string>();
        byte[]? converted = null;
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        else if (bytes.Length >= 2 && ((bytes[0] == 0xFF && bytes[1] == 0xFE) || (bytes[0] == 0xFE && bytes[1] == 0xFF)))
        {
            // Someone saved it as UTF-16: readable, but not how we write it.
            var text = (bytes[0] == 0xFF ? Encoding.Unicode : Encoding.BigEndianUnicode).GetString(bytes[2..]);
            converted = Encoding.UTF8.GetBytes(text);
            bytes = converted;
            problems.Add("written as UTF-16");
        }
        new Scanner(bytes, into, problems).ReadObject();
        return problems;
    }

    private ref struct Scanner(ReadOnlySpan<byte> text, Dictionary<string, object> into, List<string> problems)
    {
        private readonly ReadOnlySpan<byte> text = text;
        private int at;

        private readonly bool AtEnd => at >= text.Length;

        public void ReadObject()
        {
            SkipSpace();
            if (AtEnd) { problems.Add("empty"); return; }
            if (text[at] != (byte)'{') { problems.Add("not a JSON object"); return; }
            at++;
            while (true)
            {
                SkipSpace();
                if (AtEnd) { problems.Add("cut off"); return; }
                var c = text[at];
                if (c == (byte)'}')
                {
                    at++;
                    SkipSpace();
                    if (!AtEnd) problems.Add($"text after the end (byte {at})");
                    return;
                }
                if (c == (byte)',') { at++; continue; }
                if (!ReadEntry()) return;
            }
        }

        // One "key": value pair; false when the file ends inside it.
        private bool ReadEntry()
        {
            var entryStart = at;
            if (text[at] != (byte)'"')
            {
                problems.Add($"unreadable text at byte {entryStart}");
                return SkipToNextEntry();
            }
            if (!TakeString(out var rawKey)) { problems.Add($"cut off inside a name at byte {entryStart}"); return false; }
            if (Decode(rawKey) is not string key)
            {
                problems.Add($"a name at byte {entryStart} cannot be read");
                return SkipToNextEntry();
            }
            SkipSpace();
            if (AtEnd) { problems.Add($"cut off after \"{key}\""); return false; }
            if (text[at] != (byte)':')
            {
                problems.Add($"\"{key}\" has no value");
                return SkipToNextEntry();
            }
            at++;
            SkipSpace();
            if (AtEnd) { problems.Add($"cut off after \"{key}\""); return false; }

            var valueStart = at;
            var c = text[at];
            if (c == (byte)'"')
            {
                if (!TakeString(out var raw)) { problems.Add($"cut off inside the value of \"{key}\""); return false; }
                if (Decode(raw) is string s) into[key] = s;
                else problems.Add($"the text of \"{key}\" cannot be read");
                return true;
            }
            if (c is (byte)'{' or (byte)'[')
            {
                var ok = SkipToNextEntry();
                problems.Add($"\"{key}\" is neither a 32-bit integer nor a string");
                return ok;
            }
            var more = SkipToNextEntry();
            var token = text[valueStart..at].TrimEnd(" \t\r\n"u8);
            switch (Decode(token))
            {
                case int i: into[key] = i; break;
                case Kind.OtherValue: problems.Add($"\"{key}\" is neither a 32-bit integer nor a string"); break;
                default: problems.Add($"\"{key}\" holds \"{Shorten(token)}\", which is not a value"); break;
            }
            return more;
        }

        private enum Kind { OtherValue }

        // A string, an int, another JSON value, or null when the token is not JSON at all.
        private static object? Decode(ReadOnlySpan<byte> token)
        {
            var reader = new Utf8JsonReader(token, new JsonReaderOptions { AllowTrailingCommas = true });
            try
            {
                if (!reader.Read()) return null;
                object result = reader.TokenType switch
                {
                    JsonTokenType.String => reader.GetString()!,
                    JsonTokenType.Number when reader.TryGetInt32(out var i) => i,
                    _ => Kind.OtherValue,
                };
                return reader.Read() ? null : result;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return null; }
        }

        private static string Shorten(ReadOnlySpan<byte> token)
        {
            var s = Encoding.UTF8.GetString(token[..Math.Min(token.Length, 24)]);
            return token.Length > 24 ? s + "…" : s;
        }

        // The whole quoted token, quotes included; false when the file ends inside it.
        private bool TakeString(out ReadOnlySpan<byte> token)
        {
            var start = at;
            for (at++; at < text.Length; at++)
            {
                if (text[at] == (byte)'\\') { at++; continue; }
                if (text[at] == (byte)'"')
                {
                    at++;
                    token = text[start..at];
                    return true;
                }
            }
            at = text.Length;
            token = default;
            return false;
        }

        // Moves to the comma or closing brace that ends this entry, past nested lists, objects and strings;
        // false when the file ends first.
        private bool SkipToNextEntry()
        {
            var depth = 0;
            while (at < text.Length)
            {
                var c = text[at];
                if (c == (byte)'"')
                {
                    if (!TakeString(out _)) break;
                    continue;
                }
                if (c is (byte)'{' or (byte)'[') depth++;
                else if (c is (byte)']' || (c == (byte)'}' && depth > 0)) depth = Math.Max(0, depth - 1);
                else if (depth == 0 && c is (byte)',' or (byte)'}') return true;
                at++;
            }
            problems.Add("cut off");
            return false;
        }

        private void SkipSpace()
        {
            while (at < text.Length)
            {
                var c = text[at];
                if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') { at++; continue; }
                // Comments are not ours, but a hand-edited file may carry them.
                if (c == (byte)'/' && at + 1 < text.Length && text[at + 1] == (byte)'/')
                {
                    while (at < text.Length && text[at] != (byte)'\n') at++;
                    continue;
                }
                if (c == (byte)'/' && at + 1 < text.Length && text[at + 1] == (byte)'*')
                {
                    var close = text[(at + 2)..].IndexOf("*/"u8);
                    at = close < 0 ? text.Length : at + 2 + close + 2;
                    continue;
                }
                break;
            }
        }
    }
}
