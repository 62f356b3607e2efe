namespace ContentBuilder;

/// <summary>The command line: where the CDN folder goes, where the built-in copy goes, which assets folder to read.</summary>
public sealed class BuildOptions
{
    public const string Usage = """
        Usage: ContentBuilder --out DIR [--builtin DIR2] [--assets assets]
          --out DIR        write the CDN folder (DIR/1.0.21/...)
          --builtin DIR2   also write the built-in bundles (DIR2/Bundles/...), e.g. assets/StreamingAssets
          --assets DIR     the assets folder to read (default: assets/ of the repository)
        """;

    public string outDir = null!;
    public string? builtinDir;
    public string assetsDir = null!;

    /// <summary>Parses the arguments; <see cref="ArgumentException"/> with a message for the user on bad input. <paramref name="defaultAssets"/> is used without --assets.</summary>
    public static BuildOptions Parse(IReadOnlyList<string> args, string defaultAssets)
    {
        var o = new BuildOptions();
        string? assets = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is not ("--out" or "--builtin" or "--assets")) throw new ArgumentException($"unknown option \"{a}\"");
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{a} expects a value");
            string value = args[++i];
            switch (a)
            {
                case "--out": o.outDir = value; break;
                case "--assets": assets = value; break;
                default: o.builtinDir = value; break;
            }
        }
        if (o.outDir == null) throw new ArgumentException("--out is required");
        o.assetsDir = assets ?? defaultAssets;
        if (!Directory.Exists(o.assetsDir)) throw new ArgumentException($"no assets folder {o.assetsDir}");
        return o;
    }
}
