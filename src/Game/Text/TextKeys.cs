/*
 * Gives the string table's keys as compile-time constants, and builds the keys of input actions at
 * run time. A key goes to a TextTable, directly or inside a Words value, and comes back as the
 * text of the chosen language. The built-in English table decides which keys exist: TextCatalog
 * copies only keys found there, so one added to the content folder's files alone is reported as
 * unknown and stays unreadable. A new constant therefore needs its entry in the built-in English
 * first. Without one, the table's indexer returns the key itself, and the player sees that.
 */
namespace Swarmhold.Game.Text;

/// <summary>
/// The keys of the string table (content/text/en.json and its translations). Code names a text
/// only through these, so a key the table lacks fails a test instead of showing a blank button.
/// </summary>
public static class TextKeys
{
    /// <summary>
    /// Read by TextTable.Name, so each file gives its language's name in its own words. A
    /// translation that lacks it still loads, but the catalog fills in the English entry, and the
    /// settings page would then offer two languages under the same name. Choosing a language goes
    /// by the file's code, not by this text.
    /// </summary>
    public const string LANGUAGE_NAME = "language_name";

    /// <summary>
    /// The value, not the constant's name, is what the files must match, letter for letter. It has
    /// to pass TextTemplate.IsName: 1 to 64 characters, lower-case ASCII letters, digits and '_',
    /// starting with a letter. One key in a file that breaks this makes TextFile refuse the whole
    /// file. Changing a value means changing the built-in English and each translation with it; a
    /// translation left behind has the new key counted as missing and the old one as unknown, and
    /// shows English there.
    /// </summary>
    public const string LOADING = "loading";
    public const string GAME_TITLE = "game_title";
    public const string LOBBY_TAGLINE = "lobby_tagline";
    public const string LOBBY_NEXT = "lobby_next";
    public const string LOBBY_CONTENT_FAULT = "lobby_content_fault";
    public const string PLAY = "play";
    public const string LEVELS = "levels";
    public const string LEVELS_REACHED = "levels_reached";
    public const string SETTINGS = "settings";
    public const string QUIT = "quit";
    public const string BACK = "back";

    public const string PAUSED = "paused";
    public const string RESUME = "resume";
    public const string RESTART = "restart";
    public const string LOBBY = "lobby";

    public const string SETTINGS_MASTER_VOLUME = "settings_master_volume";
    public const string SETTINGS_EFFECTS_VOLUME = "settings_effects_volume";
    public const string SETTINGS_MUSIC_VOLUME = "settings_music_volume";
    public const string SETTINGS_FULL_SCREEN = "settings_full_screen";
    public const string SETTINGS_FRAME_RATE_CAP = "settings_frame_rate_cap";
    public const string SETTINGS_VSYNC = "settings_vsync";
    public const string SETTINGS_SHOW_FPS = "settings_show_fps";
    public const string SETTINGS_REDUCE_MOTION = "settings_reduce_motion";
    public const string SETTINGS_MSAA = "settings_msaa";
    public const string SETTINGS_TEXT_SIZE = "settings_text_size";
    public const string SETTINGS_LANGUAGE = "settings_language";
    public const string SETTINGS_MSAA_NOTE = "settings_msaa_note";
    public const string SETTINGS_COLOUR_VISION = "settings_colour_vision";
    public const string SETTINGS_COLOUR_VISION_NOTE = "settings_colour_vision_note";
    public const string SETTINGS_COLOUR_VISION_STANDARD = "settings_colour_vision_standard";
    public const string SETTINGS_COLOUR_VISION_PROTANOPIA = "settings_colour_vision_protanopia";
    public const string SETTINGS_COLOUR_VISION_DEUTERANOPIA = "settings_colour_vision_deuteranopia";
    public const string SETTINGS_COLOUR_VISION_TRITANOPIA = "settings_colour_vision_tritanopia";
    public const string SETTINGS_ON = "settings_on";
    public const string SETTINGS_OFF = "settings_off";
    public const string SETTINGS_UNCAPPED = "settings_uncapped";
    /// <summary>
    /// A key says nothing of the placeholders in its text; the caller names them when it calls
    /// TextTable.Format or Words.Of. If the English text changes {a} to {b}, callers must change
    /// too, since Fill leaves a placeholder without a matching value as written. Translations still
    /// holding {a} no longer match the English and are replaced by it, with a warning.
    /// </summary>
    public const string SETTINGS_FRAME_RATE = "settings_frame_rate";
    public const string SETTINGS_PERCENT = "settings_percent";

