/*
 * Paints the games service's dialog or top screen in one pass, back to front: shade, panel, list,
 * footer buttons and focus ring. It keeps no changing state of its own; the scroll offset, the
 * typed name and the focus come from GamesOverlay, and the positions from GamesLayout. Clicks are
 * tested against those same boxes, so a part that moves must move in the layout and not here. Text
 * goes through DrawText, which shortens what does not fit.
 */
using System.Globalization;
using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gulpmoor.Desktop;

/// <summary>Draws the games service's sign-in dialog and its leaderboard and achievement screens over the game.</summary>
public static class GamesView
{
    /// <summary>
    /// Alpha 170 of 255 covers about two thirds, so the game stays visible behind the panel.
    /// </summary>
    private static readonly RColor Shade = new(8, 20, 36, 170);
    private static readonly RColor Paper = new(246, 248, 251, 255);
    private static readonly RColor HeaderColor = new(22, 92, 150, 255);
    private static readonly RColor Ink = new(28, 36, 48, 255);
    private static readonly RColor Muted = new(96, 108, 124, 255);
    private static readonly RColor RowTint = new(230, 236, 243, 255);
    private static readonly RColor Gold = new(232, 176, 32, 255);
    private static readonly RColor Primary = new(30, 140, 90, 255);
    private static readonly RColor Secondary = new(214, 220, 228, 255);

    public static void Draw(GamesService games, GamesOverlay overlay, FontSet fonts, PlatformTexts texts, int width, int height)
    {
        if (!games.IsShowingUi) return;
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        // The dialog wins over an open screen, in the same order as GamesOverlay.Layout and
        // Buttons. Changing it only here would draw buttons other than the ones that take clicks.
        if (games.SignInDialog is { } prompt) DrawDialog(prompt, fonts, texts, GamesLayout.Dialog(width, height));
        else if (games.TopScreen is { } screen)
        {
            var layout = GamesLayout.Screen(width, height, screen);
            DrawFrame(layout, fonts, texts.Get(screen == GamesScreen.Leaderboard ? "platform_games_leaderboard" : "platform_games_achievements"), Subtitle(games, screen, texts));
            // Rows scrolled partly out of the list are cut at its edges. The clip must end before
            // the footer, which lies below the list and would otherwise be cut away.
            BeginClip(layout.List, height);
            if (screen == GamesScreen.Leaderboard) DrawLeaderboards(games, fonts, texts, layout, overlay.Scroll);
            else DrawAchievements(games, fonts, texts, layout, overlay.Scroll);
            ScreenClip.End();
            var u = layout.Unit;
            var rename = GamesOverlay.CanRename(games);
            // The caption gets the room between the last left-hand button and "Close", less 20
            // units on each side. At 1280x720 the unit is 1: with the rename button it runs from
            // 644 to 882, leaving 198 pixels, and without it from 398, leaving 444.
            var left = rename ? layout.Rename.Right : layout.Secondary.Right;
            // While a name is typed, it replaces the signed-in text, with "|" as its cursor.
            // Without a player the text is empty and DrawText draws nothing.
            var who = overlay.EditingName is { } typed ? typed + "|  " + texts.Get("platform_games_name_hint")
                : games.Player is { } p ? texts.Format("platform_games_signed_in_as", texts.PlayerName(p.Name)) : "";
            DrawText(fonts, who, new Vector2(left + 20 * u, layout.Secondary.Y + (layout.Secondary.Height - fonts.LineHeight(22 * u)) / 2), 22 * u,
                overlay.IsEditingName ? Ink : Muted, overlay.IsEditingName, layout.Primary.X - left - 40 * u);
            if (rename)
                DrawButton(fonts, layout.Rename, texts.Get(overlay.IsEditingName ? "platform_games_save_name" : "platform_games_change_name"), Secondary, Ink, u);
            DrawButton(fonts, layout.Secondary, texts.Get("platform_games_sign_out"), Secondary, Ink, u);
            DrawButton(fonts, layout.Primary, texts.Get("platform_close"), Primary, RColor.White, u);
        }
        // Drawn last so that the ring lies over the buttons. Focused gives null when no button has
        // the focus.
        if (overlay.Focused(games, width, height) is { } focused) OverlayFocus.DrawRing(focused, GamesOverlay.Layout(games, width, height).Unit);
    }

