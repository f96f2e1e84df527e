/*
 * Checks how the engine adapts to the desktop it runs on: folders, links, language, notices and
 * the player's name. The subjects take their surroundings as arguments: environment lookups, a
 * platform flag, a process starter, a culture or the text of an account file. That lets a test
 * describe a Linux desktop or a missing program without depending on the machine that runs it. The
 * toast queue has no such input, and its time moves only through the seconds passed to Update.
 */
using System.Diagnostics;
using System.Globalization;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Device;

public class DataPathsTests
{
    /// <summary>
    /// FirstOrDefault on these tuples gives a pair of nulls when no name matches, so a variable
    /// that isn't listed reads as null, like an unset one.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Key == name).Value;

    [Theory]
    [InlineData("/data", "/cache", "/data/gulpmoor", "/cache/gulpmoor")]
    [InlineData(null, null, "/home/ann/.local/share/gulpmoor", "/home/ann/.cache/gulpmoor")]
    [InlineData("relative/data", "", "/home/ann/.local/share/gulpmoor", "/home/ann/.cache/gulpmoor")] // relative XDG values are ignored
    public void Linux_folders_follow_xdg(string? dataHome, string? cacheHome, string data, string cache)
    {
        // The null rows list the variable with a null value, which the lookup returns just as it
        // would for an unlisted name; the third row adds the set but empty case.
        var env = Env(("HOME", "/home/ann"), ("XDG_DATA_HOME", dataHome!), ("XDG_CACHE_HOME", cacheHome!));
        var paths = DataPaths.Resolve(environment: env, isLinux: true);
        Assert.Equal(data, paths.DataFolder);
        Assert.Equal(cache, paths.CacheFolder);
        // Pictures hang off HOME in each row, even where the data and cache folders are moved
        // elsewhere.
        Assert.Equal("/home/ann/Pictures", paths.PicturesFolder);
    }

    [Fact]
    public void An_explicit_folder_holds_everything()
    {
        var root = Path.Combine(Path.GetTempPath(), "gm-explicit");
        var paths = DataPaths.Resolve(root, Env(("XDG_DATA_HOME", "/elsewhere")), isLinux: true);
        // The explicit root is used as it is, with no gulpmoor subfolder added, and it beats
        // XDG_DATA_HOME. Comparing whole DataPaths values checks the three folders at once.
        Assert.Equal(new DataPaths(root, Path.Combine(root, "cache"), Path.Combine(root, "pictures")), paths);
    }
}

public class SystemLinkOpenerTests
{
    /// <summary>
    /// An accepted link comes back in its normalised form, not as typed: a bare host gains a slash
    /// and a space in the mail subject becomes %20. A null expectation means the link is refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", "https://example.org/page?a=1&b=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("mailto:someone@example.org?subject=Gulpmoor AR", "mailto:someone@example.org?subject=Gulpmoor%20AR")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("https://example.org/\n--evil", null)]
    [InlineData("-a https://example.org", null)]
    [InlineData("example.org", null)]
    [InlineData("", null)]
    [InlineData("https:///nohost", null)]
    public void Only_absolute_web_and_mail_links_pass(string url, string? expected)
    {
        Assert.Equal(expected, SystemLinkOpener.Validate(url, out var error));
        // The error text must be filled exactly when the link is refused, so callers can rely on
        // either sign.
        Assert.Equal(expected is null, error.Length > 0);
    }

    [Fact]
    public void The_opener_gets_the_link_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var reporter = new ListReporter();
        // The delegate takes the place of starting a process: it records the request and reports
        // success, so no browser opens during the test.
        var opener = new SystemLinkOpener(reporter, psi => { started.Add(psi); return true; });

        Assert.True(opener.Open("https://example.org/a b;rm -rf ~"));
        Assert.False(opener.Open("file:///etc/passwd"));

