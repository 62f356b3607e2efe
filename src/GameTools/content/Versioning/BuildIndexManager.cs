using System.Globalization;

namespace Gloamward.Versioning;

/// <summary>The build index, carried by the built-in text resource "BuildInd".</summary>
public static class BuildIndexManager
{
    public const string BuildIndFileName = "BuildInd";

    /// <summary>Read afresh on every access; 1 when the resource is missing or holds no integer.</summary>
    public static int BuildInd
    {
        get
        {
            string? text;
            try
            {
                text = ServerEngine.Resources.LoadBuildIndAssetFromServer();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Glowlane.Engine.ContentException)
            {
                text = null;
            }
            return Parse(text);
        }
    }

    /// <summary>The index a resource text stands for: an integer with optional sign and surrounding white space, else 1.</summary>
    public static int Parse(string? text) =>
        text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) ? index : 1;
}
