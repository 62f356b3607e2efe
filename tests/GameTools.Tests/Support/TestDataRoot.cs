using System.Runtime.CompilerServices;
using Glowlane.Engine;

namespace GameTools.Tests;

/// <summary>Keeps every test (and the log file) out of the user's real data folder.</summary>
static class TestDataRoot
{
    public static readonly string path = Path.Combine(Path.GetTempPath(), "glowlane-gametools-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void Install()
    {
        Directory.CreateDirectory(path);
        Application.persistentDataPath = path;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Debug.CloseLogFile();
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
        };
    }
}
