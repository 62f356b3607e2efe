using CdnServer;
using GameTools;
using GameTools.AssetBundles;
using GameTools.CDN;
using GameTools.Tests;
using Glowlane.Engine.Tests.Networking;
using Glowlane.Engine.UI;
using Versioning;

/// <summary>
/// The game from its start-up screen against the content the builder made, served by a local CDN: the update, the
/// offline fallback on the same device, and a first start without any server; then the menu as the player finds it.
/// </summary>
public sealed class ContentStartupTests : GameTest, IClassFixture<BuiltCdn>
{
    const float Dt = 1f / 60f;
    readonly BuiltCdn built;
    readonly List<string> reports = new();
    readonly List<CdnServerHost> servers = new();
    HeadlessRunner runner = null!;
    MainMenu menu = null!;

    public ContentStartupTests(BuiltCdn built)
    {
        this.built = built;
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        FreshProcess();
    }

    [Fact]
    public void An_online_start_brings_the_bonus_scene_which_then_also_plays_offline_from_the_cache()
    {
        string root = built.Copy();
        try
        {
            CdnServerHost cdn = StartCdn(root);
            Boot(cdn.address);
            Assert.Equal(["startup mode=online bundles=2"], reports);
            Assert.True(menu.bonusButton!.gameObject.activeInHierarchy, "no bonus button");
            // The title comes from the bundle's info asset, in the default language.
            Assert.Equal("Северное сияние", menu.bonusLabel!.text);

            GameController played = PlayBonusLevelToTheFinish();
            Assert.False(EngineObject.IsAlive(played));
            Assert.Equal(MainMenu.DefaultScene, SceneManager.GetActiveScene().buildIndex);
            Assert.True(menu.menu!.activeInHierarchy);
            Assert.True(menu.bonusButton.gameObject.activeInHierarchy);

            // The device again, as a new process: the server is gone, the data folder is the same.
            StopCdn(cdn);
            EngineLoop.Reset();
            FreshProcess();
            Boot(cdn.address);
            Assert.Equal(["startup mode=online bundles=2", "startup mode=offline bundles=2"], reports);
            StartBonusLevel();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_cached_scene_bundle_hides_the_bonus_button_and_is_dropped()
    {
        string root = built.Copy();
        try
        {
            CdnServerHost cdn = StartCdn(root);
            Boot(cdn.address);
            StopCdn(cdn);
            string cached = SimpleCache.GetBundlePath("scene-aurora");
            byte[] bytes = File.ReadAllBytes(cached);
            bytes[bytes.Length / 2] ^= 0x5a;
            File.WriteAllBytes(cached, bytes);

            EngineLoop.Reset();
            FreshProcess();
            Boot(cdn.address);

            Assert.Equal("startup mode=offline bundles=2", reports[^1]);
            Assert.False(menu.bonusButton!.gameObject.activeInHierarchy);
            Assert.Null(menu.bonusBundleId);
            Assert.False(File.Exists(cached));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_first_start_without_a_server_fails_to_a_menu_without_the_bonus_button_that_still_plays()
    {
        // The address of a server that has stopped: nothing listens there.
        CdnServerHost gone = StartCdn(AppContext.BaseDirectory);
        StopCdn(gone);

        Boot(gone.address);

        Assert.Equal(["startup mode=failed bundles=0 reason=master config for version 1.0.21 was not loaded"], reports);
        Assert.False(menu.bonusButton!.gameObject.activeInHierarchy);
        Assert.Null(menu.bonusBundleId);
        Press(menu.startButtons[0]);
        Assert.True(runner.RunUntil(() => menu.gc != null && menu.gc.playing, 120), "no level started");
        Assert.Equal("City", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Starts the game on the start-up screen against <paramref name="cdnUrl"/> and runs real-time frames until the
    /// screen has reported and the menu is up over its backdrop.
    /// </summary>
    void Boot(string cdnUrl)
    {
        runner = new HeadlessRunner(540, 960, Dt);
        EngineLoop.renderer = new HeadlessRenderer();
        int reported = reports.Count;
        Assert.Equal(GameBoot.StartupScene, GameBoot.FirstScene(null, cdnUrl));
        GameBoot.Start(GameBoot.StartupScene);
        // The notice after a failed update waits in real time; a short one keeps the test quick.
        EngineObject.FindObjectOfType<StartupScreen>()!.failedNoticeSeconds = 0.05f;
        FramePump.Until(() => reports.Count > reported && !StartupScreen.updating
            && SceneManager.GetActiveScene().buildIndex == MainMenu.DefaultScene, seconds: 60);
        runner.Run(2);
        menu = EngineObject.FindObjectOfType<MainMenu>()!;
    }

    void Press(Button button)
    {
        UiSystem.Rebuild();
        runner.input.Click(runner.input.nextFrame, button.GetComponent<RectTransform>()!.screenRect.center);
    }

    GameController StartBonusLevel()
    {
        Press(menu.bonusButton!);
        Assert.True(runner.RunUntil(() => menu.gc != null && menu.gc.playing, 240), "no bonus level started");
        Assert.Equal("Aurora", SceneManager.GetActiveScene().name);
        Assert.False(menu.menu!.activeSelf);
        return menu.gc!;
    }

    /// <summary>Collects a few cubes in the bonus scene, finishes with a top touch and dismisses the finish screen.</summary>
    GameController PlayBonusLevelToTheFinish()
    {
        GameController gc = StartBonusLevel();
        Camera cam = gc.levelConfig!.cam!;
        for (int frame = 0; frame < 3000 && gc.result.cubesCollected < 5; frame++)
        {
            Vector2? at = CubeTouch.UnderNextCube(gc, gc.cubeRenderer!, cam);
            if (at?.y > 0.45f * Screen.height) at = null;
            runner.input.At(runner.input.nextFrame, f =>
            {
                f.mouseDown[0] = at.HasValue;
                if (at.HasValue) f.mousePosition = at.Value;
            });
            runner.Run(1);
        }
        Assert.True(gc.result.cubesCollected >= 5, $"collected {gc.result.cubesCollected}");

        runner.input.At(runner.input.nextFrame, f => { f.mousePosition = new Vector2(270, 0.9f * 960); f.mouseDown[0] = true; });
        runner.input.At(runner.input.nextFrame + 1, f => f.mouseDown[0] = false);
        runner.Run(2);
        Assert.False(gc.playing);
        Assert.True(runner.RunUntil(() => gc.levelConfig!.FinishScreen!.gameObject.activeInHierarchy, 120), "no finish screen");

        for (int i = 0; i < 200 && !menu.run!.IsCompleted; i++)
        {
            runner.input.Click(runner.input.nextFrame, new Vector2(270, 480));
            runner.Run(10);
        }
        Assert.True(menu.run!.IsCompletedSuccessfully, "the menu did not come back");
        runner.Run(2);
        return gc;
    }

    // Started and stopped on the thread pool: the host's continuations must not wait for the engine's context.
    CdnServerHost StartCdn(string root)
    {
        CdnServerHost cdn = Task.Run(() => CdnServerHost.StartAsync(root)).GetAwaiter().GetResult();
        servers.Add(cdn);
        return cdn;
    }

    void StopCdn(CdnServerHost cdn)
    {
        if (servers.Remove(cdn)) Task.Run(() => cdn.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>The static state a new process would start with; the start-up line goes to <see cref="reports"/>.</summary>
    void FreshProcess()
    {
        ResetStatics();
        StartupScreen.report = reports.Add;
    }

    static void ResetStatics()
    {
        VersionManager.ResetOfflineMode();
        AssetBundleService.ResetState();
        MasterConfig.instance = null;
        AppData.Instance = null;
        BunnyCDNController.Settings.Reset();
        GameBoot.contentServerSource = GameBoot.ContentServerSource.None;
        BaseCDNController.Instance = null;
        StartupScreen.report = Console.WriteLine;
        MainMenu.playOnStart = null;
    }

    public override void Dispose()
    {
        foreach (CdnServerHost cdn in servers.ToArray()) StopCdn(cdn);
        ResetStatics();
        base.Dispose();
    }
}
