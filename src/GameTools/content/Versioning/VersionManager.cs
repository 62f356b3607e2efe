using Gloamward.Versioning;

namespace Versioning;

/// <summary>Version constants of the running build; the start-up update flow lives beside them.</summary>
public static partial class VersionManager
{
    /// <summary>The application version; the first segment of every CDN path.</summary>
    public const string CurrBuildVersion = Glowlane.Engine.ProductVersion.Value;

    /// <summary>Catalogue version of an outside game-backend service.</summary>
    public const string CurrPlayfabCatalog = "1.0";

    public static int BuildInd => BuildIndexManager.BuildInd;

    /// <summary>"1.0.21.7" for build index 7.</summary>
    public static string CurrBuildVersionWithIndex => string.Format("{0}.{1}", CurrBuildVersion, BuildInd);
}
