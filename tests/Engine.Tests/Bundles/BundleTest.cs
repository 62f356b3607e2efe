using Glowlane.Engine.Tests.Content;

namespace Glowlane.Engine.Tests.Bundles;

/// <summary>A content runtime (assets/ in a temporary folder) with helpers to build bundles.</summary>
public abstract class BundleTest : ContentTest
{
    /// <summary>A bundle of content files and text assets (paths under "Text/" are text).</summary>
    protected static byte[] Bundle(string name, params (string path, string content)[] entries)
    {
        var writer = new AssetBundleWriter(name);
        foreach (var (path, content) in entries)
        {
            if (path.StartsWith("Text/", StringComparison.Ordinal)) writer.AddText(path, content);
            else writer.AddContent(path, content);
        }
        return writer.ToBytes();
    }

    /// <summary>Writes <paramref name="bytes"/> to a file in the temporary folder and returns its path.</summary>
    protected string File(string fileName, byte[] bytes)
    {
        string path = Path.Combine(tempDir, fileName);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }
}

/// <summary>A data asset pointing at a bundled template (as object and as component) and at built-in resources.</summary>
public sealed class BundleLinks : DataAsset
{
    public GameObject? prefab;
    public ContentProbe? probe;
    public GameObject? builtin;
    public Mesh? mesh;
    public TextAsset? notes;
}
