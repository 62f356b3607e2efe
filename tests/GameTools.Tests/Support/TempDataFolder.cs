/*
 * Creates a uniquely named folder and makes it the engine's static persistentDataPath until
 * disposal.
 */
using Glowlane.Engine;

namespace GameTools.Tests;

/// <summary>Points the persistent data folder at a fresh temporary folder and removes it afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "glowlane-tests-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder()
    {
        Directory.CreateDirectory(path);
        Debug.CloseLogFile();
        Application.persistentDataPath = path;
    }

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        Debug.CloseLogFile();
        // Goes back to the shared test root, not to the value found on construction, so a nested
        // instance would not restore the outer one's folder.
        Application.persistentDataPath = TestDataRoot.path;
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}
