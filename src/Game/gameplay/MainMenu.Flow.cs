using Glowlane.Engine.UI;

/// <summary>
/// The main menu: lives in the start scene on an object that survives scene loads, shows one start button per
/// visual scene and the star row, and runs a level from a button press to the star row coloured by its score.
/// This file holds the menu's start-up and the level flow; MainMenu.Stars.cs the best lines and the star row.
/// </summary>
public partial class MainMenu : ConnectableObject
{
    /// <summary>Build index of the backdrop behind the menu and of the first visual scene.</summary>
    public const int DefaultScene = 2;
    /// <summary>Build index of the scene passed through when a level is left.</summary>
    public const int TransitionScene = 1;

    /// <summary>The menu panel; hidden while a level runs.</summary>
    public GameObject? menu;
    public List<RoadBlock> blocks = new();
    /// <summary>Button i starts the visual scene with build index i + 2.</summary>
    public List<Button> startButtons = new();

    /// <summary>Every level finished since the menu woke, in order: its scene, its result and the scene's best after it.</summary>
    [NonSerialized] public readonly List<PlayedLevel> played = new();

    /// <summary>Whether finished runs raise the scene's bests; the App turns it off for the autoplay bot unless asked to save.</summary>
    public static bool keepBests = true;

    /// <summary>The controller of the current or last level.</summary>
    [NonSerialized] public GameController? gc;
    /// <summary>The level run started by the latest button press; completes once the menu is back (or the run failed).</summary>
    [NonSerialized] public Task? run;

    protected override void Awake()
    {
        GameController.config = Config.Load()!;
        SetUpAudio();
        Debug.Log($"default scene {DefaultScene}");
        SceneManager.LoadScene(DefaultScene);

        // The scene switch happens after this frame, so the road blocks found now are templates placed here.
        foreach (RoadBlock block in FindObjectsOfType<RoadBlock>())
            if (block.gameObject.activeInHierarchy) block.gameObject.SetActive(false);

        for (int i = 0; i < startButtons.Count; i++)
        {
            int scene = i + DefaultScene;
            addConnection = startButtons[i].Subscribe(() => run = RunDefaultLevel(scene));
        }
        SetUpLanguage();
        SetUpBonusButton();
        SetUpStarRow();
        SetUpRecordsAndDaily();
        ShowBestScores();
    }

    /// <summary>
    /// Plays one level in the scene with build index <paramref name="scene"/> and returns to the menu: the level named
    /// by <paramref name="identity"/>, or by default level 1 of that scene with a fresh seed. With <paramref name="playback"/>
    /// the level plays that replay instead of the player's input (see <see cref="WatchReplay"/>).
    /// </summary>
    public async Task RunLevel(int scene, LevelIdentity? identity = null, Replay? playback = null, string? playbackPath = null)
    {
        try
        {
            string sceneName = SceneManager.GetDefinition(scene).name;
            LevelIdentity id = identity ?? LevelIdentity.Fresh(sceneName);
            await SceneManager.LoadSceneAsync(scene);

            GameController template = Resources.Load<GameController>("GameController")
                ?? throw new InvalidOperationException("The template \"GameController\" is missing");
            gc = Instantiate(template.gameObject).GetComponent<GameController>()!;
            audio?.Track(gc);

            VisualSceneSetup setup = FindObjectOfType<VisualSceneSetup>()
                ?? throw new InvalidOperationException($"scene {scene} has no VisualSceneSetup");
            setup.previewNode.SetActiveSafe(false);

            // Watching a replay keeps nothing: the run was kept when it was played.
            gc.records = playback == null ? RecordKey.Of(id) : null;
            gc.keepsBests = keepBests && playback == null;
            Level level = MakeLevel(id, setup);
            gc.playback = playback;
            gc.StartLevel(level, setup);
            menu.SetActiveSafe(false);

            GameController controller = gc;
            // The result and the bests are complete once playing stops, before the finish screen, which may never close.
            while (controller.playing) await Frame.NextFrame();
            LevelResult result = controller.result;
            if (playback != null) watched = WatchedOutcome(controller, sceneName, playbackPath);
            // A level left from the pause overlay has no result to keep.
            else if (!controller.abandoned) played.Add(Played(id, result, controller));
            while (!controller.finished) await Frame.NextFrame();

            Destroy(controller.gameObject);
            if (controller.restartRequested && playback != null)
            {
                // Watching again.
                run = RunLevel(scene, id, playback, playbackPath);
                return;
            }
            if (controller.restartRequested)
            {
                // The fresh level is the run now; this one ends here.
                // The same level again (same number, daily date and scene), with a fresh seed unless it is the daily one.
                run = RunLevel(scene, id.daily ? id : id with { seed = LevelIdentity.Fresh(sceneName).seed });
                return;
            }
            await SceneManager.LoadSceneAsync(TransitionScene);
            menu.SetActiveSafe(true);
            SceneManager.LoadScene(DefaultScene);
            if (!controller.abandoned && playback == null) ShowLastRun(result.starCount);
            ShowBestScores();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// What the menu keeps of a finished run: its result, the best of its records table after it and its place there
    /// (from the finish summary, which kept it), its replay (named in its record; <see cref="SaveReplay"/> keeps it as the
    /// level's best replay when the run raised the best), and which run of which table it was, for the records screen.
    /// </summary>
    PlayedLevel Played(LevelIdentity id, LevelResult result, GameController controller)
    {
        RunSummary? summary = controller.summary;
        lastKept = summary is { rank: >= 0 } ? (summary.key, summary.run) : (RecordKey.Of(id), 0);
        BestScore best = summary?.best ?? BestScores.Get(id.scene, id.level);
        string? replay = SaveReplay(controller, best);
        if (replay != null && summary is { rank: >= 0 }) KeepReplayOfRun(summary, replay);
        return new PlayedLevel(id.scene, result, best, id, replay, summary?.rank ?? -1);
    }

    /// <summary>The table and run number of the latest run kept (run 0 when it did not enter its table).</summary>
    [NonSerialized] public (RecordKey key, long run) lastKept;

    /// <summary>Plays the level a press of the scene's start button means: the first open level without three stars.</summary>
    public Task RunDefaultLevel(int scene)
    {
        string name = SceneManager.GetDefinition(scene).name;
        return RunLevel(scene, LevelIdentity.Fresh(name, LevelProgress.DefaultLevel(name)));
    }
}
