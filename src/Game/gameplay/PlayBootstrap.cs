/// <summary>
/// Plays generated levels in the scene it sits in, without the menu: creates a controller from the
/// template "GameController", starts a level of the scene's configuration and, once the finish screen
/// was dismissed, loads the scene again for the next level.
/// </summary>
public sealed class PlayBootstrap : Behaviour
{
    public VisualSceneSetup? setup;
    /// <summary>Load the scene again after a finished level.</summary>
    public bool replay = true;

    [NonSerialized] public GameController? controller;

    protected override void Start()
    {
        GameController.LazyLoadConfig();
        if (setup == null)
        {
            Debug.LogError("PlayBootstrap has no scene setup; no level starts");
            return;
        }
        GameController? template = Resources.Load<GameController>("GameController");
        if (template == null)
        {
            Debug.LogError("The template \"GameController\" is missing; no level starts");
            return;
        }
        controller = Instantiate(template.gameObject).GetComponent<GameController>()!;
        setup.previewNode.SetActiveSafe(false);
        controller.StartLevel(MainMenu.MakeRandomLevel(setup), setup);
    }

    protected override void Update()
    {
        if (!replay || controller == null || !controller.finished) return;
        Destroy(controller.gameObject);
        controller = null;
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }
}