    private static void DrawDialog(SignInPrompt prompt, FontSet fonts, PlatformTexts texts, GamesLayout layout)
    {
        var u = layout.Unit;
        var game = prompt.GameTitle.Length > 0 ? prompt.GameTitle : texts.Get("platform_window_title");
        DrawFrame(layout, fonts, texts.Get("platform_games_sign_in_title"), game);
        var body = texts.Format(prompt.IsNewPlayer ? "platform_games_sign_in_new" : "platform_games_sign_in_back", texts.PlayerName(prompt.PlayerName), game);
        var size = 26 * u;
        var y = layout.List.Y;
        // The body may take several lines, so y moves down by one line height for each.
        foreach (var line in Wrap(fonts, body, size, layout.List.Width))
        {
            DrawText(fonts, line, new Vector2(layout.List.X, y), size, Ink, false, layout.List.Width);
            y += fonts.LineHeight(size);
        }
        DrawButton(fonts, layout.Secondary, texts.Get("platform_cancel"), Secondary, Ink, u);
        DrawButton(fonts, layout.Primary, texts.Get("platform_games_sign_in"), Primary, RColor.White, u);
    }

    private static void DrawFrame(GamesLayout layout, FontSet fonts, string title, string subtitle)
    {
        var u = layout.Unit;
        var panel = Rect(layout.Panel);
        // Raylib takes roundness as a share of half the shorter side, so this converts a radius of
        // 18 units. For a 640x330 panel that is 36 / 330, about 0.11, and for its 76-high header
        // 36 / 76, about 0.47. Both corners then have the same radius, and the header follows the
        // panel's top edge.
        Raylib.DrawRectangleRounded(panel, 18 * u / MathF.Min(panel.Width, panel.Height) * 2, 12, Paper);
        var header = Rect(layout.Header);
        Raylib.DrawRectangleRounded(header, 18 * u / MathF.Min(header.Width, header.Height) * 2, 12, HeaderColor);
        // Square off the header's lower corners where it meets the paper.
        Raylib.DrawRectangleRec(new Rectangle(header.X, header.Y + header.Height / 2, header.Width, header.Height / 2), HeaderColor);
        var titleSize = 34 * u;
        var x = layout.Header.X + 28 * u;
        var y = layout.Header.Y + (layout.Header.Height - fonts.LineHeight(titleSize)) / 2;
        DrawText(fonts, title, new Vector2(x, y), titleSize, RColor.White, true, layout.Header.Width * 0.55f);
        var subSize = 22 * u;
        var subWidth = fonts.Measure(subtitle, subSize, false);
        // The title may take 55 % of the header and the subtitle 40 % less its margin. In a
        // 940-wide header at unit 1 the title ends by 545 and the subtitle starts no earlier than
        // 564. A short subtitle is right-aligned; a long one starts at the left of its room and is
        // shortened.
        var room = layout.Header.Width * 0.4f - 28 * u;
        DrawText(fonts, subtitle, new Vector2(layout.Header.Right - 28 * u - MathF.Min(subWidth, room), layout.Header.Y + (layout.Header.Height - fonts.LineHeight(subSize)) / 2),
            subSize, new RColor(220, 235, 248, 255), false, room);
    }

    private static string Subtitle(GamesService games, GamesScreen screen, PlatformTexts texts)
    {
        // The server's host is named only once its all-time list is there; until then the title
        // stands alone.
        if (screen == GamesScreen.Leaderboard)
            return games.Online is { AllTime: not null } online ? games.Listing.GameTitle + " · " + online.Server.Host : games.Listing.GameTitle;
        var all = games.Listing.Achievements;
        // An achievement with no progress record compares null with true and so counts as locked.
        var unlocked = all.Count(a => games.GetAchievement(a.Id)?.IsUnlocked == true);
        return texts.Format("platform_games_unlocked_count", unlocked, all.Count);
    }