        // Two links were opened but only one start was recorded, so the file link was stopped
        // before the starter was reached.
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        // The spaces are escaped and the semicolon stays, yet the list holds one entry. With
        // UseShellExecute false, no shell splits it into commands.
        Assert.Equal(["https://example.org/a%20b;rm%20-rf%20~"], psi.ArgumentList);
        Assert.Contains("not opening link", Assert.Single(reporter.Messages));
    }

    [Fact]
    public void A_missing_opener_is_reported_not_thrown()
    {
        var reporter = new ListReporter();
        // Process.Start throws Win32Exception when the program can't be started, so this imitates
        // a desktop without an opener.
        var opener = new SystemLinkOpener(reporter, _ => throw new System.ComponentModel.Win32Exception(2, "No such file"));
        Assert.False(opener.Open("https://example.org"));
        Assert.Contains("could not open link", Assert.Single(reporter.Messages));
    }
}

public class DeviceLanguageTests
{
    // Culture, POSIX locale variables (LC_ALL, LC_MESSAGES, LANG; empty for unset), expected language.
    [Theory]
    [InlineData("sk-SK", "", "", "", "Slovak")]
    [InlineData("en-GB", "", "", "sk_SK.UTF-8", "English")]    // culture data wins where there is some
    [InlineData("de", "", "", "", "German")]
    [InlineData("", "", "", "", "English")]                    // the invariant culture, nothing set
    [InlineData("", "", "", "sk_SK.UTF-8", "Slovak")]          // a build without culture data
    [InlineData("", "", "sk_SK", "en_US.UTF-8", "Slovak")]
    [InlineData("", "C", "sk_SK", "sk_SK", "English")]         // LC_ALL first, and C is no language
    [InlineData("", "", "", "sk@euro", "Slovak")]
    [InlineData("", "", "", "xx_YY", "English")]
    public void Language_name_comes_from_the_culture_else_the_posix_locale(string culture, string lcAll, string lcMessages, string lang, string expected)
    {
        // Unset variables arrive here as empty strings, so Resolve must treat empty as missing to
        // reach the next one in the order LC_ALL, LC_MESSAGES, LANG.
        var variables = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLanguage.Resolve(culture: CultureInfo.GetCultureInfo(culture), environment: v => variables.GetValueOrDefault(v)));
    }

    /// <summary>
    /// The override is trimmed before use, and it beats a culture that would otherwise give
    /// English.
    /// </summary>
    [Fact]
    public void An_override_wins() =>
        Assert.Equal("Slovak", DeviceLanguage.Resolve(" Slovak ", CultureInfo.GetCultureInfo("en-US")));
}

public class ToastQueueTests
{
    [Fact]
    public void Toasts_show_one_at_a_time_for_their_duration()
    {
        var toasts = new ToastQueue();
        toasts.Show("first", 1f);
        toasts.Show("second", 2f);
        Assert.Equal("first", toasts.Current?.Message);
        // After 0.6 s of the first toast's single second, 0.4 s remain. The next 0.5 s pass its
        // end, which brings up the second toast within that same update.
        toasts.Update(0.6f);
        Assert.Equal(0.4f, toasts.Current!.Remaining, 4);
        toasts.Update(0.5f);
        Assert.Equal("second", toasts.Current?.Message);
        toasts.Update(2f);
        Assert.Null(toasts.Current);
    }
}

public class AccountNameTests
{
    private const string Passwd = "root:x:0:0:root:/root:/bin/bash\nanna:x:1000:1000:Anna Nováková,Room 4,,:/home/anna:/bin/bash\r\n" +
                                  "bob:x:1001:1001::/home/bob:/bin/sh\nodd:x:1002:1002:\u0007bell:/home/odd:/bin/sh\n";

    // The sign-in greets the person, not the login: the full name where the account has one, else nothing (then "Player").
    [Theory]
    [InlineData("anna", "Anna Nováková")]
    [InlineData("root", null)]
    [InlineData("bob", null)]
    [InlineData("odd", null)]
    [InlineData("nobody", null)]
    public void TheFullNameComesFromTheAccountsCommentField(string login, string? expected) =>
        Assert.Equal(expected, AccountName.FullName(Passwd, login));
}