    public const string CONTROLS = "controls";
    public const string CONTROLS_ACTION = "controls_action";
    public const string CONTROLS_KEY = "controls_key";
    public const string CONTROLS_OTHER_KEY = "controls_other_key";
    public const string CONTROLS_GAMEPAD = "controls_gamepad";
    public const string CONTROLS_RESTORE_DEFAULTS = "controls_restore_defaults";
    public const string CONTROLS_PRESS_KEY = "controls_press_key";
    public const string CONTROLS_PRESS_BUTTON = "controls_press_button";
    public const string CONTROLS_WAITING = "controls_waiting";
    public const string CONTROLS_TAKEN = "controls_taken";
    public const string CONTROLS_DEFAULTS_RESTORED = "controls_defaults_restored";
    public const string CONTROLS_STICK_NOTE = "controls_stick_note";

    public const string BACK_IN = "back_in";
    public const string LEADERBOARD_OUT = "leaderboard_out";
    /// <summary>
    /// LeaderNames.Shown looks this up only for a leader whose character type is Player; other
    /// leaders give their nickname without touching the table. Changing the text changes what is
    /// shown and leaves GetNickname as it was.
    /// </summary>
    public const string PLAYER_NAME = "player_name";
    public const string LEADERBOARD_RANK = "leaderboard_rank";

    public const string VICTORY = "victory";
    public const string DEFEAT = "defeat";
    public const string NEXT_LEVEL = "next_level";
    public const string WATCH_REPLAY = "watch_replay";
    public const string REPLAY_MARK = "replay_mark";
    public const string END_TIME = "end_time";
    public const string END_RECRUITED = "end_recruited";
    public const string END_LOST = "end_lost";
    public const string END_BASES = "end_bases";
    public const string END_LARGEST = "end_largest";
    public const string END_CHART = "end_chart";

    public const string ONBOARDING_STEER_TITLE = "onboarding_steer_title";
    public const string ONBOARDING_STEER_HINT = "onboarding_steer_hint";
    public const string ONBOARDING_SWEEP_TITLE = "onboarding_sweep_title";
    public const string ONBOARDING_SWEEP_HINT = "onboarding_sweep_hint";
    public const string ONBOARDING_DELIVER_TITLE = "onboarding_deliver_title";
    public const string ONBOARDING_DELIVER_HINT = "onboarding_deliver_hint";
    public const string ONBOARDING_CLOSING_TITLE = "onboarding_closing_title";
    public const string ONBOARDING_CLOSING_HINT = "onboarding_closing_hint";
    public const string ONBOARDING_PROGRESS = "onboarding_progress";

    public const string REPLAY_BAR = "replay_bar";
    public const string REPLAY_SPEED = "replay_speed";
    public const string REPLAY_PAUSED = "replay_paused";
    public const string REPLAY_OVER = "replay_over";
    public const string REPLAY_HELP = "replay_help";
    public const string REPLAY_HELP_OVER = "replay_help_over";
    public const string REPLAY_REFUSED = "replay_refused";
    public const string REPLAY_NOT_RECORDED = "replay_not_recorded";
    /// <summary>
    /// Keys are compared whole and by exact case, so "back", "back_in" and "message_back" are three
    /// separate entries. A shared word gives no fallback from one to another.
    /// </summary>
    public const string MESSAGE_BACK = "message_back";

    /// <summary>Keys made from a name rather than written out: one an action, a word key or a pad button.</summary>
    public const string ACTION_PREFIX = "action_";
    /// <summary>
    /// InputNames joins this to the KeyCode member's name in snake case: LeftShift gives
    /// "key_left_shift". Renaming an enum member in its list of word keys therefore changes the key
    /// looked up, and the tables must follow. KEY_KEYPAD begins with the same prefix, so a word key
    /// whose member is called Keypad would land on "key_keypad" and take the keypad's template for
    /// its name.
    /// </summary>
    public const string KEY_PREFIX = "key_";
    /// <summary>
    /// Unlike the word keys, the endings for pad buttons are written by hand in InputNames, as in
    /// "pad_d_pad_up" for DPadUp. Renaming a PadButton member leaves its key alone, but a new
    /// button that needs a word must be added to that list.
    /// </summary>
    public const string PAD_PREFIX = "pad_";