    private static void DrawLeaderboards(GamesService games, FontSet fonts, PlatformTexts texts, GamesLayout layout, float scroll)
    {
        var u = layout.Unit;
        var row = layout.RowHeight;
        // Scrolling moves the first row up. Each row, whatever its kind, then advances y by one
        // RowHeight, because MaxScroll computes the list's length as rows times RowHeight.
        // RowCount builds the rows without texts, so both Build calls must give the same number of
        // rows or the scroll range will not match what is drawn.
        var y = layout.List.Y - scroll;
        var size = 26 * u;
        foreach (var line in LeaderboardRows.Build(games, texts))
        {
            var textY = y + (row - fonts.LineHeight(size)) / 2;
            switch (line.Kind)
            {
                case LeaderboardRowKind.Heading:
                    DrawText(fonts, line.Text, new Vector2(layout.List.X + 8 * u, y + (row - fonts.LineHeight(28 * u)) / 2), 28 * u, HeaderColor, true, layout.List.Width);
                    break;
                case LeaderboardRowKind.Note:
                case LeaderboardRowKind.Gap:
                    DrawText(fonts, line.Text, new Vector2(layout.List.X + 8 * u, textY), size, Muted, false, layout.List.Width);
                    break;
                default:
                    DrawEntry(fonts, layout, line, y);
                    break;
            }
            y += row;
        }
    }

    private static void DrawEntry(FontSet fonts, GamesLayout layout, LeaderboardRow e, float y)
    {
        var u = layout.Unit;
        var size = 26 * u;
        // Taking 3 units off the top and bottom leaves a gap of 6 between neighbouring entries.
        var box = new Box(layout.List.X, y + 3 * u, layout.List.Width, layout.RowHeight - 6 * u);
        Raylib.DrawRectangleRounded(Rect(box), 0.3f, 8, e.Mine ? new RColor(222, 240, 230, 255) : RowTint);
        var textY = box.Y + (box.Height - fonts.LineHeight(size)) / 2;
        DrawText(fonts, e.Rank.ToString(CultureInfo.InvariantCulture) + ".", new Vector2(box.X + 16 * u, textY), size, e.Rank == 1 ? Gold : Muted, true, 90 * u);
        // The name starts 110 units in, clear of the rank, and is held to 42 % of the width so
        // that it stays away from the score. In an 892-wide list at unit 1 it ends by about 485,
        // while the score's right edge is at 702.
        DrawText(fonts, e.Text, new Vector2(box.X + 110 * u, textY), size, Ink, e.Mine, box.Width * 0.42f);
        // Date and score are measured first to align their right edges. The same width is passed
        // as the limit, so DrawText does not shorten them.
        var dateWidth = fonts.Measure(e.Date, 22 * u, false);
        DrawText(fonts, e.Date, new Vector2(box.Right - 16 * u - dateWidth, box.Y + (box.Height - fonts.LineHeight(22 * u)) / 2), 22 * u, Muted, false, dateWidth);
        var score = e.Score.ToString(CultureInfo.InvariantCulture);
        var scoreWidth = fonts.Measure(score, 30 * u, true);
        DrawText(fonts, score, new Vector2(box.Right - 190 * u - scoreWidth, box.Y + (box.Height - fonts.LineHeight(30 * u)) / 2), 30 * u, Ink, true, scoreWidth);
    }

