using System.Globalization;
using Glowlane.Engine;
using GameTools;
using GameTools.AssetBundles;

namespace Glowlane.App;

/// <summary>What this build is: the game's version and the content release it carries (its built-in bundles).</summary>
public static class BuildIdentity
{
    const long MaxManifestBytes = 4 << 20;

    /// <summary>The text of --version.</summary>
    public static string VersionText() => $"Glowlane {Application.version}\ncontent: {ContentLine()}";

    /// <summary>The built-in release: its manifest's hash and each bundle with its content version.</summary>
    public static string ContentLine()
    {
        string path = Path.Combine(Application.streamingAssetsPath, "Bundles", AssetBundleService.AppManifestFileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "no built-in bundles";
            if (info.Length > MaxManifestBytes) return $"built-in manifest of {info.Length} bytes is too large";
            AppManifest manifest = RecordIO.FromBytes<AppManifest>(File.ReadAllBytes(path));
            string bundles = string.Join(", ", manifest.bundlesManifests.Select(b => $"{b.name} {b.hash}"));
            return string.Create(CultureInfo.InvariantCulture, $"built-in release {manifest.CalculateHash():x16} ({bundles})");
        }
        catch (Exception e)
        {
            return $"built-in manifest unreadable ({e.Message})";
        }
    }
}
