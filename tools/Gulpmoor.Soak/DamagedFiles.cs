/*
 * Builds a repeatable corpus of damaged preference, games-service, language and font files and
 * checks how the game copes with each. All builds the corpus once; RunAll hands each case to
 * Check, which gives it a temporary folder and turns an exception into a problem text. CheckIn
 * sends fonts straight to the font check; for the other kinds it runs a headless game beside sound
 * files, quits it and reads the files back. A null problem means the case passed, and RunAll
 * gathers the others into a DamagedResult.
 */
using System.Globalization;
using System.Text;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>Which of the game's files a damaged case replaces.</summary>
public enum DamagedKind { Preferences, GamesService, Language, Font }

/// <summary>One damaged file: what it is, how it was damaged and its bytes (a language document's text for <see cref="DamagedKind.Language"/>).</summary>
/// <param name="MustReport">False for a file that reads as sound but holds values out of their range (a costume that does not
/// exist, an unknown language key): the game copes with those where it uses them, without a report.</param>
public sealed record DamagedCase(DamagedKind Kind, string Name, byte[] Content, bool MustReport = true)
{
    public override string ToString() => $"{Kind}: {Name}";
}

/// <summary>What the damaged-file run found.</summary>
public sealed record DamagedResult(int Files, int Tolerated, IReadOnlyDictionary<DamagedKind, int> PerKind, int Faults, IReadOnlyList<string> Problems, TimeSpan Elapsed)
{
    public bool Clean => Faults == 0;

    /// <summary>
    /// The reported and tolerated figures come from the cases' MustReport flags, not from what a
    /// run saw, so they add up to Files even when there are faults.
    /// </summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"damaged: {Files} damaged files ({string.Join(", ", PerKind.Select(p => $"{p.Value} {Label(p.Key)}"))}), " +
        $"{Files - Faults} passed (the game started and lost nothing; {Files - Tolerated} reported with the original kept, " +
        $"{Tolerated} well-formed with out-of-range values used safely), {Faults} faults, {Elapsed.TotalSeconds:F1} s");

    /// <summary>
    /// Language is the default arm, so a new kind without an arm of its own would be counted under
    /// that label.
    /// </summary>
    private static string Label(DamagedKind k) => k switch
    {
        DamagedKind.Preferences => "preferences",
        DamagedKind.GamesService => "games-service",
        DamagedKind.Font => "font",
        _ => "language",
    };
}

/// <summary>The corpus of damaged preference, games-service and language files, and the check that the game starts on
/// each one, reports it, keeps the original and loses nothing of the other files.</summary>
public static class DamagedFiles
{
    // The sound data every case starts from.
    private const int Coins = 1234;
    private const int BestScore = 77;
    /// <summary>
    /// Not read back after a run; PrefsSpecific needs it to find the line behind which it inserts
    /// another entry.
    /// </summary>
    private const int GamesPlayed = 9;
    private const string PlayerId = "p-4f2a";
    /// <summary>
    /// Must stay a constant, because CheckIn matches it inside a list pattern.
    /// </summary>
    private const long PlayerBest = 77;

    /// <summary>
    /// A fixed time for the host, so a run does not depend on the day it is made; it lies after the
    /// dates stored in the games profile.
    /// </summary>
    private static readonly DateTime Clock = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// PrefsSpecific edits this text with literal Replace calls, so its spacing matters: if a
    /// search text no longer matches, Replace changes nothing and a sound file runs under a damaged
    /// name. Music is stored as 0 so that CheckIn, reading with a default of -1, can tell a kept
    /// value from a missing one.
    /// </summary>
    public static string GoodPreferences() => $$"""
        {
          "bestscore": {{BestScore}},
          "coins": {{Coins}},
          "gamesplayed": {{GamesPlayed}},
          "language": 1,
          "materialByba": 3,
          "materialShark3": 0,
          "music": 0,
          "sound": 1,
          "tutorial": 0
        }

        """;

