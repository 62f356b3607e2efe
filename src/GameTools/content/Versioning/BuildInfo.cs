using Versioning;

namespace Gloamward.Versioning;

/// <summary>The text that describes a build, such as "v1.0.21.1 release client build".</summary>
public static class BuildInfo
{
    public static string Get(bool isServerBuild, string type) =>
        "v" + VersionManager.CurrBuildVersionWithIndex + " " + type + " " + (isServerBuild ? "server" : "client") + " build";

    public static string GetClient() => Get(false, ServerEngine.Debug.isDebugBuild ? "debug" : "release");
}
