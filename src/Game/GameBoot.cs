using Glowlane.Engine.Content;
using Glowlane.Engine.UI;

/// <summary>Starts the runtime the same way for the window, the headless runner and the benchmarks.</summary>
public static class GameBoot
{
    /// <summary>
    /// Installs content loading and the UI, then loads the scene named <paramref name="sceneName"/>
    /// (case-insensitive; null for the first scene of the build list).
    /// </summary>
    public static Scene Start(string? sceneName)
    {
        EngineLoop.Initialize();
        // Content files name components of the content library (text labels); its assembly must be loaded for them to resolve.
        _ = typeof(GameTools.I18n.LocalizeLabel).Assembly;
        ContentLoader.Install();
        UiSystem.Install();
        // The pipeline's renderer feature: the cube hull draw after opaque rendering, in every scene.
        Resources.Load<InstanceRenderFeature>(InstanceRenderFeature.AssetPath)?.Create();
        if (SceneManager.sceneCountInBuildSettings == 0)
            throw new InvalidOperationException($"no scenes: {ContentLoader.BuildList.folder}/BuildList.json is missing or empty");
        int index = 0;
        if (sceneName != null)
        {
            index = SceneManager.IndexOf(sceneName);
            if (index < 0) throw new ArgumentException($"no scene named \"{sceneName}\"; the build list has: {SceneNames()}");
        }
        return SceneManager.LoadSceneImmediate(index);
    }

    /// <summary>The scene that brings the content up to date before the menu opens.</summary>
    public const string StartupScene = "Startup";

    /// <summary>Where the content server of this start was set, the first of the command line, the environment and the settings.</summary>
    public enum ContentServerSource { None, CommandLine, Environment, Settings }

    /// <summary>Where <see cref="FirstScene"/> found this start's content server (tests put it back to none).</summary>
    public static ContentServerSource contentServerSource { get; set; }

    /// <summary>
    /// Points the content library at the content server of this start and tells which scene to open first: the
    /// requested one, else the start-up screen when a content server is configured, else the first of the build list.
    /// The server is <paramref name="cdnUrl"/> when given (a missing final "/" is added; a malformed address is an
    /// <see cref="ArgumentException"/>), else the environment's (read by the content library itself), else the one
    /// saved from the settings screen.
    /// </summary>
    public static string? FirstScene(string? requested, string? cdnUrl)
    {
        string? saved = GameTools.SettingsDB.Instance.contentServer.Value;
        if (cdnUrl != null)
        {
            GameTools.CDN.BunnyCDNController.Settings.LoadUrl = cdnUrl.EndsWith('/') ? cdnUrl : cdnUrl + "/";
            contentServerSource = ContentServerSource.CommandLine;
        }
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(GameTools.CDN.BunnyCDNController.Settings.LoadUrlVariable)))
            contentServerSource = ContentServerSource.Environment;
        else if (saved != null)
        {
            // The settings only ever hold a checked address.
            GameTools.CDN.BunnyCDNController.Settings.LoadUrl = saved;
            contentServerSource = ContentServerSource.Settings;
        }
        else contentServerSource = ContentServerSource.None;
        if (requested != null) return requested;
        return contentServerSource != ContentServerSource.None ? StartupScene : null;
    }

    /// <summary>
    /// Puts the content library's state (offline mode, bundles, master configuration, content server, release key,
    /// start-up report) back as a new process starts with it: for tests and benchmarks that start the game again in one process.
    /// </summary>
    public static void ResetContentState()
    {
        Versioning.VersionManager.ResetOfflineMode();
        GameTools.AssetBundles.AssetBundleService.ResetState();
        GameTools.MasterConfig.instance = null;
        AppData.Instance = null;
        GameTools.CDN.BunnyCDNController.Settings.Reset();
        contentServerSource = ContentServerSource.None;
        GameTools.CDN.BaseCDNController.Instance = null;
        StartupScreen.report = Console.WriteLine;
        GameTools.Signing.ReleaseVerifier.current = null;
        MainMenu.playOnStart = null;
    }

    /// <summary>The names of the build list, comma separated.</summary>
    public static string SceneNames()
    {
        var names = new string[SceneManager.sceneCountInBuildSettings];
        for (int i = 0; i < names.Length; i++) names[i] = SceneManager.GetDefinition(i).name;
        return string.Join(", ", names);
    }
}