    private static void DrawAchievements(GamesService games, FontSet fonts, PlatformTexts texts, GamesLayout layout, float scroll)
    {
        var u = layout.Unit;
        var row = layout.RowHeight;
        var y = layout.List.Y - scroll;
        foreach (var info in games.Listing.Achievements)
        {
            var box = new Box(layout.List.X, y + 4 * u, layout.List.Width, row - 8 * u);
            // Advanced before the skip below, so that rows out of sight still take up their place.
            y += row;
            // Only rows wholly outside the list are skipped; the clip cuts those partly inside.
            if (box.Bottom < layout.List.Y || box.Y > layout.List.Bottom) continue;
            var progress = games.GetAchievement(info.Id);
            var unlocked = progress?.IsUnlocked == true;
            Raylib.DrawRectangleRounded(Rect(box), 0.3f, 8, unlocked ? new RColor(252, 244, 220, 255) : RowTint);
            var badge = box.Height * 0.7f;
            var centre = new Vector2(box.X + 14 * u + badge / 2, box.Y + box.Height / 2);
            Raylib.DrawCircleV(centre, badge / 2, unlocked ? Gold : new RColor(180, 188, 198, 255));
            DrawStar(centre, badge * 0.32f, unlocked ? RColor.White : new RColor(222, 226, 232, 255));
            var x = box.X + 28 * u + badge;
            // Three cases: unlocked shows the date and relies on UnlockedAt being set, a
            // percentage above 0 shows progress, and 0 or no record shows the locked text.
            var status = unlocked
                ? texts.Format("platform_games_unlocked_on", progress!.UnlockedAt!.Value.ToString("d.M.yyyy", CultureInfo.InvariantCulture))
                : progress is { Percent: > 0 } p ? p.Percent.ToString("0", CultureInfo.InvariantCulture) + " %" : texts.Get("platform_games_locked");
            var statusWidth = fonts.Measure(status, 22 * u, false);
            // The status is measured first and keeps its full width; title and description share
            // what is left, less a gap of 16 units and a right margin of 20.
            var textWidth = box.Right - 20 * u - statusWidth - 16 * u - x;
            DrawText(fonts, texts.Listing(info.Id, "title", info.Title), new Vector2(x, box.Y + 6 * u), 26 * u, unlocked ? Ink : Muted, true, textWidth);
            DrawText(fonts, texts.Listing(info.Id, "description", info.Description), new Vector2(x, box.Y + 6 * u + fonts.LineHeight(26 * u)), 21 * u, Muted, false, textWidth);
            DrawText(fonts, status, new Vector2(box.Right - 20 * u - statusWidth, box.Y + (box.Height - fonts.LineHeight(22 * u)) / 2), 22 * u, unlocked ? new RColor(150, 100, 0, 255) : Muted, false, statusWidth);
        }
    }

    private static void DrawStar(Vector2 centre, float radius, RColor color)
    {
        // Five-pointed star as triangles from the centre, points up.
        for (var i = 0; i < 10; i++)
        {
            var a0 = -MathF.PI / 2 + i * MathF.PI / 5;
            var a1 = a0 + MathF.PI / 5;
            // Points and notches alternate every 36 degrees. Even steps run from a point to a
            // notch, odd ones back out, so neighbouring triangles share an edge. Step 0 starts at
            // -90 degrees, which is up because y grows downwards.
            var r0 = i % 2 == 0 ? radius : radius * 0.45f;
            var r1 = i % 2 == 0 ? radius * 0.45f : radius;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            // Raylib expects counter-clockwise corners. The angles grow clockwise on screen, so p1
            // goes before p0; swapped, the triangles would be culled.
            Raylib.DrawTriangle(centre, p1, p0, color);
        }
    }

    private static void DrawButton(FontSet fonts, Box box, string caption, RColor fill, RColor ink, float u)
    {
        Raylib.DrawRectangleRounded(Rect(box), 0.45f, 10, fill);
        var size = 26 * u;
        // Measured in bold because the caption is drawn in bold; a regular measure would put it
        // off centre.
        var w = fonts.Measure(caption, size, true);
        DrawText(fonts, caption, new Vector2(box.X + (box.Width - w) / 2, box.Y + (box.Height - fonts.LineHeight(size)) / 2), size, ink, true, box.Width);
    }

    // One line, shortened with "..." when it does not fit.
    private static void DrawText(FontSet fonts, string text, Vector2 at, float size, RColor color, bool bold, float maxWidth)
    {
        if (text.Length == 0 || maxWidth <= 0) return;
        if (fonts.Measure(text, size, bold) > maxWidth)
        {
            // Drops one character at a time until the rest fits together with the dots. If not
            // even one character fits, the text becomes empty and the dots are left out too.
            var cut = text.Length;
            while (cut > 0 && fonts.Measure(text[..cut] + "...", size, bold) > maxWidth) cut--;
            // Trimming keeps a cut after a space from leaving a gap before the dots.
            text = cut == 0 ? "" : text[..cut].TrimEnd() + "...";
        }
        fonts.DrawLine(text, at, size, color, bold);
    }

    /// <summary>
    /// Breaks only at spaces. A word wider than maxWidth gets its own line, which DrawText later
    /// shortens. Empty text gives no lines.
    /// </summary>
    private static List<string> Wrap(FontSet fonts, string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && fonts.Measure(candidate, size, false) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    private static void BeginClip(Box box, int height) => ScreenClip.Begin(box.X, box.Y, box.Width, box.Height, height);

    private static Rectangle Rect(Box b) => new(b.X, b.Y, b.Width, b.Height);
}
