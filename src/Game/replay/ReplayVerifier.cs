/// <summary>
/// Plays a replay without a window with the game's own code and tells whether it reaches the run it claims: for a
/// process that checks submitted runs (a score server). The engine is one runtime per process (time, input, scenes
/// and the main thread are process-wide), so <see cref="Verify"/> runs one replay at a time: calls from several threads
/// wait their turn on a process-wide lock, each in a fresh runtime with a temporary data folder, and nothing else in the
/// process may use the engine meanwhile. To check replays side by side, run several processes, each
/// <c>Glowlane --headless --replay FILE</c> (exit 0 and the run's <c>level</c> line on standard output when it played
/// as recorded; exit 1 and the reason on standard error otherwise).
/// </summary>
public static class ReplayVerifier
{
    static readonly object Gate = new();

    /// <summary>Frames allowed beyond the replay's own steps: the menu, the scene loads.</summary>
    const int SpareFrames = 60 * 60;

    /// <summary>
    /// Plays the replay in <paramref name="replayBytes"/> to its end. The outcome's level holds the result the game's
    /// code reached (never the one the file claims); <see cref="ReplayOutcome.matched"/> says whether the file's claim
    /// holds. A damaged file, another game version or tuning is the outcome's error. <paramref name="assets"/> is the
    /// folder of the game's authored content (default: <c>assets/</c> next to the program). <paramref name="deviceContent"/>
    /// is the data folder of a device that installed a content release (its bundle cache and cached configuration are
    /// copied into each check's fresh folder), so runs of the release's bonus scenes replay too; null: the built-in content only.
    /// </summary>
    public static ReplayOutcome Verify(byte[] replayBytes, string? assets = null, string? deviceContent = null)
    {
        Replay replay;
        try { replay = Replay.FromBytes(replayBytes); }
        catch (ReplayException e) { return new ReplayOutcome(e.Message); }

        lock (Gate)
        {
            string outerData = Application.persistentDataPath, outerAssets = Application.dataPath, outerResources = Resources.root;
            using var runtime = new IsolatedRuntime("glowlane-verify-");
            try
            {
                if (assets != null) Application.dataPath = assets;
                Resources.root = Path.Combine(Application.dataPath, "Resources");
                if (deviceContent != null) CopyContent(deviceContent, runtime.dataFolder);
                string path = Path.Combine(runtime.dataFolder, "submitted" + ReplayStore.Extension);
                File.WriteAllBytes(path, replayBytes);
                var runner = new HeadlessRunner();
                EngineLoop.renderer = new HeadlessRenderer();
                MainMenu.watchOnStart = path;
                GameBoot.Start(null);
                MainMenu? menu = null;
                bool done = runner.RunUntil(() => (menu ??= EngineObject.FindObjectOfType<MainMenu>())?.watched != null, replay.steps + SpareFrames);
                if (!done) return new ReplayOutcome("the replay's level did not finish");
                ReplayOutcome outcome = menu!.watched!;
                // The path was the temporary copy's.
                return outcome.level is PlayedLevel level ? outcome with { level = level with { replay = null } } : outcome;
            }
            finally
            {
                MainMenu.watchOnStart = null;
                GameController.config = null!;
                // The bests the menu read were the temporary folder's.
                Records.Unload();
                GameTools.SettingsDB.Unload();
                Application.persistentDataPath = outerData;
                Application.dataPath = outerAssets;
                Resources.root = outerResources;
            }
        }
    }

    /// <summary>Copies a device's installed content (the bundle cache and the cached configuration) into <paramref name="dataFolder"/>.</summary>
    static void CopyContent(string device, string dataFolder)
    {
        string bundles = Path.Combine(device, "AssetBundles");
        if (Directory.Exists(bundles))
        {
            string into = Path.Combine(dataFolder, "AssetBundles");
            Directory.CreateDirectory(into);
            foreach (string file in Directory.EnumerateFiles(bundles))
                File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        }
        string config = Path.Combine(device, ConfigsLoader.ConfigsPathCache);
        if (File.Exists(config)) File.Copy(config, Path.Combine(dataFolder, ConfigsLoader.ConfigsPathCache));
    }
}
