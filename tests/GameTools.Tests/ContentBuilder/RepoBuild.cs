/*
 * Runs the content build on the repository's own assets during construction, so that tests can
 * compare or inspect finished output. Out and Builtin derive each run's folders from root, Files
 * turns a folder into a map that can be compared, and Dispose removes both runs together.
 */
using ContentBuilder;

namespace GameTools.Tests.ContentBuilding;

/// <summary>The repository's assets built twice, each into its own temporary folder, with the built-in copy.</summary>
public sealed class RepoBuild : IDisposable
{
    public readonly string root = Directory.CreateTempSubdirectory("glowlane-content-build-").FullName;

    public RepoBuild()
    {
        foreach (string run in new[] { "a", "b" })
            ContentBuild.Run(new BuildOptions { outDir = Out(run), builtinDir = Builtin(run), assetsDir = RepoAssets });
    }

    public static string RepoAssets
    {
        get
        {
            // Climbs from the test binaries' folder to the nearest ancestor holding the solution
            // file; GetDirectoryName gives null above the drive root, which ends the loop.
            for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
                if (File.Exists(Path.Combine(dir, "Glowlane.sln"))) return Path.Combine(dir, "assets");
            throw new InvalidOperationException("the tests run outside the repository");
        }
    }

    public string Out(string run) => Path.Combine(root, run, "cdn");
    public string Builtin(string run) => Path.Combine(root, run, "builtin");
    public string Cdn(string path) => Path.Combine(Out("a"), ContentBuild.Version, path);

    /// <summary>Every file under <paramref name="folder"/> by its relative path, ordered.</summary>
    public static SortedDictionary<string, byte[]> Files(string folder)
    {
        // Ordinal order and forward slashes give equal trees equal keys in equal order on any
        // platform.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(folder, f).Replace('\\', '/')] = File.ReadAllBytes(f);
        return files;
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
