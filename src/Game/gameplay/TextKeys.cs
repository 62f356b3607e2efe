/// <summary>
/// Every text key the game's code asks the text tables for, in one place, so a test can check that both tables
/// hold them all (the templates' <c>LocalizeLabel</c> keys are read from the templates themselves).
/// </summary>
public static class TextKeys
{
    public const string MenuBest = "menu_best";

    public const string HudScoreAdd = "hud_score_add";
    public const string HudStreak = "hud_streak";

    public const string FinishPerfect = "finish_perfect";
    public const string FinishCollected = "finish_collected";
    public const string FinishPerfectShare = "finish_perfect_share";
    public const string FinishStars = "finish_stars";
    public const string FinishStarsOther = "finish_stars_other";
    /// <summary>Verdicts by star count, 0 to 3.</summary>
    public static readonly string[] FinishStarVerdicts = ["finish_stars_0", "finish_stars_1", "finish_stars_2", "finish_stars_3"];

    public const string FinishTapContinue = "finish_tap_continue";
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

    /// <summary>The plural rule the star line fills.</summary>
    public const string StarsRule = "{stars}";

    /// <summary>Keys asked for by code, the start-up screen's status lines included.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        MenuBest,
        HudScoreAdd, HudStreak,
        FinishPerfect, FinishCollected, FinishPerfectShare, FinishStars, FinishStarsOther, StarsRule,
        .. FinishStarVerdicts,
        .. Settings,
        FinishTapContinue, FinishRestart, FinishMenu,
        PauseTitle, PauseResume, PauseRestart, PauseEndRun, PauseMenu,
        "startup_checking", "startup_downloading", "startup_offline", "startup_failed",
    ];
}
