/// <summary>Starts the game at its menu in a headless runner, as the App does, with levels shortened through the tuning record.</summary>
public static class MenuBoot
{
    public static (HeadlessRunner runner, MainMenu menu) Start(float dt, int sections, List<int> scoreLimits)
    {
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        var runner = new HeadlessRunner(540, 960, dt);
        EngineLoop.renderer = new HeadlessRenderer();
        GameBoot.Start(null);
        runner.Run(2);
        MainMenu menu = EngineObject.FindObjectOfType<MainMenu>()!;
        GameController.config.sectionCount = sections;
        GameController.config.scoreLimits = scoreLimits;
        return (runner, menu);
    }
}
