namespace Glowlane.Engine;

/// <summary>Where the program's folders are.</summary>
public static class Application
{
    /// <summary>Environment variable that moves the persistent data folder (tests point it at a temporary folder).</summary>
    public const string PersistentDataEnvVar = "GLOWLANE_DATA_DIR";

    static string? persistentOverride;
    static string? dataOverride;

    /// <summary>The folder of the authored content that ships with the program (assets/ next to it).</summary>
    public static string dataPath
    {
        get => dataOverride ?? Path.Combine(AppContext.BaseDirectory, "assets");
        set => dataOverride = value;
    }

    /// <summary>Read-only files shipped with the program.</summary>
    public static string streamingAssetsPath => Path.Combine(dataPath, "StreamingAssets");

    /// <summary>
    /// Writable per-user folder: $GLOWLANE_DATA_DIR when set, otherwise the XDG data home
    /// ($XDG_DATA_HOME or ~/.local/share) with the product name appended. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            string path = persistentOverride ?? ResolvePersistentPath();
            Directory.CreateDirectory(path);
            return path;
        }
        set => persistentOverride = value;
    }

    public static string productName => "Glowlane";
    public static string version => "1.0.21";
    public static bool isEditor => false;
    public static bool isMobilePlatform => false;
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Set by <see cref="Quit"/>; the frame driver stops after the current frame.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;
    internal static void ResetQuit() => quitRequested = false;

    static string ResolvePersistentPath()
    {
        string? env = Environment.GetEnvironmentVariable(PersistentDataEnvVar);
        if (!string.IsNullOrEmpty(env)) return env;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, productName);
    }
}

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
