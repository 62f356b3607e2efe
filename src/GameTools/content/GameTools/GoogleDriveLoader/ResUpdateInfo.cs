namespace GameTools.GoogleDriveLoader;

/// <summary>One file a load task brought into the project.</summary>
public class ResUpdateInfo
{
    public string fileName = "";
    public string pathInProject = "";
    public string tempOldPath = "";
}
