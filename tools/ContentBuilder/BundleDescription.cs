/*
 * Turns the JSON description of the bundles into checked BundleDefinition records. Read loads the
 * size-limited file, checks the root object and hands each array element to ReadBundle, which
 * checks one bundle's fields through Text and RelativePath. The first problem ends the read with a
 * BuildError; Read creates the fail delegate and passes it down, so errors about the JSON's
 * structure all start with the shown name and the place in the document. IsPlainPath is also the
 * rule BundleSource applies to the entry paths it derives from file names.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ContentBuilder;

/// <summary>One bundle of the description: its id, the files it takes, the assets its manifest entry lists.</summary>
public sealed record BundleDefinition(string id, string folder, IReadOnlyList<string> include, bool builtin,
    IReadOnlyList<KeyValuePair<string, string>> assets);

/// <summary>
/// Reads assets/Bundles/bundles.json: {"bundles": [{"id", "folder", "include"?, "builtin"?, "assets"?}]}.
/// Comments and trailing commas are allowed; anything else unexpected is an error naming the file and field.
/// </summary>
public static partial class BundleDescription
{
    public const string FileName = "bundles.json";
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes; a file of exactly that size is still read.
    /// </summary>
    const int MaxFileBytes = 1 << 20;
    /// <summary>The records' collection limit (bundles per manifest, assets per bundle).</summary>
    public const int MaxCount = 1000;

    /// <summary>
    /// One leading letter or digit plus up to 63 more characters: "scene-aurora" matches, "-aurora"
    /// and "Aurora" do not. ContentBuild uses the id as the bundle's output file name.
    /// </summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,63}$")]
    private static partial Regex BundleId();

    /// <summary>
    /// The first character cannot be a dot, which is what rejects "." and ".." as segments. A dot
    /// or space at the end passes here and is refused in IsPlainPath.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9 _.-]{0,99}$")]
    private static partial Regex PathSegment();

    /// <summary>
    /// The result keeps the order of the file, so a definition's index equals its place in the JSON
    /// array; ContentBuild relies on that when it passes the index to BundleSource.Collect for
    /// messages. An empty array is accepted and gives an empty list.
    /// </summary>
    public static List<BundleDefinition> Read(string bundlesDir, string shown)
    {
        string file = Path.Combine(bundlesDir, FileName);
        if (!File.Exists(file)) throw new BuildError($"{shown}: missing (it lists the bundles to build)");
        byte[] bytes = ContentFiles.ReadBounded(file, MaxFileBytes, shown);
        JsonDocument doc;
        try
        {
            // Nesting deeper than 16 raises a JsonException and so ends as the same BuildError as
            // a syntax error. A valid description needs four levels: root, bundle list, bundle,
            // then include or assets.
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new BuildError($"{shown}: not valid JSON: {e.Message}", e);
        }
        // The definitions hold strings and booleans, no JsonElement, so they stay usable after the
        // document is disposed.
        using (doc)
        {
            var fail = (string at, string what) => new BuildError($"{shown}: {at}: {what}");
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw fail("(root)", "expected an object with \"bundles\"");
            // Runs before the lookup of "bundles", so a misspelt "bundle" is reported as an
            // unknown field and not as a missing list.
            foreach (JsonProperty p in root.EnumerateObject())
                if (p.Name != "bundles") throw fail(p.Name, "unknown field (the description has only \"bundles\")");
            if (!root.TryGetProperty("bundles", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                throw fail("bundles", "expected a list of bundles");
            if (list.GetArrayLength() > MaxCount) throw fail("bundles", $"more than {MaxCount} bundles");

            var definitions = new List<BundleDefinition>();
            int i = 0;
            foreach (JsonElement b in list.EnumerateArray())
            {
                // The label takes the old value of i, so the first bundle is "bundles[0]".
                string at = $"bundles[{i++}]";
                BundleDefinition definition = ReadBundle(b, at, bundlesDir, fail);
                if (definitions.Exists(s => s.id == definition.id)) throw fail(at + ".id", $"bundle \"{definition.id}\" is listed twice");
                definitions.Add(definition);
            }
            return definitions;
        }
    }

    /// <summary>
    /// Fields may come in any order, so the loop only gathers them and checks each value's form;
    /// required fields and the folder's existence are checked after it.
    /// </summary>
    static BundleDefinition ReadBundle(JsonElement b, string at, string bundlesDir, Func<string, string, BuildError> fail)
    {
        if (b.ValueKind != JsonValueKind.Object) throw fail(at, "expected an object");
        // Null means the field was not seen. Text never returns null, because a JSON null is not
        // of kind String and fails there.
        string? id = null, folder = null;
        var include = new List<string>();
        bool builtin = false;
        var assets = new List<KeyValuePair<string, string>>();
        foreach (JsonProperty p in b.EnumerateObject())
        {
            string field = at + "." + p.Name;
            switch (p.Name)
            {
                case "id": id = Text(p.Value, field, fail); break;
                case "folder": folder = Text(p.Value, field, fail); break;
                case "builtin":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw fail(field, "expected true or false");
                    builtin = p.Value.GetBoolean();
                    break;
                case "include":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw fail(field, "expected a list of paths inside the folder");
                    foreach (JsonElement e in p.Value.EnumerateArray())
                    {
                        string item = $"{field}[{include.Count}]";
                        include.Add(RelativePath(Text(e, item, fail), item, fail));
                    }
                    break;
                case "assets":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw fail(field, "expected an object of asset id to entry path");
                    foreach (JsonProperty a in p.Value.EnumerateObject())
                    {
                        if (a.Name.Length == 0 || a.Name.Length > 128) throw fail(field, $"asset id \"{a.Name}\" must have 1 to 128 characters");
                        // JsonDocument enumerates repeated property names without complaint, so
                        // duplicates have to be caught here.
                        if (assets.Exists(x => x.Key == a.Name)) throw fail(field, $"asset id \"{a.Name}\" is listed twice");
                        // Only the form of the entry path is checked here; whether the bundle has
                        // such an entry is known once BundleSource.Collect has gathered the files.
                        assets.Add(new(a.Name, RelativePath(Text(a.Value, field + "." + a.Name, fail), field + "." + a.Name, fail)));
                    }
                    if (assets.Count > MaxCount) throw fail(field, $"more than {MaxCount} assets");
                    break;
                default: throw fail(field, "unknown field (a bundle has id, folder, include, builtin and assets)");
            }
        }
        if (id == null) throw fail(at + ".id", "missing");
        if (!BundleId().IsMatch(id)) throw fail(at + ".id", $"\"{id}\" is not a bundle id (lower-case letters, digits and '-', up to 64)");
        if (folder == null) throw fail(at + ".folder", "missing");
        folder = RelativePath(folder, at + ".folder", fail);
        // The plain-path check must come first: Path.Combine drops bundlesDir when its second
        // argument is rooted.
        if (!Directory.Exists(Path.Combine(bundlesDir, folder))) throw fail(at + ".folder", $"no folder \"{folder}\" beside the description");
        // No include, or an empty list, means the whole folder, since combining the folder with ""
        // gives the folder itself. The value is added directly because RelativePath refuses an
        // empty path.
        if (include.Count == 0) include.Add("");
        return new BundleDefinition(id, folder, include, builtin, assets);
    }

    /// <summary>A plain relative path ("Aurora/Decorations/Pine"): no rooted, empty, dot or parent segments.</summary>
    public static bool IsPlainPath(string path)
    {
        if (path.Length == 0 || path.Length > 400) return false;
        // A leading, trailing or doubled slash yields an empty segment, which the pattern refuses,
        // so "/a", "a/" and "a//b" all fail. A backslash is not in the pattern either, so '/' is
        // the one separator accepted.
        foreach (string segment in path.Split('/'))
            if (!PathSegment().IsMatch(segment) || segment.EndsWith('.') || segment.EndsWith(' ')) return false;
        return true;
    }

    static string RelativePath(string path, string at, Func<string, string, BuildError> fail) =>
        IsPlainPath(path) ? path : throw fail(at, $"\"{path}\" is not a plain relative path (letters, digits, ' ', '_', '.', '-' between '/')");

    static string Text(JsonElement e, string at, Func<string, string, BuildError> fail) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw fail(at, "expected a string");
}
