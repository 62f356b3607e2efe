using Glowlane.Engine;
using EngineResources = Glowlane.Engine.Resources;

namespace ServerEngine;

/// <summary>Built-in resources that server-side code also reads.</summary>
public static class Resources
{
    public const string BuildIndResource = "BuildInd";

    /// <summary>The text of the built-in "BuildInd" resource, or null when the build has none.</summary>
    public static string? LoadBuildIndAssetFromServer() => EngineResources.Load<TextAsset>(BuildIndResource)?.text;
}
