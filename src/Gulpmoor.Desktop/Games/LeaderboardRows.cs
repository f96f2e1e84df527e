/*
 * Flattens leaderboards into one ordered list of rows that a screen can show from top to bottom.
 * Build picks a single source per call: online boards go through AddBoard and Entry, while local
 * results become rows in Build itself. The order of adding is the order shown, so notes on stale
 * ranks or waiting games follow the online boards but come before the local ones. Nothing is kept
 * between calls.
 */
using System.Globalization;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>One line of the leaderboard screen's list.</summary>
public sealed record LeaderboardRow(LeaderboardRowKind Kind, string Text, long Rank = 0, long Score = 0, string Date = "", bool Mine = false);

/// <summary>
/// Entry rows alone fill in rank, score, date and Mine; the other kinds leave the record's
/// defaults.
/// </summary>
public enum LeaderboardRowKind { Heading, Entry, Gap, Note }

/// <summary>What the leaderboard screen lists: with a games server, its all-time and daily boards (the best entries
/// and the player's neighbourhood); otherwise, or until the server has answered, the results kept on this computer,
/// said to be local only.</summary>
public static class LeaderboardRows
{
    public static List<LeaderboardRow> Build(GamesService games, PlatformTexts? texts = null)
    {
        var t = texts ?? new PlatformTexts();
        var rows = new List<LeaderboardRow>();
        // The all-time board decides: once it is there, it is shown even while the server is
        // unreachable, with a note below that the ranks are stale.
        if (games.Online is { } online && online.AllTime is { } allTime)
        {
            var me = online.Player?.Id;
            AddBoard(rows, t, t.Get("platform_games_board_all_time"), allTime, me);
            if (online.Today is { } today) AddBoard(rows, t, t.Get("platform_games_board_today"), today, me);
            if (online.Status == OnlineStatus.Unreachable)
                rows.Add(new(LeaderboardRowKind.Note, t.Get("platform_games_ranks_stale")));
            if (online.PendingGames > 0) rows.Add(new(LeaderboardRowKind.Note, Waiting(t, online.PendingGames)));
            return rows;
        }
        if (games.Online is { } offline)
        {
            rows.Add(new(LeaderboardRowKind.Note, offline.Status == OnlineStatus.Unreachable
                ? t.Get("platform_games_local_unreachable")
                : t.Get("platform_games_local_waiting")));
            if (offline.PendingGames > 0) rows.Add(new(LeaderboardRowKind.Note, Waiting(t, offline.PendingGames)));
        }
        foreach (var board in games.Listing.Leaderboards)
        {
            rows.Add(new(LeaderboardRowKind.Heading, t.Listing(board.Id, "title", board.Title)));
            var entries = games.GetLeaderboard(board.Id);
            if (entries.Count == 0) rows.Add(new(LeaderboardRowKind.Note, t.Get("platform_games_no_scores")));
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                // The local rank is the position in the list, so equal scores still get different
                // ranks; online ranks come with the entry.
                rows.Add(new(LeaderboardRowKind.Entry, t.PlayerName(e.PlayerName), i + 1, e.Score, Day(e.Date), games.Player?.Id == e.PlayerId));
            }
        }
        return rows;
    }

    private static void AddBoard(List<LeaderboardRow> rows, PlatformTexts t, string title, OnlineBoard board, long? me)
    {
        rows.Add(new(LeaderboardRowKind.Heading, title + " · " + (board.Total == 1 ? t.Get("platform_games_players_one") : t.Format("platform_games_players_many", board.Total.ToString("N0", CultureInfo.InvariantCulture)))));
        // Returning here also protects Top[^1] below, which throws on an empty list.
        if (board.Top.Count == 0)
        {
            rows.Add(new(LeaderboardRowKind.Note, t.Get("platform_games_no_scores")));
            return;
        }
        foreach (var e in board.Top) rows.Add(Entry(e, me));
        // The player's neighbourhood, when it lies below the best entries.
        var last = board.Top[^1].Rank;
        // Dropping ranks already listed avoids double rows: if the top ends at 10, neighbours 9 to
        // 13 add only 11 to 13, without a gap; neighbours 40 to 44 get a gap row first. The gap
        // test reads just the first neighbour, so it relies on ascending ranks.
        var below = board.AroundPlayer.Where(e => e.Rank > last).ToList();
        if (below.Count == 0) return;
        if (below[0].Rank > last + 1) rows.Add(new(LeaderboardRowKind.Gap, "…"));
        foreach (var e in below) rows.Add(Entry(e, me));
    }

    private static LeaderboardRow Entry(OnlineEntry e, long? me) =>
        new(LeaderboardRowKind.Entry, e.Name, e.Rank, e.Score, Day(e.ReachedAt.ToLocalTime()), e.PlayerId == me);

    private static string Waiting(PlatformTexts t, int games) => games == 1
        ? t.Get("platform_games_pending_one")
        : t.Format("platform_games_pending_many", games.ToString(CultureInfo.InvariantCulture));

    private static string Day(DateTime date) => date.ToString("d.M.yyyy", CultureInfo.InvariantCulture);
}
