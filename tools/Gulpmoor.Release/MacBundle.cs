/*
 * Produces the text of a macOS Info.plist for a given version, and holds the icon file name that
 * the plist and the release builder share. InfoPlist uses the version in two forms: NumericVersion
 * cuts it to its leading numbers for the two standard version keys, while the full text goes under
 * GulpmoorVersion. Nothing is written to disk here.
 */
using System.Security;
using System.Text.RegularExpressions;

namespace Gulpmoor.Release;

/// <summary>What makes the macOS folder an application: its Info.plist and icon.</summary>
public static partial class MacBundle
{
    public const string IconFile = "gulpmoor.icns";
    public const string Identifier = "org.gulpmoor.ar";

    /// <summary>The bundle's short version: the leading numbers of the game's version ("1.2.0" of "1.2.0-3-gabc1234"),
    /// 0.0.0 for a build that has no tag to name. The full version is kept under its own key.</summary>
    public static string NumericVersion(string version) => LeadingNumbers().Match(version) is { Success: true } m ? m.Value : "0.0.0";

    public static string InfoPlist(string version)
    {
        // The version is free text inside XML, so characters such as & or < have to become
        // entities or the plist would not parse.
        var full = SecurityElement.Escape(version);
        var numeric = NumericVersion(version);
        // The closing quotes set the indentation cut from each line, so the XML declaration lands
        // at the very start of the text, where XML requires it.
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleDevelopmentRegion</key>
              <string>en</string>
              <key>CFBundleLocalizations</key>
              <array>
                <string>en</string>
                <string>sk</string>
              </array>
              <key>CFBundleName</key>
              <string>{Game.GameInfo.Title}</string>
              <key>CFBundleDisplayName</key>
              <string>{Game.GameInfo.Title}</string>
              <key>CFBundleExecutable</key>
              <string>Gulpmoor</string>
              <key>CFBundleIconFile</key>
              <string>{IconFile}</string>
              <key>CFBundleIdentifier</key>
              <string>{Identifier}</string>
              <key>CFBundleInfoDictionaryVersion</key>
              <string>6.0</string>
              <key>CFBundlePackageType</key>
              <string>APPL</string>
              <key>CFBundleShortVersionString</key>
              <string>{numeric}</string>
              <key>CFBundleVersion</key>
              <string>{numeric}</string>
              <key>GulpmoorVersion</key>
              <string>{full}</string>
              <key>LSApplicationCategoryType</key>
              <string>public.app-category.arcade-games</string>
              <key>NSHighResolutionCapable</key>
              <true/>
            </dict>
            </plist>

            """;
    }

    [GeneratedRegex(@"^\d+\.\d+(\.\d+)?(?=$|-)")]
    private static partial Regex LeadingNumbers();
}