    /// <summary>"Keypad {key}": the keypad's keys are named after the key they copy.</summary>
    public const string KEY_KEYPAD = "key_keypad";

    /// <summary>
    /// Holds one finished key per action, so that Action only indexes the array and joins no
    /// strings on each call. The index is the enum's number: the action with value 2 reads the
    /// third entry. InputActions.All must therefore list the actions in the order of their values,
    /// from 0 and without gaps. A different order would show one action under another's name, and a
    /// value past the end throws. Each FileName also becomes part of a key and has to keep to lower
    /// snake case.
    /// </summary>
    private static readonly string[] ActionKeys = InputActions.All.Select(a => ACTION_PREFIX + a.FileName).ToArray();

    /// <summary>The name of an action on the controls page.</summary>
    public static string Action(InputAction action) => ActionKeys[(int)action];

    /// <summary>
    /// The editor's texts load through the same catalog as the menus', so a translation may leave
    /// them out and still be offered. The gaps show in English and share one warning, which names
    /// the first four keys and counts the others: ten missing keys end in "and 6 more".
    /// </summary>
    public const string EDITOR = "editor";
    public const string EDITOR_GAME_LEVELS = "editor_game_levels";
    public const string EDITOR_OWN_LEVELS = "editor_own_levels";
    public const string EDITOR_NEW_LEVEL = "editor_new_level";
    public const string EDITOR_NO_OWN_LEVELS = "editor_no_own_levels";
    public const string EDITOR_MORE_OWN_LEVELS = "editor_more_own_levels";