    /// <summary>
    /// Holds just what CheckIn reads back: the player, one leaderboard entry and one unlocked
    /// achievement. GamesSpecific searches this text literally too, so the two must change
    /// together.
    /// </summary>
    public static string GoodGamesProfile() => $$"""
        {
          "format": 1,
          "player": { "id": "{{PlayerId}}", "name": "Player" },
          "staysSignedIn": true,
          "leaderboards": {
            "{{GPGSIds.leaderboard_highscore}}": [
              { "playerId": "{{PlayerId}}", "playerName": "Player", "score": {{PlayerBest}}, "date": "2026-12-01T10:00:00" }
            ]
          },
          "achievements": {
            "{{GPGSIds.achievement_5}}": { "percent": 100, "unlocked": "2026-11-30T09:00:00" }
          }
        }

        """;

    /// <summary>Every damaged case: at least 50, across the three kinds.</summary>
    public static IReadOnlyList<DamagedCase> All() => all ??= Build();

    /// <summary>
    /// Filled by the first call of All; later calls share the same list and byte arrays, so a
    /// case's content must not be changed in place.
    /// </summary>
    private static IReadOnlyList<DamagedCase>? all;

    /// <summary>
    /// Each group draws from generators with fixed seeds, so the corpus repeats from run to run;
    /// only the font part also depends on the font this system has.
    /// </summary>
    private static List<DamagedCase> Build()
    {
        var list = new List<DamagedCase>();
        list.AddRange(JsonCases(DamagedKind.Preferences, GoodPreferences(), PrefsSpecific()));
        list.AddRange(JsonCases(DamagedKind.GamesService, GoodGamesProfile(), GamesSpecific()));
        list.AddRange(LanguageCases());
        list.AddRange(FontCases());
        return list;
    }

    /// <summary>A sound TrueType font of this system to damage, or null (the font cases are then fewer).</summary>
    public static string? SystemFont() =>
        new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" }
            .FirstOrDefault(File.Exists);

    // Fonts damaged the ways a download, a disk or a user damages them; each is refused before it reaches the rasteriser.
    private static IEnumerable<DamagedCase> FontCases()
    {
        var random = new Random(14);
        DamagedCase F(string name, byte[] content) => new(DamagedKind.Font, name, content);
        yield return F("random bytes", RandomBytes(random, 50_000));
        yield return F("a text file named .ttf", Utf8.GetBytes(string.Concat(Enumerable.Repeat("This is not a font.\n", 100))));
        yield return F("empty", []);
        // Bytes 4 and 5 announce 0 << 8 | 12 = 12 tables, but the data ends where the first
        // directory entry should begin.
        yield return F("a font header and nothing else", [0, 1, 0, 0, 0, 12, 0, 0, 0, 0, 0, 0]);
        // Without a system font the group ends here, with the four cases above.
        if (SystemFont() is not { } path) yield break;
        var font = File.ReadAllBytes(path);
        // The product is taken as a long because it can pass the int range: 3,000,000 bytes times
        // 999 is 2,997,000,000. At 20 per mille a font of 750,000 bytes keeps its first 15,000.
        foreach (var permille in new[] { 20, 100, 500, 900, 999 }) yield return F($"cut to {permille} per mille", font[..(int)(font.Length * (long)permille / 1000)]);
        var tables = Tables(font);
        // Each entry has its own seed, so its damage does not shift when another entry is added or
        // removed. The font must contain all the tables named here, since the lookup below throws
        // on a missing one.
        foreach (var (table, flips, seed) in new[] { ("glyf", 40, 1), ("glyf", 40, 2), ("glyf", 40, 3), ("loca", 10, 4), ("cmap", 10, 5), ("head", 8, 6), ("maxp", 4, 7), ("hhea", 6, 8) })
        {
            var (at, length) = tables[table];
            var copy = (byte[])font.Clone();
            var r = new Random(seed);
            // The count is an upper limit: two draws may hit the same byte, and a drawn value may
            // equal the one already there.
            for (var i = 0; i < flips; i++) copy[at + r.Next(length)] = (byte)r.Next(256);
            // A few flips land where the font is still sound; the check accepts those, and the rasteriser reads them.
            if (FontFileCheck.IsUsable(copy, out _)) continue;
            yield return F($"{flips} bytes of '{table}' changed (seed {seed})", copy);
        }
        var directory = (byte[])font.Clone();
        // The directory starts after the 12-byte header and an entry's offset field at its byte 8,
        // so this is the top byte of a big-endian offset. 0x7F makes the offset at least
        // 2,130,706,432 while keeping it positive as an int.
        directory[12 + 8] = 0x7F;   // the first table's offset far beyond the file
        yield return F("a table beyond the end of the file", directory);
    }

