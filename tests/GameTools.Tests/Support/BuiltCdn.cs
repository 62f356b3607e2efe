using ContentBuilder;

namespace GameTools.Tests;

/// <summary>
/// The repository's bundles built once by the content builder into a temporary CDN folder; each test serves its own
/// copy, so that it can publish changes without touching the others.
/// </summary>
public sealed class BuiltCdn : IDisposable
{
    public readonly string root = Directory.CreateTempSubdirectory("glowlane-built-cdn-").FullName;

    public BuiltCdn() => ContentBuild.Run(new BuildOptions { outDir = root, assetsDir = RepoAssets });

    /// <summary>The repository's assets folder.</summary>
    public static string RepoAssets
    {
        get
        {
            for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
                if (System.IO.File.Exists(Path.Combine(dir, "Glowlane.sln"))) return Path.Combine(dir, "assets");
            throw new InvalidOperationException("the tests run outside the repository");
        }
    }

    /// <summary>The built file at <paramref name="path"/> ("1.0.21/config").</summary>
    public byte[] File(string path) => System.IO.File.ReadAllBytes(Path.Combine(root, path));

    /// <summary>A fresh copy of the whole folder under a new temporary directory.</summary>
    public string Copy()
    {
        string copy = Directory.CreateTempSubdirectory("glowlane-cdn-").FullName;
        CopyFolder(root, copy);
        return copy;
    }

    /// <summary>Copies every file under <paramref name="from"/> to the same place under <paramref name="to"/>, replacing files there.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            System.IO.File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Makes <paramref name="served"/> hold exactly the release in <paramref name="release"/>, as a host replacing its folder.</summary>
    public static void Serve(string release, string served)
    {
        if (Directory.Exists(served))
            foreach (string entry in Directory.EnumerateFileSystemEntries(served))
                if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
                else System.IO.File.Delete(entry);
        CopyFolder(release, served);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
