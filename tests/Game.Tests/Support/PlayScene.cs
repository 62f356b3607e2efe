using Glowlane.Engine.Content;

/// <summary>The "Play" scene headless: a level of its own, no replay after the finish.</summary>
static class PlayScene
{
    /// <summary>Loads the scene into a fresh headless runner, runs its first frame and returns the level's controller.</summary>
    public static GameController Start(out HeadlessRunner runner, float dt)
    {
        Content.Install();
        runner = new HeadlessRunner(540, 960, dt);
        EngineLoop.renderer = new HeadlessRenderer();
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath("Play"), SceneManager.GetActiveScene());
        var boot = EngineObject.FindObjectOfType<PlayBootstrap>()!;
        boot.replay = false;
        runner.Run(1);
        return boot.controller!;
    }
}
