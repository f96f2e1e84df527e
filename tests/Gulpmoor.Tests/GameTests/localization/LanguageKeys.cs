/*
 * Holds a hand-kept list of localization keys for the tests to read, so a lookup key that is
 * missing here escapes whatever check walks the list. Most entries are literal strings, while
 * families that differ only in a trailing number come from a small helper whose results are spread
 * into the same collection. The list is built once, when the class is first used, and its order
 * follows the screens only for the reader's sake. Nothing here opens a language file or checks
 * that a key exists.
 */
namespace Gulpmoor.Tests.GameTests.localization;

/// <summary>Every string key the game looks up, composed keys written out.</summary>
internal static class LanguageKeys
{
    /// <summary>
    /// Both ends are inclusive, hence the + 1: Enumerable.Range takes a start and a count, so 0 to
    /// 8 becomes Range(0, 9) and yields nine keys, prefix0 up to prefix8. The number is appended
    /// without padding, so the prefix must bring its own trailing underscore. With to equal to from
    /// - 1 the result is empty; anything lower throws for a negative count.
    /// </summary>
    private static IEnumerable<string> Numbered(string prefix, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(n => prefix + n);

    /// <summary>
    /// The spreads are flattened in place, so readers see one flat list of strings. When a numbered
    /// family grows, its upper bound must grow here too: a tenth tutorial text would need 0, 9 in
    /// place of 0, 8. The costume names run from 1 to 35, while the shop tests index the same 35
    /// costumes from 0. Duplicates are not filtered out, so a key added twice would appear twice.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        // Loading block
        "game_ui_loading_block_question", "game_ui_loading_block_answer_1", "game_ui_loading_block_answer_2", "game_ui_loading_goods",
        // Game: start and tutorial
        "game_ui_playing_start", "game_text_playing_start_tutorial", "game_text_tutorial_welcome_continue",
        .. Numbered("game_text_tutorial_", 0, 8),
        // Game: round results
        .. Numbered("game_text_result_success_", 0, 8),
        .. Numbered("game_text_result_fail_", 0, 8),
        .. Numbered("game_text_result_success_tutorial_", 0, 3),
        .. Numbered("game_text_result_fail_tutorial_", 0, 3),
        "game_text_playing_game_over",
        // Game: pause panel and board out of view
        "game_ui_pause", "game_ui_pause_tutorial", "game_ui_pause_resume", "game_ui_pause_menu", "game_ui_pause_reload",
        "game_ui_pause_invisible_warning", "game_ui_pause_invisible_menu", "game_ui_pause_invisible_reload",
        // Game: game over
        "game_ui_game_over", "game_ui_game_over_restart", "game_ui_game_over_menu", "game_ui_game_over_reload",
        // Game: sharing the screenshot
        "share_image_subject", "share_image_content",
        // Game: board placement
        "ar_game_text_place_object", "ar_game_text_touch_place_object", "ar_game_text_tracking_lost",
        "ar_game_text_insufficient_light", "ar_game_text_insufficient_features", "ar_game_text_excessive_motion",
        "ar_game_text_static_game", "ar_game_text_more_help_title", "ar_game_text_more_help_content",
        "ar_game_text_more_help_got_it", "ar_game_text_more_help_keys", "ar_game_text_error_permission_not_granted", "ar_game_text_is_error",
        // Menu: main screen
        "menu_ui_main_best_score", "menu_ui_main_games_played", "ui_please_wait",
        // Menu: settings
        "menu_ui_settings", "menu_ui_settings_language", "menu_ui_settings_share_game", "menu_ui_settings_play_more_games",
        "menu_ui_settings_sound_on", "menu_ui_settings_sound_off", "menu_ui_settings_music_on", "menu_ui_settings_music_off",
        "menu_ui_settings_tutorial_on", "menu_ui_settings_tutorial_off",
        // Menu: options
        "menu_ui_settings_options", "menu_ui_options", "menu_ui_options_music_volume", "menu_ui_options_effects_volume",
        "menu_ui_options_look_sensitivity", "menu_ui_options_interface_scale", "menu_ui_options_window", "menu_ui_options_fullscreen",
        "menu_ui_options_vsync_on", "menu_ui_options_vsync_off", "menu_ui_options_invert_on", "menu_ui_options_invert_off",
        // Menu: keys
        "menu_ui_options_keys", "menu_ui_keys_walk_forward", "menu_ui_keys_walk_back", "menu_ui_keys_walk_left", "menu_ui_keys_walk_right",
        "menu_ui_keys_raise", "menu_ui_keys_lower", "menu_ui_keys_light", "menu_ui_keys_pause", "menu_ui_keys_capture",
        "menu_ui_keys_fullscreen", "menu_ui_keys_reset", "menu_ui_keys_hint", "menu_ui_keys_listening", "menu_ui_keys_set",
        "menu_ui_keys_taken", "menu_ui_keys_kept", "menu_ui_keys_cancelled", "menu_ui_keys_defaults",
        "menu_ui_key_up", "menu_ui_key_down", "menu_ui_key_left", "menu_ui_key_right", "menu_ui_key_left_shift",
        "menu_ui_key_right_shift", "menu_ui_key_left_control", "menu_ui_key_right_control", "menu_ui_key_space",
        // Menu: sharing the game
        "share_game_subject", "share_game_content",
        // Menu: quit screen and rating
        "menu_ui_quit_crosspromo", "menu_ui_quit_quit", "menu_ui_quit_rate_no_exists", "menu_ui_quit_rate_change_exists",
        "menu_ui_quit_rate_best", "menu_ui_quit_rate_good_status", "menu_ui_quit_rate_bad_status",
        "menu_ui_quit_rate_button_rate", "menu_ui_quit_rate_button_email",
        // Menu: costume shop (buttons count from 1)
        "menu_ui_customize",
        .. Numbered("menu_ui_customize_costume_name_", 1, 35),
        // Menu: daily gift
        "menu_ui_daily_reward",
        // Game over: the result line
        "game_ui_game_over_score", "game_ui_game_over_best", "game_ui_game_over_new_best",
        // Tooltips of the picture-only buttons
        "ui_tooltip_play", "ui_tooltip_pause", "ui_tooltip_settings", "ui_tooltip_shop", "ui_tooltip_gift", "ui_tooltip_leaderboard",
        "ui_tooltip_achievements", "ui_tooltip_share", "ui_tooltip_back", "ui_tooltip_social",
    ];
}
