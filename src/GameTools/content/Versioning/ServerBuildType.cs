namespace Gloamward.Versioning;

/// <summary>Kinds of server build; <see cref="BuildInfo"/> takes the kind as text.</summary>
public enum ServerBuildType
{
    debug = 0,
    release = 1,
    loadTests = 2,
    loadTestsWithProfiler = 3,
}
