using ContentBuilder;
using GameTools;
using GameTools.AssetBundles;
using GameTools.CDN;
using GameTools.I18n;
using GameTools.Signing;
using GameTools.Tests;
using Glowlane.Engine.Tests.Networking;
using Glowlane.Engine.UI;
using Versioning;

/// <summary>
/// The game from its start-up screen against the content the builder made, served by the fault server or by nginx:
/// the update, the offline fallback on the same device, a first start without any server, an update to the next
/// release and a release signed by another key; then the menu as the player finds it.
/// </summary>
public sealed class ContentStartupTests : GameTest, IClassFixture<BuiltCdn>, IClassFixture<SignedReleases>
{
    const float Dt = 1f / 60f;
    const string NoServer = "master config for version 1.0.21 was not loaded";
    readonly BuiltCdn built;
    readonly SignedReleases signed;
    readonly List<string> reports = new();
    readonly List<ContentServer> servers = new();
    HeadlessRunner runner = null!;
    MainMenu menu = null!;

    public ContentStartupTests(BuiltCdn built, SignedReleases signed)
    {
        this.built = built;
        this.signed = signed;
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        FreshProcess();
    }

    [Theory]
    [MemberData(nameof(ContentServer.Kinds), MemberType = typeof(ContentServer))]
    public void An_online_start_brings_the_bonus_scene_which_then_also_plays_offline_from_the_cache(string kind)
    {
        string root = built.Copy();
        try
        {
            ContentServer cdn = StartCdn(root, kind);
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
            // The bonus scene has its levels and its records like the others: its run is kept under its own name.
            Assert.Equal(played.result.scoreCount, Assert.Single(Records.Top(new RecordKey("Aurora", 1))).score);
            IReadOnlyList<LevelChip> chips = menu.ChipsOf(menu.LevelRowFor("Aurora")!);
            Assert.Equal(LevelTuning.LevelCount(GameController.config, "Aurora"), chips.Count);
            Assert.Equal(played.result.starCount > 0 ? 2 : 1, chips.Count(c => c.open));

            // The device again, as a new process: the server is gone, the data folder is the same.
            StopCdn(cdn);
            EngineLoop.Reset();
            FreshProcess();
            Boot(cdn.address);
            Assert.Equal(["startup mode=online bundles=2", "startup mode=offline bundles=2 reason=" + NoServer], reports);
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
            ContentServer cdn = StartCdn(root);
            Boot(cdn.address);
            StopCdn(cdn);
            string cached = SimpleCache.GetBundlePath("scene-aurora");
            byte[] bytes = File.ReadAllBytes(cached);
            bytes[bytes.Length / 2] ^= 0x5a;
            File.WriteAllBytes(cached, bytes);

            EngineLoop.Reset();
            FreshProcess();
            Boot(cdn.address);

            // Its bytes do not match the manifest, so it does not count as held.
            Assert.Equal("startup mode=offline bundles=1 reason=" + NoServer, reports[^1]);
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
        ContentServer gone = StartCdn(AppContext.BaseDirectory);
        StopCdn(gone);

        Boot(gone.address);

        Assert.Equal(["startup mode=failed bundles=0 reason=" + NoServer], reports);
        Assert.False(menu.bonusButton!.gameObject.activeInHierarchy);
        Assert.Null(menu.bonusBundleId);
        Press(menu.startButtons[0]);
        Assert.True(runner.RunUntil(() => menu.gc != null && menu.gc.playing, 120), "no level started");
        Assert.Equal("City", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_bonus_scene_on_the_device_is_offered_and_plays_when_no_content_server_is_set()
    {
        string root = built.Copy();
        try
        {
            ContentServer cdn = StartCdn(root);
            Boot(cdn.address);
            StopCdn(cdn);

            EngineLoop.Reset();
            FreshProcess();
            runner = new HeadlessRunner(540, 960, Dt);
            EngineLoop.renderer = new HeadlessRenderer();
            Assert.Null(GameBoot.FirstScene(null, null));
            GameBoot.Start(null);
            runner.Run(3);
            menu = EngineObject.FindObjectOfType<MainMenu>()!;

            Assert.True(menu.bonusButton!.gameObject.activeInHierarchy, "no bonus button without a server");
            StartBonusLevel();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("timeout")]
    [InlineData("cancelled")]
    public void The_time_limit_or_Esc_ends_a_stalled_update_with_the_release_on_the_device(string why)
    {
        string root = built.Copy();
        try
        {
            ContentServer cdn = StartCdn(root);
            Boot(cdn.address);
            // A server that trickles: the master configuration alone would take a minute.
            cdn.faults!.Slow("1.0.21/masterConfig", 1);

            EngineLoop.Reset();
            FreshProcess();
            if (why == "timeout") StartupScreen.limitSeconds = 0.5;
            Boot(cdn.address, script: why == "cancelled" ? input => input.Key(input.nextFrame + 20, KeyCode.Escape) : null);

            Assert.Equal("startup mode=offline bundles=2 reason=" + why, reports[^1]);
            Assert.True(menu.bonusButton!.gameObject.activeInHierarchy);
        }
        finally
        {
            StartupScreen.limitSeconds = StartupScreen.DefaultLimitSeconds;
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("en", 13_107_200, 52_428_800, 3_250_585, 12.2, "12.5 of 50.0 MB · 3.1 MB/s · 13 s left", "Esc: start with the content on this device")]
    [InlineData("ru", 13_107_200, 52_428_800, 3_250_585, 12.2, "12,5 из 50,0 МБ · 3,1 МБ/с · осталось 13 с", "Esc: начать с контентом на устройстве")]
    [InlineData("en", 0, -1, 0, null, "0.0 of ? MB · 0.0 MB/s · … s left", "Esc: start with the content on this device")]
    public void The_download_line_reads_in_the_language_in_use(string language, long done, long total, double speed, double? left, string line, string hint)
    {
        I18nService.Instance.Locale = language;
        Assert.Equal(line, StartupScreen.DownloadLine(done, total, speed, left));
        Assert.Equal(hint, I18nService.Get("startup_skip"));
    }

    /// <summary>
    /// Starts the game on the start-up screen against <paramref name="cdnUrl"/> and runs real-time frames until the
    /// screen has reported and the menu is up over its backdrop.
    /// </summary>
    void Boot(string cdnUrl, string? releaseKey = null, Action<ScriptedInput>? script = null)
    {
        ReleaseVerifier.current = releaseKey == null ? null : ReleaseVerifier.FromPem(File.ReadAllText(releaseKey), releaseKey);
        runner = new HeadlessRunner(540, 960, Dt);
        script?.Invoke(runner.input);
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

    [Theory]
    [MemberData(nameof(ContentServer.Kinds), MemberType = typeof(ContentServer))]
    public void The_next_signed_release_replaces_the_bonus_scene_and_one_signed_by_another_key_is_refused(string kind)
    {
        string root = Directory.CreateTempSubdirectory("glowlane-served-").FullName;
        try
        {
            BuiltCdn.Serve(signed.a, root);
            ContentServer cdn = StartCdn(root, kind);
            Boot(cdn.address, signed.publicKey);
            Assert.Equal(["startup mode=online bundles=2"], reports);
            Assert.Equal("Северное сияние", menu.bonusLabel!.text);

            // The next release changes the scene's title; a new start installs it.
            BuiltCdn.Serve(signed.b, root);
            NewStart(cdn.address, signed.publicKey);
            Assert.Equal("startup mode=online bundles=2", reports[^1]);
            Assert.Equal(SignedReleases.NextTitle, menu.bonusLabel.text);
            StartBonusLevel();

            // A host that serves a release signed by another key: refused, and release B plays on from the cache.
            BuiltCdn.Serve(signed.forged, root);
            var refused = new List<string>();
            Action<LogEntry> listen = e => { if (e.message.StartsWith("release refused: ", StringComparison.Ordinal)) refused.Add(e.message); };
            Debug.logMessageReceived += listen;
            try { NewStart(cdn.address, signed.publicKey); }
            finally { Debug.logMessageReceived -= listen; }
            Assert.StartsWith("release refused: 1.0.21/masterConfig: signed with key ", Assert.Single(refused));
            Assert.Equal("startup mode=offline bundles=2 reason=signature", reports[^1]);
            Assert.Equal(SignedReleases.NextTitle, menu.bonusLabel.text);
            StartBonusLevel();

            // A device that holds nothing yet installs nothing of it.
            foreach (string entry in Directory.EnumerateFileSystemEntries(Application.persistentDataPath))
                if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
                else File.Delete(entry);
            NewStart(cdn.address, signed.publicKey);
            Assert.Equal("startup mode=failed bundles=0 reason=signature", reports[^1]);
            Assert.False(menu.bonusButton!.gameObject.activeInHierarchy);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    void NewStart(string cdnUrl, string? releaseKey)
    {
        EngineLoop.Reset();
        FreshProcess();
        Boot(cdnUrl, releaseKey);
    }

    // Started and stopped on the thread pool: the servers' continuations must not wait for the engine's context.
    ContentServer StartCdn(string root, string kind = ContentServer.Cdn)
    {
        ContentServer cdn = Task.Run(() => ContentServer.StartAsync(kind, root)).GetAwaiter().GetResult();
        servers.Add(cdn);
        return cdn;
    }

    void StopCdn(ContentServer cdn)
    {
        if (servers.Remove(cdn)) Task.Run(() => cdn.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>The static state a new process would start with; the start-up line goes to <see cref="reports"/>.</summary>
    void FreshProcess()
    {
        ResetStatics();
        StartupScreen.report = reports.Add;
    }

    static void ResetStatics() => GameBoot.ResetContentState();

    public override void Dispose()
    {
        foreach (ContentServer cdn in servers.ToArray()) StopCdn(cdn);
        ResetStatics();
        base.Dispose();
    }
}

/// <summary>
/// Three releases of the repository's content, built once: A as it is and B with the bonus scene's title changed, both
/// signed with one key, and a forged release (another title) signed with another key.
/// </summary>
public sealed class SignedReleases : IDisposable
{
    public const string NextTitle = "Полярное сияние", ForgedTitle = "Подделка";
    readonly string root = Directory.CreateTempSubdirectory("glowlane-signed-releases-").FullName;
    public readonly string a, b, forged, publicKey;

    public SignedReleases()
    {
        string keys = Path.Combine(root, "keys"), otherKeys = Path.Combine(root, "other-keys");
        ReleaseKeyFiles.NewKey(keys);
        ReleaseKeyFiles.NewKey(otherKeys);
        publicKey = Path.Combine(keys, ReleaseKeys.PublicFileName);
        string assets = BuiltCdn.RepoAssets;
        a = Build("a", assets, keys);
        b = Build("b", Retitled(assets, NextTitle), keys);
        forged = Build("forged", Retitled(assets, ForgedTitle), otherKeys);
    }

    // A copy of the assets whose bonus scene has another Russian title.
    string Retitled(string assets, string title)
    {
        string copy = Path.Combine(root, "assets-" + title.GetHashCode().ToString("x"));
        BuiltCdn.CopyFolder(assets, copy);
        string info = Path.Combine(copy, "Bundles", "scene-aurora", "Aurora", "Info.json");
        File.WriteAllText(info, File.ReadAllText(info).Replace("Северное сияние", title));
        return copy;
    }

    string Build(string name, string assets, string keys)
    {
        string cdn = Path.Combine(root, name);
        ContentBuild.Run(new BuildOptions { outDir = cdn, assetsDir = assets, signKey = Path.Combine(keys, ReleaseKeys.PrivateFileName) });
        return cdn;
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