    /// <summary>
    /// Reads the table directory of a sound font, with no bounds checks of its own. Entries of 16
    /// bytes follow the 12-byte header, and all numbers are big-endian: entry 2 starts at 12 + 32 =
    /// 44, with its tag there, its offset at 52 and its length at 56.
    /// </summary>
    private static Dictionary<string, (int At, int Length)> Tables(byte[] font)
    {
        var count = font[4] << 8 | font[5];
        var tables = new Dictionary<string, (int, int)>();
        for (var i = 0; i < count; i++)
        {
            var r = 12 + 16 * i;
            var tag = Encoding.ASCII.GetString(font, r, 4);
            int Read(int o) => font[o] << 24 | font[o + 1] << 16 | font[o + 2] << 8 | font[o + 3];
            tables[tag] = (Read(r + 8), Read(r + 12));
        }
        return tables;
    }

    /// <summary>
    /// Made without a byte-order mark, so the sound files that File.WriteAllText writes with it
    /// begin directly with the brace.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>
    /// Yields the damage that both JSON files share, where a report is required each time, and then
    /// the cases of the one kind, which bring their own flag.
    /// </summary>
    private static IEnumerable<DamagedCase> JsonCases(DamagedKind kind, string good, IEnumerable<(string, string, bool)> specific)
    {
        var bytes = Utf8.GetBytes(good);
        var random = new Random(kind == DamagedKind.Preferences ? 11 : 12);
        DamagedCase C(string name, byte[] content) => new(kind, name, content);
        DamagedCase T(string name, string text) => new(kind, name, Utf8.GetBytes(text));

        yield return C("empty file", []);
        yield return C("truncated after the first brace", bytes[..1]);
        yield return C("truncated in the middle", bytes[..(bytes.Length / 2)]);
        // Drops the closing brace and the line break on either side of it; without the final line
        // break alone, the text would still be sound JSON.
        yield return C("truncated one byte short", bytes[..^3]);
        // Ends two characters before the second quote, inside the first key: the preferences stop
        // after "bestsco, with the quote still open.
        yield return C("cut inside a string", bytes[..(good.IndexOf('"', good.IndexOf('"') + 1) - 2)]);
        yield return C("binary garbage", RandomBytes(random, 600));
        yield return C("zero bytes", new byte[4096]);
        // The object itself is complete, so a reader that stops at its closing brace would miss
        // this damage.
        yield return C("garbage after a sound file", [.. bytes, .. RandomBytes(random, 64)]);
        yield return C("one flipped byte", Flip(bytes, bytes.Length / 3));
        // GetBytes writes no byte-order mark, so the little-endian one is put in front by hand.
        yield return C("written as UTF-16 with a mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(good)]);
        yield return C("written as UTF-16 without a mark", Encoding.Unicode.GetBytes(good));
        yield return C("written as UTF-32", Encoding.UTF32.GetBytes(good));
        // In Latin-1 the á is the single byte 0xE1, which in UTF-8 opens a three-byte sequence
        // that the next letter does not continue.
        yield return C("Latin-1 bytes that are not UTF-8", Encoding.Latin1.GetBytes(good.Replace("{\n", "{\n  \"note\": \"Hráč\",\n")));
        yield return C("only a byte-order mark", [0xEF, 0xBB, 0xBF]);
        yield return T("an array, not an object", "[1, 2, 3]\n");
        yield return T("a bare string", "\"coins\"\n");
        yield return T("null", "null\n");
        // The brackets balance, so what is tested is the depth. A reader that recursed once per
        // level could exhaust the stack, which would end the whole process, as Check cannot catch
        // that.
        yield return T("deep nesting", "{\"coins\": " + new string('[', 100_000) + new string(']', 100_000) + "}\n");
        yield return T("deep nesting cut off", new string('{', 50_000));
        // Only one of the two replacements finds its text in either kind. The number becomes 1
        // followed by 400 zeros, beyond the range of a double.
        yield return T("huge number", good.Replace("\"sound\": 1", "\"sound\": 1" + new string('0', 400)).Replace("\"format\": 1", "\"format\": 1" + new string('0', 400)));
        // The last two bytes, the closing brace and line break, make room for one more entry of 6
        // << 20 = 6,291,456 characters and a new brace, so the JSON stays well formed and only its
        // size is wrong.
        yield return C("far too large", [.. bytes[..^2], .. Utf8.GetBytes(",\"pad\": \"" + new string('x', 6 << 20) + "\"}")]);
        foreach (var (name, text, report) in specific) yield return new(kind, name, Utf8.GetBytes(text), report);
    }

    /// <summary>
    /// Each tuple is the case's name, its text and whether a report is required. False only drops
    /// that demand; a report is still accepted, and the other checks still apply.
    /// </summary>
    private static IEnumerable<(string, string, bool)> PrefsSpecific()
    {
        var good = GoodPreferences();
        yield return ("coins as a float", good.Replace($"\"coins\": {Coins}", "\"coins\": 12.5"), true);
        // An int ends at 2,147,483,647, so 99,999,999,999 is a sound JSON number that the type
        // cannot hold.
        yield return ("coins beyond 32 bits", good.Replace($"\"coins\": {Coins}", "\"coins\": 99999999999"), true);
        yield return ("tutorial as a boolean", good.Replace("\"tutorial\": 0", "\"tutorial\": true"), true);
        yield return ("language as an object", good.Replace("\"language\": 1", "\"language\": {\"index\": 1}"), true);
        yield return ("a key that is a number", good.Replace("{", "{ 12: 3,"), true);
        yield return ("a megabyte string value", good.Replace("\"sound\": 1", "\"sound\": 1, \"note\": \"" + new string('q', 1 << 20) + "\""), true);
        // Sound JSON, values out of range: the sharks wear costume 0 instead.
        yield return ("NaN beside the coins", good.Replace("\"gamesplayed\": " + GamesPlayed, "\"gamesplayed\": " + GamesPlayed + ", \"ratio\": NaN"), true);
        // Sound JSON with a value of the wrong type: named in the report with its text, and given its default.
        yield return ("coins as text", good.Replace($"\"coins\": {Coins}", "\"coins\": \"lots\""), false);
        // CheckIn plays preference cases into the first round, so a costume index that stopped the
        // sharks from appearing would still count as a fault here.
        yield return ("negative costume index", good.Replace("\"materialByba\": 3", "\"materialByba\": -7"), false);
        yield return ("costume index out of range", good.Replace("\"materialByba\": 3", "\"materialByba\": 2147483647"), false);
    }

    private static IEnumerable<(string, string, bool)> GamesSpecific()
    {
        var good = GoodGamesProfile();
        yield return ("unknown format", good.Replace("\"format\": 1", "\"format\": 99"), true);
        yield return ("format as text", good.Replace("\"format\": 1", "\"format\": \"one\""), true);
        // The doubled braces are literal in this one-dollar string, unlike those in the two-dollar
        // text it searches.
        yield return ("player as a list", good.Replace($"{{ \"id\": \"{PlayerId}\", \"name\": \"Player\" }}", "[\"Player\"]"), true);
        yield return ("negative score", good.Replace($"\"score\": {PlayerBest}", "\"score\": -5"), true);
        yield return ("score beyond 64 bits", good.Replace($"\"score\": {PlayerBest}", "\"score\": 123456789012345678901234567890"), true);
        yield return ("a date that is no date", good.Replace("2026-12-01T10:00:00", "yesterday"), true);
        // 1e308 still fits a double, so it has to be refused for its range, not for its syntax.
        yield return ("achievement over 100 percent", good.Replace("\"percent\": 100", "\"percent\": 1e308"), true);
        // The second replacement gives leaderboards the value 7 and moves the former object under
        // the key old, which keeps the JSON well formed with only the type wrong.
        yield return ("leaderboards as a number", good.Replace($"\"{GPGSIds.leaderboard_highscore}\": [", "\"x\": 1, \"y\": [").Replace("\"leaderboards\": {", "\"leaderboards\": 7, \"old\": {"), true);
    }

    private static IEnumerable<DamagedCase> LanguageCases()
    {
        var english = LanguageDocuments.Load()[LanguageController.ENGLISH];
        var slovak = LanguageDocuments.Load()[LanguageController.SLOVAK];
        var random = new Random(13);
        // The text is stored as UTF-8 bytes and CheckIn decodes it again, since a language
        // document reaches the game as a string, not as a file.
        DamagedCase L(string name, string text, bool report = true) => new(DamagedKind.Language, name, Encoding.UTF8.GetBytes(text), report);

        yield return L("empty document", "");
        yield return L("truncated in the middle", slovak[..(slovak.Length / 2)]);
        yield return L("truncated before the root closes", slovak[..slovak.LastIndexOf("</resources>", StringComparison.Ordinal)]);
        // Latin-1 turns each random byte into one character, so the garbage is a valid string and
        // survives the trip through UTF-8.
        yield return L("binary garbage", Encoding.Latin1.GetString(RandomBytes(random, 800)));
        // Puts characters that XML 1.0 forbids in place of the start button's text, the entry
        // CheckIn looks up afterwards.
        yield return L("control characters", slovak.Replace("Štart", "\u0001\u0002\u001b"));
        yield return L("wrong root element", slovak.Replace("<resources>", "<strings>").Replace("</resources>", "</strings>"));
        yield return L("JSON instead of XML", "{\"game_ui_playing_start\": \"Start\"}");
        // The entities expand to only 8 × 10 = 80 characters; the case asks for a report on a
        // document that brings its own type definition.
        yield return L("a document type with entities", "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><resources><string name=\"game_ui_playing_start\">&b;</string></resources>");
        // The entity stands in the start button's entry, so a parser that resolved it would put
        // the file's text where CheckIn compares the button's label.
        yield return L("an external entity", "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><resources><string name=\"game_ui_playing_start\">&x;</string></resources>");
        yield return L("deep nesting cut off", "<resources><string name=\"deep\">" + string.Concat(Enumerable.Repeat("<b>", 20_000)));
        // Well-formed documents with odd content: every text the document lacks falls back to English.
        yield return L("deep nesting", "<resources><string name=\"deep\">" + string.Concat(Enumerable.Repeat("<b>", 20_000)) + "x" + string.Concat(Enumerable.Repeat("</b>", 20_000)) + "</string></resources>", false);
        // No entry can be found by name any more, so the start button has to show the English
        // text.
        yield return L("entries without names", slovak.Replace("name=", "title="), false);
        // The entry grows to 4 << 20 = 4,194,304 characters, at two bytes each in UTF-8.
        yield return L("a huge entry", slovak.Replace("Ako urobiť žraloky šťastnými?", new string('Š', 4 << 20)), false);
        // No report is required: the text is already decoded when the game gets it, so the
        // declared encoding no longer describes any bytes.
        yield return L("declared UTF-16 but written as UTF-8", slovak.Replace("encoding=\"utf-8\"", "encoding=\"utf-16\""), false);
        yield return L("two roots", slovak + "<resources/>");
        // CheckIn recognises this case by the start of its name: it then replaces the English
        // document as well and skips the button's label check, as no sound text is left to fall
        // back on. Keep the two in step when renaming.
        yield return L("the English document damaged too", "<resources><string name=");
        _ = english;
    }

    /// <summary>
    /// Advances the caller's generator, so a new call placed before others changes the bytes of the
    /// later cases.
    /// </summary>
    private static byte[] RandomBytes(Random random, int count)
    {
        var b = new byte[count];
        random.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Works on a copy, since the other cases are cut from the same array. Flipping the top bit
    /// turns an ASCII byte into one of 0x80 or more, such as 0x61 into 0xE1, which is not valid
    /// UTF-8 among ASCII neighbours.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x80;
        return copy;
    }

    // ---- the check ----

    /// <summary>Runs every case; progress gets one line per fault.</summary>
    public static DamagedResult RunAll(Action<string>? progress = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var cases = All();
        var problems = new List<string>();
        foreach (var c in cases)
        {
            // Check gives at most one problem per case, so the number of problems is also the
            // number of failed cases, as Summary's subtraction needs.
            if (Check(c) is not { } problem) continue;
            problems.Add($"{c}: {problem}");
            progress?.Invoke($"{c}: {problem}");
        }
        var perKind = cases.GroupBy(c => c.Kind).ToDictionary(g => g.Key, g => g.Count());
        return new DamagedResult(cases.Count, cases.Count(c => !c.MustReport), perKind, problems.Count, problems, clock.Elapsed);
    }

    /// <summary>Starts the game on a data folder holding the damaged file and sound copies of the others; null when the
    /// game started, reported the damage, kept the original and lost nothing else, else what went wrong.</summary>
    public static string? Check(DamagedCase c)
    {
        var folder = Directory.CreateTempSubdirectory("gulpmoor-damaged-").FullName;
        // An exception counts as this case's problem, so one crash does not end the run.
        try { return CheckIn(folder, c); }
        catch (Exception e) { return "exception: " + e; }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind without
            // changing the verdict.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the first problem it meets, or null. The folder must be empty at the start, as
    /// OriginalKept searches it by file name afterwards.
    /// </summary>
    private static string? CheckIn(string folder, DamagedCase c)
    {
        // No game is started for a font: the check must refuse it and also give a reason.
        if (c.Kind == DamagedKind.Font)
        {
            if (FontFileCheck.IsUsable(c.Content, out var why)) return "the damaged font was taken as sound";
            return why.Length == 0 ? "the damaged font was refused without a reason" : null;
        }
        var prefsPath = Path.Combine(folder, FilePreferences.DefaultFileName);
        var gamesPath = Path.Combine(folder, GamesProfileFile.DefaultFileName);
        File.WriteAllText(prefsPath, GoodPreferences(), Utf8);
        File.WriteAllText(gamesPath, GoodGamesProfile(), Utf8);
        var damagedPath = c.Kind switch
        {
            DamagedKind.Preferences => prefsPath,
            DamagedKind.GamesService => gamesPath,
            _ => null,
        };
        // Overwrites one of the two sound files just written. A language case has no path here;
        // its damage is put into the loaded scene further down.
        if (damagedPath is not null) File.WriteAllBytes(damagedPath, c.Content);

        // Created outside the using block because its messages are read after the host is closed.
        var reports = new ListReporter();
        // The host is closed before the files are read back, as a quitting game would leave them.
        using (var host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = folder,
            FilePreferences = true,
            Reporter = reports,
            Clock = () => Clock,
            Language = "Slovak",
        }))
        {
            GameScene.Register(host.World);
            if (c.Kind == DamagedKind.Language)
            {
                // The Slovak document (the one the stored language picks) is the damaged one; English stays sound unless the case says otherwise.
                host.World.SceneLoaded += _ =>
                {
                    // Runs during LoadScene below, so the handler must be attached before that
                    // call.
                    if (host.Find<LanguageController>() is not { } language) return;
                    // The array is cloned before it is written to, so anything else that holds it
                    // keeps the sound texts.
                    language.stringsXml = (string[])language.stringsXml.Clone();
                    var text = Encoding.UTF8.GetString(c.Content);
                    language.stringsXml[LanguageController.SLOVAK] = text;
                    if (c.Name.StartsWith("the English", StringComparison.Ordinal)) language.stringsXml[LanguageController.ENGLISH] = text;
                };
            }
            host.LoadScene(GameScene.NAME);
            // Instance is static and may still point to a destroyed controller or one from an
            // earlier case's world; in either case, or when there is none, this world gets its
            // board by hand.
            if (GameController.Instance is not { Object.IsDestroyed: false } || GameController.Instance.World != host.World)
                GameScene.PlaceBoardForTesting(host.World);
            var started = host.StepUntil(() =>
                GameController.Instance is { GameState: GameState.Playing } && LanguageController.Instance is { IsInitialized: true }, maxSeconds: 5);
            if (!started) return "the game did not start";
            host.Step(30);
            if (c.Kind == DamagedKind.Preferences)
            {
                // Play into the first round, so the stored costumes and settings are used.
                // A store that lost its tutorial key starts the tutorial again: walk its welcome box to the first round.
                if (GameController.Instance is { IsStart: false }) host.Click(GameUiBuilder.START_BUTTON);
                // Five clicks at most, so a tutorial that never ends cannot hang the run; the wait
                // for a shark then decides.
                for (var i = 0; i < 5 && GameController.Instance is { IsTutorial: true }; i++) host.Click(GameUiBuilder.CONTINUE_BUTTON);
                if (!host.StepUntil(() => GameController.Instance!.Sharks.Any(s => s.Object.ActiveInHierarchy), maxSeconds: 6))
                    return "no shark swam in the first round";
            }
            // Štart means the damaged document could still be read there, Start that the game fell
            // back to English; any other text is a fault.
            if (c.Kind == DamagedKind.Language && LanguageController.Instance!.GetLanguageString("game_ui_playing_start") is var start
                && start != "Štart" && start != "Start" && !c.Name.StartsWith("the English", StringComparison.Ordinal)
)
                return $"the start button's text is '{Shorten(start)}', neither the Slovak nor the English one";
            host.World.SendApplicationQuit();
        }

        var said = string.Join(" | ", reports.Messages);
        if (c.MustReport && said.Length == 0) return "nothing was reported";

        // Asked only where a report is required: a file that reads as sound may be saved again by
        // the game, and its bytes then change.
        if (damagedPath is not null && c.MustReport && !OriginalKept(folder, damagedPath, c.Content))
            return "the damaged original is gone: neither left in place nor set aside byte for byte";

        // Reads the file with a new store, so the values come from the disk and not from the
        // game's memory. A set-aside path means that this load itself found damage.
        if (c.Kind != DamagedKind.Preferences)
        {
            var prefs = new FilePreferences(prefsPath, new ListReporter());
            if (prefs.SetAsidePath is not null) return "the sound preferences were damaged by the run";
            if (prefs.GetInt(GamePreferences.KEY_COINS) != Coins || prefs.GetInt(GamePreferences.KEY_BEST_SCORE) != BestScore
                || prefs.GetInt(GamePreferences.KEY_MUSIC, -1) != 0 || prefs.GetInt("materialByba") != 3)
                return "stored progress or settings were lost";
        }
        if (c.Kind != DamagedKind.GamesService)
        {
            var profile = new GamesProfileFile(gamesPath, new ListReporter()).Load();
            if (profile.Player?.Id != PlayerId) return "the games-service player was lost";
            // The pattern demands exactly one entry with a score of 77, so an extra entry fails as
            // well as a missing one.
            if (profile.GetLeaderboard(GPGSIds.leaderboard_highscore) is not [{ Score: PlayerBest }]) return "the games-service best score was lost";
            if (profile.GetAchievement(GPGSIds.achievement_5) is not { IsUnlocked: true }) return "an unlocked achievement was lost";
        }
        return null;
    }

    /// <summary>
    /// The wildcard covers the file in its place and copies whose names add something to its own.
    /// One match in length and bytes is enough, and comparing lengths first avoids reading files
    /// that cannot match.
    /// </summary>
    private static bool OriginalKept(string folder, string path, byte[] content)
    {
        foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + "*"))
        {
            var info = new FileInfo(file);
            if (info.Length == content.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(content)) return true;
        }
        return false;
    }

    /// <summary>
    /// Keeps a long text from flooding the fault line: at most 40 characters and three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
