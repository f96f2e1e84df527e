/*
 * Checks how the game's web and mail links are put together from the shipped set and an optional
 * JSON file of the user's. Each test writes its file into a temporary folder of its own and loads
 * it with a reporter that collects messages. A bad value costs only its own key, while a file that
 * cannot be read as a JSON object gives back the shipped set as a whole. The last test goes
 * through a world's data folder instead of a direct path.
 */
using Game;
using Gulpmoor.Engine;
using Menu;

namespace Gulpmoor.Tests.GameTests.services;

public sealed class GameLinksTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the random name keeps cases that run
    /// side by side apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gulpmoor-links-" + Guid.NewGuid().ToString("N"));
    private readonly ListReporter reporter = new();

    public GameLinksTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Writes under the name the game looks for, so the same file also serves the test that goes
    /// through the data folder. A second call replaces the first file.
    /// </summary>
    private string UserFile(string json)
    {
        var path = Path.Combine(folder, GameLinks.FILE_NAME);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Shipped_links_are_complete_and_openable()
    {
        var links = GameLinks.Shipped;
        Assert.Equal(GameLinks.SOCIAL_PAGES_COUNT, links.SocialPages.Count);
        Assert.Equal(Enum.GetValues<CrossGameEnum>().Length, links.CrossGames.Count);
        Assert.All([links.StorePage, links.DeveloperPage, .. links.SocialPages, .. links.CrossGames], url => Assert.True(GameLinks.IsWebLink(url), url));
        Assert.Equal(links.CrossGames.Count, links.CrossGames.Distinct().Count());
        Assert.True(GameLinks.IsMailAddress(links.FeedbackAddress));
        // There is no page at index 3 and no game with value 7; such lookups answer null and do
        // not throw.
        Assert.Null(links.SocialPage(3));
        Assert.Null(links.CrossGame((CrossGameEnum)7));
    }

    [Fact]
    public void The_users_file_overrides_only_the_keys_it_sets()
    {
        // The comment line and the comma after the last entry are not strict JSON, but must be
        // accepted without a message.
        var path = UserFile("""
            // my own pages
            {
              "storePage": "https://store.example.org/gulpmoor",
              "socialPages": ["https://social.example.org/a"],
              "crossGames": { "Wystrel": "https://store.example.org/wystrel", },
              "feedbackAddress": "me@example.org"
            }
            """);
        var links = GameLinks.Load(path, reporter);

        Assert.Empty(reporter.Messages);
        Assert.Equal("https://store.example.org/gulpmoor", links.StorePage);
        Assert.Equal(GameLinks.Shipped.DeveloperPage, links.DeveloperPage);
        // The list is merged by position: one entry replaces the first page and the shipped pages
        // after it stay. The games below are merged by name.
        Assert.Equal(["https://social.example.org/a", .. GameLinks.Shipped.SocialPages.Skip(1)], links.SocialPages);
        Assert.Equal("https://store.example.org/wystrel", links.CrossGame(CrossGameEnum.Wystrel));
        Assert.Equal(GameLinks.Shipped.CrossGame(CrossGameEnum.Gulpmoor), links.CrossGame(CrossGameEnum.Gulpmoor));
        Assert.Equal("me@example.org", links.FeedbackAddress);
    }

    /// <summary>
    /// Each row spoils one key: a scheme that is not a web link, a wrong JSON type, an unknown
    /// game, or an address with a query attached. The game "3" is there because .NET's enum parsing
    /// takes numbers as well as names, and only names may count.
    /// </summary>
    [Theory]
    [InlineData("""{ "storePage": "javascript:alert(1)" }""", "storePage")]
    [InlineData("""{ "developerPage": 42 }""", "developerPage")]
    [InlineData("""{ "socialPages": "https://a.example.org" }""", "socialPages")]
    [InlineData("""{ "crossGames": { "Nowhere": "https://a.example.org" } }""", "crossGames.Nowhere")]
    [InlineData("""{ "crossGames": { "3": "https://a.example.org" } }""", "crossGames.3")]
    [InlineData("""{ "feedbackAddress": "me@example.org?subject=spam" }""", "feedbackAddress")]
    [InlineData("""{ "storePage": "file:///etc/passwd" }""", "storePage")]
    public void A_bad_value_is_reported_and_the_shipped_one_kept(string json, string key)
    {
        var links = GameLinks.Load(UserFile(json), reporter);
        var message = Assert.Single(reporter.Messages);
        Assert.Contains(key, message);
        // Compares the whole set, so a bad value must not disturb any other key either.
        Assert.Equal(GameLinks.Shipped.StorePage, links.StorePage);
        Assert.Equal(GameLinks.Shipped.DeveloperPage, links.DeveloperPage);
        Assert.Equal(GameLinks.Shipped.SocialPages, links.SocialPages);
        Assert.Equal(GameLinks.Shipped.CrossGames, links.CrossGames);
        Assert.Equal(GameLinks.Shipped.FeedbackAddress, links.FeedbackAddress);
    }

    /// <summary>
    /// Three kinds of damage: JSON that breaks off, valid JSON that is not an object, and a file
    /// with nothing in it.
    /// </summary>
    [Theory]
    [InlineData("{ \"storePage\": ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_damaged_file_is_reported_left_as_it_is_and_the_shipped_links_used(string json)
    {
        var path = UserFile(json);
        var links = GameLinks.Load(path, reporter);
        // Expects the shared shipped instance itself, not an equal copy.
        Assert.Same(GameLinks.Shipped, links);
        Assert.Single(reporter.Messages);
        Assert.Equal(json, File.ReadAllText(path));
    }

    [Fact]
    public void The_world_reads_the_file_in_its_data_folder_and_reports_a_bad_one_once()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder });
        // The folder holds no file yet, which is a normal state and gives the shipped links.
        Assert.Same(GameLinks.Shipped, GameLinks.For(host.World, reporter));

        UserFile("""{ "developerPage": "https://maker.example.org" }""");
        // The file was written after the first call, so For has to look at the folder again and
        // not keep its first answer.
        Assert.Equal("https://maker.example.org", GameLinks.For(host.World, reporter).DeveloperPage);

        UserFile("not json at all");
        GameLinks.For(host.World, reporter);
        GameLinks.For(host.World, reporter);
        // One message in total: the second read of the same bad file adds none, and neither the
        // missing nor the good file caused one.
        Assert.Single(reporter.Messages);
    }
}
