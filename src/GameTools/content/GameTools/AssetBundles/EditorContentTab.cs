namespace GameTools.AssetBundles;

/// <summary>Base of a tab of the editor's content window; the base tab has no name and draws nothing.</summary>
public class EditorContentTab
{
    public virtual string? TabName => null;

    public virtual void Draw() { }
}
