/*
 * Locates the repository, parses the arguments against it, then either writes a new key pair or
 * runs the content build. Bad arguments exit with 2, a BuildError with 1.
 */
using ContentBuilder;

// Builds the CDN folder (and optionally the built-in bundles) from assets/Bundles; see docs/content-delivery.md.
BuildOptions options;
try
{
    string repository = FindRepoRoot();
    // Without the solution file the fallback folder still supplies the default assets path, but
    // null turns off the checks that keep keys outside the repository.
    options = BuildOptions.Parse(args, Path.Combine(repository, "assets"), File.Exists(Path.Combine(repository, "Glowlane.sln")) ? repository : null);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"ContentBuilder: {e.Message}");
    Console.Error.WriteLine(BuildOptions.Usage);
    return 2;
}

try
{
    if (options.newKeyDir != null)
    {
        var (privatePath, publicPath, keyId) = ReleaseKeyFiles.NewKey(options.newKeyDir);
        Console.WriteLine($"wrote {privatePath} (private: keep it off the CDN and out of the repository)");
        Console.WriteLine($"wrote {publicPath} (public, key {keyId}: build the game with it)");
        return 0;
    }
    ContentBuild.Run(options, Console.WriteLine);
    return 0;
}
catch (BuildError e)
{
    Console.Error.WriteLine($"ContentBuilder: {e.Message}");
    return 1;
}

// Climbs from the program's own folder, so the working directory matters only when no parent holds
// the solution.
static string FindRepoRoot()
{
    for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        if (File.Exists(Path.Combine(dir, "Glowlane.sln"))) return dir;
    return Directory.GetCurrentDirectory();
}
