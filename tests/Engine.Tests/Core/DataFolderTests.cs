namespace Glowlane.Engine.Tests.Core;

public sealed class DataFolderTests
{
    public static TheoryData<RuntimePlatform, string?, string?, string?, string> Cases => new()
    {
        // system, GLOWLANE_DATA_DIR, XDG_DATA_HOME, LOCALAPPDATA, expected
        { RuntimePlatform.LinuxPlayer, null, null, null, "/home/ann/.local/share/Glowlane" },
        { RuntimePlatform.LinuxPlayer, null, "/data/x", null, "/data/x/Glowlane" },
        { RuntimePlatform.LinuxPlayer, null, "relative/xdg", null, "/home/ann/.local/share/Glowlane" },
        { RuntimePlatform.LinuxPlayer, "/tmp/saves", "/data/x", null, "/tmp/saves" },
        { RuntimePlatform.WindowsPlayer, null, "/data/x", "/users/ann/local", "/users/ann/local/Glowlane" },
        { RuntimePlatform.WindowsPlayer, null, null, null, "/home/ann/AppData/Local/Glowlane" },
        { RuntimePlatform.OSXPlayer, null, "/data/x", null, "/home/ann/Library/Application Support/Glowlane" },
        { RuntimePlatform.OSXPlayer, "/tmp/saves", null, null, "/tmp/saves" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Each_system_keeps_saves_where_its_convention_says(RuntimePlatform os, string? over, string? xdg, string? local, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            [Application.PersistentDataEnvVar] = over,
            ["XDG_DATA_HOME"] = xdg,
            ["LOCALAPPDATA"] = local,
        };
        string path = Application.PersistentPathFor(os, n => env.GetValueOrDefault(n), "/home/ann");
        Assert.Equal(expected, path.Replace('\\', '/'));
        Assert.False(path.StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal), "saves never go next to the program");
    }
}
