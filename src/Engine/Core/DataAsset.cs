namespace Glowlane.Engine;

/// <summary>An authored data record stored as a file (tuning records, section assets, lists of templates).</summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Called once after the asset's fields were read.</summary>
    public virtual void OnLoaded() { }
}

/// <summary>A text file among the resources.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text) { this.text = text; }

    public string text { get; }
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
}
