/*
 * Checks three helpers that run without a window: folding text to plain ASCII, finding the font
 * files shipped beside the program, and deciding whether an X display can be tried. The font tests
 * read real files, from the build output and a temporary folder, while the display test passes in
 * its own environment and file check, so the session's display does not affect it.
 */
using Gulpmoor.Desktop;

namespace Gulpmoor.Tests.Desktop;

public sealed class TextFoldingTests
{
    /// <summary>
    /// Letters lose their marks whether these are part of the character or follow it as combining
    /// marks (Z with U+030C gives Z). One character may become several (€ gives EUR), and one with
    /// no plain form becomes a question mark.
    /// </summary>
    [Theory]
    [InlineData("Žltý kôň úpäl ďábelské ódy", "Zlty kon upal dabelske ody")]
    [InlineData("ĽAĽA ľaľa Ťť Ďď Ĺĺ Ŕŕ Ňň Ôô Ää", "LALA lala Tt Dd Ll Rr Nn Oo Aa")]
    [InlineData("„Ahoj“ – … €", "\"Ahoj\" - ... EUR")]
    [InlineData("plain ASCII 123", "plain ASCII 123")]
    [InlineData("漢", "?")]
    [InlineData("Z\u030Clty\u0301 Łódź Ærø", "Zlty Lodz AEro")]
    public void Folds_to_plain_letters_for_the_built_in_font(string text, string plain) =>
        Assert.Equal(plain, TextFolding.ToAscii(text));
}

public sealed class BundledFontTests
{
    [Fact]
    public void The_build_ships_dejavu_sans_regular_and_bold_beside_the_program()
    {
        var bundled = FontLocator.FindBundled();
        Assert.NotNull(bundled);
        Assert.EndsWith("DejaVuSans.ttf", bundled.Value.Regular);
        Assert.EndsWith("DejaVuSans-Bold.ttf", bundled.Value.Bold);
        Assert.True(File.Exists(Path.Combine(FontLocator.BundledFolder, "LICENSE-DejaVu.txt")), "the font's licence is not beside it");
    }

    [Fact]
    public void A_folder_without_the_faces_has_no_bundled_font_and_a_lone_regular_face_serves_as_bold()
    {
        var folder = Directory.CreateTempSubdirectory("gulpmoor-fonts-").FullName;
        try
        {
            Assert.Null(FontLocator.FindBundled(folder));
            // Only the regular face is copied, so the lookup has to give its path for both faces
            // instead of returning null.
            File.Copy(FontLocator.FindBundled()!.Value.Regular, Path.Combine(folder, "DejaVuSans.ttf"));
            var lone = FontLocator.FindBundled(folder)!.Value;
            Assert.Equal(lone.Regular, lone.Bold);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", false, "XWayland")]
    [InlineData(":7", null, false, "No X server is running on display :7")]
    [InlineData(":5.0", null, true, "")]
    [InlineData("unix:5", null, true, "")]
    [InlineData(":x", null, false, "not a display name")]
    [InlineData("otherhost:0", null, true, "")]
    public void Tells_whether_a_window_can_be_tried(string? display, string? wayland, bool ok, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // Only display 5 has a socket here: ":7" fails for want of one, and ":5.0" passes because
        // the screen suffix is not part of the socket's name. "otherhost:0" passes although no
        // socket matches it.
        var result = DisplayCheck.HasDisplay(out var why, n => env.GetValueOrDefault(n), path => path == "/tmp/.X11-unix/X5");
        Assert.Equal(ok, result);
        Assert.Contains(problem, why);
    }
}
