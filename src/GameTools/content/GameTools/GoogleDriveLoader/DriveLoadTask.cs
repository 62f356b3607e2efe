namespace GameTools.GoogleDriveLoader;

/// <summary>A cloud-drive folder mirrored into a project folder by its rules.</summary>
public class DriveLoadTask
{
    /// <summary>The id of the folder on the cloud drive.</summary>
    public string googleDirId = "";
    /// <summary>The folder of the project it is mirrored into.</summary>
    public string folderPath = "";
    public List<DriveLoadRule> ruleset = new();
}
