using System.Reflection;
using System.Text.Json;
using Gulpmoor.Engine;
using Menu;

namespace Game;

/// <summary>The links the game opens: its store page, the maker's page, three social pages, the seven promoted games and
/// the feedback address.</summary>
/// <remarks>
/// The values ship inside the game ("content/config/links.json"). A file of the same name in the data folder may override
/// any of its keys; a value there that is not a usable link, or a file that cannot be read, is reported and the shipped
/// value is kept, so a bad user file never leaves the game without links. The user's file is only read, never changed.
/// </remarks>
public sealed class GameLinks
{
    public const string FILE_NAME = "links.json";
    public const int SOCIAL_PAGES_COUNT = 3;

    private const string RESOURCE_NAME = "Gulpmoor.Config.links.json";
    private const int MAX_FILE_BYTES = 64 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly Lazy<GameLinks> shipped = new(LoadShipped);
    private static readonly object cacheLock = new();
    private static (string Path, DateTime Stamp, long Length, GameLinks Links)? cached;

    private readonly string[] socialPages;
    private readonly string[] crossGames;

    private GameLinks(string storePage, string developerPage, string[] socialPages, string[] crossGames, string feedbackAddress)
    {
        StorePage = storePage;
        DeveloperPage = developerPage;
        this.socialPages = socialPages;
        this.crossGames = crossGames;
        FeedbackAddress = feedbackAddress;
    }

    /// <summary>The game's own page in the store (a good rating opens it).</summary>
    public string StorePage { get; }

    /// <summary>The maker's page in the store.</summary>
    public string DeveloperPage { get; }

    /// <summary>The maker's three social-media pages, in button order.</summary>
    public IReadOnlyList<string> SocialPages => socialPages;

    /// <summary>Store pages of the promoted games, in <see cref="CrossGameEnum"/> order.</summary>
    public IReadOnlyList<string> CrossGames => crossGames;

    /// <summary>The e-mail address feedback goes to (without "mailto:").</summary>
    public string FeedbackAddress { get; }

    /// <summary>The values built into the game.</summary>
    public static GameLinks Shipped => shipped.Value;

    /// <summary>Social page <paramref name="index"/> (0 to 2), or null for any other index.</summary>
    public string? SocialPage(int index) => index >= 0 && index < socialPages.Length ? socialPages[index] : null;

    /// <summary>The store page of <paramref name="game"/>, or null for a value outside the seven games.</summary>
    public string? CrossGame(CrossGameEnum game) => (int)game >= 0 && (int)game < crossGames.Length ? crossGames[(int)game] : null;

    /// <summary>The links for <paramref name="world"/>'s device: shipped values with the user's file in its data folder over them.</summary>
    /// <remarks>The file is read again only when it changed, so a bad file is reported once, not on every menu visit.</remarks>
    public static GameLinks For(World world, IReporter? reporter = null)
    {
        var folder = world.Services.Device.DataPath;
        var path = string.IsNullOrWhiteSpace(folder) ? null : Path.Combine(folder, FILE_NAME);
        if (path is null || !File.Exists(path)) return Shipped;
        DateTime stamp;
        long length;
        try
        {
            var info = new FileInfo(path);
            stamp = info.LastWriteTimeUtc;
            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Shipped;
        }
        lock (cacheLock)
        {
            if (cached is { } c && c.Path == path && c.Stamp == stamp && c.Length == length) return c.Links;
            var links = Load(path, reporter ?? world.Services.Reporter);
            cached = (path, stamp, length, links);
            return links;
        }
    }

