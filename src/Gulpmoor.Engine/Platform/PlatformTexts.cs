using System.Globalization;

namespace Gulpmoor.Engine;

/// <summary>The words of the platform's own screens (share sheet, games service, toasts, window title), looked up by key
/// in the game's language documents once the game hands over its lookup; English until then or where a key is missing.</summary>
public sealed class PlatformTexts
{
    /// <summary>Every key the platform's screens use, with its English text; {0}, {1} are filled in.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        ["platform_window_title"] = "Gulpmoor AR",
        ["platform_close"] = "Close",
        ["platform_cancel"] = "Cancel",
        ["platform_share_title"] = "Share",
        ["platform_share_save_copy"] = "Save a copy to the Pictures folder",
        ["platform_share_copy_text"] = "Copy the text",
        ["platform_share_open_folder"] = "Open the folder",
        ["platform_share_saved"] = "Saved a copy to {0}",
        ["platform_share_copied"] = "The text is on the clipboard.",
        ["platform_share_opened"] = "Opened {0}",
        ["platform_share_not_available"] = "This is not available here.",
        ["platform_share_picture_gone"] = "The picture {0} is no longer there.",
        ["platform_share_folder_gone"] = "The folder {0} is no longer there.",
        ["platform_share_save_failed"] = "Could not save a copy in {0}: {1}",
        ["platform_share_copy_failed"] = "Could not copy the text: {0}",
        ["platform_share_open_failed"] = "Could not open {0}: {1}",
        ["platform_games_sign_in_title"] = "Sign in to games",
        ["platform_games_sign_in_new"] = "Sign in as {0} to keep your best scores and achievements of {1} on this computer.",
        ["platform_games_sign_in_back"] = "Welcome back, {0}. Sign in to keep your best scores and achievements of {1}.",
        ["platform_games_sign_in"] = "Sign in",
        ["platform_games_sign_out"] = "Sign out",
        ["platform_games_signed_in_as"] = "Signed in as {0}",
        ["platform_games_leaderboard"] = "Leaderboard",
        ["platform_games_achievements"] = "Achievements",
        ["platform_games_unlocked_count"] = "{0} of {1} unlocked",
        ["platform_games_unlocked_on"] = "Unlocked {0}",
        ["platform_games_locked"] = "Locked",
        ["platform_games_no_scores"] = "No scores yet. Finish a game to set one.",
        ["platform_games_board_all_time"] = "Everyone, all time",
        ["platform_games_board_today"] = "Everyone, today (UTC)",
        ["platform_games_players_one"] = "1 player",
        ["platform_games_players_many"] = "{0} players",
        ["platform_games_ranks_stale"] = "The games server cannot be reached; these ranks may be out of date.",
        ["platform_games_local_unreachable"] = "Local results only: the games server cannot be reached.",
        ["platform_games_local_waiting"] = "Local results only, until the games server answers.",
        ["platform_games_pending_one"] = "1 finished game waits to be sent to the games server.",
        ["platform_games_pending_many"] = "{0} finished games wait to be sent to the games server.",
        ["platform_games_player"] = "Player",
        ["platform_games_change_name"] = "Change name",
        ["platform_games_save_name"] = "Keep name",
        ["platform_games_name_hint"] = "Type a name, Enter to keep it, Escape to leave it",
        ["platform_link_failed"] = "The link could not be opened; its address is on the clipboard: {0}",
    };

    /// <summary>The game's lookup: the text of a key in the current language, or null when the document lacks it.</summary>
    public Func<string, string?>? Lookup { get; set; }

    /// <summary>The text of <paramref name="key"/>, which must be one of <see cref="English"/>.</summary>
    public string Get(string key)
    {
        if (!English.TryGetValue(key, out var english)) throw new ArgumentException($"'{key}' is not a platform text.", nameof(key));
        return Lookup?.Invoke(key) is { Length: > 0 } text ? text : english;
    }

    /// <summary>The text key of a part ("title", "description") of a leaderboard or achievement of the game's listing.</summary>
    public static string ListingKey(string id, string part) => "games_listing_" + id.Replace('.', '_') + "_" + part;

    /// <summary>A part of a listing entry in the player's language, else as the listing has it.</summary>
    public string Listing(string id, string part, string listed) =>
        Lookup?.Invoke(ListingKey(id, part)) is { Length: > 0 } text ? text : listed;

    /// <summary>A player's name as shown: the service's stand-in name in the player's language, any other name as it is.</summary>
    public string PlayerName(string name) => name == GamesService.DefaultPlayerName ? Get("platform_games_player") : name;

    /// <summary>The text of <paramref name="key"/> with its {0}, {1} filled in; a translation with broken braces falls back to English.</summary>
    public string Format(string key, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Get(key), args);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, English[key], args);
        }
    }
}
