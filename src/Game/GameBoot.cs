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

    /// <summary>
    /// Points the content library at <paramref name="cdnUrl"/> when given (a missing final "/" is added; a malformed
    /// address is an <see cref="ArgumentException"/>) and tells which scene to open first: the requested one, else the
    /// start-up screen when a content server is configured (here or by the environment), else the first of the build list.
    /// </summary>
    public static string? FirstScene(string? requested, string? cdnUrl)
    {
        if (cdnUrl != null) GameTools.CDN.BunnyCDNController.Settings.LoadUrl = cdnUrl.EndsWith('/') ? cdnUrl : cdnUrl + "/";
        if (requested != null) return requested;
        bool configured = cdnUrl != null
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(GameTools.CDN.BunnyCDNController.Settings.LoadUrlVariable));
        return configured ? StartupScene : null;
    }

    /// <summary>The names of the build list, comma separated.</summary>
    public static string SceneNames()
    {
        var names = new string[SceneManager.sceneCountInBuildSettings];
        for (int i = 0; i < names.Length; i++) names[i] = SceneManager.GetDefinition(i).name;
        return string.Join(", ", names);
    }
}
