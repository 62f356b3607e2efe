namespace GameTools;

/// <summary>Whether the running client version is current.</summary>
public enum VersionStatus
{
    NotDefined = 0,
    UpToDate = 1,
    CanBeUpdated = 2,
    MustBeUpdated = 3,
}
