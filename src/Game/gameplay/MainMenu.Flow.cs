using Glowlane.Engine.UI;

/// <summary>
/// The main menu: lives in the start scene on an object that survives scene loads, shows one start button per
/// visual scene and the star row, and runs a level from a button press to the star row coloured by its score.
/// This file holds the menu's start-up and the level flow.
/// </summary>
public partial class MainMenu : ConnectableObject
{
    /// <summary>Build index of the backdrop behind the menu and of the first visual scene.</summary>
    public const int DefaultScene = 2;
    /// <summary>Build index of the scene passed through when a level is left.</summary>
    public const int TransitionScene = 1;

    /// <summary>The star row, coloured after each level.</summary>
    public List<Image> stars = new();
    /// <summary>The menu panel; hidden while a level runs.</summary>
    public GameObject? menu;
    public List<RoadBlock> blocks = new();
    /// <summary>Button i starts the visual scene with build index i + 2.</summary>
    public List<Button> startButtons = new();
    /// <summary>The second line of start button i: the best score and stars of its scene.</summary>
    public List<Text> bestLabels = new();

    /// <summary>Every level finished since the menu woke, in order: its scene, its result and the scene's best after it.</summary>
    [NonSerialized] public readonly List<PlayedLevel> played = new();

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
            addConnection = startButtons[i].Subscribe(() => run = RunLevel(scene));
        }
        SetUpLanguage();
        SetUpBonusButton();
        ShowBestScores();
    }

    /// <summary>
    /// Plays one level in the scene with build index <paramref name="scene"/> and returns to the menu: the level named
    /// by <paramref name="identity"/>, or by default level 1 of that scene with a fresh seed.
    /// </summary>
    public async Task RunLevel(int scene, LevelIdentity? identity = null)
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

            Level level = MakeLevel(id, setup);
            gc.StartLevel(level, setup);
            menu.SetActiveSafe(false);

            GameController controller = gc;
            // The result is complete once playing stops; the best is kept before the finish screen, which may never close.
            while (controller.playing) await Frame.NextFrame();
            LevelResult result = controller.result;
            // A level left from the pause overlay has no result to keep.
            if (!controller.abandoned)
                played.Add(new PlayedLevel(sceneName, result, BestScores.Record(sceneName, result.scoreCount, result.starCount)));
            while (!controller.finished) await Frame.NextFrame();

            Destroy(controller.gameObject);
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
            if (!controller.abandoned) ColorStars(result.starCount);
            ShowBestScores();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Writes each start button's second line from the saved bests of its scene.</summary>
    public void ShowBestScores()
    {
        string word = GameTools.I18n.I18nService.Get(TextKeys.MenuBest) ?? TextKeys.MenuBest;
        for (int i = 0; i < bestLabels.Count; i++)
        {
            int index = i + DefaultScene;
            if (bestLabels[i] != null && index < SceneManager.sceneCountInBuildSettings)
                bestLabels[i].text = BestScores.Label(BestScores.Get(SceneManager.GetDefinition(index).name), word);
        }
        if (bonusBestLabel != null) bonusBestLabel.text = bonusSceneName == null ? "" : BestScores.Label(BestScores.Get(bonusSceneName), word);
    }

    /// <summary>Star k is white when k is below <paramref name="earned"/>, black otherwise.</summary>
    public void ColorStars(int earned)
    {
        for (int k = 0; k < stars.Count; k++)
            if (stars[k] != null) stars[k].color = k < earned ? Color.white : Color.black;
    }
}