    public const string EDITOR_TOOL_SELECT = "editor_tool_select";
    public const string EDITOR_TOOL_TEAM = "editor_tool_team";
    public const string EDITOR_TOOL_BLOCK = "editor_tool_block";
    public const string EDITOR_TOOL_CROWD = "editor_tool_crowd";
    public const string EDITOR_TOOL_AREA = "editor_tool_area";
    public const string EDITOR_UNDO = "editor_undo";
    public const string EDITOR_REDO = "editor_redo";
    public const string EDITOR_SNAP = "editor_snap";
    public const string EDITOR_VIEW_TOP = "editor_view_top";
    public const string EDITOR_VIEW_TILT = "editor_view_tilt";
    public const string EDITOR_SAVE = "editor_save";
    public const string EDITOR_PLAY = "editor_play";
    public const string EDITOR_RELOAD = "editor_reload";
    public const string EDITOR_LEAVE = "editor_leave";
    public const string EDITOR_FILE_SAVED = "editor_file_saved";
    public const string EDITOR_FILE_NOT_SAVED = "editor_file_not_saved";
    public const string EDITOR_FAULT_AT_PART = "editor_fault_at_part";
    public const string EDITOR_LEVEL = "editor_level";
    public const string EDITOR_NAME = "editor_name";
    public const string EDITOR_GROUND = "editor_ground";
    public const string EDITOR_CAMERA = "editor_camera";
    public const string EDITOR_OBSTACLE = "editor_obstacle";
    public const string EDITOR_CROWD_AREA = "editor_crowd_area";
    public const string EDITOR_TEAM = "editor_team";
    public const string EDITOR_FORMATION = "editor_formation";
    public const string EDITOR_TUNING = "editor_tuning";
    public const string EDITOR_WIDTH = "editor_width";
    public const string EDITOR_DEPTH = "editor_depth";
    public const string EDITOR_HEIGHT = "editor_height";
    public const string EDITOR_COLOUR = "editor_colour";
    public const string EDITOR_OFFSET_X = "editor_offset_x";
    public const string EDITOR_OFFSET_Y = "editor_offset_y";
    public const string EDITOR_OFFSET_Z = "editor_offset_z";
    public const string EDITOR_CENTRE_X = "editor_centre_x";
    public const string EDITOR_CENTRE_Z = "editor_centre_z";
    public const string EDITOR_MOBS = "editor_mobs";
    public const string EDITOR_RADIUS = "editor_radius";
    public const string EDITOR_TEAM_ID = "editor_team_id";
    public const string EDITOR_BASE_X = "editor_base_x";
    public const string EDITOR_BASE_Z = "editor_base_z";
    public const string EDITOR_LEADER_X = "editor_leader_x";
    public const string EDITOR_LEADER_Z = "editor_leader_z";
    public const string EDITOR_WARRIORS = "editor_warriors";
    public const string EDITOR_SPACING = "editor_spacing";
    public const string EDITOR_PLAYER = "editor_player";
    public const string EDITOR_ENEMY = "editor_enemy";
    /// <summary>
    /// This value and the next three begin with EDITOR_PATTERN_PREFIX, so the prefix joined with
    /// "rings" gives exactly EDITOR_PATTERN_RINGS. Keep the two in step: change the prefix or one
    /// of these endings alone and the joined key no longer finds its entry, so the panel would show
    /// the raw key. A new pattern word needs an entry under its joined key as well.
    /// </summary>
    public const string EDITOR_PATTERN_DEFAULT = "editor_pattern_default";
    public const string EDITOR_PATTERN_RINGS = "editor_pattern_rings";
    public const string EDITOR_PATTERN_BLOCK = "editor_pattern_block";
    public const string EDITOR_PATTERN_POINTS = "editor_pattern_points";
    public const string EDITOR_TURN = "editor_turn";
    public const string EDITOR_DELETE = "editor_delete";
    public const string EDITOR_TURN_FORMATION = "editor_turn_formation";
    public const string EDITOR_DELETE_TEAM = "editor_delete_team";
    public const string EDITOR_FIELD_DEFAULT = "editor_field_default";
    public const string EDITOR_SELECT_HINT = "editor_select_hint";
    public const string EDITOR_HELP = "editor_help";
    public const string EDITOR_KEYS = "editor_keys";
    public const string EDITOR_TEAM_LABEL_PLAYER = "editor_team_label_player";
    public const string EDITOR_TEAM_LABEL_ENEMY = "editor_team_label_enemy";
    public const string EDITOR_TEAM_UNNAMED = "editor_team_unnamed";
    public const string EDITOR_SCHEMA_UNREAD = "editor_schema_unread";
    public const string EDITOR_GROUND_STAYS = "editor_ground_stays";
    public const string EDITOR_SAME_TURNED = "editor_same_turned";
    public const string EDITOR_NOTHING_TO_UNDO = "editor_nothing_to_undo";
    public const string EDITOR_NOTHING_TO_REDO = "editor_nothing_to_redo";
    public const string EDITOR_SNAP_ON = "editor_snap_on";
    public const string EDITOR_SNAP_OFF = "editor_snap_off";
    public const string EDITOR_NOT_SAVED_FAULT = "editor_not_saved_fault";
    public const string EDITOR_SAVED = "editor_saved";
    public const string EDITOR_NOT_SAVED = "editor_not_saved";
    public const string EDITOR_NOT_SAVED_UNREADABLE = "editor_not_saved_unreadable";
    public const string EDITOR_NOT_SAVED_CHANGED = "editor_not_saved_changed";
    public const string EDITOR_NOT_SAVED_FAILED = "editor_not_saved_failed";
    public const string EDITOR_RELOADED = "editor_reloaded";
    public const string EDITOR_NOT_RELOADED = "editor_not_reloaded";
    public const string EDITOR_LEAVE_UNSAVED = "editor_leave_unsaved";
    public const string EDITOR_NOT_PLAYED = "editor_not_played";
    public const string EDITOR_PLAYTEST_NOT_WRITTEN = "editor_playtest_not_written";
    public const string EDITOR_BACK_FROM_PLAYTEST = "editor_back_from_playtest";

    /// <summary>A formation pattern's name in the panel: the schema's word after this.</summary>
    public const string EDITOR_PATTERN_PREFIX = "editor_pattern_";
}
