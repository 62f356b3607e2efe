/*
 * Command-line entry point that parses the options, runs ContentBuild and prints each file
 * written. It exits with 0 on success, 1 when the build throws a BuildError, and 2 for bad
 * arguments, after printing the usage text.
 */
using ContentBuilder;

// Builds the CDN folder (and optionally the built-in bundles) from assets/Bundles; see docs/content-delivery.md.
BuildOptions options;
try
{
    options = BuildOptions.Parse(args, Path.Combine(FindRepoRoot(), "assets"));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"ContentBuilder: {e.Message}");
    Console.Error.WriteLine(BuildOptions.Usage);
    return 2;
}

try
{
    ContentBuild.Run(options, Console.WriteLine);
    return 0;
}
catch (BuildError e)
{
    Console.Error.WriteLine($"ContentBuilder: {e.Message}");
    return 1;
}

static string FindRepoRoot()
{
    // GetDirectoryName returns null at the file system root, which ends the climb.
    for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        if (File.Exists(Path.Combine(dir, "Glowlane.sln"))) return dir;
    return Directory.GetCurrentDirectory();
}
