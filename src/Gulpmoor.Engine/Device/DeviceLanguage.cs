using System.Globalization;

namespace Gulpmoor.Engine;

/// <summary>English name of the device language ("English", "Slovak"), from the user-interface culture.</summary>
public static class DeviceLanguage
{
    // Used when the runtime has no culture data (invariant globalization) and returns codes for names.
    private static readonly Dictionary<string, string> Known = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English",
        ["sk"] = "Slovak",
        ["cs"] = "Czech",
        ["de"] = "German",
        ["fr"] = "French",
        ["es"] = "Spanish",
        ["it"] = "Italian",
        ["pl"] = "Polish",
        ["hu"] = "Hungarian",
        ["pt"] = "Portuguese",
        ["ru"] = "Russian",
        ["uk"] = "Ukrainian",
        ["nl"] = "Dutch",
    };

    /// <summary>The override when given, else the language of <paramref name="culture"/> (the current UI culture when null); "English" when unknown.</summary>
    /// <remarks>An invariant culture falls back to the POSIX locale variables, read in the order the runtime reads them:
    /// a build without culture data (invariant globalization) still starts in the player's language.</remarks>
    public static string Resolve(string? overrideName = null, CultureInfo? culture = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideName)) return overrideName.Trim();
        var c = culture ?? CultureInfo.CurrentUICulture;
        while (!c.IsNeutralCulture && !Equals(c.Parent, CultureInfo.InvariantCulture) && !Equals(c, CultureInfo.InvariantCulture))
            c = c.Parent;
        if (Equals(c, CultureInfo.InvariantCulture) || c.Name.Length == 0)
            return FromPosixLocale(environment ?? Environment.GetEnvironmentVariable) ?? "English";
        var name = c.EnglishName;
        var paren = name.IndexOf(" (", StringComparison.Ordinal);
        if (paren > 0) name = name[..paren];
        if (name.Length == 0 || string.Equals(name, c.Name, StringComparison.OrdinalIgnoreCase) || name.StartsWith("Unknown", StringComparison.Ordinal))
            return Known.TryGetValue(c.TwoLetterISOLanguageName, out var k) ? k : "English";
        return name;
    }

    // "sk_SK.UTF-8@euro" -> "Slovak"; the first variable that is set decides, as it does for the runtime.
    private static string? FromPosixLocale(Func<string, string?> environment)
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            var code = value.Split('_', '.', '@', '-')[0];
            return Known.GetValueOrDefault(code);
        }
        return null;
    }
}
