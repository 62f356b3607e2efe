namespace GameTools.GoogleDriveLoader;

/// <summary>Which files of a cloud-drive folder a load task takes, and what happens once one is loaded.</summary>
public class DriveLoadRule
{
    /// <summary>File-name masks.</summary>
    public List<string> masks = new();
    public bool ignore;
    public bool removeLocalContentIfNotFoundOnDrive;
    public Action<ResUpdateInfo>? onLoaded;
}
