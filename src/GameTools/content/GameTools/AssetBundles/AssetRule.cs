namespace GameTools.AssetBundles;

/// <summary>Build rule of one asset: its id in the manifest and its source file.</summary>
public class AssetRule
{
    public string id;
    public string pathToFile;
    public DependancyMode dependancyMode;

    public AssetRule(string id, string pathToFile, DependancyMode dependancyMode)
    {
        this.id = id;
        this.pathToFile = pathToFile;
        this.dependancyMode = dependancyMode;
    }

    public override string ToString() =>
        string.Format("[id={0} pathToFile={1} dependancyMode={2}]", id, pathToFile, dependancyMode);
}
