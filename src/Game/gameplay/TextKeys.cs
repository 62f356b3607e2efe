/// <summary>
/// Every text key the game's code asks the text tables for, in one place, so a test can check that both tables
/// hold them all (the templates' <c>LocalizeLabel</c> keys are read from the templates themselves).
/// </summary>
public static class TextKeys
{
    public const string MenuBest = "menu_best";
    /// <summary>Over the star row: the stars are the last run's, not a best.</summary>
    public const string MenuLastRun = "menu_last_run";
    public const string MenuLevel = "menu_level";
    public const string MenuRecords = "menu_records";
    public const string MenuDaily = "menu_daily";

    /// <summary>The records screen and the finish screen's table.</summary>
    public static readonly string[] RecordTexts =
    [
        "records_title", "records_local", "records_empty", "records_watch", "records_back", "records_daily",
        "records_score", "records_stars", "records_accuracy", "records_streak", "records_multiplier", "records_date",
        "records_new",
    ];

    public const string HudScoreAdd = "hud_score_add";
    public const string HudStreak = "hud_streak";
    /// <summary>The multiplier, on the display all run.</summary>
    public const string HudMultiplier = "hud_multiplier";
    public const string HudMiss = "hud_miss";
    /// <summary>The badge on the HUD while a replay plays.</summary>
    public const string HudReplay = "hud_replay";
    /// <summary>The still pause before a resume under reduced motion, instead of the count-down.</summary>
    public const string HudGetReady = "hud_get_ready";

    public const string FinishPerfect = "finish_perfect";
    public const string FinishCollected = "finish_collected";
    public const string FinishPerfectShare = "finish_perfect_share";
    public const string FinishStars = "finish_stars";
    public const string FinishStarsOther = "finish_stars_other";
    public const string FinishNewBest = "finish_new_best";
    /// <summary>"{0} of {1}{2}": cubes played, cubes of the level, the word the rule below chooses for the latter.</summary>
    public const string FinishPlayed = "finish_played";
    public const string LevelCubesRule = "{level_cubes}";
    public const string FinishBestStreak = "finish_best_streak";
    public const string FinishBest = "finish_best";
    public const string FinishPreviousBest = "finish_previous_best";
    public const string FinishNextStar = "finish_next_star";
    /// <summary>Instead of the best line for a run that does not count (the autoplay bot's).</summary>
    public const string FinishNotKept = "finish_not_kept";
    /// <summary>Verdicts by star count, 0 to 3.</summary>
    public static readonly string[] FinishStarVerdicts = ["finish_stars_0", "finish_stars_1", "finish_stars_2", "finish_stars_3"];

    public const string FinishTapContinue = "finish_tap_continue";
    public const string FinishClickContinue = "finish_click_continue";
    public const string FinishRestart = "finish_restart";
    public const string FinishMenu = "finish_menu";

    public const string PauseTitle = "pause_title";
    public const string PauseResume = "pause_resume";
    public const string PauseRestart = "pause_restart";
    public const string PauseEndRun = "pause_end_run";
    public const string PauseMenu = "pause_menu";

    /// <summary>The settings button and screen, kept here so both tables are checked for them with the rest.</summary>
    public static readonly string[] Settings =
    [
        "menu_settings", "settings_title", "settings_language", "settings_full_screen", "settings_glow",
        "settings_reduced_motion", "settings_no_flashes", "settings_music", "settings_effects", "settings_back",
    ];

    /// <summary>Hints in the words of the pointer in use: the mouse's and, on a touch screen, the touch's.</summary>
    public static readonly string[] PointerHints =
    [
        "hud_hint_collect", "hud_hint_collect_touch", "hud_hint_top", "hud_hint_top_touch", FinishClickContinue, FinishTapContinue,
    ];

    public const string SettingsContentServerBad = "settings_content_server_bad";
    public const string SettingsContentServerSaved = "settings_content_server_saved";
    public const string SettingsContentServerCommandLine = "settings_content_server_command_line";
    public const string SettingsContentServerEnvironment = "settings_content_server_environment";

    /// <summary>The demo scene's button after a press; {0} is the count of presses.</summary>
    public const string DemoClicked = "demo_clicked";

    /// <summary>The online board's line on the settings screen.</summary>
    public const string BoardOff = "settings_board_off";
    public const string BoardOn = "settings_board_on";
    public const string BoardInvalid = "settings_board_invalid";
    public const string BoardStateOn = "settings_board_state_on";
    public const string BoardStateOff = "settings_board_state_off";

    /// <summary>The online board on the records screen.</summary>
    public const string RecordsBoard = "records_board";
    public const string RecordsBoardOff = "records_board_off";
    public const string RecordsBoardAsking = "records_board_asking";
    public const string RecordsBoardUnreachable = "records_board_unreachable";
    public const string RecordsBoardEmpty = "records_board_empty";
    public const string RecordsBoardRank = "records_board_rank";
    public const string RecordsBoardUnranked = "records_board_unranked";

    /// <summary>The plural rule the star line fills.</summary>
    public const string StarsRule = "{stars}";

    /// <summary>Keys asked for by code, the start-up screen's status lines included.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        MenuBest, MenuLastRun, MenuLevel, MenuRecords, MenuDaily,
        .. RecordTexts,
        HudScoreAdd, HudStreak, HudMultiplier, HudMiss, HudGetReady,
        FinishPerfect, FinishCollected, FinishPerfectShare, FinishStars, FinishStarsOther, StarsRule,
        FinishNewBest, FinishPlayed, LevelCubesRule, FinishBestStreak, FinishBest, FinishPreviousBest, FinishNextStar, FinishNotKept,
        .. PointerHints,
        .. FinishStarVerdicts,
        .. Settings,
        FinishRestart, FinishMenu,
        SettingsContentServerBad, SettingsContentServerSaved, SettingsContentServerCommandLine, SettingsContentServerEnvironment,
        DemoClicked, DemoButtonLabel.StartKey,
        BoardOff, BoardOn, BoardInvalid, BoardStateOn, BoardStateOff,
        RecordsBoard, RecordsBoardOff, RecordsBoardAsking, RecordsBoardUnreachable, RecordsBoardEmpty, RecordsBoardRank, RecordsBoardUnranked,
        PauseTitle, PauseResume, PauseRestart, PauseEndRun, PauseMenu,
        "startup_checking", "startup_downloading", "startup_offline", "startup_failed",
    ];
}
