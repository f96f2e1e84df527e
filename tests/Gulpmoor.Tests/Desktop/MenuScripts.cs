namespace Gulpmoor.Tests.Desktop;

/// <summary>Script lines through the real program's menu and game screens, laid out for 1024x600 (the fractions hold for
/// windows of that shape).</summary>
public static class MenuScripts
{
    /// <summary>From a fresh start: the daily gift taken, back to the menu, play, "Play without AR", start, so the first
    /// round begins. <paramref name="menuShot"/> and <paramref name="readyShot"/> picture the menu and the board before
    /// the start.</summary>
    public static string GiftThenPlayWithoutAr(string? menuShot = null, string? readyShot = null)
    {
        var lines = new List<string> { "wait 1.5" };
        if (menuShot is not null) lines.Add("screenshot " + menuShot);
        lines.AddRange(["click 0.5 0.86", "wait 2.5", "click 0.047 0.075", "wait 1.5", "click 0.5 0.86", "wait 2.5", "click 0.84 0.89", "wait 1.5"]);
        if (readyShot is not null) lines.Add("screenshot " + readyShot);
        lines.Add("click 0.846 0.877");
        return string.Join('\n', lines) + "\n";
    }
}