    /// <summary>The shipped values with the user's file at <paramref name="userFile"/> over them; a missing file changes nothing.</summary>
    public static GameLinks Load(string userFile, IReporter reporter)
    {
        var baseLinks = Shipped;
        if (!File.Exists(userFile)) return baseLinks;
        string text;
        try
        {
            if (new FileInfo(userFile).Length > MAX_FILE_BYTES)
            {
                reporter.Report($"{userFile} is larger than {MAX_FILE_BYTES / 1024} KB; the game's own links are used.");
                return baseLinks;
            }
            text = File.ReadAllText(userFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reporter.Report($"could not read {userFile} ({e.Message}); the game's own links are used.");
            return baseLinks;
        }
        return Parse(text, userFile, baseLinks, reporter);
    }

    /// <summary>Reads a links document; each usable key replaces the value of <paramref name="over"/>, the rest is reported and kept.</summary>
    internal static GameLinks Parse(string text, string source, GameLinks over, IReporter reporter)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            reporter.Report($"{source} is not valid JSON ({e.Message}); the game's own links are used.");
            return over;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reporter.Report($"{source} does not hold a JSON object; the game's own links are used.");
                return over;
            }
            var root = document.RootElement;
            var store = Page(root, "storePage", over.StorePage);
            var developer = Page(root, "developerPage", over.DeveloperPage);
            var social = (string[])over.socialPages.Clone();
            if (root.TryGetProperty("socialPages", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) Bad("socialPages", "is not a list");
                else
                {
                    var i = 0;
                    foreach (var item in list.EnumerateArray())
                    {
                        if (i >= SOCIAL_PAGES_COUNT) { Bad("socialPages", $"has more than {SOCIAL_PAGES_COUNT} entries; the rest are ignored"); break; }
                        social[i] = Link(item, $"socialPages[{i}]", social[i]);
                        i++;
                    }
                }
            }
            var games = (string[])over.crossGames.Clone();
            if (root.TryGetProperty("crossGames", out var map))
            {
                if (map.ValueKind != JsonValueKind.Object) Bad("crossGames", "is not an object of game names and links");
                else
                {
                    foreach (var entry in map.EnumerateObject())
                    {
                        if (!Enum.GetNames<CrossGameEnum>().Contains(entry.Name) || !Enum.TryParse<CrossGameEnum>(entry.Name, out var game))
                        {
                            Bad($"crossGames.{entry.Name}", $"is not one of the games ({string.Join(", ", Enum.GetNames<CrossGameEnum>())})");
                            continue;
                        }
                        games[(int)game] = Link(entry.Value, $"crossGames.{entry.Name}", games[(int)game]);
                    }
                }
            }
            var feedback = over.FeedbackAddress;
            if (root.TryGetProperty("feedbackAddress", out var address))
            {
                if (address.ValueKind == JsonValueKind.String && IsMailAddress(address.GetString()!)) feedback = address.GetString()!.Trim();
                else Bad("feedbackAddress", "is not an e-mail address");
            }
            return new GameLinks(store, developer, social, games, feedback);

            string Page(JsonElement obj, string key, string fallback) =>
                obj.TryGetProperty(key, out var value) ? Link(value, key, fallback) : fallback;
        }

        string Link(JsonElement value, string key, string fallback)
        {
            if (value.ValueKind != JsonValueKind.String) { Bad(key, "is not a text"); return fallback; }
            var url = value.GetString()!.Trim();
            if (!IsWebLink(url)) { Bad(key, $"\"{url}\" is not an http or https link"); return fallback; }
            return url;
        }

        void Bad(string key, string why) => reporter.Report($"{source}: {key} {why}; the game's own value is kept.");
    }

    /// <summary>An absolute http or https link the platform would open.</summary>
    /// <summary>Opens <paramref name="url"/>; when no program takes it, the address goes on the clipboard and a toast in
    /// the player's language says so, so a click never ends in silence.</summary>
    public static bool OpenOrCopy(World world, string url)
    {
        var device = world.Services.Device;
        if (device.OpenUrl(url)) return true;
        var copied = device.CopyToClipboard(url);
        device.ShowToast(copied ? world.Services.Texts.Format("platform_link_failed", url) : url);
        return false;
    }

    public static bool IsWebLink(string url) =>
        SystemLinkOpener.Validate(url, out _) is { } valid && (valid.StartsWith("http://", StringComparison.Ordinal) || valid.StartsWith("https://", StringComparison.Ordinal));

    /// <summary>A plain address: one "@" with text on both sides and nothing that would break a "mailto:" link.</summary>
    public static bool IsMailAddress(string address)
    {
        var a = address.Trim();
        var at = a.IndexOf('@');
        if (at <= 0 || at != a.LastIndexOf('@') || at == a.Length - 1 || a.Length > 254) return false;
        foreach (var ch in a)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch) || ch is '?' or '&' or '#' or '/' or ':' or '<' or '>' or '"' or ',' or ';') return false;
        return true;
    }

    private static GameLinks LoadShipped()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(RESOURCE_NAME)
            ?? throw new InvalidOperationException($"The game was built without its links file '{RESOURCE_NAME}'.");
        using var reader = new StreamReader(stream);
        var empty = new GameLinks("", "", new string[SOCIAL_PAGES_COUNT], new string[CrossGameTitles.Count], "");
        var problems = new ListReporter();
        var links = Parse(reader.ReadToEnd(), RESOURCE_NAME, empty, problems);
        // The shipped file is part of the build: a mistake in it is a build fault, not a user's.
        if (problems.Messages.Count > 0 || links.StorePage.Length == 0 || links.DeveloperPage.Length == 0 || links.FeedbackAddress.Length == 0 ||
            links.socialPages.Any(string.IsNullOrEmpty) || links.crossGames.Any(string.IsNullOrEmpty))
            throw new InvalidOperationException($"The shipped links file is incomplete: {string.Join(" ", problems.Messages)}");
        return links;
    }
}
