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
    public static string version => ProductVersion.Value;
    public static bool isEditor => false;
    public static bool isMobilePlatform => false;
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Set by <see cref="Quit"/>; the frame driver stops after the current frame.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;
    internal static void ResetQuit() => quitRequested = false;

    static string ResolvePersistentPath() =>
        PersistentPathFor(OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
                          OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer,
                          Environment.GetEnvironmentVariable,
                          Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The per-user data folder by each system's convention: $GLOWLANE_DATA_DIR when set; Linux: $XDG_DATA_HOME or
    /// ~/.local/share; Windows: %LOCALAPPDATA%; macOS: ~/Library/Application Support; the product name appended.
    /// Never the program's own folder, which may be read-only or shared.
    /// </summary>
    internal static string PersistentPathFor(RuntimePlatform os, Func<string, string?> env, string home)
    {
        string? over = env(PersistentDataEnvVar);
        if (!string.IsNullOrEmpty(over)) return over;
        string root = os switch
        {
            RuntimePlatform.WindowsPlayer => NonEmpty(env("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"),
            RuntimePlatform.OSXPlayer => Path.Combine(home, "Library", "Application Support"),
            // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
            _ => NonEmpty(env("XDG_DATA_HOME")) is { } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(root, productName);
    }

    static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
