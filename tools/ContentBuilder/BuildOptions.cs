namespace ContentBuilder;

/// <summary>
/// The command line: where the CDN folder goes, where the built-in copy goes, which assets folder to read, the key
/// that signs the release; or, alone, the folder a new key pair goes to.
/// </summary>
public sealed class BuildOptions
{
    public const string Usage = """
        Usage: ContentBuilder --out DIR [--builtin DIR2] [--assets assets] [--sign KEYDIR/release.key]
               ContentBuilder --new-key KEYDIR
          --out DIR        write the CDN folder (DIR/1.0.21/...)
          --builtin DIR2   also write the built-in bundles (DIR2/Bundles/...), e.g. assets/StreamingAssets
          --assets DIR     the assets folder to read (default: assets/ of the repository)
          --sign KEY       sign the master configuration and every manifest with this private key
                           (KEY.sig files beside them); the key must live outside DIR and the repository
          --new-key KEYDIR write a new ECDSA P-256 key pair: KEYDIR/release.key (private, mode 0600) and
                           KEYDIR/release.pub (public, what the game is built with); KEYDIR outside the repository
        """;

    public string outDir = null!;
    public string? builtinDir;
    public string assetsDir = null!;
    public string? signKey;
    /// <summary>Set: make a key pair there and build nothing.</summary>
    public string? newKeyDir;

    /// <summary>
    /// Parses the arguments; <see cref="ArgumentException"/> with a message for the user on bad input. <paramref name="defaultAssets"/>
    /// is used without --assets; <paramref name="repository"/> (null: unknown) is where no private key may go.
    /// </summary>
    public static BuildOptions Parse(IReadOnlyList<string> args, string defaultAssets, string? repository = null)
    {
        var o = new BuildOptions();
        string? assets = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is not ("--out" or "--builtin" or "--assets" or "--sign" or "--new-key")) throw new ArgumentException($"unknown option \"{a}\"");
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{a} expects a value");
            string value = args[++i];
            switch (a)
            {
                case "--out": o.outDir = value; break;
                case "--assets": assets = value; break;
                case "--sign": o.signKey = value; break;
                case "--new-key": o.newKeyDir = value; break;
                default: o.builtinDir = value; break;
            }
        }
        if (o.newKeyDir != null)
        {
            if (args.Count != 2) throw new ArgumentException("--new-key goes alone");
            if (repository != null && IsInside(o.newKeyDir, repository))
                throw new ArgumentException($"--new-key {o.newKeyDir} is inside the repository; keep the private key out of it");
            return o;
        }
        if (o.outDir == null) throw new ArgumentException("--out is required");
        if (o.signKey != null)
        {
            if (IsInside(o.signKey, o.outDir)) throw new ArgumentException($"--sign {o.signKey} is inside the CDN folder {o.outDir}; the private key must never be published");
            if (repository != null && IsInside(o.signKey, repository))
                throw new ArgumentException($"--sign {o.signKey} is inside the repository; keep the private key out of it");
        }
        o.assetsDir = assets ?? defaultAssets;
        if (!Directory.Exists(o.assetsDir)) throw new ArgumentException($"no assets folder {o.assetsDir}");
        return o;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or under it (links resolved where they exist).</summary>
    public static bool IsInside(string path, string folder)
    {
        string p = Resolve(path), f = Resolve(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return (p + Path.DirectorySeparatorChar).StartsWith(f, StringComparison.Ordinal);
    }

    // The full path with every existing link on the way resolved, so a link cannot hide where a file really is.
    static string Resolve(string path)
    {
        string full = Path.GetFullPath(path);
        string? existing = full;
        var rest = new Stack<string>();
        while (existing != null && !Path.Exists(existing))
        {
            rest.Push(Path.GetFileName(existing));
            existing = Path.GetDirectoryName(existing);
        }
        if (existing == null) return full;
        string real = existing;
        try
        {
            var parts = new Stack<string>();
            for (string? d = existing; d != null; d = Path.GetDirectoryName(d)) parts.Push(d);
            real = Path.GetPathRoot(existing)!;
            foreach (string d in parts.Skip(1))
            {
                string next = Path.Combine(real, Path.GetFileName(d));
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                real = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? next;
            }
        }
        catch (IOException)
        {
            real = existing;
        }
        foreach (string part in rest) real = Path.Combine(real, part);
        return real;
    }
}
